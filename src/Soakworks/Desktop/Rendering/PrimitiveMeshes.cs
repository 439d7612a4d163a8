using System.Numerics;
using Soakworks.Engine.Rendering;

namespace Soakworks.Desktop.Rendering;

/// <summary>What makes two renderers' tessellations the same.</summary>
internal readonly record struct ShapeKey(PrimitiveShape shape, Vector3 size, float cornerRadius, float thickness, int segments, bool flat);

/// <summary>Tessellates the engine's primitive shapes once per distinct key and keeps them.</summary>
internal sealed class PrimitiveMeshes
{
    private readonly Dictionary<ShapeKey, Geometry> _cache = new();

    public int cachedCount => _cache.Count;

    public static ShapeKey KeyOf(MeshRenderer r) => new(r.shape, r.size, r.cornerRadius, r.thickness, r.segments, r.flatShading);

    /// <summary>A coarse stand-in of a shape for its drop shadow: the same outline with few triangles.</summary>
    public static ShapeKey ShadowKeyOf(MeshRenderer r)
    {
        var shape = r.shape switch
        {
            PrimitiveShape.RoundedBox => PrimitiveShape.Box,
            PrimitiveShape.Torus => PrimitiveShape.Cylinder,
            _ => r.shape,
        };
        var size = r.shape == PrimitiveShape.Torus ? new Vector3(r.size.X, r.size.Y, r.size.Z) : r.size;
        return new ShapeKey(shape, size, 0f, r.thickness, 8, false);
    }

    public Geometry Get(in ShapeKey key)
    {
        if (_cache.TryGetValue(key, out var g)) return g;
        g = Build(key);
        _cache[key] = g;
        return g;
    }

    public static Geometry Build(in ShapeKey k)
    {
        var s = Vector3.Max(k.size, new Vector3(1e-4f));
        var b = new GeometryBuilder();
        switch (k.shape)
        {
            case PrimitiveShape.Box: Box(b, s * 0.5f); break;
            case PrimitiveShape.RoundedBox: RoundedBox(b, s * 0.5f, k.cornerRadius); break;
            case PrimitiveShape.Cylinder: Cylinder(b, s, Seg(k, 16)); break;
            case PrimitiveShape.Sphere: Sphere(b, s * 0.5f, Seg(k, 12)); break;
            case PrimitiveShape.Capsule: Capsule(b, s, Seg(k, 12)); break;
            case PrimitiveShape.Plane: Plane(b, s); break;
            case PrimitiveShape.Disc: Annulus(b, s, 0f, Seg(k, 24)); break;
            case PrimitiveShape.FlatRing: Annulus(b, s, 1f - k.thickness, Seg(k, 36)); break;
            case PrimitiveShape.Torus: Torus(b, s, Seg(k, 20)); break;
            case PrimitiveShape.Cone: Cone(b, s, Seg(k, 14)); break;
            default: Box(b, s * 0.5f); break;
        }
        return b.Build(k.flat);
    }

    private static int Seg(in ShapeKey k, int fallback) => k.segments > 2 ? k.segments : fallback;

    private static void Box(GeometryBuilder b, Vector3 h)
    {
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);

