using Raylib_cs;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// The UI's one shader. Mode 0: a textured, coloured vertex (glyphs, icons, tessellated shapes), as raylib's
/// default shader draws it. Modes 1–3: a quad that draws a rounded rectangle from its distance field, so a
/// button or a bar is two triangles however round it is (a software GL pays for every triangle, and the
/// one-pixel feathered outlines of tessellated shapes cost hundreds of thin ones):
/// 1 fill (vertex colour, one-pixel soft edge) under an inner outline; 2 a soft shadow beside an opaque fill,
/// fading from the shape's edge out to its moved, blurred edge; 3 a soft shadow under a see-through fill.
/// Every mode can be dissolved by a noise texture (<see cref="Soakworks.Engine.UI.UiDissolveMaterial"/>): the
/// segment's uniforms say how far, and the noise is read at the fragment's view pixel.
/// GLSL 330, with a GLSL 100 copy for GL ES / old drivers.
/// </summary>
internal sealed class UiShader : IDisposable
{
    private const string Vertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 shapeLocal;
        in vec4 shapeParams;
        in vec4 shapeOutline;
        in vec2 shapeShadow;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragLocal;
        flat out vec2 fragHalf;
        flat out vec4 fragParams;
        flat out vec4 fragOutline;
        flat out vec2 fragShadow;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragLocal = shapeLocal.xy;
            fragHalf = shapeLocal.zw;
            fragParams = shapeParams;
            fragOutline = shapeOutline;
            fragShadow = shapeShadow;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One fragment program for both GLSL versions; each header names its output, sampler and inputs.
    private const string FragmentProgram = """
        uniform sampler2D noiseTex;
        uniform vec4 dissolveParams;
        uniform vec4 dissolveColor;
        uniform vec2 dissolveNoise;
        // Range 0 leaves every pixel whole (the threshold sits below the lowest noise by more than the edge);
        // range 1 puts it at the highest noise, so nothing is left.
        vec4 dissolve(vec4 c)
        {
            if (dissolveParams.w < 0.5) return c;
            float n = SAMPLE(noiseTex, gl_FragCoord.xy * dissolveNoise).r;
            float w = max(dissolveParams.y, 0.0);
            float s = max(dissolveParams.z, 0.001);
            float t = dissolveParams.x * (1.0 + w + s) - (w + s);
            float d = n - t;
            float a = clamp(d / s, 0.0, 1.0);
            float e = w > 0.0 ? 1.0 - clamp((d - s) / w, 0.0, 1.0) : 0.0;
            return vec4(mix(c.rgb, dissolveColor.rgb, e * dissolveColor.a), c.a * a);
        }
        float box(vec2 p, vec2 h, float r)
        {
            vec2 q = abs(p) - h + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        void main()
        {
            float mode = fragParams.z;
            if (mode < 0.5) { OUT_COLOR = dissolve(SAMPLE(texture0, fragTexCoord) * fragColor); return; }
            float d = box(LOCAL, HALF, fragParams.x);
            if (mode < 1.5)
            {
                float fa = clamp(0.5 - d, 0.0, 1.0) * fragColor.a;
                vec3 rgb = fragColor.rgb * fa;
                float a = fa;
                float ow = fragParams.y;
                if (ow > 0.0)
                {
                    float oa = clamp(0.5 - d, 0.0, 1.0) * clamp(0.5 + d + ow, 0.0, 1.0) * fragOutline.a;
                    rgb = fragOutline.rgb * oa + rgb * (1.0 - oa);
                    a = oa + a * (1.0 - oa);
                }
                if (a <= 0.0) discard;
                OUT_COLOR = dissolve(vec4(rgb / a, a));
                return;
            }
            float blur = fragParams.w;
            float ds = box(LOCAL - fragShadow, HALF, fragParams.x);
            float k;
            if (mode < 2.5)
            {
                float span = d - ds + 0.5 * blur;
                k = d <= 0.0 ? 1.0 : (span > 0.0 ? clamp(1.0 - d / span, 0.0, 1.0) : 0.0);
            }
            else k = clamp((0.5 * blur - ds) / blur, 0.0, 1.0);
            if (k <= 0.0) discard;
            OUT_COLOR = dissolve(vec4(fragColor.rgb, fragColor.a * k));
        }
        """;

    private const string Fragment330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragLocal;
        flat in vec2 fragHalf;
        flat in vec4 fragParams;
        flat in vec4 fragOutline;
        flat in vec2 fragShadow;
        uniform sampler2D texture0;
        out vec4 finalColor;
        #define OUT_COLOR finalColor
        #define SAMPLE texture
        #define LOCAL fragLocal
        #define HALF fragHalf
        """ + "\n" + FragmentProgram;

    private const string Vertex100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec2 vertexTexCoord;
        attribute vec4 vertexColor;
        attribute vec4 shapeLocal;
        attribute vec4 shapeParams;
        attribute vec4 shapeOutline;
        attribute vec2 shapeShadow;
        uniform mat4 mvp;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        varying vec4 fragLocal;
        varying vec4 fragParams;
        varying vec4 fragOutline;
        varying vec2 fragShadow;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragLocal = shapeLocal;
            fragParams = shapeParams;
            fragOutline = shapeOutline;
            fragShadow = shapeShadow;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        varying vec4 fragLocal;
        varying vec4 fragParams;
        varying vec4 fragOutline;
        varying vec2 fragShadow;
        uniform sampler2D texture0;
        #define OUT_COLOR gl_FragColor
        #define SAMPLE texture2D
        #define LOCAL fragLocal.xy
        #define HALF fragLocal.zw
        """ + "\n" + FragmentProgram;

    public UiShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex330, Fragment330);
        if (shader.Id == Rlgl.GetShaderIdDefault() || shader.Id == 0)
        {
            Log.Warning("UI: GLSL 330 shader unavailable, using the GLSL 100 one");
            shader = Raylib.LoadShaderFromMemory(Vertex100, Fragment100);
        }
        mvp = Raylib.GetShaderLocation(shader, "mvp");
        texture = Raylib.GetShaderLocation(shader, "texture0");
        position = Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        texCoord = Raylib.GetShaderLocationAttrib(shader, "vertexTexCoord");
        color = Raylib.GetShaderLocationAttrib(shader, "vertexColor");
        local = Raylib.GetShaderLocationAttrib(shader, "shapeLocal");
        parameters = Raylib.GetShaderLocationAttrib(shader, "shapeParams");
        outline = Raylib.GetShaderLocationAttrib(shader, "shapeOutline");
        shadow = Raylib.GetShaderLocationAttrib(shader, "shapeShadow");
        noiseTexture = Raylib.GetShaderLocation(shader, "noiseTex");
        dissolveParams = Raylib.GetShaderLocation(shader, "dissolveParams");
        dissolveColor = Raylib.GetShaderLocation(shader, "dissolveColor");
        dissolveNoise = Raylib.GetShaderLocation(shader, "dissolveNoise");
    }

    public Shader shader { get; }
    public int mvp { get; }
    public int texture { get; }

    /// <summary>Attribute locations (−1: the linker dropped it).</summary>
    public int position { get; }
    public int texCoord { get; }
    public int color { get; }
    public int local { get; }
    public int parameters { get; }
    public int outline { get; }
    public int shadow { get; }

    /// <summary>Uniform locations of the dissolve (−1: unused).</summary>
    public int noiseTexture { get; }
    public int dissolveParams { get; }
    public int dissolveColor { get; }
    public int dissolveNoise { get; }

    public void Dispose() => Raylib.UnloadShader(shader);
}
