/*
 * Exact geometry for boxes, spheres and capsules already placed in the world: overlap, push-out
 * direction and depth, and ray entry. Apart from box against box, a round shape is treated as a
 * segment p0–p1 thickened by a radius, so a test compares a squared segment distance with a
 * squared radius. Boxes are handled in their own frame, where they span −h to h. Overlap and
 * Penetration reject on world bounds before choosing a test by kind, while Raycast goes straight
 * to a slab or capsule test. No state is kept between calls.
 */
using System.Numerics;

namespace Soakworks.Engine.Physics;

/// <summary>Exact overlap and ray tests between placed shapes. Touching counts as overlapping.</summary>
internal static class ShapeTests
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.001 counts as a
    /// point. It also serves as a relative tolerance for parallel directions and as padding in
    /// ObbObb.
    /// </summary>
    private const float Epsilon = 1e-6f;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // Not only a shortcut: BoxBox relies on this rejection having run when both boxes are
        // axis-aligned.
        if (!a.bounds.Intersects(b.bounds)) return false;
        switch (a.kind)
        {
            case ShapeKind.Box:
                return b.kind switch
                {
                    ShapeKind.Box => BoxBox(a, b),
                    _ => BoxRound(a, b),
                };
            default:
                // BoxRound needs the box first, so the arguments are swapped here; overlap is
                // symmetric, so the answer is the same.
                return b.kind == ShapeKind.Box ? BoxRound(b, a) : RoundRound(a, b);
        }
    }

    /// <summary>Spheres are capsules whose segment is a point.</summary>
    private static bool RoundRound(in WorldShape a, in WorldShape b)
    {
        // Radii 0.5 and 0.25 give r = 0.75, so the cores may be up to 0.75 apart (0.5625 squared).
        float r = a.radius + b.radius;
        return SegmentSegmentDistanceSquared(a.p0, a.p1, b.p0, b.p1) <= r * r;
    }

    private static bool BoxRound(in WorldShape box, in WorldShape round)
    {
        var p0 = box.ToBoxLocal(round.p0);
        // A sphere has p0 equal to p1, so the point formula gives the answer without the segment
        // search.
        float d2 = round.kind == ShapeKind.Sphere
            ? PointAabbDistanceSquared(p0, box.halfExtents)
            : SegmentAabbDistanceSquared(p0, box.ToBoxLocal(round.p1), box.halfExtents);
        return d2 <= round.radius * round.radius;
    }

    public static float PointAabbDistanceSquared(Vector3 p, Vector3 h)
    {
        // Only the part of p beyond a face counts, so a point inside gives 0. With p = (3, 0, 1)
        // and h = (1, 1, 1) the excess is (2, 0, 0) and the result 4.
        var excess = Vector3.Max(Vector3.Zero, Vector3.Abs(p) - h);
        return excess.LengthSquared();
    }

    /// <summary>
    /// Squared distance from segment a–b to the box [−h, h]. The distance along the segment is a convex piecewise
    /// quadratic whose pieces change where the segment crosses a face plane; each piece is minimised exactly.
    /// </summary>
    public static float SegmentAabbDistanceSquared(Vector3 a, Vector3 b, Vector3 h) => SegmentAabbDistanceSquared(a, b, h, out _);

    /// <inheritdoc cref="SegmentAabbDistanceSquared(Vector3, Vector3, Vector3)"/>
    /// <param name="at">Where along the segment (0 to 1) the distance is smallest.</param>
    public static float SegmentAabbDistanceSquared(Vector3 a, Vector3 b, Vector3 h, out float at)
    {
        var d = b - a;
        // Eight slots are enough: both ends, plus at most two face crossings on each of three
        // axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            // A segment parallel to this pair of faces crosses neither, and dividing by di would
            // blow up.
            if (MathF.Abs(di) < 1e-12f) continue;
            float hi = h[i], ai = a[i];
            float t1 = (-hi - ai) / di, t2 = (hi - ai) / di;
            // Crossings at or beyond the ends add no piece, since 0 and 1 are already listed.
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
            if (t2 > 0f && t2 < 1f) ts[n++] = t2;
        }
        var span = ts[..n];
        span.Sort();

        float best = float.PositiveInfinity;
        at = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = span[k], t1 = span[k + 1];
            // The ends of a piece lie on face planes, where the side is ambiguous; the midpoint
            // tells which faces the whole piece is beyond.
            float mid = (t0 + t1) * 0.5f;
            float qa = 0f, qb = 0f, qc = 0f;
            for (int i = 0; i < 3; i++)
            {
                float p = a[i] + mid * d[i];
                float bound;
                if (p > h[i]) bound = h[i];
                else if (p < -h[i]) bound = -h[i];
                else continue;
                // This axis adds (u + t·d)² to the squared distance, gathered as qa·t² + qb·t +
                // qc. Axes on which the piece lies between the faces add nothing.
                float u = a[i] - bound;
                qa += d[i] * d[i];
                qb += 2f * u * d[i];
                qc += u * u;
            }
            // The parabola's lowest point, held within the piece. When qa is 0 the distance is
            // constant there, so the start serves as well as any other point.
            float t = qa > 0f ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            float v = (qa * t + qb) * t + qc;
            // Ties keep the earliest t. From (−2, 2, 0) to (2, 2, 0) with h = (1, 1, 1), the
            // pieces break at 0.25 and 0.75; the first yields 1 at t = 0.25, and the equally near
            // middle piece does not replace it.
            if (v < best)
            {
                best = v;
                at = t;
            }
        }
        // Rounding can leave the quadratic slightly below zero, which would turn the square root
        // in Penetration into NaN.
        return MathF.Max(best, 0f);
    }

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Projects p on the line and clamps to the ends; a segment of almost no length falls back
        // to a instead of dividing by nearly zero.
        float t = len2 > Epsilon ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>
    /// Same projection as PointSegmentDistanceSquared, but returns the point itself.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > Epsilon ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (after Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2) =>
        ClosestSegmentSegment(p1, q1, p2, q2, out _, out _);

    /// <summary>The closest points <paramref name="c1"/> on p1–q1 and <paramref name="c2"/> on p2–q2; returns their squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(p1, p2);
        }
        if (a <= Epsilon)
        {
            s = 0f;
            // The first segment is a point, so this projects p1 on the second one.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator is a·e·sin² of the angle between the segments, so scaling the
                // tolerance by a·e makes the parallel test independent of length. Parallel
                // segments have no single closest pair; s = 0 picks one, and t follows from it.
                s = denom > Epsilon * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for the chosen s. If it falls outside 0 to 1 it is clamped, and s
                // must then be solved again for that end, or c1 would answer to a point off the
                // second segment.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        if (a.axisAligned && b.axisAligned) return true; // the bounds test above was exact
        return ObbObb(a, b);
    }

    /// <summary>Separating-axis test of two oriented boxes (after Ericson 4.4.1): 15 candidate axes.</summary>
    private static bool ObbObb(in WorldShape a, in WorldShape b)
    {
        Span<float> R = stackalloc float[9];
        Span<float> AR = stackalloc float[9];
        Span<Vector3> au = stackalloc Vector3[3];
        Span<Vector3> bu = stackalloc Vector3[3];
        au[0] = a.axisX; au[1] = a.axisY; au[2] = a.axisZ;
        bu[0] = b.axisX; bu[1] = b.axisY; bu[2] = b.axisZ;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                R[i * 3 + j] = Vector3.Dot(au[i], bu[j]);
                // Nearly parallel edges give a cross product close to zero, where the test would
                // compare rounding noise. The padding makes such axes lean towards overlap rather
                // than a false separation.
                AR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + Epsilon;
            }
        // The offset between centres is expressed in a's axes, the frame in which R also describes
        // b.
        var tw = b.center - a.center;
        Span<float> t = stackalloc float[3];
        t[0] = Vector3.Dot(tw, au[0]); t[1] = Vector3.Dot(tw, au[1]); t[2] = Vector3.Dot(tw, au[2]);
        var ae = a.halfExtents;
        var be = b.halfExtents;
        float ra, rb;

        for (int i = 0; i < 3; i++)
        {
            ra = ae[i];
            // The reach of b along a's axis. A box of half extents 1 turned 45 degrees about y
            // reaches about 1.414 along x, so against another of half extent 1 that axis separates
            // them beyond 2.414.
            rb = be.X * AR[i * 3] + be.Y * AR[i * 3 + 1] + be.Z * AR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            ra = ae.X * AR[i] + ae.Y * AR[3 + i] + ae.Z * AR[6 + i];
            rb = be[i];
            if (MathF.Abs(t[0] * R[i] + t[1] * R[3 + i] + t[2] * R[6 + i]) > ra + rb) return false;
        }
        // Cross products of the edge directions.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // On the axis a[i] × b[j], each box's edge i or j contributes nothing, leaving two
                // terms each. The axis is not normalised, because its length scales both sides of
                // the comparison alike.
                ra = ae[i1] * AR[i2 * 3 + j] + ae[i2] * AR[i1 * 3 + j];
                rb = be[j1] * AR[i * 3 + j2] + be[j2] * AR[i * 3 + j1];
                if (MathF.Abs(t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j]) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// How far a round shape (sphere or capsule) must move to leave <paramref name="obstacle"/>, and which way:
    /// the penetration depth along the separating direction; false when they do not overlap.
    /// </summary>
    public static bool Penetration(in WorldShape round, in WorldShape obstacle, out Vector3 direction, out float depth)
    {
        // The round argument must be a sphere or capsule, as a box leaves p0 and p1 unset. On a
        // miss both outputs stay zero.
        direction = default;
        depth = 0f;
        if (!round.bounds.Intersects(obstacle.bounds)) return false;
        if (obstacle.kind == ShapeKind.Box)
        {
            var a = obstacle.ToBoxLocal(round.p0);
            var b = obstacle.ToBoxLocal(round.p1);
            var h = obstacle.halfExtents;
            float d2 = SegmentAabbDistanceSquared(a, b, h, out float at);
            if (d2 > round.radius * round.radius) return false;
            var p = Vector3.Lerp(a, b, at);
            // The box point nearest to p, equal to p when p is inside.
            var q = Vector3.Clamp(p, -h, h);
            float dist = MathF.Sqrt(d2);
            Vector3 local;
            // Below this length p − q is too short to give a reliable direction.
            if (dist > 1e-5f)
            {
                local = (p - q) / dist;
                depth = round.radius - dist;
            }
            else
            {
                // The core is inside the box: leave through the nearest face.
                var room = h - Vector3.Abs(p);
                // The axis with the least room to a face wins, ties going to X, then Y. With h =
                // (1, 2, 1), p = (0.75, 0, 0) and radius 0.5, room is (0.25, 2, 1), so the shape
                // leaves along +X by 0.75.
                int axis = room.X <= room.Y && room.X <= room.Z ? 0 : room.Y <= room.Z ? 1 : 2;
                local = Vector3.Zero;
                local[axis] = p[axis] >= 0f ? 1f : -1f;
                depth = round.radius + room[axis];
            }
            direction = obstacle.DirectionFromBoxLocal(local);
            return true;
        }
        float r = round.radius + obstacle.radius;
        float dd = ClosestSegmentSegment(round.p0, round.p1, obstacle.p0, obstacle.p1, out var c1, out var c2);
        if (dd > r * r) return false;
        float len = MathF.Sqrt(dd);
        // Points from the obstacle towards the round shape. Cores that meet have no such
        // direction, so a fixed axis stands in to avoid dividing by zero.
        direction = len > 1e-5f ? (c1 - c2) / len : Vector3.UnitX;
        depth = r - len;
        return true;
    }

    /// <summary>First entry of a ray (unit direction) into the shape within <paramref name="maxDistance"/>.
    /// A ray that starts inside the shape does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The helpers write these only on a hit, so a miss reports zeros.
        distance = 0f;
        normal = Vector3.Zero;
        return s.kind switch
        {
            ShapeKind.Box => RayBox(s, origin, dir, maxDistance, ref distance, ref normal),
            _ => RayCapsule(s.p0, s.p1, s.radius, origin, dir, maxDistance, ref distance, ref normal),
        };
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, ref float distance, ref Vector3 normal)
    {
        // The box axes are unit length, so distances found in this frame are world distances as
        // well.
        var o = s.ToBoxLocal(origin);
        var d = s.DirectionToBoxLocal(dir);
        var h = s.halfExtents;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            // A ray parallel to this pair of faces misses if it starts outside them; otherwise
            // they set no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float sgn = -1f;
            // Swapping keeps t1 as the entry. A ray moving towards negative enters through the +h
            // face, hence the normal's sign of +1.
            if (t1 > t2) { (t1, t2) = (t2, t1); sgn = 1f; }
            // The ray is inside only once it has entered all the slabs, so the latest entry gives
            // the face hit. From (−3, 0, 0) along +X with h = 1, entry is at 2 with normal −X.
            if (t1 > tmin) { tmin = t1; axis = i; sign = sgn; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A negative entry means the ray starts inside or the box lies behind it; axis stays −1 if
        // no slab limited the ray.
        if (axis < 0 || tmin < 0f || tmin > maxDistance) return false;
        distance = tmin;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = s.DirectionFromBoxLocal(n);
        return true;
    }

    /// <summary>The capsule is the union of a finite cylinder and two end spheres; from outside, its first
    /// surface is the nearest of their first surfaces.</summary>
    private static bool RayCapsule(Vector3 pa, Vector3 pb, float r, Vector3 origin, Vector3 dir, float maxDistance, ref float distance, ref Vector3 normal)
    {
        // Starting outside the whole capsule means starting outside each of its parts, which the
        // nearest-surface rule below depends on.
        if (PointSegmentDistanceSquared(origin, pa, pb) <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;

        var ba = pb - pa;
        var oa = origin - pa;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(dir, oa), oaoa = Vector3.Dot(oa, oa);
            // Quadratic for reaching distance r from the endless axis, multiplied through by baba
            // to avoid a division. qb is half the linear term, so the discriminant needs no factor
            // 4.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float disc = qb * qb - qa * qc;
            // A ray almost parallel to the axis is left to the end spheres.
            if (qa > Epsilon * baba && disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                float y = baoa + t * bard;
                // y is the position along the axis scaled by baba; hits beyond either end belong
                // to the spheres.
                if (t >= 0f && y > 0f && y < baba)
                {
                    best = t;
                    var hit = origin + dir * t;
                    bestN = Vector3.Normalize(hit - (pa + ba * (y / baba)));
                }
            }
        }
        SphereEntry(pa, r, origin, dir, ref best, ref bestN);
        // With a segment of almost no length, the second sphere would only repeat the first.
        if (baba > Epsilon) SphereEntry(pb, r, origin, dir, ref best, ref bestN);
        if (best > maxDistance) return false;
        distance = best;
        normal = bestN;
        return true;
    }

    private static void SphereEntry(Vector3 c, float r, Vector3 origin, Vector3 dir, ref float best, ref Vector3 bestN)
    {
        var oc = origin - c;
        float b = Vector3.Dot(oc, dir);
        float cc = Vector3.Dot(oc, oc) - r * r;
        // Outside and heading away, so no entry lies ahead.
        if (cc > 0f && b > 0f) return;
        float disc = b * b - cc;
        if (disc < 0f) return;
        // The smaller root is the entry. Origin 0, direction +X, centre (5, 0, 0) and radius 1
        // give b = −5, cc = 24 and t = 4.
        float t = -b - MathF.Sqrt(disc);
        // The best entry is shared with the side and the other sphere, so only a nearer one
        // replaces it.
        if (t < 0f || t >= best) return;
        best = t;
        // A zero radius has no surface direction, so the normal faces back along the ray.
        bestN = r > 0f ? (origin + dir * t - c) / r : -dir;
    }
}