        static void Face(GeometryBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i0 = b.Add(c - du - dv, n), i1 = b.Add(c + du - dv, n), i2 = b.Add(c + du + dv, n), i3 = b.Add(c - du + dv, n);
            b.Quad(i0, i1, i2, i3);
        }
    }

    /// <summary>A cube grid pushed out onto a box with rounded edges: smooth normals, few vertices.</summary>
    private static void RoundedBox(GeometryBuilder b, Vector3 h, float radius)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-4f) { Box(b, h); return; }
        var inner = h - new Vector3(r);
        float[] gx = Axis(h.X, r), gy = Axis(h.Y, r), gz = Axis(h.Z, r);
        // Each face: (normal axis, sign), the two other axes.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                float[] ua = axis == 0 ? gz : gx, va = axis == 1 ? gz : gy;
                int start = b.count;
                for (int j = 0; j < va.Length; j++)
                {
                    for (int i = 0; i < ua.Length; i++)
                    {
                        Vector3 p = axis switch
                        {
                            0 => new Vector3(sign * h.X, va[j], ua[i]),
                            1 => new Vector3(ua[i], sign * h.Y, va[j]),
                            _ => new Vector3(ua[i], va[j], sign * h.Z),
                        };
                        var clamped = Vector3.Clamp(p, -inner, inner);
                        var n = Vector3.Normalize(p - clamped);
                        b.Add(clamped + n * r, n);
                    }
                }
                int w = ua.Length;
                for (int j = 0; j + 1 < va.Length; j++)
                    for (int i = 0; i + 1 < w; i++)
                        b.Quad(start + j * w + i, start + j * w + i + 1, start + (j + 1) * w + i + 1, start + (j + 1) * w + i);
            }
        }

        static float[] Axis(float half, float r)
        {
            // Bevels of one or two facets: the low-poly look, and few triangles.
            int k = r >= 0.15f ? 2 : 1;
            var list = new List<float>();
            float inner = half - r;
            for (int j = k; j >= 1; j--) list.Add(-inner - r * MathF.Tan(j / (float)k * MathF.PI / 4f));
            list.Add(-inner);
            if (inner > 1e-4f) list.Add(inner);
            for (int j = 1; j <= k; j++) list.Add(inner + r * MathF.Tan(j / (float)k * MathF.PI / 4f));
            return list.ToArray();
        }
    }

    private static void Cylinder(GeometryBuilder b, Vector3 s, int seg)
    {
        float rx = s.X * 0.5f, rz = s.Z * 0.5f, hy = s.Y * 0.5f;
        Ring(b, seg, rx, rz, -hy, hy);
        Cap(b, seg, rx, rz, hy, 1);
        Cap(b, seg, rx, rz, -hy, -1);
    }

    private static void Ring(GeometryBuilder b, int seg, float rx, float rz, float y0, float y1)
    {
        int start = b.count;
        for (int i = 0; i <= seg; i++)
        {
            float a = i * MathF.Tau / seg;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            var n = new Vector3(c / rx, 0, sn / rz);
            b.Add(new Vector3(c * rx, y0, sn * rz), n);
            b.Add(new Vector3(c * rx, y1, sn * rz), n);
        }
        for (int i = 0; i < seg; i++)
        {
            int a0 = start + i * 2;
            b.Quad(a0, a0 + 2, a0 + 3, a0 + 1);
        }
    }

    private static void Cap(GeometryBuilder b, int seg, float rx, float rz, float y, int dir)
    {
        var n = new Vector3(0, dir, 0);
        int centre = b.Add(new Vector3(0, y, 0), n);
        int start = b.count;
        for (int i = 0; i < seg; i++)
        {
            float a = i * MathF.Tau / seg;
            b.Add(new Vector3(MathF.Cos(a) * rx, y, MathF.Sin(a) * rz), n);
        }
        for (int i = 0; i < seg; i++) b.Triangle(centre, start + i, start + (i + 1) % seg);
    }

    private static void Sphere(GeometryBuilder b, Vector3 r, int seg)
    {
        int rings = Math.Max(4, seg * 5 / 8);
        int start = b.count;
        for (int j = 0; j <= rings; j++)
        {
            float phi = j * MathF.PI / rings;
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int i = 0; i <= seg; i++)
            {
                float a = i * MathF.Tau / seg;
                var unit = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                b.Add(unit * r, unit / r);
            }
        }
        Grid(b, start, seg + 1, rings + 1);
    }

    private static void Capsule(GeometryBuilder b, Vector3 s, int seg)
    {
        float radius = MathF.Min(s.X, s.Z) * 0.5f;
        float half = MathF.Max(s.Y * 0.5f - radius, 0f);
        int rings = Math.Max(2, seg / 4);
        int start = b.count;
        int rows = 0;
        // Bottom hemisphere, then the top one; the band between them is the cylinder.
        for (int h = 0; h < 2; h++)
        {
            for (int j = 0; j <= rings; j++)
            {
                float phi = (h == 0 ? j : rings + j) * (MathF.PI / 2f) / rings;
                float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
                float cy = h == 0 ? -half : half;
                for (int i = 0; i <= seg; i++)
                {
                    float a = i * MathF.Tau / seg;
                    var unit = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                    b.Add(unit * radius + new Vector3(0, cy, 0), unit);
                }
                rows++;
            }
        }
        Grid(b, start, seg + 1, rows);
    }

    private static void Grid(GeometryBuilder b, int start, int w, int rows)
    {
        for (int j = 0; j + 1 < rows; j++)
            for (int i = 0; i + 1 < w; i++)
                b.Quad(start + j * w + i, start + j * w + i + 1, start + (j + 1) * w + i + 1, start + (j + 1) * w + i);
    }

    private static void Plane(GeometryBuilder b, Vector3 s)
    {
        float hx = s.X * 0.5f, hz = s.Z * 0.5f;
        var n = Vector3.UnitY;
        b.Quad(b.Add(new(-hx, 0, -hz), n), b.Add(new(hx, 0, -hz), n), b.Add(new(hx, 0, hz), n), b.Add(new(-hx, 0, hz), n));
    }

    private static void Annulus(GeometryBuilder b, Vector3 s, float innerFraction, int seg)
    {
        float rx = s.X * 0.5f, rz = s.Z * 0.5f;
        var n = Vector3.UnitY;
        if (innerFraction <= 0f)
        {
            Cap(b, seg, rx, rz, 0, 1);
            return;
        }
        int start = b.count;
        for (int i = 0; i <= seg; i++)
        {
            float a = i * MathF.Tau / seg;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            b.Add(new Vector3(c * rx * innerFraction, 0, sn * rz * innerFraction), n);
            b.Add(new Vector3(c * rx, 0, sn * rz), n);
        }
        for (int i = 0; i < seg; i++)
        {
            int a0 = start + i * 2;
            b.Quad(a0, a0 + 1, a0 + 3, a0 + 2);
        }
    }

    private static void Torus(GeometryBuilder b, Vector3 s, int seg)
    {
        float tube = MathF.Min(s.Y, MathF.Min(s.X, s.Z) * 0.5f) * 0.5f;
        float rx = s.X * 0.5f - tube, rz = s.Z * 0.5f - tube;
        int sides = Math.Max(6, seg / 3);
        int start = b.count;
        for (int j = 0; j <= sides; j++)
        {
            float t = j * MathF.Tau / sides;
            float ct = MathF.Cos(t), st = MathF.Sin(t);
            for (int i = 0; i <= seg; i++)
            {
                float a = i * MathF.Tau / seg;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                var centre = new Vector3(ca * rx, 0, sa * rz);
                var outward = Vector3.Normalize(new Vector3(ca, 0, sa));
                var n = outward * ct + Vector3.UnitY * st;
                b.Add(centre + n * tube, n);
            }
        }
        Grid(b, start, seg + 1, sides + 1);
    }

    private static void Cone(GeometryBuilder b, Vector3 s, int seg)
    {
        float rx = s.X * 0.5f, rz = s.Z * 0.5f, hy = s.Y * 0.5f;
        float slope = MathF.Max(rx, rz) / s.Y;
        int start = b.count;
        for (int i = 0; i <= seg; i++)
        {
            float a = i * MathF.Tau / seg;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(c, slope, sn));
            b.Add(new Vector3(c * rx, -hy, sn * rz), n);
            b.Add(new Vector3(0, hy, 0), n);
        }
        for (int i = 0; i < seg; i++)
        {
            int a0 = start + i * 2;
            b.Triangle(a0, a0 + 2, a0 + 1);
        }
        Cap(b, seg, rx, rz, -hy, -1);
    }
}
