using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

/// <summary>Projects through the world's main camera: the default placement of world-space canvases.</summary>
internal sealed class MainCameraProjector : IUiProjector
{
    private readonly World _world;

    public MainCameraProjector(World world) => _world = world;

    public bool Project(Vector3 worldPoint, out Vector2 screen, out float pixelsPerWorldUnit, out float depth)
    {
        var cam = _world.Services.TryGet<RenderScene>()?.mainCamera;
        if (cam == null)
        {
            screen = default;
            pixelsPerWorldUnit = 0;
            depth = 0;
            return false;
        }
        var p = cam.WorldToScreenPoint(worldPoint);
        screen = new Vector2(p.X, p.Y);
        depth = p.Z;
        if (depth <= cam.nearClipPlane)
        {
            pixelsPerWorldUnit = 0;
            return false;
        }
        // A world unit across the view at that distance: (view height / 2) / (tan(fov / 2) × distance).
        float tan = MathF.Tan(cam.fieldOfView * EulerMath.Deg2Rad * 0.5f);
        pixelsPerWorldUnit = cam.pixelHeight * 0.5f / (tan * depth);
        return true;
    }
}
