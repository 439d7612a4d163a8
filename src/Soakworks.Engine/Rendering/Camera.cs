using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z), Y up. The view's size comes from
/// <see cref="World.Screen"/> (the game view, not the window). Cameras draw in order of <see cref="depth"/>.
/// Screen points are game-view pixels with the origin at the bottom left, like the input's touches.
/// The host draws the scene through the main camera (<see cref="RenderScene.mainCamera"/>).
/// </summary>
public sealed class Camera : Component
{
    internal int _index = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 500f;

    /// <summary>With no camera marked main, the enabled camera of lowest depth is the view.</summary>
    public float depth;

    /// <summary>The camera the game sees through (also true for a camera tagged "MainCamera").</summary>
    public bool isMain;

    /// <summary>Behind everything (the top of a soft vertical gradient).</summary>
    public Color backgroundColor = Color.FromHex("#BFD9E6");

    /// <summary>Bit mask of the object layers this camera draws (bit n = layer n).</summary>
    public int cullingMask = -1;

    /// <summary>Draws into this picture instead of the view; such a camera is never the main one.</summary>
    public RenderTexture? targetTexture;

    /// <summary>The main camera of the current world, or none.</summary>
    public static Camera? main => World.Current is { } w ? RenderScene.Of(w).mainCamera : null;

    public int pixelWidth => Math.Max(1, world.Screen.width);
    public int pixelHeight => Math.Max(1, world.Screen.height);
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>World to camera space (x right, y up, z forward), in System.Numerics row-vector form.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            // Kept while the camera's transform (and those above it) stays where it is.
            var t = transform;
            if (_viewVersion != t.version || !_viewSet)
            {
                _view = Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
                _viewVersion = t.version;
                _viewSet = true;
            }
            return _view;
        }
    }

    private Matrix4x4 _view;
    private int _viewVersion;
    private bool _viewSet;

    /// <summary>
    /// Whether a sphere may show in this camera's picture: in front of it within the clip distances and inside
    /// the view's sides (conservative: a sphere near a corner may count as seen).
    /// </summary>
    public bool MaySee(Vector3 center, float radius)
    {
        var v = Vector3.Transform(center, worldToCameraMatrix);
        if (v.Z < nearClipPlane - radius || v.Z > farClipPlane + radius) return false;
        float tan = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * EulerMath.Deg2Rad * 0.5f);
        // A sphere touches the view while its centre is within radius / cos of a side plane; 2 × radius covers
        // every field of view up to 120°.
        float z = MathF.Max(v.Z, 0f);
        return MathF.Abs(v.Y) <= z * tan + 2f * radius && MathF.Abs(v.X) <= z * tan * aspect + 2f * radius;
    }

    /// <summary>Camera space to clip space, depth −1 at the near plane and +1 at the far plane.</summary>
    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * EulerMath.Deg2Rad * 0.5f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>
    /// A world point as (x, y) view pixels from the bottom left and z = its distance in front of the camera
    /// (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) =>
        WorldToScreen(worldPoint, worldToCameraMatrix, projectionMatrix, pixelWidth, pixelHeight);

    /// <summary><see cref="WorldToScreenPoint"/> with the camera's matrices given (callers projecting many points
    /// build them once).</summary>
    internal static Vector3 WorldToScreen(Vector3 worldPoint, in Matrix4x4 worldToCamera, in Matrix4x4 projection, int pixelWidth, int pixelHeight)
    {
        var viewPoint = Vector3.Transform(worldPoint, worldToCamera);
        var clip = Vector4.Transform(new Vector4(viewPoint, 1f), projection);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * pixelWidth, (ny + 1f) * 0.5f * pixelHeight, viewPoint.Z);
    }

    /// <summary>Inverse of <see cref="WorldToScreenPoint"/>: the screen point at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var dir = ViewDirection(new Vector2(screenPoint.X, screenPoint.Y));
        var local = dir * (screenPoint.Z / dir.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>The ray from the near plane through a screen point (bottom-left origin), in world space.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var dir = ViewDirection(screenPoint);
        var rot = transform.rotation;
        var origin = transform.position + Vector3.Transform(dir * (nearClipPlane / dir.Z), rot);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(dir, rot)));
    }

    /// <summary>Camera-space direction (z = 1) through a screen point.</summary>
    private Vector3 ViewDirection(Vector2 screenPoint)
    {
        float tan = MathF.Tan(fieldOfView * EulerMath.Deg2Rad * 0.5f);
        float nx = screenPoint.X / pixelWidth * 2f - 1f;
        float ny = screenPoint.Y / pixelHeight * 2f - 1f;
        return new Vector3(nx * tan * aspect, ny * tan, 1f);
    }

    protected internal override void OnEnable() => RenderScene.Add(RenderScene.Of(world)._cameras, this, ref _index);

    protected internal override void OnDisable() =>
        RenderScene.Remove(RenderScene.Of(world)._cameras, ref _index, static (c, i) => c._index = i);
}
