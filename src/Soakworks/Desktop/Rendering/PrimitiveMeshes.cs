using System.Numerics;
using Soakworks.Engine.Rendering;

namespace Soakworks.Desktop.Rendering;

/// <summary>What makes two renderers' tessellations the same. <paramref name="detail"/>: 0 full, 1 for a shape
/// under <see cref="PrimitiveMeshes.MediumSize"/> across in the world, 2 under <see cref="PrimitiveMeshes.SmallSize"/>.
/// <paramref name="segmentCap"/>: at most this many segments around (0: no cap), for a shape a few pixels wide on screen.</summary>
internal readonly record struct ShapeKey(PrimitiveShape shape, Vector3 size, float cornerRadius, float thickness, int segments, bool flat, int detail = 0,
    int segmentCap = 0);

/// <summary>Tessellates the engine's primitive shapes once per distinct key and keeps them.</summary>
internal sealed class PrimitiveMeshes
{
    private readonly Dictionary<ShapeKey, Geometry> _cache = new();

    public int cachedCount => _cache.Count;

    /// <summary>Round shapes narrower than these (world units, after scale) get fewer segments when their renderer
    /// leaves the count to the tessellator: an eye or a hand a few pixels wide does not need a dozen.</summary>
    public const float SmallSize = 0.1f, MediumSize = 0.3f;

    /// <summary>Bevels narrower than this on screen (pixels) are left off: the shape is drawn as a plain box (a
    /// bevel this thin reads as a lighter edge of a pixel or less, and costs a plain box's triangles three times over).</summary>
    public const float MinBevelPixels = 1.6f;

    /// <summary>
    /// The key of a renderer placed by <paramref name="world"/> (its scale picks the detail). With
    /// <paramref name="pixelsPerUnit"/> (how many pixels a world unit covers where the shape stands on screen), a
    /// round shape only a few pixels wide gets only the segments that show, whatever its renderer asks for, and a
    /// bevel under <see cref="MinBevelPixels"/> is left off: a moving figure far from the eye costs a third of what
    /// it does up close.
    /// </summary>
    public static ShapeKey KeyOf(MeshRenderer r, in Matrix4x4 world, float pixelsPerUnit = 0f)
    {
        int detail = 0, cap = 0;
        float corner = r.cornerRadius;
        if (r.shape is not (PrimitiveShape.Box or PrimitiveShape.RoundedBox or PrimitiveShape.Plane))
        {
            float across = (r.shape == PrimitiveShape.Sphere ? MathF.Max(r.size.Y, MathF.Max(r.size.X, r.size.Z)) : MathF.Max(r.size.X, r.size.Z)) * MaxScale(world);
            if (r.segments <= 2) detail = across < SmallSize ? 2 : across < MediumSize ? 1 : 0;
            if (pixelsPerUnit > 0f) cap = SegmentCapFor(across * pixelsPerUnit);
        }
        else if (r.shape == PrimitiveShape.RoundedBox && pixelsPerUnit > 0f && corner * MaxScale(world) * pixelsPerUnit < MinBevelPixels)
        {
            corner = 0f;
        }
        return new(r.shape, r.size, corner, r.thickness, r.segments, r.flatShading, detail, cap);
    }

    /// <summary>Segments enough for a round shape <paramref name="pixels"/> across on screen: facets of about eight
    /// pixels at its outline, which the flat-shaded style shows as facets anyway (0: no cap, it is large enough for
    /// its own count).</summary>
    public static int SegmentCapFor(float pixels) => pixels < 6f ? 4 : pixels < 12f ? 6 : pixels < 22f ? 8 : pixels < 32f ? 10 : 0;

