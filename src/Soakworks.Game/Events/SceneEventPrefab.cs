/*
 * Assembles the object that drives scene events and hands its SceneEvent component what it shows.
 * Build makes the root, wraps the static template methods in Prefab objects that take only a
 * parent, fills the item and portrait arrays, then calls BuildDialog and BuildButton, which store
 * their own references on the same component. The camera, the dialog canvas and the button leave
 * Build switched off, so they must be turned on when an event needs them. The trigger boxes on the
 * circle and the lost items feed the handlers in SceneEventZones. FixedRotateMark turns the mark,
 * the tools and the lost effect.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Facilities;

namespace Soakworks.Game.Events;

/// <summary>
/// "SceneEvent" in map files: the scene events' manager with its templates (the mark, the floor circle, the
/// three tools, the lost effect, the lost items), its portraits, the dialog canvas, the event button and the
/// preview camera. The map's point groups "FindCustomerPoints", "LostCustomerPoints" and "LostItemPoints"
/// give where the asking customer stands, where a lost friend sits and where an item can lie.
/// </summary>
public sealed class SceneEventPrefab : PrefabBuilder
{
    /// <summary>
    /// Both the builder's name and the name of the built root, so changing it also breaks map files
    /// that place the prefab by this text.
    /// </summary>
    public const string PrefabName = "SceneEvent";
    public const string FindCustomerPointsGroup = "FindCustomerPoints";
    public const string LostCustomerPointsGroup = "LostCustomerPoints";
    public const string LostItemPointsGroup = "LostItemPoints";

    /// <summary>The lost items: the name is the term of the display name; the picture's icon and colour.</summary>
    public static readonly (string term, UiIcon icon, Color color)[] LostItems =
    [
        ("Wallet", UiIcon.Cash, Color.FromHex("#8B5A3C")),
        ("Phone", UiIcon.Video, Color.FromHex("#3A4A6B")),
        ("Watch", UiIcon.Clock, Color.FromHex("#C9A227")),
        ("Key", UiIcon.Lock, Color.FromHex("#E0B03C")),
        ("Glasses", UiIcon.Circle, Color.FromHex("#4FA3D9")),
        ("Ring", UiIcon.Heart, Color.FromHex("#E86A8D")),
    ];

    public static readonly Color PlayerPortraitColor = Color.FromHex("#52C5F7");
    public static readonly Color MarkColor = Color.FromHex("#FFC531");
    /// <summary>
    /// The ring uses this alpha of 0.95 and the fill reuses the colour at 0.25, so a change here
    /// recolours both.
    /// </summary>
    public static readonly Color CircleColor = new(1f, 0.85f, 0.3f, 0.95f);

    public override string name => PrefabName;

    /// <summary>
    /// Reads nothing from the placement: each instance gets the same content, and only the parent
    /// varies.
    /// </summary>
    public override GameObject Build(Placement placement, Transform? parent)
    {
        var root = new GameObject(PrefabName, parent);
        var events = root.AddComponent<SceneEvent>();
        events.sceneEventExclamationTemplate = new Prefab("SceneEventExclamation", Exclamation);
        events.sceneEventCircleTemplate = new Prefab("SceneEventCircle", Circle);
        events.screwdriverTemplate = new Prefab("Screwdriver", Screwdriver);
        events.wrenchTemplate = new Prefab("Wrench", Wrench);
        events.fanTemplate = new Prefab("Fan", Fan);
        events.lostEffectTemplate = new Prefab("LostEffect", LostEffect);
        // Templates and sprites share the index of LostItems, so entry 2 is the Watch in both
        // arrays. Anything that picks an item must use one index for both.
        events.lostItemTemplates = new Prefab[LostItems.Length];
        events.lostItemSprites = new Sprite[LostItems.Length];
        for (int i = 0; i < LostItems.Length; i++)
        {
            // Declared inside the loop, so each lambda below captures its own term and colour;
            // variables shared by the whole loop would leave every template with the last item's
            // values.
            var (term, icon, color) = LostItems[i];
            events.lostItemTemplates[i] = new Prefab(term, p => LostItem(p, term, color));
            events.lostItemSprites[i] = new Sprite { name = term, color = Color.white, shape = ImageShape.Rectangle, cornerRadius = 40f, icon = icon, iconColor = color, iconScale = 0.75f };
        }
        // The number of portraits follows the accessory tables, so a longer table gets more
        // portraits with no change here.
        events.maleCustomerAvatar = Portraits(CustomerAccessories.Male.Length, male: true);
        events.femaleCustomerAvatar = Portraits(CustomerAccessories.Female.Length, male: false);

        var camera = new GameObject("SceneEventCamera", root.transform);
        var virtualCamera = camera.AddComponent<VirtualCamera>();
        virtualCamera.priority = 100;
        virtualCamera.fieldOfView = 38f;
        // Inactive from the start, so a camera with this priority does not compete for the view
        // until its object is activated.
        camera.SetActive(false);
        events.sceneEventCamera = camera;

        BuildDialog(root.transform, events);
        BuildButton(root.transform, events);
        return root;
    }

    /// <summary>
    /// Makes one round portrait per index, differing only in name and background colour.
    /// </summary>
    private static Sprite[] Portraits(int count, bool male)
    {
        Color[] backs = male
            ? [Color.FromHex("#7FB3E6"), Color.FromHex("#6CC07A"), Color.FromHex("#A99BE6"), Color.FromHex("#FFA24C"), Color.FromHex("#3FC7C0"), Color.FromHex("#6F78C8")]
            : [Color.FromHex("#F4A6B8"), Color.FromHex("#FFD98A"), Color.FromHex("#E86A8D"), Color.FromHex("#B48CFF"), Color.FromHex("#9BD35A"), Color.FromHex("#FF7468")];
        // At least one portrait is made even for a count of zero, so index 0 can be read in either
        // array.
        var list = new Sprite[Math.Max(1, count)];
        for (int i = 0; i < list.Length; i++)
            list[i] = new Sprite
            {
                name = (male ? "Male" : "Female") + i,
                color = backs[i % backs.Length],
                shape = ImageShape.Ellipse,
                outlineColor = Color.white,
                outlineWidth = 8f,
                icon = UiIcon.Person,
                iconColor = Color.white,
                iconScale = 0.7f,
            };
        return list;
    }

    // ---- the dialog and the button ----

    private static void BuildDialog(Transform parent, SceneEvent events)
    {
        // Order 60 puts the dialog above the event button's canvas, which uses 5.
        var canvas = UiBuilder.ScreenCanvas("SceneEventCanvas", sortingOrder: 60, parent: parent);
        events.canvas = canvas;
        var t = canvas.transform;
        // The whole screen takes the press that advances the dialog, so nothing under it reacts.
        var dim = UiBuilder.Image(t, "Dim", new Color(0.05f, 0.08f, 0.14f, 0.35f)).Stretch();
        dim.raycastTarget = true;

        // The dialog and both faces shrink together towards the bottom edge where the view is too narrow for them.
        var fit = UiBuilder.FitNode(t, "DialogFit", pivot: UiAnchor.Bottom).transform;
        // The panel reaches from 150 to 510 above the bottom edge and 500 to each side. The faces
        // start at 470 and reach 460 sideways (330 + 130), so they overlap its top by 40 and stay
        // within its width; move them together with the panel.
        var panel = UiBuilder.Image(fit, "DialogPanel", UiTheme.PanelFill, radius: 44f).Place(UiAnchor.Bottom, new Vector2(0, 150), new Vector2(1000, 360));
        panel.outlineColor = UiTheme.PanelOutline;
        panel.outlineWidth = 8f;
        panel.shadowColor = UiTheme.Shadow;
        panel.shadowOffset = new Vector2(0, -12);
        // Lets presses pass through to the dimmed backdrop, which is what takes them; the faces
        // and the hint do the same.
        panel.raycastTarget = false;

        var player = UiBuilder.Image(fit, "PlayerAvatar", Color.white).Place(UiAnchor.Bottom, new Vector2(-330, 470), new Vector2(260, 260));
        player.sprite = new Sprite { name = "Player", color = PlayerPortraitColor, shape = ImageShape.Ellipse, outlineColor = Color.white, outlineWidth = 8f, icon = UiIcon.Person, iconColor = Color.white, iconScale = 0.7f };
        player.raycastTarget = false;
        events.playerAvatar = player;
        // Unlike the player's face, this one gets no sprite here, because the portrait depends on
        // which customer is asking.
        var customer = UiBuilder.Image(fit, "CustomerAvatar", Color.white).Place(UiAnchor.Bottom, new Vector2(330, 470), new Vector2(260, 260));
        customer.raycastTarget = false;
        events.customerAvatar = customer;

        var text = UiBuilder.Text(panel.transform, "", 50f, UiTheme.TextDark, TextAnchor.MiddleLeft, "DialogText").Stretch(60, 60, 40, 80);
        // Longer lines of dialog shrink from 50 down to 28 to fit the panel, instead of staying at
        // one size.
        text.bestFit = true;
        text.minSize = 28f;
        text.maxSize = 50f;
        // The event holds the LocalizedText and not the Text, so dialog lines are set through the
        // localizing component on the same object.
        events.dialogText = text.gameObject.AddComponent<LocalizedText>();

        var hint = UiBuilder.Icon(panel.transform, UiIcon.ArrowDown, new Vector2(54), UiTheme.YellowDark, "NextHint")
            .Place(UiAnchor.BottomRight, new Vector2(-50, 40), new Vector2(54));
        hint.raycastTarget = false;
        // Only the canvas component is turned off; its object stays active, unlike the event
        // button, whose whole object is deactivated.
        canvas.enabled = false;
    }

    private static void BuildButton(Transform parent, SceneEvent events)
    {
        var canvas = UiBuilder.ScreenCanvas("SceneEventBtnCanvas", sortingOrder: 5, parent: parent);
        // SceneEventBtnPlace replaces this position with its own, so a new resting place must be
        // set there too. It also reads the height: 420 + 170 means the button needs 590 units free
        // under the side bar plus the gap.
        var holder = UiBuilder.Node(canvas.transform, "SceneEventBtn").Place(UiAnchor.BottomRight, new Vector2(-30, 420), new Vector2(170, 170));
        // The instance is looked up at the moment of the click, and a click with no instance does
        // nothing.
        var button = UiBuilder.IconButton(holder.transform, UiIcon.Exclamation, static () => SceneEvent.Instance?.EventBtnOnclick(),
            new Vector2(140), UiTheme.YellowDark, "Button").Place(UiAnchor.Center, Vector2.Zero, new Vector2(140));
        button.gameObject.AddComponent<Services.BtnAni>();
        // Sits on the holder, so moving the holder carries the centred button along, while BtnAni
        // works on the inner button.
        holder.gameObject.AddComponent<SceneEventBtnPlace>();
        holder.gameObject.SetActive(false);
        events.sceneEventBtn = holder.gameObject;
    }

    // ---- templates ----

    private static GameObject Exclamation(Transform? parent)
    {
        var go = new GameObject("SceneEventExclamation", parent);
        Shapes.Part(go.transform, "Bar", PrimitiveShape.Capsule, new Vector3(0.22f, 0.62f, 0.22f), MarkColor, new Vector3(0f, 0.45f, 0f), isStatic: false, emissive: 0.7f);
        Shapes.Ball(go.transform, "Dot", 0.22f, MarkColor, new Vector3(0f, 0f, 0f), isStatic: false, emissive: 0.7f);
        go.AddComponent<FixedRotateMark>();
        return go;
    }

    /// <summary>
    /// The trigger box must stay on this root object: SceneEventZones looks for the Customer on the
    /// zone's direct parent, so the circle has to be parented straight to the customer. No tag is
    /// set here, and the handlers are chosen by tag.
    /// </summary>
    private static GameObject Circle(Transform? parent)
    {
        var go = new GameObject("SceneEventCircle", parent);
        var ring = go.AddComponent<MeshRenderer>();
        // Clear of the rooms' floors (0.02 up), as the facilities' rings are: at their height it flickers through them.
        ring.Set(PrimitiveShape.FlatRing, new Vector3(2f, 0.02f, 2f), CircleColor, new Vector3(0f, FacilityLooks.RingHeight, 0f));
        ring.thickness = 0.16f;
        ring.emissive = 0.9f;
        ring.castShadow = false;
        RingLook.Add(ring);
        // Lies 0.01 below the ring, so the two flat shapes do not share a height and flicker.
        var disc = Shapes.Part(go.transform, "Fill", PrimitiveShape.Disc, new Vector3(1.7f, 0.01f, 1.7f), CircleColor.WithAlpha(0.25f), new Vector3(0f, FacilityLooks.RingHeight - 0.01f, 0f), isStatic: false, shadow: false);
        disc.emissive = 0.5f;
        RingLook.Add(disc, fill: true);
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(1.8f, 2f, 1.8f);
        // Raised by half its height, so the box stands on the floor and covers 0 to 2 upwards.
        zone.center = new Vector3(0f, 1f, 0f);
        return go;
    }

    private static GameObject Wrench(Transform? parent)
    {
        var go = new GameObject("Wrench", parent);
        Shapes.Part(go.transform, "Handle", PrimitiveShape.RoundedBox, new Vector3(0.12f, 0.6f, 0.06f), Palette.Metal, Vector3.Zero, new Vector3(0f, 0f, 35f), isStatic: false);
        // Placed at the upper end of the tilted handle: half of 0.6 turned by 35 degrees ends near
        // (-0.17, 0.25). Changing the tilt or length means moving the head too. The turn about x
        // stands the flat torus upright.
        Shapes.Part(go.transform, "Head", PrimitiveShape.Torus, new Vector3(0.28f, 0.08f, 0.28f), Palette.MetalDark, new Vector3(-0.18f, 0.26f, 0f), new Vector3(90f, 0f, 0f), isStatic: false);
        go.AddComponent<FixedRotateMark>();
        return go;
    }

    private static GameObject Screwdriver(Transform? parent)
    {
        var go = new GameObject("Screwdriver", parent);
        Shapes.Part(go.transform, "Grip", PrimitiveShape.Capsule, new Vector3(0.14f, 0.3f, 0.14f), Palette.Berry, new Vector3(0f, 0.15f, 0f), isStatic: false);
        // Spans -0.34 to 0.02 while the grip starts at 0, so the two overlap slightly and show no
        // gap.
        Shapes.Part(go.transform, "Shaft", PrimitiveShape.Cylinder, new Vector3(0.05f, 0.36f, 0.05f), Palette.Metal, new Vector3(0f, -0.16f, 0f), isStatic: false);
        go.AddComponent<FixedRotateMark>();
        return go;
    }

    private static GameObject Fan(Transform? parent)
    {
        var go = new GameObject("Fan", parent);
        // Tipped by 80 degrees, so the flat disc shows its face from the side and not its thin
        // edge.
        Shapes.Part(go.transform, "Leaf", PrimitiveShape.Disc, new Vector3(0.6f, 0.02f, 0.6f), Palette.Warm, new Vector3(0f, 0.2f, 0f), new Vector3(80f, 0f, 0f), isStatic: false);
        Shapes.Part(go.transform, "Handle", PrimitiveShape.Cylinder, new Vector3(0.05f, 0.3f, 0.05f), Palette.WoodDark, new Vector3(0f, -0.1f, 0f), isStatic: false);
        go.AddComponent<FixedRotateMark>();
        return go;
    }

    private static GameObject LostEffect(Transform? parent)
    {
        var go = new GameObject("LostEffect", parent);
        // The height above the parent is set on the root itself, so code that resets the local
        // position after creation loses it.
        go.transform.localPosition = new Vector3(0f, 2.4f, 0f);
        var mark = Shapes.Part(go.transform, "Question", PrimitiveShape.Torus, new Vector3(0.42f, 0.1f, 0.42f), Palette.Lavender, new Vector3(0f, 0.35f, 0f), new Vector3(90f, 0f, 0f), isStatic: false, emissive: 0.6f);
        mark.castShadow = false;
        Shapes.Ball(go.transform, "Dot", 0.14f, Palette.Lavender, new Vector3(0f, -0.1f, 0f), isStatic: false, emissive: 0.6f);
        go.AddComponent<FixedRotateMark>();
        return go;
    }

    private static GameObject LostItem(Transform? parent, string term, Color color)
    {
        // The tag and the trigger box share this object, so the object the zone handler receives
        // is the item it destroys on pickup.
        var go = new GameObject(term, parent) { tag = PlayerZoneTags.LostItem };
        Shapes.Part(go.transform, "Item", PrimitiveShape.RoundedBox, new Vector3(0.4f, 0.14f, 0.3f), color, new Vector3(0f, 0.1f, 0f), isStatic: false, emissive: 0.35f);
        Shapes.Part(go.transform, "Glint", PrimitiveShape.FlatRing, new Vector3(0.9f, 0.02f, 0.9f), Color.white.WithAlpha(0.8f), new Vector3(0f, 0.03f, 0f), isStatic: false, emissive: 0.9f, shadow: false);
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // Much wider than the 0.4 item, so the player only has to come near it.
        zone.size = new Vector3(1.2f, 2f, 1.2f);
        zone.center = new Vector3(0f, 1f, 0f);
        return go;
    }
}

/// <summary>Spins a mark slowly about the vertical axis (game time), so it catches the eye.</summary>
public sealed class FixedRotateMark : Component
{
    /// <summary>
    /// At 90 a full turn takes four seconds.
    /// </summary>
    public float degreesPerSecond = 90f;

    protected override void OnUpdate()
    {
        var e = transform.localEulerAngles;
        // Only Y changes, so a tilt on the other axes survives. The remainder keeps the angle from
        // growing without end: 350 degrees plus a step of 18 becomes 8.
        transform.localEulerAngles = e with { Y = (e.Y + degreesPerSecond * world.Clock.deltaTime) % 360f };
    }
}
