using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Facilities;

/// <summary>One supply item (a folded towel box), carried in a hand position and pooled as "Stuff".</summary>
public sealed class StuffPrefab : PrefabBuilder
{
    public static readonly Color ItemColor = new(0.96f, 0.93f, 0.85f);

    public override string name => StuffRack.StuffPoolName;

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(StuffRack.StuffPoolName, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Set(PrimitiveShape.RoundedBox, new Vector3(0.36f, 0.2f, 0.3f), ItemColor, new Vector3(0f, 0.1f, 0f));
        r.cornerRadius = 0.05f;
        return go;
    }
}