    /// <summary>The largest scale of a placement's axes.</summary>
    public static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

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
            case PrimitiveShape.Sphere: Sphere(b, s * 0.5f, Seg(k, 12), Capped(k, 12)); break;
            case PrimitiveShape.Capsule: Capsule(b, s, Seg(k, 12), Capped(k, 12)); break;
            case PrimitiveShape.Plane: Plane(b, s, DecalLift); break;
            case PrimitiveShape.Disc: Annulus(b, s, 0f, Seg(k, 24), DecalLift); break;
            case PrimitiveShape.FlatRing: Annulus(b, s, 1f - k.thickness, Seg(k, 36), DecalLift); break;
            case PrimitiveShape.Torus: Torus(b, s, Seg(k, 20), Capped(k, 20)); break;
            case PrimitiveShape.Cone: Cone(b, s, Seg(k, 14)); break;
            default: Box(b, s * 0.5f); break;
        }
        return b.Build(k.flat);
    }

    /// <summary>The renderer's own segment count, else the shape's default thinned by the key's detail.</summary>
    /// <summary>Flat shapes (planes, discs, rings) are laid on something: soil on a pot's rim, water in a tub, a ring
    /// on the floor, often at the very height of the surface under them. A hair above it, they win its depth
    /// instead of flickering through it.</summary>
    public const float DecalLift = 0.004f;

    private static int Seg(in ShapeKey k, int fallback)
    {
        int seg = Uncapped(k, fallback);
        return k.segmentCap > 0 ? Math.Min(seg, Math.Max(3, k.segmentCap)) : seg;
    }

    private static int Uncapped(in ShapeKey k, int fallback) => k.segments > 2 ? k.segments : k.detail switch
    {
        2 => Math.Max(6, fallback / 2),
        1 => Math.Max(6, fallback / 2),
        _ => fallback,
    };

    /// <summary>Whether the cap took segments away (then rings go too).</summary>
    private static bool Capped(in ShapeKey k, int fallback) => k.segmentCap > 0 && k.segmentCap < Uncapped(k, fallback);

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
        if (r < 0.15f) { Chamfered(b, h, r); return; }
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

    /// <summary>
    /// A box with one bevel on every edge (small radii): six face quads, a quad per edge between the faces it
    /// joins and a triangle per corner, 44 triangles. Smooth, the normals turn from one face to the next across
    /// the bevel; flat, the bevels are facets of their own.
    /// </summary>
    private static void Chamfered(GeometryBuilder b, Vector3 h, float r)
    {
        var inner = Vector3.Max(h - new Vector3(r), Vector3.Zero);
        // Corner vertices of each face's flat part: [axis, sign side, sign of the next axis, sign of the one after].
        var at = new int[3, 2, 2, 2];
        for (int a = 0; a < 3; a++)
        {
            int u = (a + 1) % 3, v = (a + 2) % 3;
            for (int s = 0; s < 2; s++)
            {
                var n = Axis(a) * (s == 0 ? -1 : 1);
                for (int su = 0; su < 2; su++)
                {
                    for (int sv = 0; sv < 2; sv++)
                    {
                        var p = n * Get(h, a) + Axis(u) * (su == 0 ? -1 : 1) * Get(inner, u) + Axis(v) * (sv == 0 ? -1 : 1) * Get(inner, v);
                        at[a, s, su, sv] = b.Add(p, n);
                    }
                }
                b.Quad(at[a, s, 0, 0], at[a, s, 1, 0], at[a, s, 1, 1], at[a, s, 0, 1]);
            }
        }
        // The vertex of face (axis, side) at the given signs of every axis (its own sign is the side).
        int V(int a, int sx, int sy, int sz)
        {
            Span<int> sg = [sx, sy, sz];
            return at[a, sg[a], sg[(a + 1) % 3], sg[(a + 2) % 3]];
        }
        // Edges: along axis c, between the faces of the two other axes.
        for (int c = 0; c < 3; c++)
        {
            int a = (c + 1) % 3, bb = (c + 2) % 3;
            for (int sa = 0; sa < 2; sa++)
            {
                for (int sb = 0; sb < 2; sb++)
                {
                    Span<int> lo = [0, 0, 0], hi = [0, 0, 0];
                    lo[a] = hi[a] = sa;
                    lo[bb] = hi[bb] = sb;
                    lo[c] = 0;
                    hi[c] = 1;
                    b.Quad(V(a, lo[0], lo[1], lo[2]), V(a, hi[0], hi[1], hi[2]), V(bb, hi[0], hi[1], hi[2]), V(bb, lo[0], lo[1], lo[2]));
                }
            }
        }
        for (int sx = 0; sx < 2; sx++)
            for (int sy = 0; sy < 2; sy++)
                for (int sz = 0; sz < 2; sz++)
                    b.Triangle(V(0, sx, sy, sz), V(1, sx, sy, sz), V(2, sx, sy, sz));

        static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
        static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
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

    /// <param name="few">Thinned for its size on screen: as few rings as its segments ask for (down to an octahedron).</param>
    private static void Sphere(GeometryBuilder b, Vector3 r, int seg, bool few = false)
    {
        int rings = few ? Math.Max(2, seg / 2) : Math.Max(4, seg * 5 / 8);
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

    private static void Capsule(GeometryBuilder b, Vector3 s, int seg, bool few = false)
    {
        float radius = MathF.Min(s.X, s.Z) * 0.5f;
        float half = MathF.Max(s.Y * 0.5f - radius, 0f);
        int rings = Math.Max(few ? 1 : 2, seg / 4);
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

    private static void Plane(GeometryBuilder b, Vector3 s, float y)
    {
        float hx = s.X * 0.5f, hz = s.Z * 0.5f;
        var n = Vector3.UnitY;
        b.Quad(b.Add(new(-hx, y, -hz), n), b.Add(new(hx, y, -hz), n), b.Add(new(hx, y, hz), n), b.Add(new(-hx, y, hz), n));
    }

    private static void Annulus(GeometryBuilder b, Vector3 s, float innerFraction, int seg, float y)
    {
        float rx = s.X * 0.5f, rz = s.Z * 0.5f;
        var n = Vector3.UnitY;
        if (innerFraction <= 0f)
        {
            Cap(b, seg, rx, rz, y, 1);
            return;
        }
        int start = b.count;
        for (int i = 0; i <= seg; i++)
        {
            float a = i * MathF.Tau / seg;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            b.Add(new Vector3(c * rx * innerFraction, y, sn * rz * innerFraction), n);
            b.Add(new Vector3(c * rx, y, sn * rz), n);
        }
        for (int i = 0; i < seg; i++)
        {
            int a0 = start + i * 2;
            b.Quad(a0, a0 + 1, a0 + 3, a0 + 2);
        }
    }

    private static void Torus(GeometryBuilder b, Vector3 s, int seg, bool few = false)
    {
        float tube = MathF.Min(s.Y, MathF.Min(s.X, s.Z) * 0.5f) * 0.5f;
        float rx = s.X * 0.5f - tube, rz = s.Z * 0.5f - tube;
        int sides = Math.Max(few ? 4 : 6, seg / 3);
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
