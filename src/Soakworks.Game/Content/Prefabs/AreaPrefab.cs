using Soakworks.Engine.Core;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>
/// The tree of an area: "MainModel" (its content; objects placed in the area go here), "UnlockModel" with
/// "UnlockRing" and "Canvas/NeedMoneyText", and "FixedUnlockModel". "size" is the ring's extent in x and z.
/// The area's behaviour is added by the area feature.
/// </summary>
public sealed class AreaPrefab : PrefabBuilder
{
    public override string name => "Area";

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Vector("size"), PrefabField.Vector("ringPosition")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(placement.name ?? "Area", parent);
        new GameObject("MainModel", go.transform);
        var unlock = new GameObject("UnlockModel", go.transform);
        var ring = new GameObject("UnlockRing", unlock.transform);
        ring.transform.localPosition = placement.GetVector3("ringPosition");
        var canvas = new GameObject("Canvas", unlock.transform);
        new GameObject("NeedMoneyText", canvas.transform);
        new GameObject("FixedUnlockModel", go.transform);
        return go;
    }
}
