using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Soakworks.Engine.UI;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// The UI's indexed triangles for one frame, drawn in segments that share a texture and a clip rectangle, with
/// the UI shader (<see cref="UiShader"/>). Vertices are written into memory (not one rlgl call each) and shared
/// between the triangles of a shape, which keeps a busy HUD cheap even on a software GL. A vertex is either a
/// plain one (textured and coloured) or a corner of a distance-field shape quad.
/// A frame is recorded (no GL), published, then drawn (<see cref="Submit"/>, GL): two recordings take turns, so
/// the next frame records while the GL thread draws the one before.
/// </summary>
internal sealed unsafe class UiVertexBuffer : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float x, y, u, v;
        public uint rgba;
        // Shape quads: the point in the shape's own pixels from its centre, its half size, then radius, outline
        // width, mode (0: a plain vertex), blur; the outline colour; the shadow's offset (own pixels).
        public float lx, ly, hw, hh;
        public float radius, outline, mode, blur;
        public uint outlineRgba;
        public float sx, sy;
    }

    private struct Segment
    {
        public int first, count;
        public uint texture;
        public bool clipped;
        public Rect clip;
        /// <summary>The dissolve it was recorded under (compared only: its values are taken when recorded).</summary>
        public UiDissolveMaterial? dissolve;
        public uint noise;
        public Vector4 dissolveParams, dissolveColor;
        public Vector2 dissolveNoise;
        /// <summary>Its vertices are shape quad corners (else plain textured ones).</summary>
        public bool shapes;
    }

    /// <summary>Up to <see cref="MaxVertices"/> vertices and their segments: one upload, then its draw calls.</summary>
    private sealed class Batch
    {
        public Vertex[] vertices = new Vertex[8192];
        public ushort[] indices = new ushort[24576];
        public int vcount, icount;
        public readonly List<Segment> segments = new();

        public void Clear()
        {
            vcount = icount = 0;
            segments.Clear();
        }
    }

    /// <summary>A frame's batches (usually one).</summary>
    private sealed class Recording
    {
        public readonly List<Batch> batches = [new()];
        public int used = 1;

        public Batch last => batches[used - 1];

        public void Clear()
        {
            for (int i = 0; i < used; i++) batches[i].Clear();
            used = 1;
        }

        public void Next()
        {
            if (used == batches.Count) batches.Add(new Batch());
            batches[used++].Clear();
        }
    }

    /// <summary>Indices are 16-bit; a frame with more vertices is drawn in several batches.</summary>
    public const int MaxVertices = 65535;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private Recording _recording = new(), _ready = new();
    private Batch _b;
    private uint _texture;
    private bool _clipped;
    private Rect _clip;
    private UiDissolveMaterial? _dissolve;
    private uint _noise;
    private float _noisePixels = 256f;
    private uint _vao, _vbo, _ebo;
    private int _gpuVertices, _gpuIndices;
    private UiShader? _shader;

    public UiVertexBuffer() => _b = _recording.last;

    /// <summary>Vertices, triangles and draw calls of the frame drawn last.</summary>
    public int vertexCount { get; private set; }
    public int triangleCount { get; private set; }
    public int drawCalls { get; private set; }

    /// <summary>Starts recording a frame.</summary>
    public void Begin()
    {
        _recording.Clear();
        _b = _recording.last;
        _texture = Rlgl.GetTextureIdDefault();
        _clipped = false;
        _clip = default;
        _dissolve = null;
    }

    /// <summary>What follows is dissolved by <paramref name="material"/> over the noise texture
    /// <paramref name="noise"/> (null: drawn whole). <paramref name="noisePixels"/>: view pixels one noise tile spans.</summary>
    public void SetDissolve(UiDissolveMaterial? material, uint noise, float noisePixels)
    {
        _dissolve = material;
        _noise = noise;
        // One grain size for the frame, so switching the dissolve off keeps it.
        if (material != null) _noisePixels = MathF.Max(1f, noisePixels);
    }

    public void SetTexture(uint id) => _texture = id == 0 ? Rlgl.GetTextureIdDefault() : id;

    /// <summary>The texture what follows is drawn with.</summary>
    public uint texture => _texture;

    public void SetClip(bool clipped, Rect clip)
    {
        _clipped = clipped;
        _clip = clip;
    }

    /// <summary>Makes room for a shape of <paramref name="vertices"/> vertices and <paramref name="indices"/>
    /// indices; returns the index its first vertex will get. <paramref name="shape"/>: its vertices will be
    /// <see cref="ShapeVertex"/> corners (else <see cref="Vertex_"/> ones).</summary>
    public int Reserve(int vertices, int indices, bool shape = false)
    {
        var b = _b;
        if (b.vcount + vertices > MaxVertices && b.vcount > 0)
        {
            // 16-bit indices: what follows goes into a batch of its own.
            _recording.Next();
            _b = b = _recording.last;
        }
        if (b.vcount + vertices > b.vertices.Length) Array.Resize(ref b.vertices, Math.Max(b.vertices.Length * 2, b.vcount + vertices));
        if (b.icount + indices > b.indices.Length) Array.Resize(ref b.indices, Math.Max(b.indices.Length * 2, b.icount + indices));
        // Shape quads sample no texture, so consecutive ones share a segment whatever texture is set.
        if (b.segments.Count == 0 || !Matches(b.segments[^1], shape))
        {
            var m = _dissolve;
            b.segments.Add(new Segment
            {
                first = b.icount, texture = _texture, clipped = _clipped, clip = _clip, dissolve = m, noise = _noise, shapes = shape,
                dissolveParams = m == null ? Vector4.Zero : new Vector4(m.range, m.width, m.softness, 1f),
                dissolveColor = m == null ? Vector4.Zero : new Vector4(m.color.r, m.color.g, m.color.b, m.color.a),
                dissolveNoise = m == null ? Vector2.Zero : m.noiseScale / _noisePixels,
            });
        }
        return b.vcount;
    }

    private bool Matches(in Segment s, bool shape) =>
        s.shapes == shape && (shape || s.texture == _texture) && s.clipped == _clipped && (!_clipped || s.clip == _clip)
        && ReferenceEquals(s.dissolve, _dissolve);

    /// <summary>Adds a vertex at a render-target pixel (top-left origin); call <see cref="Reserve"/> first.</summary>
    public int Vertex_(float x, float y, float u, float v, uint rgba)
    {
        var b = _b;
        b.vertices[b.vcount] = new Vertex { x = x, y = y, u = u, v = v, rgba = rgba };
        return b.vcount++;
    }

    /// <summary>Adds a corner of a shape quad (see <see cref="UiShader"/>): at a render-target pixel, with its
    /// point in the shape's own pixels, the shape's half size, radius, outline width, mode, blur, outline colour and
    /// shadow offset.</summary>
    public int ShapeVertex(float x, float y, float u, float v, uint rgba, float lx, float ly, float hw, float hh,
        float radius, float outline, int mode, float blur, uint outlineRgba, float sx, float sy)
    {
        var b = _b;
        b.vertices[b.vcount] = new Vertex
        {
            x = x, y = y, u = u, v = v, rgba = rgba, lx = lx, ly = ly, hw = hw, hh = hh,
            radius = radius, outline = outline, mode = mode, blur = blur, outlineRgba = outlineRgba, sx = sx, sy = sy,
        };
        return b.vcount++;
    }

    public void Triangle(int a, int b, int c)
    {
        var t = _b;
        t.indices[t.icount++] = (ushort)a;
        t.indices[t.icount++] = (ushort)b;
        t.indices[t.icount++] = (ushort)c;
        var s = t.segments[^1];
        s.count += 3;
        t.segments[^1] = s;
    }

    /// <summary>Makes the recorded frame the one <see cref="Submit"/> draws (call while no frame is being drawn).</summary>
    public void Publish()
    {
        (_ready, _recording) = (_recording, _ready);
        _recording.Clear();
        _b = _recording.last;
    }

    /// <summary>Draws the published frame into the current target (GL).</summary>
    public void Submit()
    {
        vertexCount = triangleCount = drawCalls = 0;
        for (int i = 0; i < _ready.used; i++) Draw(_ready.batches[i]);
    }

    private void Draw(Batch b)
    {
        if (b.icount == 0) return;
        Rlgl.DrawRenderBatchActive();
        EnsureGpu(b.vcount, b.icount, b.vertices.Length, b.indices.Length);
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* p = b.vertices)
            Rlgl.UpdateVertexBuffer(_vbo, p, b.vcount * sizeof(Vertex), 0);
        fixed (ushort* p = b.indices)
            Rlgl.UpdateVertexBufferElements(_ebo, p, b.icount * sizeof(ushort), 0);

        var shaders = _shader!;
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        UiShader.Program? current = null;
        Rlgl.DisableBackfaceCulling();
        UiDissolveMaterial? dissolving = null;
        Rlgl.ActiveTextureSlot(0);

        bool scissor = false;
        var segments = b.segments;
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            if (s.count == 0) continue;
            if (s.clipped)
            {
                // View pixels have the origin at the bottom left, like the target's scissor coordinates.
                int x0 = (int)MathF.Floor(s.clip.xMin), y0 = (int)MathF.Floor(s.clip.yMin);
                int x1 = (int)MathF.Ceiling(s.clip.xMax), y1 = (int)MathF.Ceiling(s.clip.yMax);
                if (!scissor) Rlgl.EnableScissorTest();
                scissor = true;
                Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            }
            else if (scissor)
            {
                Rlgl.DisableScissorTest();
                scissor = false;
            }
            var program = s.dissolve != null ? shaders.all : s.shapes ? shaders.shapes : shaders.text;
            bool switched = !ReferenceEquals(program, current);
            if (switched)
            {
                current = program;
                Use(program, mvp);
            }
            // Only the full program has the dissolve's uniforms (and reads its noise).
            if (ReferenceEquals(program, shaders.all) && (switched || !ReferenceEquals(s.dissolve, dissolving)))
            {
                dissolving = s.dissolve;
                SetDissolveUniforms(program, s);
                if (dissolving != null)
                {
                    Rlgl.ActiveTextureSlot(1);
                    Rlgl.EnableTexture(s.noise);
                    Rlgl.ActiveTextureSlot(0);
                }
            }
            Rlgl.EnableTexture(s.texture);
            // The element buffer is bound: the "buffer" is a byte offset into it, counted in 16-bit indices.
            Rlgl.DrawVertexArrayElements(s.first, s.count, null);
            drawCalls++;
        }
        if (scissor) Rlgl.DisableScissorTest();
        if (dissolving != null)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();

        vertexCount += b.vcount;
        triangleCount += b.icount / 3;
    }

    private static void Use(UiShader.Program program, Matrix4x4 mvp)
    {
        Rlgl.EnableShader(program.shader.Id);
        Rlgl.SetUniformMatrix(program.mvp, mvp);
        int sampler = 0, noiseSlot = 1;
        Rlgl.SetUniform(program.texture, &sampler, (int)ShaderUniformDataType.Int, 1);
        if (program.noiseTexture >= 0) Rlgl.SetUniform(program.noiseTexture, &noiseSlot, (int)ShaderUniformDataType.Int, 1);
    }

    private static void SetDissolveUniforms(UiShader.Program shader, in Segment s)
    {
        // The full program also draws what does not dissolve when a lighter one is missing: w = 0 keeps it whole.
        var p = s.dissolveParams;
        Rlgl.SetUniform(shader.dissolveParams, &p, (int)ShaderUniformDataType.Vec4, 1);
        if (s.dissolve == null) return;
        var c = s.dissolveColor;
        Rlgl.SetUniform(shader.dissolveColor, &c, (int)ShaderUniformDataType.Vec4, 1);
        var n = s.dissolveNoise;
        Rlgl.SetUniform(shader.dissolveNoise, &n, (int)ShaderUniformDataType.Vec2, 1);
    }

    private void EnsureGpu(int vertices, int indices, int vertexRoom, int indexRoom)
    {
        if (_vao != 0 && vertices <= _gpuVertices && indices <= _gpuIndices) return;
        Release();
        _shader ??= new UiShader();
        _gpuVertices = Math.Max(vertexRoom, vertices);
        _gpuIndices = Math.Max(indexRoom, indices);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _gpuVertices * sizeof(Vertex), true);
        int stride = sizeof(Vertex);
        var inputs = _shader.all;
        Attribute(inputs.position, 2, GlFloat, false, stride, 0);
        Attribute(inputs.texCoord, 2, GlFloat, false, stride, 8);
        Attribute(inputs.color, 4, GlUnsignedByte, true, stride, 16);
        Attribute(inputs.local, 4, GlFloat, false, stride, 20);
        Attribute(inputs.parameters, 4, GlFloat, false, stride, 36);
        Attribute(inputs.outline, 4, GlUnsignedByte, true, stride, 52);
        Attribute(inputs.shadow, 2, GlFloat, false, stride, 56);
        _ebo = Rlgl.LoadVertexBufferElement(null, _gpuIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();

        static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
        {
            if (location < 0) return;
            Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
            Rlgl.EnableVertexAttribute((uint)location);
        }
    }

    private void Release()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = _ebo = 0;
    }

    public void Dispose()
    {
        Release();
        _shader?.Dispose();
        _shader = null;
    }
}
