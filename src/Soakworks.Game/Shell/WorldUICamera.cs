using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Game.Shell;

/// <summary>After every frame, the world-label camera takes the main camera's field of view, so labels zoom with the scene.</summary>
public sealed class WorldUICamera : Component
{
    public Camera? mainCamera;
    public Camera? worldUICamera;

    protected override void OnLateUpdate()
    {
        if (mainCamera == null || worldUICamera == null) return;
        worldUICamera.fieldOfView = mainCamera.fieldOfView;
    }
}
