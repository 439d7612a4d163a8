using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Animation;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>A doorway in a wall (across x, "width" wide) with a frosted door on a hinge that swings open for
/// the customers of the facility named in "facility". The frame posts are solid; the opening and the leaf are
/// not, so walkers and the path graph pass. The zone reaches a metre to either side.</summary>
public sealed class DoorPrefab : PrefabBuilder
{
    public const float Height = 2.2f;

    public override string name => "Door";

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Text("facility"), PrefabField.Float("width")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        float width = placement.GetFloat("width", 1.6f);
        if (width < 0.8f) throw placement.Fail("width", "a door needs at least 0.8 to walk through");
        var go = new GameObject(placement.name ?? "Door", parent);
        var t = go.transform;
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(width, 2f, 2.2f);
        zone.center = new Vector3(0f, 1f, 0f);

        float hw = width * 0.5f;
        for (int s = -1; s <= 1; s += 2)
        {
            var post = Shapes.Block(t, "Post" + (s + 1), new Vector3(0.16f, Height, 0.24f), Palette.WallTrim, s * (hw + 0.08f), 0f, 0f, rounded: false);
            var solid = post.gameObject.AddComponent<BoxCollider>();
            solid.size = new Vector3(0.16f, Height, 0.24f);
        }
        Shapes.Block(t, "Lintel", new Vector3(width + 0.32f, 0.16f, 0.24f), Palette.WallTrim, 0f, Height, 0f, rounded: false);
        Shapes.Part(t, "Mat", Engine.Rendering.PrimitiveShape.RoundedBox, new Vector3(width * 0.8f, 0.02f, 0.9f), Palette.Turquoise.Scaled(0.8f),
            new Vector3(0f, 0.01f, 0.7f), shadow: false);

        var hinge = Shapes.Node(t, "Hinge", new Vector3(-hw, 0f, 0f));
        Shapes.Block(hinge, "Leaf", new Vector3(width - 0.04f, Height - 0.05f, 0.06f), Palette.Glass.WithAlpha(0.55f), hw, 0.02f, 0f, rounded: false, isStatic: false);
        Shapes.Block(hinge, "Rail", new Vector3(width - 0.04f, 0.1f, 0.08f), Palette.Wood, hw, 1.0f, 0f, rounded: false, isStatic: false);
        Shapes.Ball(hinge, "Knob", 0.09f, Palette.Warm, new Vector3(width - 0.25f, 1.0f, 0.08f), isStatic: false);
        var ani = hinge.gameObject.AddComponent<PropAnimator>();
        ani.motion = PropMotion.Swing;
        ani.amount = -100f;
        ani.duration = 0.3f;

        var door = go.AddComponent<Door>();
        door.animator = ani;
        var facility = placement.GetString("facility");
        if (facility.Length > 0) door.facilityName = facility;
        return go;
    }
}
