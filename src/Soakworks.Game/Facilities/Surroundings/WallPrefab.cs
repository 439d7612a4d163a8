using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>A straight wall standing on the floor, centred on its position: "size" is length (x), height (y)
/// and thickness (z), default 6 × 1.4 × 0.3 (low, so the camera sees over it); "color" its paint. A skirting
/// and a top trim; a solid collider that walkers and the path graph go around.</summary>
public sealed class WallPrefab : PrefabBuilder
{
    public override string name => "Wall";

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Vector("size"), PrefabField.Text("color")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var size = placement.GetVector3("size", new Vector3(6f, 1.4f, 0.3f));
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) throw placement.Fail("size", "every side of a wall must be larger than 0");
        var hex = placement.GetString("color", "#F6EFE6");
        if (!Color.TryFromHex(hex, out var color)) throw placement.Fail("color", $"'{hex}' is not a colour like #F6EFE6");
        var go = new GameObject(placement.name ?? "Wall", parent);
        var t = go.transform;
        Shapes.Block(t, "Paint", size, color, 0f, 0f, 0f, rounded: false);
        Shapes.Block(t, "Skirting", new Vector3(size.X, 0.16f, size.Z + 0.04f), Palette.WallTrim, 0f, 0f, 0f, rounded: false);
        Shapes.Block(t, "Trim", new Vector3(size.X + 0.04f, 0.08f, size.Z + 0.08f), Palette.WallTrim.Scaled(1.08f), 0f, size.Y, 0f, rounded: false);
        var solid = go.AddComponent<BoxCollider>();
        solid.size = size;
        solid.center = new Vector3(0f, size.Y * 0.5f, 0f);
        return go;
    }
}
