using System.Numerics;

namespace Soakworks.Desktop.Rendering;

/// <summary>The six planes of a camera's view volume, for skipping shapes and cells out of sight.</summary>
internal struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    /// <summary>From a row-vector view-projection matrix with clip depth −1…1.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _l = Norm(c4 + c1), _r = Norm(c4 - c1), _b = Norm(c4 + c2), _t = Norm(c4 - c2), _n = Norm(c4 + c3), _f = Norm(c4 - c3),
        };
    }

    public readonly bool Sees(Vector3 centre, float radius) =>
        Dist(_l, centre) >= -radius && Dist(_r, centre) >= -radius && Dist(_b, centre) >= -radius
        && Dist(_t, centre) >= -radius && Dist(_n, centre) >= -radius && Dist(_f, centre) >= -radius;

    /// <summary>Whether any of the box from <paramref name="min"/> to <paramref name="max"/> may be in view: for each
    /// plane, its corner furthest inside (tighter than a sphere around the box, which reaches past its corners).</summary>
    public readonly bool SeesBox(Vector3 min, Vector3 max) =>
        Inside(_l, min, max) && Inside(_r, min, max) && Inside(_b, min, max) && Inside(_t, min, max) && Inside(_n, min, max) && Inside(_f, min, max);

    private static bool Inside(Vector4 p, Vector3 min, Vector3 max) =>
        p.X * (p.X >= 0 ? max.X : min.X) + p.Y * (p.Y >= 0 ? max.Y : min.Y) + p.Z * (p.Z >= 0 ? max.Z : min.Z) + p.W >= 0;

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    private static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }
}
