using System.Numerics;
using Raylib_cs;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// The drop shadows' shader. Every drop shadow lies in one plane over the floor, and each fragment takes that
/// plane's depth at its pixel from one formula (depth is affine in screen space over a plane), so two casters'
/// shadows on the same pixel get the very same depth; drawn with a strict depth test that writes, the second is
/// turned away and the floor darkens once where shadows overlap. (The rasterizer's own interpolation would differ
/// between triangles in the last bits and let stripes of the second through.)
/// </summary>
internal sealed class ShadowShader : IDisposable
{
    private const string Vertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment330 = """
        #version 330
        in vec4 fragColor;
        uniform vec3 depthPlane;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = depthPlane.x * gl_FragCoord.x + depthPlane.y * gl_FragCoord.y + depthPlane.z;
            finalColor = fragColor;
        }
        """;

    private readonly int _plane;

    public ShadowShader()
    {
        var s = Raylib.LoadShaderFromMemory(Vertex330, Fragment330);
        available = s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();
        shader = s;
        if (!available) return;
        _plane = Raylib.GetShaderLocation(s, "depthPlane");
        var m = Raylib.LoadMaterialDefault();
        m.Shader = s;
        material = m;
    }

    /// <summary>False where GLSL 330 is missing: drop shadows then blend without the depth test's help.</summary>
    public bool available { get; }
    public Shader shader { get; }
    public Material material { get; private set; }

    /// <summary>Sets the plane for this frame's drop shadows (see <see cref="DepthPlane"/>); false when the shader is missing.</summary>
    public bool SetPlane(Vector3 plane)
    {
        if (!available) return false;
        Raylib.SetShaderValue(shader, _plane, plane, ShaderUniformDataType.Vec3);
        return true;
    }

    /// <summary>
    /// The window depth of the plane y = <paramref name="planeY"/> as a·x + b·y + c of window pixels (GL's bottom-left
    /// origin), seen from <paramref name="eye"/> turned by <paramref name="rotation"/> through <paramref name="view"/>
    /// and <paramref name="proj"/> (row-vector matrices) on a <paramref name="width"/>×<paramref name="height"/> target.
    /// False when the view does not look onto the plane in front of the camera.
    /// </summary>
    public static bool DepthPlane(float planeY, Vector3 eye, Quaternion rotation, in Matrix4x4 view, in Matrix4x4 proj, int width, int height, out Vector3 plane)
    {
        plane = default;
        // Three view rays onto the plane, projected back to (pixel x, pixel y, window depth).
        Span<Vector2> at = [new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.5f, 0.75f)];
        Span<double> xs = stackalloc double[3], ys = stackalloc double[3], ds = stackalloc double[3];
        float tan = 1f / proj.M22, aspect = proj.M22 / proj.M11;
        var viewProj = view * proj;
        for (int i = 0; i < 3; i++)
        {
            var ndc = at[i] * 2f - Vector2.One;
            var dir = Vector3.Transform(new Vector3(ndc.X * tan * aspect, ndc.Y * tan, 1f), rotation);
            if (MathF.Abs(dir.Y) < 1e-6f) return false;
            float t = (planeY - eye.Y) / dir.Y;
            if (t <= 0) return false;
            var clip = Vector4.Transform(new Vector4(eye + dir * t, 1f), viewProj);
            if (clip.W <= 1e-6f) return false;
            xs[i] = (clip.X / clip.W * 0.5 + 0.5) * width;
            ys[i] = (clip.Y / clip.W * 0.5 + 0.5) * height;
            ds[i] = clip.Z / clip.W * 0.5 + 0.5;
        }
        // depth = a·x + b·y + c through the three points.
        double x1 = xs[1] - xs[0], y1 = ys[1] - ys[0], d1 = ds[1] - ds[0];
        double x2 = xs[2] - xs[0], y2 = ys[2] - ys[0], d2 = ds[2] - ds[0];
        double det = x1 * y2 - x2 * y1;
        if (Math.Abs(det) < 1e-9) return false;
        double a = (d1 * y2 - d2 * y1) / det, b = (x1 * d2 - x2 * d1) / det;
        plane = new Vector3((float)a, (float)b, (float)(ds[0] - a * xs[0] - b * ys[0]));
        return true;
    }

    public void Dispose()
    {
        if (available) Raylib.UnloadShader(shader);
        var m = material;
        m.Shader = default;
        material = m;
    }
}
