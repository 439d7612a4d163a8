using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>The map's light; turn it in the map file to set where the light comes from.</summary>
public sealed class SunPrefab : PrefabBuilder
{
    public override string name => "Sun";

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Float("intensity")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject("Sun", parent);
        var light = go.AddComponent<Light>();
        light.intensity = placement.GetFloat("intensity", light.intensity);
        return go;
    }
}
