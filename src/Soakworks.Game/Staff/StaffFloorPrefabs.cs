/*
 * Builds the hire zone and the staff desk in code and offers them as two named prefab builders.
 * Each build function creates a root under the given parent, adds its shapes, gets its tagged
 * floor zone from the shared Circle helper, and attaches the component that runs the place. The
 * links between objects are plain fields filled in here: HireArea receives its circle and stand
 * point, which StaffManager picks up when it starts, and StaffDesk receives the three sign lines
 * it scrolls. Positions inside a prefab are local to its root, so a placement moves the whole set
 * together.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Facilities;

namespace Soakworks.Game.Staff;

/// <summary>
/// The two staff places on the floor. "HireArea": a floor circle tagged "HireArea" ("HireCicle") with its
/// label, and beside it the stand ("HirePoint") where the next waiter to hire is on display. "StaffDesk": the
/// desk with its scrolling sign ("Sign/Canvas/Window/Line0…2") and in front of it the circle tagged
/// "StaffArea" ("StaffCircle") where the upgrade panel opens; the desk stays hidden until the meta-game starts.
/// </summary>
public sealed class StaffFloorPrefabs : IPrefabSet
{
    public const string HireAreaName = "HireArea";
    public const string StaffDeskName = "StaffDesk";

    public static readonly Color HireColor = Color.FromHex("#5ED36C");
    public static readonly Color StaffColor = Color.FromHex("#FFB347");

    public IEnumerable<PrefabBuilder> Builders()
    {
        yield return PrefabBuilder.Of(HireAreaName, BuildHireArea);
        // The three text fields must keep the names line0 to line2, because BuildStaffDesk reads
        // them back from the placement as "line" + i.
        yield return PrefabBuilder.Of(StaffDeskName, BuildStaffDesk, PrefabField.Text("line0"), PrefabField.Text("line1"), PrefabField.Text("line2"));
    }

    /// <summary>
    /// Builds a trigger zone with its painted ring, translucent disc and localized label. The tag
    /// tells the zones apart, and the caller positions the returned object; left alone, it sits at
    /// the parent's origin.
    /// </summary>
    private static GameObject Circle(Transform parent, string name, string tag, Color color, string labelTerm)
    {
        var go = new GameObject(name, parent) { tag = tag };
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(2.2f, 2f, 2.2f);
        // Half of the 2-unit height, so the box reaches from the floor up to 2 instead of sinking
        // below it.
        zone.center = new Vector3(0f, 1f, 0f);
        var ring = FacilityLooks.Ring(go, 2.2f);
        RingLook.Paint(ring, color);
        var disc = Shapes.Node(go.transform, "Disc");
        var fill = disc.gameObject.AddComponent<MeshRenderer>();
        fill.Set(PrimitiveShape.Disc, new Vector3(2.0f, 0.01f, 2.0f), color.WithAlpha(0.28f), new Vector3(0f, 0.015f, 0f));
        fill.castShadow = false;
        RingLook.Add(fill, fill: true);
        var canvas = new GameObject("Canvas", go.transform);
        var label = FacilityLooks.Label(canvas, new GameObject("Label", canvas.transform), new Vector3(0f, 0.25f, 0f), Color.white, 52f);
        label.gameObject.AddComponent<LocalizedText>().term = labelTerm;
        return go;
    }

    private static GameObject BuildHireArea(Placement placement, Transform? parent)
    {
        var go = new GameObject(placement.name ?? HireAreaName, parent);
        var circle = Circle(go.transform, "HireCicle", PlayerZoneTags.HireArea, HireColor, "StrHireArea");

        // The stand beside the circle, where the next waiter waits to be hired.
        var stand = Shapes.Node(go.transform, "Stand", new Vector3(2.3f, 0f, 0.6f));
        Shapes.Post(stand, "Podium", 1.3f, 0.18f, Palette.Cream, 0f, 0f, 0f);
        Shapes.Post(stand, "PodiumBand", 1.36f, 0.05f, HireColor, 0f, 0.06f, 0f, emissive: 0.3f);
        // Raised by the podium's height of 0.18 so that a waiter stands on top. StaffManager
        // parents the waiter here with zero offset and no rotation, so this node alone decides its
        // place and facing.
        var point = Shapes.Node(stand, "HirePoint", new Vector3(0f, 0.18f, 0f), new Vector3(0f, 180f, 0f));

        var area = go.AddComponent<HireArea>();
        area.hirePoint = point;
        area.hireCicle = circle;
        return go;
    }

    private static GameObject BuildStaffDesk(Placement placement, Transform? parent)
    {
        var go = new GameObject(placement.name ?? StaffDeskName, parent);
        var model = Shapes.Node(go.transform, "Model");
        var solid = model.gameObject.AddComponent<BoxCollider>();
        solid.size = new Vector3(2.6f, 1.1f, 0.9f);
        solid.center = new Vector3(0f, 0.55f, 0f);
        Shapes.Block(model, "Counter", new Vector3(2.4f, 1.0f, 0.7f), Palette.WoodDark, 0f, 0f, 0f);
        Shapes.Block(model, "Top", new Vector3(2.6f, 0.08f, 0.85f), Palette.Cream, 0f, 1.0f, 0.05f);
        Shapes.Block(model, "Band", new Vector3(2.42f, 0.18f, 0.02f), StaffColor, 0f, 0.55f, 0.36f, rounded: false, emissive: 0.25f);
        Shapes.Post(model, "SignPostL", 0.08f, 1.2f, Palette.MetalDark, -1.0f, 1.08f, -0.2f);
        Shapes.Post(model, "SignPostR", 0.08f, 1.2f, Palette.MetalDark, 1.0f, 1.08f, -0.2f);
        // The base at 1.9 plus half the height of 0.62 gives 2.21, the height of the sign canvas,
        // which hangs at z −0.15, just in front of the board's face at −0.16. Move them together.
        Shapes.Block(model, "SignBoard", new Vector3(2.3f, 0.62f, 0.08f), Palette.Black, 0f, 1.9f, -0.2f);
        var clerk = Shapes.Figure(model, "Manager", StaffColor, Palette.Hair, isStatic: true);
        clerk.localPosition = new Vector3(0.5f, 0f, -0.75f);

        // The sign: three lines in a one-line window, scrolled by the desk.
        var signCanvas = UiBuilder.WorldCanvas(go.transform, new Vector3(0f, 2.21f, -0.15f), new Vector2(220, 60), "Sign");
        var window = UiBuilder.Node(signCanvas.transform, "Window");
        window.gameObject.AddComponent<Image>().color = Color.clear;
        window.gameObject.AddComponent<Mask>();
        // The count is tied to StaffDesk.Wrap, which lifts a dropped line by three steps; another
        // number of lines would leave gaps or overlaps.
        var lines = new Transform[3];
        string[] terms = ["StrStaffSign0", "StrStaffSign1", "StrStaffSign2"];
        for (int i = 0; i < 3; i++)
        {
            var holder = UiBuilder.Node(window.transform, "Line" + i);
            // Centred anchors and pivot make local positions count from the window's middle.
            holder.anchorMin = holder.anchorMax = holder.pivot = new Vector2(0.5f, 0.5f);
            holder.sizeDelta = new Vector2(220, 60);
            // Lines start at 0, 60 and 120, so only the first is in the window. After one step
            // they are at −60, 0 and 60, and the first wraps to −60 + 180 = 120.
            holder.transform.localPosition = new Vector3(0f, i * StaffDesk.StepDistance, 0f);
            var text = UiBuilder.Text(holder.transform, "", 30f, Palette.Warm);
            text.wrap = false;
            string custom = placement.GetString("line" + i);
            // A text from the placement is shown as it stands, without a LocalizedText; an empty
            // one falls back to the line's localized term.
            if (custom.Length > 0) text.text = custom;
            else text.gameObject.AddComponent<LocalizedText>().term = terms[i];
            lines[i] = holder.transform;
        }

        var circle = Circle(go.transform, "StaffCircle", PlayerZoneTags.StaffArea, StaffColor, "StrStaffArea");
        // The zone reaches 1.1 back from its centre, to z 0.8, which keeps it clear of the desk's
        // solid box ending at 0.45.
        circle.transform.localPosition = new Vector3(0f, 0f, 1.9f);

        var desk = go.AddComponent<StaffDesk>();
        desk.carouselTexts = lines;
        return go;
    }
}
