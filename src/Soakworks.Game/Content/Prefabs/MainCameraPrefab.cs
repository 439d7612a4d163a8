using Soakworks.Engine.Core;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>The main camera (tag "MainCamera"), looking down at the floor from the map's angle; "fieldOfView" in degrees.</summary>
public sealed class MainCameraPrefab : PrefabBuilder
{
    public override string name => "MainCamera";

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Float("fieldOfView")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject("Main Camera", parent) { tag = "MainCamera" };
        go.AddComponent<CameraSettings>().fieldOfView = placement.GetFloat("fieldOfView", 40f);
        return go;
    }
}
