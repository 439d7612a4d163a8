using System.Numerics;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// Vertices of many shapes already placed in world space, in chunks of at most 65 535 vertices (16-bit indices),
/// ready to upload as a few meshes. Per vertex: position, normal, colour, and in the texture coordinates the
/// glow amount (x). Reused frame after frame without allocating once it has grown.
/// </summary>
internal sealed class MeshBatch
{
    public const int MaxVertices = 65535;
    public const int MaxIndices = MaxVertices * 6;

    internal sealed class Chunk
    {
        public float[] positions = new float[3 * 1024];
        public float[] normals = new float[3 * 1024];
        public float[] texcoords = new float[2 * 1024];
        public byte[] colors = new byte[4 * 1024];
        public ushort[] indices = new ushort[3 * 1024];
        public int vertexCount;
        public int indexCount;

        public void EnsureRoom(int vertices, int indices)
        {
            int v = vertexCount + vertices;
            if (v * 3 > positions.Length)
            {
                int cap = Math.Min(MaxVertices, Math.Max(v, positions.Length / 3 * 2));
                Array.Resize(ref positions, cap * 3);
                Array.Resize(ref normals, cap * 3);
                Array.Resize(ref texcoords, cap * 2);
                Array.Resize(ref colors, cap * 4);
            }
            int i = indexCount + indices;
            if (i > this.indices.Length) Array.Resize(ref this.indices, Math.Min(MaxIndices, Math.Max(i, this.indices.Length * 2)));
        }
    }

    private readonly List<Chunk> _chunks = new();
    private int _used;

    /// <summary>Chunks holding vertices this time round.</summary>
    public int chunkCount => _used;
    public Chunk this[int i] => _chunks[i];

    public int vertexCount { get; private set; }
    public int triangleCount { get; private set; }
    public bool isEmpty => vertexCount == 0;

    public void Clear()
    {
        for (int i = 0; i < _used; i++)
        {
            _chunks[i].vertexCount = 0;
            _chunks[i].indexCount = 0;
        }
        _used = 0;
        vertexCount = 0;
        triangleCount = 0;
    }

    private Chunk Room(int vertices, int indices)
    {
        if (_used == 0 || _chunks[_used - 1].vertexCount + vertices > MaxVertices || _chunks[_used - 1].indexCount + indices > MaxIndices)
        {
            if (_used == _chunks.Count) _chunks.Add(new Chunk());
            _used++;
        }
        var c = _chunks[_used - 1];
        c.EnsureRoom(vertices, indices);
        return c;
    }

    /// <summary>Adds a shape placed by <paramref name="world"/> (row-vector matrix).</summary>
    public void Add(Geometry g, in Matrix4x4 world, byte r, byte gr, byte b, byte a, float glow)
    {
        var c = Room(g.vertexCount, g.indices.Length);
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = Det3(world) < 0;
        int v0 = c.vertexCount;
        var pos = g.positions;
        var nrm = g.normals;
        for (int i = 0; i < pos.Length; i++)
        {
            var p = Vector3.Transform(pos[i], world);
            var n = Vector3.TransformNormal(nrm[i], normalMatrix);
            float len = n.Length();
            if (len > 1e-12f) n /= len;
            int k = (v0 + i) * 3;
            c.positions[k] = p.X; c.positions[k + 1] = p.Y; c.positions[k + 2] = p.Z;
            c.normals[k] = n.X; c.normals[k + 1] = n.Y; c.normals[k + 2] = n.Z;
            int t = (v0 + i) * 2;
            c.texcoords[t] = glow; c.texcoords[t + 1] = 0;
            int q = (v0 + i) * 4;
            c.colors[q] = r; c.colors[q + 1] = gr; c.colors[q + 2] = b; c.colors[q + 3] = a;
        }
        AddIndices(c, g.indices, v0, mirrored);
        c.vertexCount += pos.Length;
        vertexCount += pos.Length;
        triangleCount += g.triangleCount;
    }

    /// <summary>
    /// Adds a shape flattened onto the plane y = <paramref name="height"/> along <paramref name="lightDir"/> (a drop
    /// shadow) with <paramref name="shade"/> as alpha. Only faces turned to the light are kept: for the convex stand-ins
    /// used as casters they cover the outline exactly once, so no part of a shadow is darkened twice.
    /// </summary>
    public void AddProjected(Geometry g, in Matrix4x4 world, Vector3 lightDir, float height, byte shade)
    {
        if (lightDir.Y > -0.05f) lightDir.Y = -0.05f;
        var c = Room(g.vertexCount, g.indices.Length);
        int v0 = c.vertexCount;
        var pos = g.positions;
        for (int i = 0; i < pos.Length; i++)
        {
            var p = Vector3.Transform(pos[i], world);
            float lift = MathF.Max(p.Y - height, 0f);
            p -= lightDir * (lift / lightDir.Y);
            p.Y = height;
            int k = (v0 + i) * 3;
            c.positions[k] = p.X; c.positions[k + 1] = p.Y; c.positions[k + 2] = p.Z;
            c.normals[k] = 0; c.normals[k + 1] = 1; c.normals[k + 2] = 0;
            int t = (v0 + i) * 2;
            c.texcoords[t] = 1; c.texcoords[t + 1] = 0;
            int q = (v0 + i) * 4;
            c.colors[q] = 0; c.colors[q + 1] = 0; c.colors[q + 2] = 0; c.colors[q + 3] = shade;
        }
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        int o = c.indexCount;
        var src = g.indices;
        for (int t = 0; t < src.Length; t += 3)
        {
            var n = Vector3.TransformNormal(g.normals[src[t]] + g.normals[src[t + 1]] + g.normals[src[t + 2]], normalMatrix);
            if (Vector3.Dot(n, lightDir) >= 0) continue;
            c.indices[o++] = (ushort)(src[t] + v0);
            c.indices[o++] = (ushort)(src[t + 1] + v0);
            c.indices[o++] = (ushort)(src[t + 2] + v0);
        }
        triangleCount += (o - c.indexCount) / 3;
        c.indexCount = o;
        c.vertexCount += pos.Length;
        vertexCount += pos.Length;
    }

    private static void AddIndices(Chunk c, int[] src, int v0, bool mirrored)
    {
        int o = c.indexCount;
        var dst = c.indices;
        if (!mirrored)
        {
            for (int i = 0; i < src.Length; i++) dst[o + i] = (ushort)(src[i] + v0);
        }
        else
        {
            for (int i = 0; i < src.Length; i += 3)
            {
                dst[o + i] = (ushort)(src[i] + v0);
                dst[o + i + 1] = (ushort)(src[i + 2] + v0);
                dst[o + i + 2] = (ushort)(src[i + 1] + v0);
            }
        }
        c.indexCount += src.Length;
    }

    private static float Det3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
