using Soakworks.Engine.Core;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>A walkable floor slab; "size" is its extent in x and z (the slab is 0.1 thick, its top at y = 0).</summary>
public sealed class FloorPrefab : PrefabBuilder
{
    public override string name => "Floor";

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Vector("size")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var size = placement.GetVector3("size", new System.Numerics.Vector3(20, 0.1f, 20));
        var go = new GameObject("Floor", parent) { tag = "Floor" };
        var slab = new GameObject("Model", go.transform);
        slab.transform.localPosition = new System.Numerics.Vector3(0, -0.05f, 0);
        slab.transform.localScale = new System.Numerics.Vector3(size.X, 0.1f, size.Z);
        return go;
    }
}
