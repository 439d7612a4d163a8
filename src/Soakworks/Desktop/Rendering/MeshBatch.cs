using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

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
        // Empty until shapes arrive: a static cell's few shapes would otherwise each sit in room for a thousand
        // vertices (hundreds of chunks on a full map, 23 MB mostly unused).
        public float[] positions = [];
        public float[] normals = [];
        public float[] texcoords = [];
        public byte[] colors = [];
        public ushort[] indices = [];
        public int vertexCount;
        public int indexCount;

        /// <summary>The triangles that face the eye of the last <see cref="CullBackFaces"/> (made on first use:
        /// only opaque chunks are culled).</summary>
        public ushort[] facing = [];
        public int facingCount;

        /// <summary>
        /// Keeps the triangles that face <paramref name="eye"/>: the same ones the GPU's back-face culling keeps,
        /// sooner. A software GL pays for every triangle it is given, culled or not, so the half of a closed shape
        /// turned away is better never sent. Edge-on triangles stay (the GPU decides those; they cover nothing).
        /// </summary>
        public void CullBackFaces(Vector3 eye)
        {
            if (facing.Length < indexCount) facing = new ushort[indices.Length];
            var p = MemoryMarshal.Cast<float, Vector3>(positions.AsSpan(0, vertexCount * 3));
            var src = indices.AsSpan(0, indexCount);
            var dst = facing.AsSpan();
            int o = 0;
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                ushort i0 = src[t], i1 = src[t + 1], i2 = src[t + 2];
                if (TurnedAway(p[i0], p[i1], p[i2], eye)) continue;
                dst[o] = i0;
                dst[o + 1] = i1;
                dst[o + 2] = i2;
                o += 3;
            }
            facingCount = o;
        }

        // Wound front-facing, a triangle's (b − a) × (c − a) points into its shape: away from an eye in front.
        private static bool TurnedAway(Vector3 a, Vector3 b, Vector3 c, Vector3 eye) =>
            Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0f;

        /// <summary>
        /// Keeps, of one shape's triangles (<paramref name="count"/> indices from <paramref name="start"/>, its
        /// vertices from <paramref name="firstVertex"/>), those that face <paramref name="eye"/> (as
        /// <see cref="CullBackFaces"/>) and can cover a pixel of the view: a triangle whose box on screen holds no
        /// pixel centre, or lies outside the view, makes no fragment, and a software GL pays for it all the same.
        /// The kept indices go to <see cref="facing"/> from <paramref name="start"/> on (room made before); returns
        /// how many. Any thread, one shape each. A triangle with a corner near or behind the eye is kept.
        /// </summary>
        public int CullShape(int start, int count, int firstVertex, int vertices, Vector3 eye, in ScreenCull view, bool backFaces = true)
        {
            var p = MemoryMarshal.Cast<float, Vector3>(positions.AsSpan(firstVertex * 3, vertices * 3));
            if (vertices > 512 && (t_onScreen == null || t_onScreen.Length < vertices)) t_onScreen = new Vector3[Math.Max(vertices, 4096)];
            Span<Vector3> onScreen = vertices <= 512 ? stackalloc Vector3[vertices] : t_onScreen.AsSpan(0, vertices);
            for (int i = 0; i < p.Length; i++) onScreen[i] = view.Project(p[i]);
            var src = indices.AsSpan(start, count);
            var dst = facing.AsSpan(start, count);
            int o = 0;
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                ushort i0 = src[t], i1 = src[t + 1], i2 = src[t + 2];
                int l0 = i0 - firstVertex, l1 = i1 - firstVertex, l2 = i2 - firstVertex;
                if (backFaces && TurnedAway(p[l0], p[l1], p[l2], eye)) continue;
                if (!view.MayCover(onScreen[l0], onScreen[l1], onScreen[l2])) continue;
                dst[o] = i0;
                dst[o + 1] = i1;
                dst[o + 2] = i2;
                o += 3;
            }
            return o;
        }

        /// <summary>Keeps, of the whole chunk, the triangles that can show (see <see cref="CullShape"/>) in
        /// <see cref="facing"/>; <paramref name="backFaces"/>: those turned away are dropped too.</summary>
        public void CullForView(Vector3 eye, in ScreenCull view, bool backFaces)
        {
            RoomForFacing();
            facingCount = CullShape(0, indexCount, 0, vertexCount, eye, view, backFaces);
        }

        /// <summary>Screen places of a large shape's or chunk's vertices, one array a thread.</summary>
        [ThreadStatic]
        private static Vector3[]? t_onScreen;

        /// <summary>Makes <see cref="facing"/> as long as the indices, for <see cref="CullShape"/>.</summary>
        public void RoomForFacing()
        {
            if (facing.Length < indexCount) facing = new ushort[indices.Length];
        }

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

        /// <summary>Gives back the room past what is used (the vertices stay as they are).</summary>
        public void TrimExcess()
        {
            int v = vertexCount;
            if (positions.Length > v * 3)
            {
                Array.Resize(ref positions, v * 3);
                Array.Resize(ref normals, v * 3);
                Array.Resize(ref texcoords, v * 2);
                Array.Resize(ref colors, v * 4);
            }
            if (indices.Length > indexCount) Array.Resize(ref indices, indexCount);
            if (facing.Length > indexCount) Array.Resize(ref facing, indexCount);
        }
    }

    private List<Chunk> _chunks = new();
    private int _used;

    /// <summary>Trades everything held with <paramref name="other"/> (a cell built ahead taking its live place).</summary>
    public void SwapWith(MeshBatch other)
    {
        (_chunks, other._chunks) = (other._chunks, _chunks);
        (_used, other._used) = (other._used, _used);
        (vertexCount, other.vertexCount) = (other.vertexCount, vertexCount);
        (triangleCount, other.triangleCount) = (other.triangleCount, triangleCount);
    }

    /// <summary>Chunks holding vertices this time round.</summary>
    public int chunkCount => _used;
    public Chunk this[int i] => _chunks[i];

    public int vertexCount { get; private set; }
    public int triangleCount { get; private set; }
    public bool isEmpty => vertexCount == 0;

    /// <summary>
    /// For a batch kept as it is for many frames (a static cell's): each chunk's arrays cut to what it holds and
    /// the chunks unused this time round dropped. Growth doubles, so a built cell held up to twice its vertices.
    /// </summary>
    public void TrimExcess()
    {
        for (int i = 0; i < _used; i++) _chunks[i].TrimExcess();
        _chunks.RemoveRange(_used, _chunks.Count - _used);
    }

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
        var at = Reserve(g);
        Write(at, g, world, r, gr, b, a, glow);
    }

    /// <summary>Where a shape reserved by <see cref="Reserve"/> goes: its chunk, first vertex and first index.</summary>
    public readonly record struct Slot(int chunk, int vertex, int index);

    /// <summary>Makes room for a shape and counts it in, without writing it yet: shapes reserved one after
    /// another can then be written by <see cref="Write"/> in any order, on any thread (their slots do not overlap).</summary>
    public Slot Reserve(Geometry g)
    {
        var c = Room(g.vertexCount, g.indices.Length);
        var slot = new Slot(_used - 1, c.vertexCount, c.indexCount);
        c.vertexCount += g.vertexCount;
        c.indexCount += g.indices.Length;
        vertexCount += g.vertexCount;
        triangleCount += g.triangleCount;
        return slot;
    }

    /// <summary>Writes a reserved shape placed by <paramref name="world"/>.</summary>
    public void Write(Slot at, Geometry g, in Matrix4x4 world, byte r, byte gr, byte b, byte a, float glow)
    {
        var c = _chunks[at.chunk];
        int v0 = at.vertex, count = g.vertexCount;
        var pos = g.positions.AsSpan();
        var nrm = g.normals.AsSpan();
        var outPos = MemoryMarshal.Cast<float, Vector3>(c.positions.AsSpan(v0 * 3, count * 3));
        var outNrm = MemoryMarshal.Cast<float, Vector3>(c.normals.AsSpan(v0 * 3, count * 3));
        for (int i = 0; i < outPos.Length; i++) outPos[i] = Vector3.Transform(pos[i], world);

        // A rotation with one scale on every axis (nearly every placement) turns normals without bending them:
        // scaling back by 1/scale keeps them unit length, with no square root a vertex.
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        bool mirrored = Det3(world) < 0;
        if (MathF.Abs(sx - sy) <= 1e-4f * sx && MathF.Abs(sx - sz) <= 1e-4f * sx && sx > 1e-12f)
        {
            float k = 1f / MathF.Sqrt(sx);
            var m = world * k;
            for (int i = 0; i < outNrm.Length; i++) outNrm[i] = Vector3.TransformNormal(nrm[i], m);
        }
        else
        {
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < outNrm.Length; i++)
            {
                var n = Vector3.TransformNormal(nrm[i], normalMatrix);
                float len = n.Length();
                outNrm[i] = len > 1e-12f ? n / len : n;
            }
        }
        MemoryMarshal.Cast<float, Vector2>(c.texcoords.AsSpan(v0 * 2, count * 2)).Fill(new Vector2(glow, 0));
        uint rgba = (uint)(r | gr << 8 | b << 16 | a << 24);
        MemoryMarshal.Cast<byte, uint>(c.colors.AsSpan(v0 * 4, count * 4)).Fill(BitConverter.IsLittleEndian ? rgba : BinaryPrimitives.ReverseEndianness(rgba));
        WriteIndices(c.indices.AsSpan(at.index, g.indices.Length), g.indices, v0, mirrored);
    }

    private Vector2[] _projected = new Vector2[64];
    private Vector2[] _hull = new Vector2[130];

    /// <summary>
    /// The drop shadow of a convex shape on the plane y = <paramref name="height"/>: the convex outline of its
    /// vertices carried along <paramref name="lightDir"/>, as one fan. It covers what the shape's light-facing
    /// faces would, in the fewest triangles (a software GL pays for each triangle it is given, however small); a
    /// shadow of less than <paramref name="minArea"/> square units is left out (a few pixels nobody sees). False
    /// when nothing was added.
    /// </summary>
    public bool AddProjectedOutline(Geometry g, in Matrix4x4 world, Vector3 lightDir, float height, byte shade, float minArea,
        bool standsUpright = false)
    {
        if (lightDir.Y > -0.05f) lightDir.Y = -0.05f;
        var pos = g.positions;
        int n = pos.Length;
        if (n < 3) return false;
        if (_projected.Length < n) _projected = new Vector2[n];
        if (_hull.Length < 2 * n + 2) _hull = new Vector2[2 * n + 2];
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(pos[i], world);
            float lift = MathF.Max(p.Y - height, 0f);
            p -= lightDir * (lift / lightDir.Y);
            _projected[i] = new Vector2(p.X, p.Z);
        }
        int h = ConvexHull(_projected.AsSpan(0, n), _hull);
        if (h < 3) return false;
        float area = 0;
        for (int i = 0; i < h; i++)
        {
            var a = _hull[i];
            var b = _hull[(i + 1) % h];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) * 0.5f < minArea) return false;
        if (standsUpright && AddSweptOutline(g, world, lightDir, height, shade)) return true;

        var c = Room(h, (h - 2) * 3);
        int v0 = c.vertexCount;
        for (int i = 0; i < h; i++)
        {
            int k = (v0 + i) * 3;
            c.positions[k] = _hull[i].X; c.positions[k + 1] = height; c.positions[k + 2] = _hull[i].Y;
            c.normals[k] = 0; c.normals[k + 1] = 1; c.normals[k + 2] = 0;
            int t = (v0 + i) * 2;
            c.texcoords[t] = 1; c.texcoords[t + 1] = 0;
            int q = (v0 + i) * 4;
            c.colors[q] = 0; c.colors[q + 1] = 0; c.colors[q + 2] = 0; c.colors[q + 3] = shade;
        }
        int o = c.indexCount;
        for (int i = 1; i < h - 1; i++)
        {
            c.indices[o++] = (ushort)v0;
            c.indices[o++] = (ushort)(v0 + i);
            c.indices[o++] = (ushort)(v0 + i + 1);
        }
        triangleCount += h - 2;
        c.indexCount = o;
        c.vertexCount += h;
        vertexCount += h;
        return true;
    }

    private Vector2[] _foot = new Vector2[64];
    private Vector2[] _footHull = new Vector2[130];

    /// <summary>
    /// The shadow of an upright prism (a box or a cylinder, only turned about the vertical) standing on the floor,
    /// without the part under its own foot: that part is always behind the prism's body, and with the one-plane
    /// depth every shadow fragment is shaded before it is tested, hidden or not. What is left is, for each edge of
    /// the foot that faces along the light, the strip the edge sweeps to where the top's edge falls. False (nothing
    /// added) when the shape is not such a prism, so the caller draws the whole outline.
    /// </summary>
    private bool AddSweptOutline(Geometry g, in Matrix4x4 world, Vector3 lightDir, float height, byte shade)
    {
        var pos = g.positions;
        int n = pos.Length;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float y = Vector3.Transform(pos[i], world).Y;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        const float Flat = 1e-3f;
        if (minY > height + 0.02f || maxY - minY < 0.05f) return false;
        if (_foot.Length < n) _foot = new Vector2[n];
        if (_footHull.Length < 2 * n + 2) _footHull = new Vector2[2 * n + 2];
        int feet = 0;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(pos[i], world);
            if (p.Y > minY + Flat && p.Y < maxY - Flat) return false; // not a prism: a vertex between its ends
            if (p.Y <= minY + Flat) _foot[feet++] = new Vector2(p.X, p.Z);
        }
        int f = ConvexHull(_foot.AsSpan(0, feet), _footHull);
        if (f < 3) return false;
        float lift = maxY - height;
        var d = new Vector2(lightDir.X, lightDir.Z) * (lift / -lightDir.Y); // where the light carries the top
        if (d.LengthSquared() < 1e-8f) return true; // the light straight down: the whole shadow is under the foot

        int strips = 0;
        for (int i = 0; i < f; i++)
        {
            var a = _footHull[i];
            var b = _footHull[(i + 1) % f];
            var e = b - a;
            if (e.Y * d.X - e.X * d.Y > 0) strips++; // outward normal (e.y, −e.x) of a counter-clockwise outline
        }
        var c = Room(strips * 4, strips * 6);
        int v = c.vertexCount, o = c.indexCount;
        for (int i = 0; i < f; i++)
        {
            var a = _footHull[i];
            var b = _footHull[(i + 1) % f];
            var e = b - a;
            if (e.Y * d.X - e.X * d.Y <= 0) continue;
            ShadowVertex(c, v, a, height, shade);
            ShadowVertex(c, v + 1, b, height, shade);
            ShadowVertex(c, v + 2, b + d, height, shade);
            ShadowVertex(c, v + 3, a + d, height, shade);
            c.indices[o++] = (ushort)v; c.indices[o++] = (ushort)(v + 1); c.indices[o++] = (ushort)(v + 2);
            c.indices[o++] = (ushort)v; c.indices[o++] = (ushort)(v + 2); c.indices[o++] = (ushort)(v + 3);
            v += 4;
        }
        triangleCount += strips * 2;
        vertexCount += strips * 4;
        c.vertexCount = v;
        c.indexCount = o;
        return true;
    }

    private static void ShadowVertex(Chunk c, int index, Vector2 at, float height, byte shade)
    {
        int k = index * 3;
        c.positions[k] = at.X; c.positions[k + 1] = height; c.positions[k + 2] = at.Y;
        c.normals[k] = 0; c.normals[k + 1] = 1; c.normals[k + 2] = 0;
        int t = index * 2;
        c.texcoords[t] = 1; c.texcoords[t + 1] = 0;
        int q = index * 4;
        c.colors[q] = 0; c.colors[q + 1] = 0; c.colors[q + 2] = 0; c.colors[q + 3] = shade;
    }

    /// <summary>Andrew's monotone chain: the convex outline of <paramref name="points"/> (sorted in place) into
    /// <paramref name="hull"/>, counter-clockwise, without collinear points (nor the near-collinear ones a seam of
    /// repeated vertices leaves); returns how many.</summary>
    internal static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 1e-5f) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 1e-5f) k--;
            hull[k++] = points[i];
        }
        return Math.Max(0, k - 1); // the last point repeats the first
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static void WriteIndices(Span<ushort> dst, int[] src, int v0, bool mirrored)
    {
        if (!mirrored)
        {
            for (int i = 0; i < src.Length; i++) dst[i] = (ushort)(src[i] + v0);
        }
        else
        {
            for (int i = 0; i < src.Length; i += 3)
            {
                dst[i] = (ushort)(src[i] + v0);
                dst[i + 1] = (ushort)(src[i + 2] + v0);
                dst[i + 2] = (ushort)(src[i + 1] + v0);
            }
        }
    }

    private static float Det3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}

