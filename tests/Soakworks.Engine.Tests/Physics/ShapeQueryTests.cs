/*
 * Checks the geometry behind physics queries: box, sphere and capsule overlaps, rays, and the
 * distance functions underneath. Most tests place colliders in a World and query world.Physics
 * with sizes just on either side of touching, so a test that compared only bounding boxes would
 * fail. Two tests instead compare ShapeTests with slower reference methods on random shapes. They
 * lean on each other: the box overlap reference uses the segment-to-box distance, which
 * SegmentToBoxDistance_MatchesDenseSampling checks on its own.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Randomness;

namespace Soakworks.Engine.Tests.Physics;

public sealed class ShapeQueryTests
{
    public enum Probe { Box, Sphere, Capsule }

    private static GameObject Box(World world, Vector3 position, Vector3 euler, Vector3? size = null)
    {
        var go = new GameObject("box");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        // Without a size the box is a unit cube, reaching 0.5 from its centre along its own axes.
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        return go;
    }

    /// <summary>
    /// Cases where the world bounds overlap but the shapes do not (or only just do), so only the exact tests get
    /// them right: a unit cube turned 45° about Y has its corner at x = 0.7071.
    /// </summary>
    [Theory]
    [InlineData(Probe.Box, 1.1f, 0f, 1.1f, 0.5f, false)]     // cube beside the turned cube's face
    [InlineData(Probe.Box, 1.1f, 0f, 0f, 0.5f, true)]        // the turned corner pokes into the cube
    [InlineData(Probe.Sphere, 0.75f, 0f, 0f, 0.1f, true)]    // 0.043 from the corner
    [InlineData(Probe.Sphere, 0.75f, 0f, 0f, 0.04f, false)]
    [InlineData(Probe.Sphere, 0.6f, 0f, 0.6f, 0.1f, false)]  // 0.35 from the face
    [InlineData(Probe.Sphere, 0.6f, 0f, 0.6f, 0.36f, true)]
    [InlineData(Probe.Capsule, 0.6f, 0f, 0.6f, 0.1f, false)] // vertical capsule beside the face
    [InlineData(Probe.Capsule, 0.6f, 0f, 0.6f, 0.36f, true)]
    public void TurnedBox_AgainstProbes(Probe probe, float x, float y, float z, float size, bool overlap)
    {
        var world = new World();
        Box(world, Vector3.Zero, new Vector3(0, 45, 0));
        var p = new Vector3(x, y, z);
        // size is a half extent for the box and a radius for the other two. The turned cube covers
        // |x| + |z| up to 0.7071. A probe cube at (1.1, 1.1) has its nearest corner at (0.6, 0.6),
        // sum 1.2, so it misses; at (1.1, 0) it starts at x = 0.6 and catches the corner at
        // 0.7071.
        bool hit = probe switch
        {
            Probe.Box => world.Physics.CheckBox(p, new Vector3(size), Quaternion.Identity),
            Probe.Sphere => world.Physics.CheckSphere(p, size),
            _ => world.Physics.CheckCapsule(p - Vector3.UnitY, p + Vector3.UnitY, size),
        };
        Assert.Equal(overlap, hit);
    }

    /// <summary>Two boxes turned 45° about Y, offset along their face normal: the bounds overlap up to 1.414,
    /// the boxes only up to 0.707.</summary>
    [Theory]
    [InlineData(0.65f, true)]
    [InlineData(0.9f, false)]
    public void TurnedBoxAgainstTurnedBox(float offset, bool overlap)
    {
        var world = new World();
        Box(world, Vector3.Zero, new Vector3(0, 45, 0));
        var probe = EulerMath.FromEuler(0, 45, 0);
        // Both boxes reach 0.5 along the shared face normal, so they meet up to a centre distance
        // of 1. An offset of 0.65 on x and z gives 0.65 * 1.414 = 0.92, an overlap; 0.9 gives
        // 1.27, a gap.
        Assert.Equal(overlap, world.Physics.CheckBox(new Vector3(offset, 0, offset), new Vector3(0.5f), probe));
    }

    /// <summary>
    /// Random turned boxes against an independent reference: two convex solids overlap exactly when an edge of
    /// one meets the other solid (the segment-to-box distance, itself checked by sampling below, is zero).
    /// </summary>
    [Fact]
    public void TurnedBoxOverlap_AgreesWithTheEdgeReference()
    {
        // A fixed seed gives the same boxes on each run, so a failure can be repeated.
        var rng = new GameRandom(11);
        int overlapping = 0, apart = 0;
        for (int n = 0; n < 3000; n++)
        {
            var a = RandomBox(rng);
            var b = RandomBox(rng);
            // Both directions are needed. When a thin rod pierces the middle of a large plate, the
            // rod's edges meet the plate but the plate's edges miss the rod.
            float reference = MathF.Min(EdgeDistance(a, b), EdgeDistance(b, a));
            // Exactly 0 counts as overlap. Distances between 0 and 0.001 are left out because
            // rounding could decide them either way.
            if (reference is > 0f and < 1e-3f) continue; // too close to touching to call
            bool expected = reference == 0f;
            Assert.Equal(expected, ShapeTests.Overlap(a, b));
            if (expected) overlapping++;
            else apart++;
        }
        // Guards against an empty success: if nearly all pairs fell on one side, a test that gave
        // a constant answer could almost pass. More than 300 of each kind are required.
        Assert.True(overlapping > 300 && apart > 300, $"{overlapping} overlapping, {apart} apart: the sample says little");
    }

    private static WorldShape RandomBox(GameRandom rng)
    {
        var c = new Vector3(rng.Range(-1.5f, 1.5f), rng.Range(-1.5f, 1.5f), rng.Range(-1.5f, 1.5f));
        var q = EulerMath.FromEuler(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f));
        // Half extents, so edges are 0.2 to 2.4 long. With centres within 1.5 of the origin on
        // each axis, the sample holds both overlapping and separate pairs.
        var h = new Vector3(rng.Range(0.1f, 1.2f), rng.Range(0.1f, 1.2f), rng.Range(0.1f, 1.2f));
        return WorldShape.Box(c, q, h);
    }

    /// <summary>Smallest distance from an edge of <paramref name="a"/> to the solid <paramref name="b"/>.</summary>
    private static float EdgeDistance(in WorldShape a, in WorldShape b)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < 8; i++)
            for (int axis = 0; axis < 3; axis++)
            {
                // Bit 0, 1 or 2 of i picks the side on X, Y or Z. Starting only from corners whose
                // bit is clear visits each edge once: of 8 * 3 = 24 pairs, 12 remain. For example
                // i = 2 gives the edge 2-3 along X, but is skipped along Y because i = 0 already
                // gave 0-2.
                if ((i >> axis & 1) != 0) continue;
                var p = Corner(a, i);
                var q = Corner(a, i | (1 << axis));
                // In b's own frame b is an axis-aligned box around the origin, which is what the
                // distance function expects. Turning and moving do not change distances, so the
                // result holds in the world as well. Squares are compared and the root is taken
                // once at the end.
                best = MathF.Min(best, ShapeTests.SegmentAabbDistanceSquared(b.ToBoxLocal(p), b.ToBoxLocal(q), b.halfExtents));
            }
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// Each of the three low bits of i selects the plus or minus side of one axis: i = 5, binary
    /// 101, is the corner at +X, -Y, +Z.
    /// </summary>
    private static Vector3 Corner(in WorldShape s, int i) =>
        s.center
        + s.axisX * (s.halfExtents.X * ((i & 1) != 0 ? 1 : -1))
        + s.axisY * (s.halfExtents.Y * ((i & 2) != 0 ? 1 : -1))
        + s.axisZ * (s.halfExtents.Z * ((i & 4) != 0 ? 1 : -1));

    [Theory]
    [InlineData(0.15f, false)]
    [InlineData(0.25f, true)]
    public void LyingCapsuleOverADiamond_TouchesOnlyWhenThickEnough(float radius, bool overlap)
    {
        var world = new World();
        Box(world, Vector3.Zero, new Vector3(0, 0, 45)); // top ridge along z at y = 0.7071
        // The capsule's axis crosses the ridge at height 0.9, leaving 0.9 - 0.7071 = 0.193 between
        // them. A radius of 0.15 falls short and 0.25 reaches.
        Assert.Equal(overlap, world.Physics.CheckCapsule(new Vector3(-1, 0.9f, 0.3f), new Vector3(1, 0.9f, -0.3f), radius));
    }

    [Theory]
    [InlineData(0.45f, true)]
    [InlineData(0.55f, false)]
    public void CrossedCapsules_AndSpheres_UseTheDistanceBetweenTheirSegments(float gap, bool overlap)
    {
        var world = new World();
        var go = new GameObject("pillar");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.direction = CapsuleDirection.X;
        capsule.height = 4f;
        capsule.radius = 0.25f;
        // The two axes cross at right angles, gap apart. The radii add up to 0.25 + 0.2 = 0.45, so
        // the first case is the touching one and counts as overlap.
        Assert.Equal(overlap, world.Physics.CheckCapsule(new Vector3(0, gap, -2), new Vector3(0, gap, 2), 0.2f));
        // The pillar's straight part runs to x = 4 / 2 - 0.25 = 1.75. A sphere at 1.5 is therefore
        // still beside it and not at the rounded end, and the distance is again gap.
        Assert.Equal(overlap, world.Physics.CheckSphere(new Vector3(1.5f, gap, 0), 0.2f));
    }

    [Fact]
    public void ScaledAndParentedShapes_UseWorldScale()
    {
        var world = new World();
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2, 2, 2);
        parent.transform.position = new Vector3(5, 0, 0);
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        child.AddComponent<SphereCollider>().radius = 0.5f; // world: centre x = 7, radius 1
        // The surface is at x = 7 + 1 = 8, so the two tiny probes lie 0.05 on either side of it.
        // Had the parent's scale been ignored for the radius, the first would miss.
        Assert.True(world.Physics.CheckSphere(new Vector3(7.95f, 0, 0), 0.01f));
        Assert.False(world.Physics.CheckSphere(new Vector3(8.05f, 0, 0), 0.01f));
        var b = child.GetComponent<SphereCollider>()!.bounds;
        Assert.Equal(new Vector3(7, 0, 0), b.center);
        Assert.Equal(Vector3.One, b.extents);
    }

    [Fact]
    public void SegmentToBoxDistance_MatchesDenseSampling()
    {
        var rng = new GameRandom(7);
        for (int n = 0; n < 500; n++)
        {
            var h = new Vector3(rng.Range(0.1f, 2f), rng.Range(0.1f, 2f), rng.Range(0.1f, 2f));
            var a = new Vector3(rng.Range(-4f, 4f), rng.Range(-4f, 4f), rng.Range(-4f, 4f));
            var b = new Vector3(rng.Range(-4f, 4f), rng.Range(-4f, 4f), rng.Range(-4f, 4f));
            float exact = MathF.Sqrt(ShapeTests.SegmentAabbDistanceSquared(a, b, h));
            float sampled = float.PositiveInfinity;
            // Includes both ends, 4001 points in all, since the nearest point is often an end of
            // the segment.
            for (int i = 0; i <= 4000; i++)
            {
                var p = Vector3.Lerp(a, b, i / 4000f);
                sampled = MathF.Min(sampled, MathF.Sqrt(ShapeTests.PointAabbDistanceSquared(p, h)));
            }
            // Sampling can only overestimate the smallest distance, so exact may exceed it by
            // rounding alone, hence 1e-4. On the other side, a segment is at most 8 * 1.732 = 13.9
            // long, which puts samples no more than 0.0035 apart; the error stays below the 0.005
            // allowed.
            Assert.InRange(exact, sampled - 0.005f, sampled + 1e-4f);
        }
    }

    public enum Target { Box, TurnedBox, Sphere, Capsule }

    [Theory]
    [InlineData(Target.Box, 4.5f, -1f, 0f, 0f)]
    [InlineData(Target.TurnedBox, 5f - 0.70710677f, -1f, 0f, 0f)]
    [InlineData(Target.Sphere, 4.5f, -1f, 0f, 0f)]
    [InlineData(Target.Capsule, 4.5f, -1f, 0f, 0f)]
    public void RayFromTheSide_HitsTheNearSurface(Target target, float distance, float nx, float ny, float nz)
    {
        var world = new World();
        var go = new GameObject("target");
        go.transform.position = new Vector3(5, 0, 0);
        switch (target)
        {
            case Target.Box: go.AddComponent<BoxCollider>(); break;
            case Target.TurnedBox:
                go.transform.eulerAngles = new Vector3(0, 45, 0);
                go.AddComponent<BoxCollider>();
                break;
            case Target.Sphere: go.AddComponent<SphereCollider>(); break;
            // The radius of 0.5 puts the near side at x = 4.5, the same as for the cube and the
            // sphere.
            default: go.AddComponent<CapsuleCollider>().radius = 0.5f; break;
        }
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f));
        Assert.Equal(distance, hit.distance, 3);
        Assert.Same(go, hit.collider.gameObject);
        // The ray meets the turned box right on the edge between two faces, so its normal is not
        // checked.
        if (target != Target.TurnedBox)
        {
            Assert.Equal(nx, hit.normal.X, 3);
            Assert.Equal(ny, hit.normal.Y, 3);
            Assert.Equal(nz, hit.normal.Z, 3);
        }
        // A range 0.01 short of the surface must miss, which shows that the maximum distance is
        // respected.
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, distance - 0.01f));
        Assert.False(world.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out _, 100f)); // starts inside
    }

    [Fact]
    public void Raycast_TakesTheNearest_AndHonoursTriggersAndLayers()
    {
        var world = new World();
        // The farthest box is made first, so returning the first collider created would not pass
        // for the nearest.
        var far = Box(world, new Vector3(0, 0, 30), Vector3.Zero);
        var mid = Box(world, new Vector3(0, 0, 20), Vector3.Zero);
        mid.layer = 5;
        var near = Box(world, new Vector3(0, 0, 10), Vector3.Zero);
        near.GetComponent<BoxCollider>()!.isTrigger = true;
        // With default arguments triggers are hit, so the near trigger box stops the ray.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.collider.gameObject);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggers.Ignore));
        Assert.Same(mid, hit.collider.gameObject);
        // The mask clears bit 5, mid's layer. With the trigger ignored as well, only far is left.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: ~(1 << 5), triggers: QueryTriggers.Ignore));
        Assert.Same(far, hit.collider.gameObject);
        Assert.False(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void Overlap_FillsTheCallersBuffer_AndFollowsMovedScenery()
    {
        var world = new World();
        var a = Box(world, new Vector3(0, 0, 0), Vector3.Zero);
        var b = Box(world, new Vector3(1.5f, 0, 0), Vector3.Zero);
        Box(world, new Vector3(40, 0, 0), Vector3.Zero);
        var buffer = new Collider[8];
        // The sphere spans x from 0.25 to 1.25. It reaches a's face at 0.5 and b's face at 1.0,
        // while the third box at 40 is far out of range.
        int n = world.Physics.OverlapSphere(new Vector3(0.75f, 0, 0), 0.5f, buffer);
        Assert.Equal(2, n);
        Assert.Contains(a.GetComponent<BoxCollider>(), buffer.AsSpan(0, n).ToArray());
        Assert.Contains(b.GetComponent<BoxCollider>(), buffer.AsSpan(0, n).ToArray());
        // With room for one collider the result is 1, not the 2 that overlap: the count is what
        // was written, so it can be used to slice the buffer.
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(0.75f, 0, 0), 0.5f, buffer.AsSpan(0, 1)));

        // No tick follows the move or the later SetActive, so queries have to pick up both changes
        // at once. Stale bounds would still report b near the origin.
        b.transform.position = new Vector3(80, 0, 0);
        Assert.Equal(1, world.Physics.OverlapBox(new Vector3(0.75f, 0, 0), new Vector3(0.5f), Quaternion.Identity, buffer));
        Assert.True(world.Physics.CheckSphere(new Vector3(80, 0, 0), 0.1f));
        b.SetActive(false);
        Assert.False(world.Physics.CheckSphere(new Vector3(80, 0, 0), 0.1f));
    }
}
