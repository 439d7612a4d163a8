/*
 * Builds the camera object for a map entry, checking its single optional field first; the loader
 * then applies the entry's position and rotation to the returned root.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>The main camera (tag "MainCamera"); "fieldOfView" in degrees. Place and turn it in the map file.</summary>
public sealed class MainCameraPrefab : PrefabBuilder
{
    public override string name => "MainCamera";

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Float("fieldOfView")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        float fov = placement.GetFloat("fieldOfView", 40f);
        // Both ends are accepted, so 70 passes and 70.5 throws; throwing before the object is
        // created leaves nothing half-built under the parent.
        if (fov < 15f || fov > 70f) throw placement.Fail("fieldOfView", $"{fov} is outside the zoom range 15–70");
        var go = new GameObject("Main Camera", parent) { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = fov;
        camera.isMain = true;
        return go;
    }
}
