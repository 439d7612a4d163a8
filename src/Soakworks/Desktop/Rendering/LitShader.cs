using System.Numerics;
using Raylib_cs;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// The one lit shader: a sun (directional light) and a sky-to-ground ambient, evaluated per vertex (cheap on
/// software GL and right for flat low-poly shapes); texture coordinate x is how much a vertex glows in its own
/// colour. GLSL 330, with a GLSL 100 copy for GL ES / old drivers.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // One vertex program for both GLSL versions; only the words for its inputs and output differ.
    private const string VertexProgram = """
        IN vec3 vertexPosition;
        IN vec2 vertexTexCoord;
        IN vec3 vertexNormal;
        IN vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        OUT vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vertexNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = vertexColor.rgb * (ambient + sunColor * diffuse);
            fragColor = vec4(mix(lit, vertexColor.rgb, vertexTexCoord.x), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Vertex330 = "#version 330\n#define IN in\n#define OUT out\n" + VertexProgram;

    private const string Fragment330 = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string Vertex100 = "#version 100\n#define IN attribute\n#define OUT varying\n" + VertexProgram;

    private const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec4 fragColor;
        void main() { gl_FragColor = fragColor; }
        """;

    private readonly int _sunDir, _sunColor, _sky, _ground;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex330, Fragment330);
        if (shader.Id == Rlgl.GetShaderIdDefault() || shader.Id == 0)
        {
            Log.Warning("renderer: GLSL 330 shader unavailable, using the GLSL 100 one");
            shader = Raylib.LoadShaderFromMemory(Vertex100, Fragment100);
        }
        _sunDir = Raylib.GetShaderLocation(shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _sky = Raylib.GetShaderLocation(shader, "skyColor");
        _ground = Raylib.GetShaderLocation(shader, "groundColor");
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        material = m;
    }

    public Shader shader { get; private set; }
    public Material material { get; private set; }

    public void SetLight(Vector3 sunDirection, Vector3 sunColor, Vector3 sky, Vector3 ground)
    {
        Raylib.SetShaderValue(shader, _sunDir, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _sky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ground, ground, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // The material's shader is ours; unload it once, then only the material's maps.
        Raylib.UnloadShader(shader);
        var m = material;
        m.Shader = default;
        material = m;
    }
}
