/*
 * Assembles a complete capsule machine in code: Build makes the root, adds the GashaponMachine
 * component, then hangs a floor zone, a model, a camera and a canvas under it. The two helper
 * methods write references to what they create into that component's fields, so the component must
 * exist before they run. Control comes back by two routes: GashaponZones calls Focus when the
 * player stops in the tagged zone, and the canvas buttons call the machine's click methods through
 * GashaponMachine.Instance. HandTipBob is a small animation component that BuildCanvas puts on the
 * hand icon.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;
using EColor = Soakworks.Engine.Rendering.Color;

namespace Soakworks.Game.Rewards.Gashapon;

/// <summary>
/// The capsule machine ("GashaponMachine" in map files; "price": the cost of a draw, default 200): a red
/// cabinet with a glass dome of capsules that churn, a turning knob and a chute the capsule rolls out of; its
/// floor zone (tagged "GashaponArea") in front; the camera that turns to it ("GashaponCamera"); its canvas
/// with the start and close buttons and the prize panel. Front is +Z.
/// </summary>
public sealed class GashaponMachinePrefab : PrefabBuilder
{
    /// <summary>
    /// Map files refer to the prefab by this string, so changing it means changing the maps too.
    /// Build also uses it as the object's name when the placement gives none.
    /// </summary>
    public const string PrefabName = "GashaponMachine";

    public override string name => PrefabName;

    /// <summary>
    /// Zone and model go under Body, while camera, look-at point and canvas are its siblings under
    /// the root, so that moving or hiding Body leaves those three alone.
    /// </summary>
    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(placement.name ?? PrefabName, parent);
        var m = go.AddComponent<GashaponMachine>();
        // Only a missing price becomes 200; a price of 0 in the map stays 0.
        m.gashaponPrice = placement.price ?? 200;
        var body = new GameObject("Body", go.transform);
        m.body = body;
        // The tag is what links this object to its behaviour: GashaponZones registers its handler
        // for the same constant.
        var zoneGo = new GameObject("GashaponArea", body.transform) { tag = PlayerZoneTags.GashaponArea };
        zoneGo.transform.localPosition = new Vector3(0f, 0f, 1.4f);
        // A trigger, so the player can walk into it. With the node at z 1.4 and a depth of 1.3 it
        // reaches from z 0.75 to 2.05, which leaves 0.25 free in front of the solid box of the
        // model, whose front is at 0.5. Keep the two apart when resizing either.
        var zone = zoneGo.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(1.6f, 2f, 1.3f);
        zone.center = new Vector3(0f, 1f, 0f);
        // The ring only marks the spot, raised 0.02 so that it does not lie in the floor plane;
        // the box above decides when the player is inside.
        var mark = Shapes.Part(zoneGo.transform, "Mark", PrimitiveShape.FlatRing, new Vector3(1.4f, 0.01f, 1.4f), Palette.Orange.WithAlpha(0.9f), new Vector3(0f, 0.02f, 0f), emissive: 0.5f);
        mark.thickness = 0.18f;
        RingLook.Add(mark);
        BuildModel(body.transform, m);

        var camGo = new GameObject("GashaponCamera", go.transform);
        camGo.transform.localPosition = new Vector3(0f, 2.6f, 6.2f);
        var vcam = camGo.AddComponent<VirtualCamera>();
        vcam.priority = 30;
        vcam.fieldOfView = 36f;
        // The target is a child of the root and not of the camera, so it stays at the middle of
        // the machine, 1.05 up, wherever the camera is moved.
        vcam.lookAt = Shapes.Node(go.transform, "LookAt", new Vector3(0f, 1.05f, 0f));
        // The camera starts switched off, so its priority of 30 does not count until the object is
        // activated.
        camGo.SetActive(false);
        m.gashaponCamera = camGo;
        BuildCanvas(go.transform, m);
        return go;
    }

    /// <summary>
    /// Builds the visible cabinet around the model node, whose origin is on the floor, and fills
    /// the machine's device, drum capsules, knob and prize capsule fields. Parts that belong
    /// together share a node, so one transform moves them all.
    /// </summary>
    private static void BuildModel(Transform parent, GashaponMachine m)
    {
        var model = Shapes.Node(parent, "Model");
        var solid = model.gameObject.AddComponent<BoxCollider>();
        solid.size = new Vector3(1.2f, 2f, 1.0f);
        solid.center = new Vector3(0f, 1f, 0f);
        var red = EColor.FromHex("#E84A5F");
        // For these blocks y is the underside, so each height adds up to the next y: the foot
        // fills 0 to 0.14, the cabinet 0.14 to 1.04, and the top starts at 1.04. Changing one
        // height means shifting everything above it.
        Shapes.Block(model, "Foot", new Vector3(1.2f, 0.14f, 1.0f), EColor.FromHex("#B83246"), 0f, 0f, 0f);
        Shapes.Block(model, "Cabinet", new Vector3(1.0f, 0.9f, 0.86f), red, 0f, 0.14f, 0f);
        Shapes.Block(model, "Panel", new Vector3(0.8f, 0.5f, 0.02f), Palette.Cream, 0f, 0.42f, 0.43f, rounded: false);
        Shapes.Block(model, "Chute", new Vector3(0.36f, 0.24f, 0.14f), EColor.FromHex("#33363D"), 0f, 0.22f, 0.44f);
        Shapes.Block(model, "Top", new Vector3(1.06f, 0.1f, 0.92f), Palette.Warm, 0f, 1.04f, 0f);
        Shapes.Part(model, "Dome", PrimitiveShape.Sphere, new Vector3(0.96f, 0.9f, 0.86f), Palette.Glass, new Vector3(0f, 1.5f, 0f), isStatic: false);
        Shapes.Part(model, "Cap", PrimitiveShape.Cylinder, new Vector3(0.5f, 0.1f, 0.5f), red, new Vector3(0f, 1.98f, 0f), isStatic: false);
        Shapes.Part(model, "Ball", PrimitiveShape.Sphere, new Vector3(0.2f), Palette.Warm, new Vector3(0f, 2.1f, 0f), isStatic: false, emissive: 0.3f);

        // The capsules are children of the drum, so whatever turns or moves the drum carries all
        // of them along.
        var drum = Shapes.Node(model, "Drum", new Vector3(0f, 1.42f, 0f));
        var device = model.gameObject.AddComponent<GashaponDevice>();
        device.drum = drum;
        m.gashaponDevice = device;
        for (int i = 0; i < 12; i++)
        {
            // Steps of 2.4 radians, about 137.5 degrees, keep neighbours in the list far apart
            // around the axis. Radius repeats every 3 and height every 4, so the 12 capsules use
            // each pairing of radius and height once. For i = 5: a = 12, r = 0.32 and y = -0.02,
            // which gives x of about -0.17 and z of about 0.27.
            float a = i * 2.4f;
            float r = 0.12f + (i % 3) * 0.1f;
            var c = Shapes.Part(drum, "Gashapon" + i, PrimitiveShape.Sphere, new Vector3(0.2f), EColor.white,
                new Vector3(MathF.Sin(a) * r, (i % 4) * 0.1f - 0.12f, MathF.Cos(a) * r), isStatic: false);
            m.gashapons.Add(c);
        }

        var knob = Shapes.Node(model, "GashaponButton", new Vector3(0f, 0.78f, 0.45f));
        // The cylinder stands upright by default; 90 degrees about X turns its flat face to the
        // front. The grip sits 0.06 further forward so that it sticks out of the disc.
        Shapes.Part(knob, "Disc", PrimitiveShape.Cylinder, new Vector3(0.3f, 0.06f, 0.3f), Palette.Metal, Vector3.Zero, new Vector3(90f, 0f, 0f), isStatic: false);
        Shapes.Part(knob, "Grip", PrimitiveShape.RoundedBox, new Vector3(0.34f, 0.08f, 0.1f), Palette.Warm, new Vector3(0f, 0f, 0.06f), isStatic: false);
        m.gashaponButton = knob;

        // Half-way up the chute, which spans 0.22 to 0.46, and just inside its opening.
        var point = Shapes.Node(model, "PalyerGashaponPoint", new Vector3(0f, 0.34f, 0.4f));
        m.palyerGashaponPoint = point;
        // Copying the local position works because both nodes have the same parent; under another
        // parent the capsule would start elsewhere.
        var capsule = Shapes.Node(model, "PlayerGashapon", point.localPosition);
        var upper = Shapes.Part(capsule, "Upper", PrimitiveShape.Sphere, new Vector3(0.22f), EColor.white, new Vector3(0f, 0.02f, 0f), isStatic: false);
        Shapes.Part(capsule, "Lower", PrimitiveShape.Sphere, new Vector3(0.23f, 0.12f, 0.23f), Palette.Cream, new Vector3(0f, -0.03f, 0f), isStatic: false);
        // Hidden at first, so the chute looks empty. The machine gets the whole capsule to move
        // and the upper half's renderer on its own.
        capsule.gameObject.SetActive(false);
        m.playerGashapon = capsule;
        m.playerGashaponRenderer = upper;
    }

    /// <summary>
    /// Builds all of the machine's screens at once, each in its resting state, and stores the
    /// pieces the machine has to show, hide or fill.
    /// </summary>
    private static void BuildCanvas(Transform parent, GashaponMachine m)
    {
        var canvas = UiBuilder.ScreenCanvas("GashaponCanvas", sortingOrder: 20, parent: parent);
        m.gashaponCavas = canvas.gameObject;
        var t = canvas.transform;

        // The static handlers capture nothing and look the machine up at the moment of the click;
        // with no instance the click does nothing.
        var close = UiBuilder.IconButton(t, UiIcon.Close, static () => GashaponMachine.Instance?.CloseBtnOnclick(), new Vector2(130), UiTheme.Red, "CloseBtn")
            .Place(UiAnchor.TopRight, new Vector2(-40, -200), new Vector2(130));
        close.gameObject.AddComponent<BtnAni>();
        m.closeBtn = close.gameObject;
        var start = UiBuilder.Button(t, "", static () => GashaponMachine.Instance?.StartBtnOnclick(), new Vector2(520, 170), UiTheme.Green, "StartBtn")
            .Place(UiAnchor.Bottom, new Vector2(0, 260), new Vector2(520, 170));
        start.gameObject.AddComponent<BtnAni>();
        UiBuilder.Text(start.transform, "Draw", 60f, name: "Label").Place(UiAnchor.Top, new Vector2(0, -10), new Vector2(500, 80));
        UiBuilder.Icon(start.transform, UiIcon.Capsule, new Vector2(64), Color.white, "Capsule").Place(UiAnchor.Bottom, new Vector2(-90, 20), new Vector2(64));
        m.gashaponPriceText = UiBuilder.Text(start.transform, "$0", 50f, name: "GashaponPriceText").Place(UiAnchor.Bottom, new Vector2(40, 14), new Vector2(260, 70));
        m.startBtn = start.gameObject;
        var hand = UiBuilder.Icon(t, UiIcon.Hand, new Vector2(140), Color.white, "HandTip").Place(UiAnchor.Bottom, new Vector2(190, 150), new Vector2(140));
        hand.gameObject.AddComponent<HandTipBob>();
        m.handTip = hand.gameObject;

        // The capsule picture that opens before the prize shows.
        var img = UiBuilder.Node(t, "GashaponImg").Place(UiAnchor.Center, new Vector2(0, 120), new Vector2(300, 300));
        // The halves are 160 high with centres 80 apart, so they overlap around the middle, where
        // the band covers the seam. They are separate images so that each can be changed alone,
        // and none of the three takes clicks.
        var down = UiBuilder.Image(img.transform, "GashaponDownImg", Color.white, radius: 0f).Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(260, 160));
        down.sprite = new Sprite { name = "CapsuleDown", shape = ImageShape.Ellipse, color = Color.white, outlineColor = Color.white, outlineWidth = 8f };
        down.raycastTarget = false;
        var up = UiBuilder.Image(img.transform, "GashaponUpImg", Color.white, radius: 0f).Place(UiAnchor.Center, new Vector2(0, 40), new Vector2(260, 160));
        up.sprite = new Sprite { name = "CapsuleUp", shape = ImageShape.Ellipse, color = Color.white, outlineColor = EColor.FromHex("#FFFFFF"), outlineWidth = 8f };
        up.raycastTarget = false;
        UiBuilder.Image(img.transform, "Band", Color.white.WithAlpha(0.9f), radius: 8f).Place(UiAnchor.Center, Vector2.Zero, new Vector2(270, 18)).raycastTarget = false;
        m.gashaponImg = img.transform;
        m.gashaponUpImg = up;
        m.gashaponDownImg = down;
        img.gameObject.SetActive(false);

        var bg = UiBuilder.Dimmer(t);
        bg.gameObject.SetActive(false);
        m.panelBG = bg.gameObject;
        var light = UiBuilder.Icon(t, UiIcon.Sparkle, new Vector2(820), UiTheme.Yellow.WithAlpha(0.6f), "LightImg").Place(UiAnchor.Center, new Vector2(0, 200), new Vector2(820));
        // Zero scale hides the light while its object stays active, ready to be scaled up; the
        // prize panel below starts the same way.
        light.transform.localScale = Vector3.Zero;
        m.lightImg = light.transform;

        var panel = UiBuilder.Node(UiBuilder.FitNode(t, "GashaponFit").transform, "GashaponPanel").Place(UiAnchor.Center, new Vector2(0, 60), new Vector2(820, 980));
        panel.transform.localScale = Vector3.Zero;
        m.gashaponPanel = panel.transform;
        UiBuilder.Panel(panel.transform, "Background");
        var header = UiBuilder.Image(panel.transform, "Header", UiTheme.YellowDark, radius: 40f).Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(560, 120));
        header.gradientTo = UiTheme.Darker(UiTheme.YellowDark);
        UiBuilder.Text(header.transform, "Prize!", 64f, name: "Title");
        var skinImg = UiBuilder.Image(panel.transform, "RewardSkinImg", Color.white, radius: 150f).Place(UiAnchor.Top, new Vector2(0, -150), new Vector2(300, 300));
        skinImg.raycastTarget = false;
        m.rewardSkinImg = skinImg;
        var money = UiBuilder.Text(panel.transform, "", 96f, UiTheme.GreenDark, name: "RewardMoneyText").Place(UiAnchor.Top, new Vector2(0, -470), new Vector2(760, 130));
        money.outlineColor = Color.white;
        money.outlineWidth = 6f;
        m.rewardMoneyText = money;
        // The sum is part of the text, so it does not follow a change of the payout.
        var owned = UiBuilder.Text(panel.transform, "Owned: pays $1,500", 40f, UiTheme.RedDark, name: "RewardSkinOwnedText").Place(UiAnchor.Top, new Vector2(0, -590), new Vector2(760, 60));
        owned.gameObject.SetActive(false);
        m.rewardSkinOwnedText = owned.gameObject;

        // FirstPanel and RedrawPanel take the same place at the bottom of the prize panel, so only
        // one should be active at a time. The first offers claim and redraw, with 160 between
        // their positions, more than either button's height; the second offers claim alone.
        var first = UiBuilder.Node(panel.transform, "FirstPanel").Place(UiAnchor.Bottom, new Vector2(0, 40), new Vector2(780, 300));
        ClaimButton(first.transform, new Vector2(0, 170));
        var redraw = UiBuilder.Button(first.transform, "", static () => GashaponMachine.Instance?.RedrawBtnOnclick(), new Vector2(440, 130), UiTheme.Purple, "RedrawBtn")
            .Place(UiAnchor.Bottom, new Vector2(0, 10), new Vector2(440, 130));
        redraw.gameObject.AddComponent<BtnAni>();
        UiBuilder.Icon(redraw.transform, UiIcon.Video, new Vector2(80), Color.white, "Video").Place(UiAnchor.Left, new Vector2(30, 4), new Vector2(80));
        UiBuilder.Text(redraw.transform, "Redraw", 50f, name: "Label").Stretch(120, 20, 6, 14);
        var wait = UiBuilder.Icon(redraw.transform, UiIcon.Clock, new Vector2(64), Color.white, "WaitImg").Place(UiAnchor.Right, new Vector2(-20, 4), new Vector2(64));
        redraw.gameObject.AddComponent<AdButton>().waitImage = wait.gameObject;
        m.firstPanel = first.gameObject;
        var again = UiBuilder.Node(panel.transform, "RedrawPanel").Place(UiAnchor.Bottom, new Vector2(0, 40), new Vector2(780, 300));
        ClaimButton(again.transform, new Vector2(0, 90));
        again.gameObject.SetActive(false);
        m.redrawPanel = again.gameObject;
        // Done last and on the root only, so the children keep their own states: when the canvas
        // is switched on, the buttons and the hand show, while the capsule picture and the dimmer
        // stay off.
        canvas.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shared by both bottom panels, so claiming runs the same AcquireBtnOnclick whether or not a
    /// redraw was made.
    /// </summary>
    private static void ClaimButton(Transform parent, Vector2 at)
    {
        var claim = UiBuilder.Button(parent, "Claim", static () => GashaponMachine.Instance?.AcquireBtnOnclick(), new Vector2(440, 140), UiTheme.Green, "AcquireBtn")
            .Place(UiAnchor.Bottom, at, new Vector2(440, 140));
        claim.gameObject.AddComponent<BtnAni>();
    }
}

/// <summary>The pointing hand over the start button bobs up and down (real time).</summary>
public sealed class HandTipBob : Component
{
    /// <summary>
    /// Resting position, read once in OnStart after Place has set it. Each update writes an
    /// absolute position from it, so moving the hand from elsewhere has no lasting effect.
    /// </summary>
    private Vector3 _home;
    private float _t;

    protected override void OnStart() => _home = transform.localPosition;

    protected override void OnUpdate()
    {
        // Unscaled time keeps the hand moving while the game clock is slowed or stopped.
        _t += world.Clock.unscaledDeltaTime;
        // The absolute value keeps the hand at or above its home, with a bounce about every 0.79 s
        // (pi / 4). At _t = 0.39 the sine is close to 1 and the hand is 30 units up.
        transform.localPosition = _home + new Vector3(0f, MathF.Abs(MathF.Sin(_t * 4f)) * 30f, 0f);
    }
}
