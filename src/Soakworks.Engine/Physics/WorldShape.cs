using System.Numerics;

namespace Soakworks.Engine.Physics;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape placed in the world: a box (centre, unit axes, half extents), a sphere (centre, radius) or
/// a capsule (segment p0–p1 and radius), with its world bounds. Shear from rotated, non-uniformly scaled parents
/// is ignored, as the transform's lossy scale does.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    public Vector3 axisX, axisY, axisZ;
    public Vector3 halfExtents;
    public bool axisAligned;
    public float radius;
    public Vector3 p0, p1;
    public Bounds bounds;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new WorldShape { kind = ShapeKind.Box, center = center };
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var h = Vector3.Abs(halfExtents);
        if (SnapAxes(ref ax, ref ay, ref az, ref h))
        {
            s.axisAligned = true;
            s.axisX = Vector3.UnitX;
            s.axisY = Vector3.UnitY;
            s.axisZ = Vector3.UnitZ;
        }
        else
        {
            s.axisX = ax;
            s.axisY = ay;
            s.axisZ = az;
        }
        s.halfExtents = h;
        var e = Vector3.Abs(s.axisX) * h.X + Vector3.Abs(s.axisY) * h.Y + Vector3.Abs(s.axisZ) * h.Z;
        s.bounds = new Bounds { center = center, extents = e };
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        return new WorldShape
        {
            kind = ShapeKind.Sphere,
            center = center,
            radius = radius,
            p0 = center,
            p1 = center,
            bounds = new Bounds { center = center, extents = new Vector3(radius) },
        };
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var b = Bounds.FromMinMax(Vector3.Min(p0, p1), Vector3.Max(p0, p1));
        b.extents += new Vector3(radius);
        return new WorldShape
        {
            kind = ShapeKind.Capsule,
            center = (p0 + p1) * 0.5f,
            radius = radius,
            p0 = p0,
            p1 = p1,
            bounds = b,
        };
    }

    /// <summary>A box turned by a multiple of 90 degrees is an axis-aligned box with permuted extents.</summary>
    private static bool SnapAxes(ref Vector3 ax, ref Vector3 ay, ref Vector3 az, ref Vector3 h)
    {
        int ix = Dominant(ax), iy = Dominant(ay), iz = Dominant(az);
        if (ix < 0 || iy < 0 || iz < 0 || ix == iy || iy == iz || ix == iz) return false;
        Span<float> e = stackalloc float[3];
        e[ix] = h.X;
        e[iy] = h.Y;
        e[iz] = h.Z;
        h = new Vector3(e[0], e[1], e[2]);
        return true;
    }

    private static int Dominant(Vector3 v)
    {
        const float Near = 0.99999f;
        if (MathF.Abs(v.X) > Near) return 0;
        if (MathF.Abs(v.Y) > Near) return 1;
        if (MathF.Abs(v.Z) > Near) return 2;
        return -1;
    }

    /// <summary>A point in the box's own frame (box centred at the origin, axes along X, Y, Z).</summary>
    public readonly Vector3 ToBoxLocal(Vector3 world)
    {
        var d = world - center;
        return axisAligned ? d : new Vector3(Vector3.Dot(d, axisX), Vector3.Dot(d, axisY), Vector3.Dot(d, axisZ));
    }

    public readonly Vector3 DirectionToBoxLocal(Vector3 dir) =>
        axisAligned ? dir : new Vector3(Vector3.Dot(dir, axisX), Vector3.Dot(dir, axisY), Vector3.Dot(dir, axisZ));

    public readonly Vector3 DirectionFromBoxLocal(Vector3 local) =>
        axisAligned ? local : axisX * local.X + axisY * local.Y + axisZ * local.Z;
}
