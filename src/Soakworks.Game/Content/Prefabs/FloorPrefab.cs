using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>A walkable floor slab (tag "Floor"): "size" is its extent in x and z; its top is at y = 0. A solid
/// collider under it carries the walkers and the path graph. "color" is a hex colour.</summary>
public sealed class FloorPrefab : PrefabBuilder
{
    public const float Thickness = 0.2f;

    public override string name => "Floor";

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Vector("size"), PrefabField.Text("color")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var size = placement.GetVector3("size", new Vector3(20, 0, 20));
        if (size.X <= 0 || size.Z <= 0) throw placement.Fail("size", "a floor needs a positive width (x) and depth (z)");
        var hex = placement.GetString("color", "#F4E9DC");
        if (!Color.TryFromHex(hex, out var color)) throw placement.Fail("color", $"'{hex}' is not a colour like #F4E9DC");

        var go = new GameObject("Floor", parent) { tag = "Floor" };
        var slab = new GameObject("Model", go.transform);
        slab.AddComponent<MeshRenderer>().Set(PrimitiveShape.Box, new Vector3(size.X, Thickness, size.Z), color, new Vector3(0, -Thickness / 2, 0));
        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector3(size.X, Thickness, size.Z);
        collider.center = new Vector3(0, -Thickness / 2, 0);
        return go;
    }
}
