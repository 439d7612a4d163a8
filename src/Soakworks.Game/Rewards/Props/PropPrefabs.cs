/*
 * Builds the power-up system in code: the manager object with its two canvases, and the props it
 * spawns. PropManagerPrefab.Build creates the PropManager and hands it the templates from
 * PropModels, the countdown bars, the pop-up window and the panel, all through its public fields.
 * PropModels makes its templates once, and each of them runs PropModels.Build whenever a prop is
 * created. Arrays are indexed by the number of the PropType, so the enum's values must run from 0
 * without gaps.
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

namespace Soakworks.Game.Rewards.Props;

/// <summary>
/// "PropManager" in map files: the <see cref="PropManager"/> with the six prop templates, the prop panel
/// ("PropCanvas/PropPanel"), the pop-up of a prop just gained ("GetPropWindow") and the countdown bars at the
/// left side ("CountdownGridGroup"). The spawn points are the map's "PropPoints".
/// </summary>
public sealed class PropManagerPrefab : PrefabBuilder
{
    public const string PrefabName = "PropManager";

    public override string name => PrefabName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(PrefabName, parent);
        var m = go.AddComponent<PropManager>();
        // Fills the slots by kind, the same index that GenerateProp uses to read them.
        foreach (var t in Enum.GetValues<PropType>()) m.propTemplates[(int)t] = PropModels.TemplateOf(t);
        BuildCountdowns(go.transform, m);
        BuildPanel(go.transform, m);
        return go;
    }

    private static void BuildCountdowns(Transform parent, PropManager m)
    {
        // Sorting order 5 against 15 for PropCanvas keeps the bars and the pop-up beneath the open
        // panel.
        var canvas = UiBuilder.ScreenCanvas("CountdownCanvas", sortingOrder: 5, parent: parent);
        // Below the left side bar down to the view's bottom; the running countdowns shrink only when more run
        // than that room holds (at a large UI scale the view is short in units).
        var region = UiBuilder.FitNode(canvas.transform, "CountdownFit", margin: 0f, pivot: UiAnchor.TopLeft);
        region.offsetMin = new Vector2(24, 40);
        region.offsetMax = new Vector2(-24, -1040);
        var group = UiBuilder.Node(region.transform, "CountdownGridGroup").Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(330, 560));
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        // All five timed bars fit the group's 560 units: 5 * 96 + 4 * 14 = 536. A sixth would need
        // 646.
        layout.spacing = 14f;
        layout.childAlignment = TextAnchor.UpperLeft;
        layout.fitToContent = true;
        m.countdownGridGroup = group.transform;
        foreach (var t in Enum.GetValues<PropType>())
        {
            // The vacuum works at once and has no duration, so it gets no bar and its slot in
            // propCountdownGrids stays null.
            if (t == PropType.VacuumCleaner) continue;
            var bar = UiBuilder.Image(group.transform, "PropCountdownGrid" + t, MainScreenBar, new Vector2(330, 96), radius: 48f);
            // Gives the layout group the bar's size, the same 330 by 96 as the image.
            bar.LayoutSize(330, 96);
            bar.outlineColor = Color.white.WithAlpha(0.8f);
            bar.outlineWidth = 4f;
            // The bar only displays, so it must not catch taps meant for what lies beneath it.
            bar.raycastTarget = false;
            var grid = bar.gameObject.AddComponent<PropCountdownGrid>();
            grid.propType = t;
            var icon = UiBuilder.Image(bar.transform, "Icon", Color.white, radius: 40f).Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(80, 80));
            icon.sprite = PropSprites.Of(t);
            icon.raycastTarget = false;
            // The icon ends at 8 + 80 = 88, so the slider starts at 100 and ends at 310, inside
            // the bar's 330. It is set below the middle and the time text above it.
            var slider = UiBuilder.ProgressBar(bar.transform, new Vector2(210, 34), PropSprites.LookOf(t).color).Place(UiAnchor.Left, new Vector2(100, -16), new Vector2(210, 34));
            grid.countdownSlider = slider;
            var text = UiBuilder.Text(bar.transform, "", 34f, alignment: TextAnchor.MiddleLeft, name: "TimeText").Place(UiAnchor.Left, new Vector2(104, 20), new Vector2(200, 44));
            text.wrap = false;
            grid.timeText = text;
            // The bar starts hidden in both ways: FlyWindow makes it active and StartCountdown
            // scales it up to one.
            bar.transform.localScale = Vector3.Zero;
            bar.gameObject.SetActive(false);
            m.propCountdownGrids[(int)t] = grid;
        }
        // A child of the canvas and not of the group, since the layout would otherwise place it
        // among the bars and it could not fly freely.
        var window = UiBuilder.Image(canvas.transform, "GetPropWindow", Color.white, radius: 90f).Place(UiAnchor.Center, new Vector2(0, 200), new Vector2(300, 300));
        window.raycastTarget = false;
        m.getPropWindow = window.transform;
        // The window is itself the picture, so one image serves as both getPropWindow and
        // getPropImg.
        m.getPropImg = window;
        window.gameObject.SetActive(false);
    }

    private static readonly Color MainScreenBar = Color.FromHex("#15324B").WithAlpha(0.82f);

    private static void BuildPanel(Transform parent, PropManager m)
    {
        var canvas = UiBuilder.ScreenCanvas("PropCanvas", sortingOrder: 15, parent: parent);
        m.propCanvas = canvas.gameObject;
        var panel = UiBuilder.Node(UiBuilder.FitNode(canvas.transform, "PropFit").transform, "PropPanel").Place(UiAnchor.Center, new Vector2(0, 120), new Vector2(820, 900));
        // At zero scale isPanelOpen reads false until the opening animation has begun.
        panel.transform.localScale = Vector3.Zero;
        m.propPanel = panel.transform;
        UiBuilder.Panel(panel.transform, "Background");
        // Measured from the top of the 900 units, the picture takes 60 to 320, the description 350
        // to 460 and the effect 470 to 620. The button's upper edge is at 900 - 70 - 150 = 680, so
        // a taller text has 60 units to spare.
        var img = UiBuilder.Image(panel.transform, "PropImg", Color.white, radius: 120f).Place(UiAnchor.Top, new Vector2(0, -60), new Vector2(260, 260));
        img.raycastTarget = false;
        m.propImg = img;
        var desc = UiBuilder.Text(panel.transform, "", 50f, UiTheme.TextDark, name: "DescriptionText").Place(UiAnchor.Top, new Vector2(0, -350), new Vector2(740, 110));
        // The text starts empty; ShowPropPanel sets its term for the prop stepped on. The effect
        // text and the button's verb work the same way.
        m.descriptionText = desc.gameObject.AddComponent<LocalizedText>();
        var effect = UiBuilder.Text(panel.transform, "", 42f, UiTheme.BlueDark, name: "EffectText").Place(UiAnchor.Top, new Vector2(0, -470), new Vector2(740, 150));
        m.effectText = effect.gameObject.AddComponent<LocalizedText>();
        // The manager is looked up at the click, so the handler captures nothing and does nothing
        // when there is no manager.
        var trigger = UiBuilder.Button(panel.transform, "", static () => PropManager.Instance?.TriggerBtnOnclick(), new Vector2(480, 150), UiTheme.Purple, "TriggerBtn")
            .Place(UiAnchor.Bottom, new Vector2(0, 70), new Vector2(480, 150));
        trigger.gameObject.AddComponent<BtnAni>();
        UiBuilder.Icon(trigger.transform, UiIcon.Video, new Vector2(90), Color.white, "Video").Place(UiAnchor.Left, new Vector2(30, 4), new Vector2(90));
        var verb = UiBuilder.Text(trigger.transform, "", 58f, name: "TriggerBtnText").Stretch(130, 24, 6, 14);
        m.triggerBtnText = verb.gameObject.AddComponent<LocalizedText>();
        var wait = UiBuilder.Icon(trigger.transform, UiIcon.Clock, new Vector2(70), Color.white, "WaitImg").Place(UiAnchor.Right, new Vector2(-24, 4), new Vector2(70));
        // The clock icon is handed to AdButton as its waitImage, so it has to be created before
        // this line.
        trigger.gameObject.AddComponent<AdButton>().waitImage = wait.gameObject;
        UiBuilder.IconButton(panel.transform, UiIcon.Close, static () => PropManager.Instance?.CloseBtnOnclick(), new Vector2(110), UiTheme.Red, "CloseBtn")
            .Place(UiAnchor.TopRight, new Vector2(-10, -10), new Vector2(110)).gameObject.AddComponent<BtnAni>();
    }
}

/// <summary>The six props: each a template with its own model, a glowing ring and its floor zone.</summary>
public static class PropModels
{
    /// <summary>
    /// Built once, when the class is first used, and shared by every manager built later.
    /// </summary>
    private static readonly Prefab[] s_templates = BuildTemplates();

    /// <summary>
    /// The array is filled in the order of Enum.GetValues, which is ascending, so this index is
    /// right only while the values are 0, 1, 2 and so on.
    /// </summary>
    public static Prefab TemplateOf(PropType type) => s_templates[(int)type];

    private static Prefab[] BuildTemplates()
    {
        var kinds = Enum.GetValues<PropType>();
        var list = new Prefab[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            // A fresh local in each pass, so each lambda keeps its own kind. With kinds[i] in the
            // lambda they would all share i, which equals kinds.Length after the loop, and the
            // index would be out of range.
            var k = kinds[i];
            list[i] = new Prefab("Prop" + k, parent => Build(k, parent));
        }
        return list;
    }

    /// <summary>A prop: a glowing ring on the floor, its trigger zone (tag "Prop") and its turning model.</summary>
    public static GameObject Build(PropType type, Transform? parent)
    {
        var go = new GameObject("Prop" + type, parent) { tag = PlayerZoneTags.Prop };
        // Sits on the root beside Prop, where DestoryProp finds it with GetComponent to switch it
        // off.
        var zone = go.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        // With its centre 0.5 above the floor the sphere is narrower at floor level: the square
        // root of 0.64 - 0.25 is about 0.62. It reaches up to 1.3.
        zone.radius = 0.8f;
        zone.center = new Vector3(0f, 0.5f, 0f);
        var (color, _) = PropSprites.LookOf(type);
        var ring = Shapes.Part(go.transform, "Ring", PrimitiveShape.FlatRing, new Vector3(1.5f, 0.01f, 1.5f), color.WithAlpha(0.9f), new Vector3(0f, 0.03f, 0f), isStatic: false, emissive: 0.6f);
        ring.thickness = 0.22f;
        RingLook.Add(ring);
        // Lies at 0.025, just under the ring's 0.03, so the two flat shapes do not share a plane.
        RingLook.Add(Shapes.Part(go.transform, "Glow", PrimitiveShape.Disc, new Vector3(1.3f, 0.01f, 1.3f), color.WithAlpha(0.28f), new Vector3(0f, 0.025f, 0f), isStatic: false), fill: true);
        // A node of its own, because Prop.OnUpdate turns and bobs only this part while the ring
        // and the zone stay still. 0.35 is the middle of the bob, which runs from 0.27 to 0.43.
        var model = Shapes.Node(go.transform, "Model", new Vector3(0f, 0.35f, 0f));
        BuildModel(type, model);
        // With Prop already on the root, GenerateProp finds it there and adds no second one, which
        // would have no model to turn.
        var prop = go.AddComponent<Prop>();
        prop.propType = type;
        prop.model = model;
        return go;
    }

    /// <summary>
    /// Adds one part named after its shape. It is not static, since the parts move with the turning
    /// model.
    /// </summary>
    private static MeshRenderer P(Transform t, PrimitiveShape shape, Vector3 size, Color color, Vector3 centre, Vector3 euler = default, float emissive = 0f) =>
        Shapes.Part(t, shape.ToString(), shape, size, color, centre, euler, isStatic: false, emissive: emissive);

    private static void BuildModel(PropType type, Transform m)
    {
        switch (type)
        {
            case PropType.FourleafClover:
                for (int i = 0; i < 4; i++)
                {
                    // A quarter turn per leaf, shifted by an eighth: 45, 135, 225 and 315 degrees.
                    // Leaf 0 lands at x = z = 0.2 * 0.707, about 0.14.
                    float a = i * MathF.PI / 2f + MathF.PI / 4f;
                    // The angle is in radians for Sin and Cos but in degrees for the rotation,
                    // hence the factor 180 / PI.
                    var leaf = Shapes.Node(m, "Leaf" + i, new Vector3(MathF.Sin(a) * 0.2f, 0.35f, MathF.Cos(a) * 0.2f), new Vector3(0f, a * 180f / MathF.PI, 0f));
                    // Two flattened spheres, moved 0.07 to either side and turned 25 degrees
                    // opposite ways, form one leaf with two lobes.
                    P(leaf, PrimitiveShape.Sphere, new Vector3(0.22f, 0.06f, 0.34f), Color.FromHex("#43B54C"), new Vector3(-0.07f, 0f, 0f), new Vector3(0f, 25f, 0f));
                    P(leaf, PrimitiveShape.Sphere, new Vector3(0.22f, 0.06f, 0.34f), Color.FromHex("#43B54C"), new Vector3(0.07f, 0f, 0f), new Vector3(0f, -25f, 0f));
                }
                // The stem is 0.4 high around 0.15, so it ends at 0.35, the height of the leaves.
                P(m, PrimitiveShape.Cylinder, new Vector3(0.05f, 0.4f, 0.05f), Color.FromHex("#2E7D32"), new Vector3(0f, 0.15f, 0f));
                P(m, PrimitiveShape.Sphere, new Vector3(0.1f), Color.FromHex("#FFE082"), new Vector3(0f, 0.38f, 0f), emissive: 0.5f);
                break;
            case PropType.RunningShoes:
                // The sign of side mirrors one shoe into a pair. Each sole is 0.24 wide around
                // 0.16, which leaves a gap of 0.08 between them.
                foreach (float side in new[] { -1f, 1f })
                {
                    P(m, PrimitiveShape.RoundedBox, new Vector3(0.24f, 0.06f, 0.5f), Color.white, new Vector3(side * 0.16f, 0.03f, 0f));
                    // Stacked on the sole: the sole ends at 0.06 and this part spans 0.06 to 0.24.
                    // The heel part above starts at 0.22, so the two overlap.
                    P(m, PrimitiveShape.RoundedBox, new Vector3(0.22f, 0.18f, 0.44f), Color.FromHex("#FF5A36"), new Vector3(side * 0.16f, 0.15f, -0.02f));
                    P(m, PrimitiveShape.RoundedBox, new Vector3(0.2f, 0.16f, 0.18f), Color.FromHex("#FF5A36"), new Vector3(side * 0.16f, 0.3f, -0.14f));
                    P(m, PrimitiveShape.Box, new Vector3(0.23f, 0.05f, 0.06f), Color.white, new Vector3(side * 0.16f, 0.2f, 0.12f));
                }
                break;
            case PropType.VacuumCleaner:
                P(m, PrimitiveShape.Cylinder, new Vector3(0.42f, 0.46f, 0.42f), Color.FromHex("#7D5BE6"), new Vector3(0f, 0.23f, 0f));
                // Centred on the upper end of the body at 0.46, so its top half forms the lid.
                P(m, PrimitiveShape.Sphere, new Vector3(0.42f, 0.2f, 0.42f), Color.FromHex("#B39DFF"), new Vector3(0f, 0.46f, 0f));
                P(m, PrimitiveShape.Torus, new Vector3(0.5f, 0.07f, 0.5f), Color.FromHex("#33363D"), new Vector3(0.2f, 0.5f, 0f), new Vector3(0f, 0f, 70f));
                P(m, PrimitiveShape.Cylinder, new Vector3(0.06f, 0.6f, 0.06f), Palette.Metal, new Vector3(0.42f, 0.55f, 0f), new Vector3(0f, 0f, -25f));
                P(m, PrimitiveShape.RoundedBox, new Vector3(0.3f, 0.08f, 0.16f), Color.FromHex("#33363D"), new Vector3(0.5f, 0.26f, 0f));
                P(m, PrimitiveShape.Sphere, new Vector3(0.12f), Palette.Money, new Vector3(0f, 0.58f, 0f), emissive: 0.5f);
                break;
            case PropType.DiscountCoupon:
                // Three slips at heights 0.05, 0.10 and 0.15, turned by 0, 12 and 24 degrees. At
                // 0.03 thick they leave gaps of 0.02, and the top one has the stronger colour.
                for (int i = 0; i < 3; i++)
                    P(m, PrimitiveShape.RoundedBox, new Vector3(0.5f, 0.03f, 0.3f), i == 2 ? Color.FromHex("#FFCA28") : Color.FromHex("#FFE082"),
                        new Vector3(0f, 0.05f + i * 0.05f, 0f), new Vector3(0f, i * 12f, 0f));
                var tag = Shapes.Node(m, "Tag", new Vector3(0f, 0.42f, 0f), new Vector3(0f, 0f, 0f));
                P(tag, PrimitiveShape.RoundedBox, new Vector3(0.5f, 0.3f, 0.04f), Color.FromHex("#FFCA28"), Vector3.Zero);
                // Two rings and a slanted bar make a percent sign. They are centred at z = 0.03,
                // beyond the tag's front face at 0.02, and the rings are tipped 90 degrees to face
                // forward.
                P(tag, PrimitiveShape.Torus, new Vector3(0.08f, 0.03f, 0.08f), Color.FromHex("#E53935"), new Vector3(-0.1f, 0.06f, 0.03f), new Vector3(90f, 0f, 0f));
                P(tag, PrimitiveShape.Torus, new Vector3(0.08f, 0.03f, 0.08f), Color.FromHex("#E53935"), new Vector3(0.1f, -0.06f, 0.03f), new Vector3(90f, 0f, 0f));
                P(tag, PrimitiveShape.Box, new Vector3(0.03f, 0.24f, 0.02f), Color.FromHex("#E53935"), new Vector3(0f, 0f, 0.03f), new Vector3(0f, 0f, -35f));
                break;
            case PropType.CannedSpinach:
                P(m, PrimitiveShape.Cylinder, new Vector3(0.36f, 0.5f, 0.36f), Palette.Metal, new Vector3(0f, 0.25f, 0f));
                // The label is 0.01 wider than the can, so it hides the metal where they overlap.
                // It spans 0.09 to 0.41 of the can's 0.5, which leaves a metal band at each end.
                P(m, PrimitiveShape.Cylinder, new Vector3(0.37f, 0.32f, 0.37f), Color.FromHex("#2E7D32"), new Vector3(0f, 0.25f, 0f));
                P(m, PrimitiveShape.Sphere, new Vector3(0.22f, 0.04f, 0.14f), Color.FromHex("#9CCC65"), new Vector3(0f, 0.28f, 0.19f), new Vector3(90f, 0f, 20f));
                // Three leaves around the opening at 0, 120 and 240 degrees, each tilted by 20 and
                // centred just above the can's rim at 0.5.
                for (int i = 0; i < 3; i++)
                    P(m, PrimitiveShape.Sphere, new Vector3(0.16f, 0.05f, 0.26f), Color.FromHex("#43A047"), new Vector3(0f, 0.56f, 0f), new Vector3(20f, i * 120f, 0f));
                break;
            // Draws the safe, and would also draw a new kind that has no case of its own.
            default:
                P(m, PrimitiveShape.RoundedBox, new Vector3(0.6f, 0.56f, 0.5f), Color.FromHex("#78909C"), new Vector3(0f, 0.28f, 0f));
                // The body's front face is at z = 0.25, so the door stands out by 0.01. The dial
                // and the handle are set further forward to show on top of it.
                P(m, PrimitiveShape.Box, new Vector3(0.5f, 0.46f, 0.02f), Color.FromHex("#546E7A"), new Vector3(0f, 0.28f, 0.25f));
                P(m, PrimitiveShape.Cylinder, new Vector3(0.2f, 0.05f, 0.2f), Color.FromHex("#FFC531"), new Vector3(-0.06f, 0.3f, 0.27f), new Vector3(90f, 0f, 0f), emissive: 0.3f);
                P(m, PrimitiveShape.Box, new Vector3(0.05f, 0.2f, 0.05f), Color.FromHex("#CFD8DC"), new Vector3(0.18f, 0.3f, 0.28f));
                P(m, PrimitiveShape.Box, new Vector3(0.08f, 0.04f, 0.5f), Color.FromHex("#37474F"), new Vector3(-0.22f, 0.02f, 0f));
                P(m, PrimitiveShape.Box, new Vector3(0.08f, 0.04f, 0.5f), Color.FromHex("#37474F"), new Vector3(0.22f, 0.02f, 0f));
                break;
        }
    }
}
