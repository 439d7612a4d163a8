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
    }

    /// <summary>Two triangles a-b-c, a-c-d.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// Builds the geometry. The view keeps the engine's left-handed axes (x right, y up, z forward), so a triangle
    /// is front-facing when its (b − a) × (c − a) points into the shape, against its normals.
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
        if (!flat) return new Geometry(_pos.ToArray(), _nrm.ToArray(), idx);

        // Facets: every triangle gets its own vertices and its face normal.
        var pos = new Vector3[idx.Length];
        var nrm = new Vector3[idx.Length];
        var outIdx = new int[idx.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = _pos[idx[t]];
            var b = _pos[idx[t + 1]];
            var c = _pos[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            face = face.LengthSquared() > 1e-20f ? -Vector3.Normalize(face) : _nrm[idx[t]];
            pos[t] = a; pos[t + 1] = b; pos[t + 2] = c;
            nrm[t] = nrm[t + 1] = nrm[t + 2] = face;
            outIdx[t] = t; outIdx[t + 1] = t + 1; outIdx[t + 2] = t + 2;
        }
        return new Geometry(pos, nrm, outIdx);
    }
}
