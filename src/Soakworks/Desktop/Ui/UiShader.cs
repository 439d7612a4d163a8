using Raylib_cs;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// The UI's shader, in three programs built from one source (<see cref="text"/>, <see cref="shapes"/>,
/// <see cref="all"/>). Mode 0: a textured, coloured vertex (glyphs, icons, tessellated shapes), as raylib's
/// default shader draws it. Modes 1–3: a quad that draws a rounded rectangle from its distance field, so a
/// button or a bar is two triangles however round it is (a software GL pays for every triangle, and the
/// one-pixel feathered outlines of tessellated shapes cost hundreds of thin ones):
/// 1 fill (vertex colour, one-pixel soft edge) under an inner outline; 2 a soft shadow beside an opaque fill,
/// fading from the shape's edge out to its moved, blurred edge; 3 a soft shadow under a see-through fill.
/// Every mode can be dissolved by a noise texture (<see cref="Soakworks.Engine.UI.UiDissolveMaterial"/>): the
/// segment's uniforms say how far, and the noise is read at the fragment's view pixel.
/// A segment of only textured vertices is drawn with <see cref="text"/>, one of only shape quads with
/// <see cref="shapes"/>, a dissolving one with <see cref="all"/>.
/// GLSL 330, with a GLSL 100 copy for GL ES / old drivers.
/// </summary>
internal sealed class UiShader : IDisposable
{
    // One vertex program for both GLSL versions; each header names its inputs and outputs. Without SHAPES it
    // passes only what a textured vertex needs: a software GL sets up every output for every triangle.
    private const string VertexProgram = """
        IN vec3 vertexPosition;
        IN vec2 vertexTexCoord;
        IN vec4 vertexColor;
        uniform mat4 mvp;
        OUT vec2 fragTexCoord;
        OUT vec4 fragColor;
        #ifdef SHAPES
        IN vec4 shapeLocal;
        IN vec4 shapeParams;
        IN vec4 shapeOutline;
        IN vec2 shapeShadow;
        OUT vec2 fragLocal;
        FLAT_OUT vec2 fragHalf;
        FLAT_OUT vec4 fragParams;
        FLAT_OUT vec4 fragOutline;
        FLAT_OUT vec2 fragShadow;
        #endif
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        #ifdef SHAPES
            fragLocal = shapeLocal.xy;
            fragHalf = shapeLocal.zw;
            fragParams = shapeParams;
            fragOutline = shapeOutline;
            fragShadow = shapeShadow;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Vertex330 = "#version 330\n#define IN in\n#define OUT out\n#define FLAT_OUT flat out\n";

    // GLSL 100 has no flat outputs: the shape's constants are interpolated between equal values.
    private const string Vertex100 = "#version 100\n#define IN attribute\n#define OUT varying\n#define FLAT_OUT varying\n";

    // One fragment program for both GLSL versions. TEXTURED: a textured, coloured vertex (mode 0); SHAPES: the
    // distance-field quads (modes 1–3); DISSOLVE: the noise dissolve. A software GL runs every branch of a shader
    // for every pixel, so each program holds only what its pixels need.
    private const string FragmentProgram = """
        uniform sampler2D texture0;
        IN vec2 fragTexCoord;
        IN vec4 fragColor;
        #ifdef SHAPES
        IN vec2 fragLocal;
        FLAT_IN vec2 fragHalf;
        FLAT_IN vec4 fragParams;
        FLAT_IN vec4 fragOutline;
        FLAT_IN vec2 fragShadow;
        #endif
        #ifdef DISSOLVE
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
        #else
        vec4 dissolve(vec4 c) { return c; }
        #endif
        #ifdef SHAPES
        float box(vec2 p, vec2 h, float r)
        {
            vec2 q = abs(p) - h + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        #endif
        void main()
        {
        #ifdef TEXTURED
        #ifdef SHAPES
            if (fragParams.z < 0.5)
        #endif
            {
                OUT_COLOR = dissolve(SAMPLE(texture0, fragTexCoord) * fragColor);
                return;
            }
        #endif
        #ifdef SHAPES
            float mode = fragParams.z;
            float d = box(fragLocal, fragHalf, fragParams.x);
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
            float ds = box(fragLocal - fragShadow, fragHalf, fragParams.x);
            float k;
            if (mode < 2.5)
            {
                float span = d - ds + 0.5 * blur;
                k = d <= 0.0 ? 1.0 : (span > 0.0 ? clamp(1.0 - d / span, 0.0, 1.0) : 0.0);
            }
            else k = clamp((0.5 * blur - ds) / blur, 0.0, 1.0);
            if (k <= 0.0) discard;
            OUT_COLOR = dissolve(vec4(fragColor.rgb, fragColor.a * k));
        #endif
        }
        """;

    private const string Fragment330 = "#version 330\n#define IN in\n#define FLAT_IN flat in\nout vec4 finalColor;\n#define OUT_COLOR finalColor\n#define SAMPLE texture\n";

    private const string Fragment100 = "#version 100\nprecision mediump float;\n#define IN varying\n#define FLAT_IN varying\n#define OUT_COLOR gl_FragColor\n#define SAMPLE texture2D\n";

    public UiShader()
    {
        all = new Program("#define TEXTURED\n#define SHAPES\n#define DISSOLVE\n");
        // The lighter programs share the vertex array with it: used only where their inputs sit where its do
        // (the same names, so a linker places them alike).
        text = Lighter(new Program("#define TEXTURED\n"), shapeInputs: false);
        shapes = Lighter(new Program("#define SHAPES\n"), shapeInputs: true);
    }

    private Program Lighter(Program p, bool shapeInputs)
    {
        if (p.Feeds(all, shapeInputs)) return p;
        Log.Warning("UI: a lighter shader's inputs differ from the full one's; drawing with the full one");
        p.Dispose();
        return all;
    }

    /// <summary>Textured, coloured vertices only (glyphs, icons, tessellated shapes).</summary>
    public Program text { get; }

    /// <summary>Distance-field shape quads only.</summary>
    public Program shapes { get; }

    /// <summary>Both, with the dissolve (<see cref="Program.noiseTexture"/> and its uniforms).</summary>
    public Program all { get; }

    public void Dispose()
    {
        if (!ReferenceEquals(text, all)) text.Dispose();
        if (!ReferenceEquals(shapes, all)) shapes.Dispose();
        all.Dispose();
    }

    internal sealed class Program : IDisposable
    {
        public Program(string defines)
        {
            shader = Raylib.LoadShaderFromMemory(Vertex330 + defines + VertexProgram, Fragment330 + defines + FragmentProgram);
            if (shader.Id == Rlgl.GetShaderIdDefault() || shader.Id == 0)
            {
                Log.Warning("UI: GLSL 330 shader unavailable, using the GLSL 100 one");
                shader = Raylib.LoadShaderFromMemory(Vertex100 + defines + VertexProgram, Fragment100 + defines + FragmentProgram);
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

        /// <summary>Whether this program reads its inputs where <paramref name="full"/> does (an input it lacks
        /// or that the linker dropped, −1, reads nothing).</summary>
        public bool Feeds(Program full, bool shapeInputs)
        {
            static bool Same(int mine, int theirs) => mine < 0 || mine == theirs;
            bool basic = Same(position, full.position) && Same(texCoord, full.texCoord) && Same(color, full.color);
            return basic && (!shapeInputs || (Same(local, full.local) && Same(parameters, full.parameters)
                && Same(outline, full.outline) && Same(shadow, full.shadow)));
        }

        public Shader shader { get; }
        public int mvp { get; }
        public int texture { get; }

        /// <summary>Attribute locations (−1: absent, or the linker dropped it).</summary>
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
}
