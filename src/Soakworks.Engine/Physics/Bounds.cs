/*
 * Stores an axis-aligned box as centre and half extents, so the overlap tests need only one
 * absolute distance per axis. Those tests rely on non-negative extents: the constructor, the size
 * setter and FromMinMax ensure them, but code that writes the public fields directly must do so
 * itself. Both Encapsulate methods rebuild the box from its corners through FromMinMax.
 */
using System.Numerics;

namespace Soakworks.Engine.Physics;

/// <summary>An axis-aligned box in world space: centre and half extents.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        // Sorts each axis separately, so any two opposite corners will do: (4,0,0) and (0,2,0)
        // give centre (2,1,0) and extents (2,1,0).
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        return new Bounds { center = (lo + hi) * 0.5f, extents = (hi - lo) * 0.5f };
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = Vector3.Abs(value) * 0.5f;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>Inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    /// <summary>Overlapping or touching.</summary>
    public readonly bool Intersects(Bounds other)
    {
        // Centres 3 apart on an axis with extents 1 and 2 just touch there; one axis with a gap is
        // enough to fail.
        var d = Vector3.Abs(other.center - center);
        var e = extents + other.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>
    /// A default box is a point at the origin, not an empty box, so growing one keeps the origin
    /// inside.
    /// </summary>
    public void Encapsulate(Vector3 point) => this = FromMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other) => this = FromMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    /// <summary>Grows every side by <paramref name="amount"/> (shrinks when negative, never below a point).</summary>
    public void Expand(float amount) => extents = Vector3.Max(Vector3.Zero, extents + new Vector3(amount));

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}
