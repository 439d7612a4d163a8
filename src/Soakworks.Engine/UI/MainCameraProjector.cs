using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.UI;

/// <summary>
/// Projects through the world's main camera: the default placement of world-space canvases. The camera's
/// matrices are built once and kept while the camera, its place, the view's size and its lens stay the same,
/// so a pass placing every label builds them once instead of once a label.
/// </summary>
internal sealed class MainCameraProjector : IUiProjector
{
    private readonly World _world;
    private Camera? _camera;
    private int _version;
    private int _width, _height;
    private float _fov, _near, _far;
    private Matrix4x4 _worldToCamera, _projection;
    private float _tanHalfFov;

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
        int pw = cam.pixelWidth, ph = cam.pixelHeight;
        if (!ReferenceEquals(cam, _camera) || cam.transform.version != _version || pw != _width || ph != _height
            || cam.fieldOfView != _fov || cam.nearClipPlane != _near || cam.farClipPlane != _far)
        {
            _camera = cam;
            _version = cam.transform.version;
            _width = pw;
            _height = ph;
            _fov = cam.fieldOfView;
            _near = cam.nearClipPlane;
            _far = cam.farClipPlane;
            _worldToCamera = cam.worldToCameraMatrix;
            _projection = cam.projectionMatrix;
            _tanHalfFov = MathF.Tan(cam.fieldOfView * EulerMath.Deg2Rad * 0.5f);
        }
        var p = Camera.WorldToScreen(worldPoint, _worldToCamera, _projection, pw, ph);
        screen = new Vector2(p.X, p.Y);
        depth = p.Z;
        if (depth <= cam.nearClipPlane)
        {
            pixelsPerWorldUnit = 0;
            return false;
        }
        // A world unit across the view at that distance: (view height / 2) / (tan(fov / 2) × distance).
        pixelsPerWorldUnit = ph * 0.5f / (_tanHalfFov * depth);
        return true;
    }
}
