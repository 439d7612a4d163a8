using System.Numerics;

namespace Soakworks.Desktop.Rendering;

/// <summary>A tessellated shape in its local space: positions, outward normals and triangles wound front-facing.</summary>
internal sealed class Geometry
{
    public Geometry(Vector3[] positions, Vector3[] normals, int[] indices)
    {
        this.positions = positions;
        this.normals = normals;
        this.indices = indices;
        if (positions.Length == 0) return;
        var lo = positions[0];
        var hi = positions[0];
        foreach (var p in positions)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        boundsCenter = (lo + hi) * 0.5f;
        boundsRadius = ((hi - lo) * 0.5f).Length();
        maxHeight = hi.Y;
    }

    /// <summary>A sphere around every vertex (culling).</summary>
    public Vector3 boundsCenter { get; }
    public float boundsRadius { get; }
    public float maxHeight { get; }

    public Vector3[] positions { get; }
    public Vector3[] normals { get; }
    public int[] indices { get; }
    public int vertexCount => positions.Length;
    public int triangleCount => indices.Length / 3;

}

/// <summary>Collects vertices and triangles, then fixes every triangle's winding from its normals.</summary>
internal sealed class GeometryBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<int> _idx = new();
    private readonly List<bool> _quadFirst = new();

    public int count => _pos.Count;

    public int Add(Vector3 position, Vector3 normal)
    {
        _pos.Add(position);
        _nrm.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        return _pos.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _idx.Add(a);
        _idx.Add(b);
        _idx.Add(c);
        _quadFirst.Add(false);
    }

    /// <summary>Two triangles a-b-c, a-c-d (one facet when flat-shaded and near planar).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
        _quadFirst[^2] = true;
    }

    /// <summary>Two triangles of a quad whose faces turn apart by less than this (cosine) share one flat facet.</summary>
    private const float CoplanarCos = 0.9f;

    /// <summary>
    /// Builds the geometry. The view keeps the engine's left-handed axes (x right, y up, z forward), so a triangle
    /// is front-facing when its (b − a) × (c − a) points into the shape, against its normals.
    /// Flat: every facet gets its own vertices and its face normal; a near-planar quad is one facet of four
    /// vertices rather than two of three (a third fewer vertices to transform, and the usual low-poly look).
    /// </summary>
    public Geometry Build(bool flat = false)
    {
        var idx = _idx.ToArray();
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = _pos[idx[t]];
            var cross = Vector3.Cross(_pos[idx[t + 1]] - a, _pos[idx[t + 2]] - a);
            var n = _nrm[idx[t]] + _nrm[idx[t + 1]] + _nrm[idx[t + 2]];
            if (Vector3.Dot(cross, n) > 0) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
        var quadFirst = _quadFirst.ToArray();
        idx = WithoutSlivers(idx, quadFirst);
        if (!flat) return Welded(idx);

        var pos = new List<Vector3>(idx.Length);
        var nrm = new List<Vector3>(idx.Length);
        var outIdx = new int[idx.Length];
        Span<int> corners = stackalloc int[4];
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = FaceNormal(idx, t);
            if (quadFirst[t / 3] && t + 3 < idx.Length)
            {
                var next = FaceNormal(idx, t + 3);
                bool none = face == Vector3.Zero, noneNext = next == Vector3.Zero;
                if (none || noneNext || Vector3.Dot(face, next) >= CoplanarCos)
                {
                    var shared = Vector3.Normalize(none && noneNext ? _nrm[idx[t]] : face + next);
                    int start = pos.Count;
                    int used = 0;
                    for (int k = t; k < t + 6; k++)
                    {
                        int src = idx[k], at = -1;
                        for (int c = 0; c < used; c++)
                            if (corners[c] == src) at = c;
                        if (at < 0)
                        {
                            at = used;
                            corners[used++] = src;
                            pos.Add(_pos[src]);
                            nrm.Add(shared);
                        }
                        outIdx[k] = start + at;
                    }
                    t += 3;
                    continue;
                }
            }
            var n = face != Vector3.Zero ? face : _nrm[idx[t]];
            for (int k = t; k < t + 3; k++)
            {
                outIdx[k] = pos.Count;
                pos.Add(_pos[idx[k]]);
                nrm.Add(n);
            }
        }
        return new Geometry(pos.ToArray(), nrm.ToArray(), outIdx);
    }

    /// <summary>
    /// Drops triangles with no area (the rows of a sphere or capsule that meet at a pole): they cover nothing, yet
    /// a software GL pays for each one it is given. A quad that loses one of its two triangles keeps the other
    /// alone (<paramref name="quadFirst"/> is rewritten to match).
    /// </summary>
    private int[] WithoutSlivers(int[] idx, bool[] quadFirst)
    {
        int tris = idx.Length / 3;
        var keep = new bool[tris];
        int kept = 0;
        for (int t = 0; t < tris; t++)
        {
            Vector3 a = _pos[idx[t * 3]], b = _pos[idx[t * 3 + 1]], c = _pos[idx[t * 3 + 2]];
            float longest = MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared()));
            // Twice the area against the longest edge squared: a height of a millionth of that edge is none.
            keep[t] = Vector3.Cross(b - a, c - a).Length() > 1e-6f * longest;
            if (keep[t]) kept++;
        }
        if (kept == tris) return idx;
        var outIdx = new int[kept * 3];
        var outQuad = new List<bool>(kept);
        int o = 0;
        for (int t = 0; t < tris; t++)
        {
            if (!keep[t]) continue;
            Array.Copy(idx, t * 3, outIdx, o, 3);
            o += 3;
            // Still the first of a pair only when its partner stays too.
            outQuad.Add(quadFirst[t] && t + 1 < tris && keep[t + 1]);
        }
        outQuad.CopyTo(quadFirst);
        Array.Fill(quadFirst, false, kept, quadFirst.Length - kept);
        return outIdx;
    }

    /// <summary>Smooth geometry with the vertices that repeat one another (same place, same normal: the seams of
    /// rings and grids, the shared edges of a rounded box's faces) made one.</summary>
    private Geometry Welded(int[] idx)
    {
        var map = new Dictionary<(Vector3, Vector3), int>(_pos.Count);
        var remap = new int[_pos.Count];
        var pos = new List<Vector3>(_pos.Count);
        var nrm = new List<Vector3>(_pos.Count);
        for (int i = 0; i < _pos.Count; i++)
        {
            var key = (_pos[i], _nrm[i]);
            if (!map.TryGetValue(key, out int at))
            {
                at = pos.Count;
                map[key] = at;
                pos.Add(_pos[i]);
                nrm.Add(_nrm[i]);
            }
            remap[i] = at;
        }
        for (int i = 0; i < idx.Length; i++) idx[i] = remap[idx[i]];
        return new Geometry(pos.ToArray(), nrm.ToArray(), idx);
    }

    /// <summary>The outward unit normal of the (front-facing) triangle at <paramref name="t"/>; zero when degenerate.</summary>
    private Vector3 FaceNormal(int[] idx, int t)
    {
        var a = _pos[idx[t]];
        var face = Vector3.Cross(_pos[idx[t + 1]] - a, _pos[idx[t + 2]] - a);
        return face.LengthSquared() > 1e-20f ? -Vector3.Normalize(face) : Vector3.Zero;
    }
}
