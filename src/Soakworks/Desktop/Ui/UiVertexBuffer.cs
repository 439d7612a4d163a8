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
        public UiDissolveMaterial? dissolve;
        public uint noise;
        /// <summary>Its vertices are shape quad corners (else plain textured ones).</summary>
        public bool shapes;
    }

    /// <summary>Indices are 16-bit; a frame with more vertices is drawn in several batches.</summary>
    public const int MaxVertices = 65535;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private Vertex[] _vertices = new Vertex[8192];
    private ushort[] _indices = new ushort[24576];
    private int _vcount, _icount;
    private readonly List<Segment> _segments = new();
    private uint _texture;
    private bool _clipped;
    private Rect _clip;
    private UiDissolveMaterial? _dissolve;
    private uint _noise;
    private float _noisePixels = 256f;
    private uint _vao, _vbo, _ebo;
    private int _gpuVertices, _gpuIndices;
    private UiShader? _shader;

    /// <summary>Vertices and draw calls of the frame so far (all batches).</summary>
    public int vertexCount { get; private set; }
    public int triangleCount { get; private set; }
    public int drawCalls { get; private set; }

    public void Begin()
    {
        _vcount = _icount = 0;
        vertexCount = drawCalls = triangleCount = 0;
        _segments.Clear();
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
        // Read when the segments are drawn: one grain size for the frame, so switching the dissolve off keeps it.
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
        if (_vcount + vertices > MaxVertices) Submit();
        if (_vcount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vcount + vertices));
        if (_icount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _icount + indices));
        // Shape quads sample no texture, so consecutive ones share a segment whatever texture is set.
        if (_segments.Count == 0 || !Matches(_segments[^1], shape))
            _segments.Add(new Segment { first = _icount, texture = _texture, clipped = _clipped, clip = _clip, dissolve = _dissolve, noise = _noise, shapes = shape });
        return _vcount;
    }

    private bool Matches(in Segment s, bool shape) =>
        s.shapes == shape && (shape || s.texture == _texture) && s.clipped == _clipped && (!_clipped || s.clip == _clip)
        && ReferenceEquals(s.dissolve, _dissolve);

    /// <summary>Adds a vertex at a render-target pixel (top-left origin); call <see cref="Reserve"/> first.</summary>
    public int Vertex_(float x, float y, float u, float v, uint rgba)
    {
        _vertices[_vcount] = new Vertex { x = x, y = y, u = u, v = v, rgba = rgba };
        return _vcount++;
    }

    /// <summary>Adds a corner of a shape quad (see <see cref="UiShader"/>): at a render-target pixel, with its
    /// point in the shape's own pixels, the shape's half size, radius, outline width, mode, blur, outline colour and
    /// shadow offset.</summary>
    public int ShapeVertex(float x, float y, float u, float v, uint rgba, float lx, float ly, float hw, float hh,
        float radius, float outline, int mode, float blur, uint outlineRgba, float sx, float sy)
    {
        _vertices[_vcount] = new Vertex
        {
            x = x, y = y, u = u, v = v, rgba = rgba, lx = lx, ly = ly, hw = hw, hh = hh,
            radius = radius, outline = outline, mode = mode, blur = blur, outlineRgba = outlineRgba, sx = sx, sy = sy,
        };
        return _vcount++;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices[_icount++] = (ushort)a;
        _indices[_icount++] = (ushort)b;
        _indices[_icount++] = (ushort)c;
        var s = _segments[^1];
        s.count += 3;
        _segments[^1] = s;
    }

    /// <summary>Draws what was added since the last submit into the current target.</summary>
    public void Submit()
    {
        if (_icount == 0)
        {
            _vcount = 0;
            _segments.Clear();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        EnsureGpu(_vcount, _icount);
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* p = _vertices)
            Rlgl.UpdateVertexBuffer(_vbo, p, _vcount * sizeof(Vertex), 0);
        fixed (ushort* p = _indices)
            Rlgl.UpdateVertexBufferElements(_ebo, p, _icount * sizeof(ushort), 0);

        var shaders = _shader!;
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        UiShader.Program? current = null;
        Rlgl.DisableBackfaceCulling();
        UiDissolveMaterial? dissolving = null;
        Rlgl.ActiveTextureSlot(0);

        bool scissor = false;
        for (int i = 0; i < _segments.Count; i++)
        {
            var s = _segments[i];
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
                SetDissolveUniforms(program, dissolving);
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

        vertexCount += _vcount;
        triangleCount += _icount / 3;
        _vcount = _icount = 0;
        _segments.Clear();
    }

    private static void Use(UiShader.Program program, Matrix4x4 mvp)
    {
        Rlgl.EnableShader(program.shader.Id);
        Rlgl.SetUniformMatrix(program.mvp, mvp);
        int sampler = 0, noiseSlot = 1;
        Rlgl.SetUniform(program.texture, &sampler, (int)ShaderUniformDataType.Int, 1);
        if (program.noiseTexture >= 0) Rlgl.SetUniform(program.noiseTexture, &noiseSlot, (int)ShaderUniformDataType.Int, 1);
    }

    private void SetDissolveUniforms(UiShader.Program shader, UiDissolveMaterial? m)
    {
        // The full program also draws what does not dissolve when a lighter one is missing: w = 0 keeps it whole.
        var p = m == null ? Vector4.Zero : new Vector4(m.range, m.width, m.softness, 1f);
        Rlgl.SetUniform(shader.dissolveParams, &p, (int)ShaderUniformDataType.Vec4, 1);
        if (m == null) return;
        var c = new Vector4(m.color.r, m.color.g, m.color.b, m.color.a);
        Rlgl.SetUniform(shader.dissolveColor, &c, (int)ShaderUniformDataType.Vec4, 1);
        var n = m.noiseScale / _noisePixels;
        Rlgl.SetUniform(shader.dissolveNoise, &n, (int)ShaderUniformDataType.Vec2, 1);
    }

    private void EnsureGpu(int vertices, int indices)
    {
        if (_vao != 0 && vertices <= _gpuVertices && indices <= _gpuIndices) return;
        Release();
        _shader ??= new UiShader();
        _gpuVertices = Math.Max(_vertices.Length, vertices);
        _gpuIndices = Math.Max(_indices.Length, indices);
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
