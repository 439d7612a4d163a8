using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Game.Shell;

/// <summary>
/// The camera that draws the world labels and bars: while its object is active they are drawn (and hit), while
/// it is inactive none is (<see cref="MainManager.WorldUICameraEnable"/>; the capsule machine hides them while
/// it runs). After every frame it takes the main camera's field of view, so labels zoom with the scene.
/// </summary>
public sealed class WorldUICamera : Component
{
    public Camera? mainCamera;
    public Camera? worldUICamera;

    protected override void OnEnable() => world.UI.showWorldCanvases = true;

    protected override void OnDisable() => world.UI.showWorldCanvases = false;

    // Going with its map is not a switch-off: the next scene's labels show unless its own camera says otherwise.
    protected override void OnDestroy() => world.UI.showWorldCanvases = true;

    protected override void OnLateUpdate()
    {
        if (mainCamera == null || worldUICamera == null) return;
        worldUICamera.fieldOfView = mainCamera.fieldOfView;
    }
}