/// <summary>
/// Where points fall in a view of <see cref="width"/>×<see cref="height"/> pixels, and whether a triangle there can
/// make a fragment: only when a pixel centre lies in its box. The box is widened by a little more than the
/// rasteriser's sub-pixel snapping, so a triangle is dropped only when it surely covers nothing.
/// </summary>
internal readonly struct ScreenCull(Matrix4x4 viewProjection, int width, int height)
{
    /// <summary>Closer than this (clip w) a corner cannot be placed on screen safely: the triangle is kept.</summary>
    private const float NearW = 1e-3f;
    private const float Margin = 1f / 64f;

    private readonly Matrix4x4 _viewProjection = viewProjection;
    public readonly int width = width, height = height;

    /// <summary>Pixel x, y and clip w of a world point (w ≤ <see cref="NearW"/>: not placeable).</summary>
    public Vector3 Project(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        if (c.W <= NearW) return new Vector3(0f, 0f, -1f);
        float k = 1f / c.W;
        return new Vector3((c.X * k * 0.5f + 0.5f) * width, (c.Y * k * 0.5f + 0.5f) * height, c.W);
    }

    public bool MayCover(Vector3 a, Vector3 b, Vector3 c)
    {
        if (a.Z <= NearW || b.Z <= NearW || c.Z <= NearW || width <= 0 || height <= 0) return true;
        float loX = MathF.Min(a.X, MathF.Min(b.X, c.X)), hiX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float loY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), hiY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        // Pixel centres sit at k + 0.5: the first and last column (row) whose centre is in the box, within the view.
        float x0 = MathF.Max(MathF.Ceiling(loX - 0.5f - Margin), 0f), x1 = MathF.Min(MathF.Floor(hiX - 0.5f + Margin), width - 1);
        if (x0 > x1) return false;
        float y0 = MathF.Max(MathF.Ceiling(loY - 0.5f - Margin), 0f), y1 = MathF.Min(MathF.Floor(hiY - 0.5f + Margin), height - 1);
        return y0 <= y1;
    }
}
