using System.Numerics;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Rendering;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>The tessellator's shapes: closed where they should be, wound front-facing, normals outward, and thinned
/// only where a shape is too small on screen to show it.</summary>
public sealed class TessellationTests
{
    public static TheoryData<PrimitiveShape, float, float, bool, int> ClosedShapes => new()
    {
        // shape, size, corner radius, flat, segments cap (a few pixels on screen)
        { PrimitiveShape.Box, 1f, 0f, false, 0 },
        { PrimitiveShape.RoundedBox, 1f, 0.05f, false, 0 },   // one bevel: the chamfered form
        { PrimitiveShape.RoundedBox, 1f, 0.05f, true, 0 },
        { PrimitiveShape.RoundedBox, 0.3f, 0.149f, false, 0 }, // bevel as wide as the box allows: flat parts vanish
        { PrimitiveShape.RoundedBox, 2f, 0.3f, false, 0 },     // two bevels: the rounded grid
        { PrimitiveShape.RoundedBox, 2f, 0.3f, true, 0 },
        { PrimitiveShape.Sphere, 1f, 0f, false, 0 },
        { PrimitiveShape.Sphere, 1f, 0f, true, 0 },
        { PrimitiveShape.Sphere, 0.05f, 0f, true, 0 },         // a tiny one, thinned
        { PrimitiveShape.Capsule, 0.4f, 0f, true, 0 },
        { PrimitiveShape.Cylinder, 1f, 0f, false, 0 },
        { PrimitiveShape.Cylinder, 1f, 0f, true, 0 },
        { PrimitiveShape.Cone, 1f, 0f, true, 0 },
        { PrimitiveShape.Sphere, 0.05f, 0f, true, 4 },      // thinned for the screen, down to an octahedron
        { PrimitiveShape.Sphere, 0.4f, 0f, true, 8 },
        { PrimitiveShape.Capsule, 0.1f, 0f, true, 4 },
        { PrimitiveShape.Cylinder, 0.1f, 0f, true, 4 },
        { PrimitiveShape.Cone, 0.3f, 0f, true, 6 },
    };

    private static Geometry Build(PrimitiveShape shape, float size, float radius, bool flat, int detail = 0, int cap = 0) =>
        PrimitiveMeshes.Build(new ShapeKey(shape, shape == PrimitiveShape.Capsule ? new Vector3(size, size * 2.5f, size) : new Vector3(size, size * 0.8f, size * 1.2f),
            radius, 0f, 0, flat, detail, cap));

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ConvexShapes_AreWatertight_FrontFacing_AndLitFromOutside(PrimitiveShape shape, float size, float radius, bool flat, int cap)
    {
        var g = Build(shape, size, radius, flat, cap: cap);
        var centre = g.boundsCenter;

        // Every triangle faces out: wound so that (b − a) × (c − a) points into the shape (the view's convention),
        // and its vertex normals lean outward.
        for (int t = 0; t < g.indices.Length; t += 3)
        {
            Vector3 a = g.positions[g.indices[t]], b = g.positions[g.indices[t + 1]], c = g.positions[g.indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // No slivers (a pole's rows meeting): they cover nothing and cost as much as any triangle.
            Assert.True(cross.Length() > 1e-7f, $"{shape}: triangle {t / 3} has no area");
            var outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(cross, outward) < 0, $"{shape}: triangle {t / 3} faces inward");
            for (int k = 0; k < 3; k++)
            {
                var n = g.normals[g.indices[t + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                Assert.True(Vector3.Dot(n, -cross) > -1e-6f, $"{shape}: a normal of triangle {t / 3} points into the shape");
            }
        }

        // Closed: with vertices of one place taken as one, every edge has exactly two triangles, one each way.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < g.indices.Length; t += 3)
        {
            Vector3 a = Snap(g.positions[g.indices[t]]), b = Snap(g.positions[g.indices[t + 1]]), c = Snap(g.positions[g.indices[t + 2]]);
            if (a == b || b == c || c == a) continue; // a triangle thinner than the rounding
            for (int k = 0; k < 3; k++)
            {
                var p = Snap(g.positions[g.indices[t + k]]);
                var q = Snap(g.positions[g.indices[t + (k + 1) % 3]]);
                if (p == q) continue;
                edges[(p, q)] = edges.GetValueOrDefault((p, q)) + 1;
            }
        }
        foreach (var ((p, q), n) in edges)
            Assert.True(n == 1 && edges.GetValueOrDefault((q, p)) == 1, $"{shape}: edge {p}–{q} is open or doubled");
    }

    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    [Fact]
    public void SmoothShapes_ShareTheirRepeatedVertices_FlatOnesKeepAFacetANormal()
    {
        var smooth = Build(PrimitiveShape.RoundedBox, 1f, 0.05f, false);
        var positions = new HashSet<(Vector3, Vector3)>();
        for (int i = 0; i < smooth.vertexCount; i++) Assert.True(positions.Add((smooth.positions[i], smooth.normals[i])), "a repeated vertex");

        // Flat: the three corners of a triangle carry one normal, square to the triangle.
        var flat = Build(PrimitiveShape.Sphere, 1f, 0f, true);
        for (int t = 0; t < flat.indices.Length; t += 3)
        {
            var n = flat.normals[flat.indices[t]];
            Assert.Equal(n, flat.normals[flat.indices[t + 1]]);
            Assert.Equal(n, flat.normals[flat.indices[t + 2]]);
            Vector3 a = flat.positions[flat.indices[t]], b = flat.positions[flat.indices[t + 1]], c = flat.positions[flat.indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.Length() < 1e-7f) continue;
            Assert.True(Vector3.Dot(Vector3.Normalize(-face), n) > 0.95f, "a facet's normal leans off its face");
        }
    }

    [Theory]
    // shape, size across, parent scale, segments set by the renderer → detail picked
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 0, 0)]
    [InlineData(PrimitiveShape.Sphere, 0.2f, 1f, 0, 1)]
    [InlineData(PrimitiveShape.Sphere, 0.06f, 1f, 0, 2)]
    [InlineData(PrimitiveShape.Sphere, 1f, 0.05f, 0, 2)]   // small because its parent shrinks it
    [InlineData(PrimitiveShape.Sphere, 0.06f, 10f, 0, 0)]  // large because its parent grows it
    [InlineData(PrimitiveShape.Sphere, 0.06f, 1f, 12, 0)]  // the renderer's own count is kept
    [InlineData(PrimitiveShape.Capsule, 0.12f, 1f, 0, 1)]  // a limb: its width counts, not its length
    [InlineData(PrimitiveShape.Box, 0.05f, 1f, 0, 0)]      // boxes have no segments to spare
    public void Detail_FollowsTheShapesSizeInTheWorld(PrimitiveShape shape, float across, float scale, int segments, int detail)
    {
        _ = new Soakworks.Engine.Core.World();
        var go = new Soakworks.Engine.Core.GameObject("part");
        var r = go.AddComponent<MeshRenderer>();
        r.Set(shape, shape == PrimitiveShape.Capsule ? new Vector3(across, 0.42f, across) : new Vector3(across), Color.white);
        r.segments = segments;
        var key = PrimitiveMeshes.KeyOf(r, Matrix4x4.CreateScale(scale));
        Assert.Equal(detail, key.detail);
    }

    [Theory]
    // shape, size across, segments set by the renderer, pixels a unit covers on screen → segments cap, bevel kept
    [InlineData(PrimitiveShape.Sphere, 0.44f, 12, 0f, 0, true)]      // no view given (static shapes): as asked
    [InlineData(PrimitiveShape.Sphere, 0.44f, 12, 30f, 8, true)]     // a head 13 pixels wide
    [InlineData(PrimitiveShape.Sphere, 0.44f, 12, 60f, 10, true)]    // 26 pixels wide
    [InlineData(PrimitiveShape.Sphere, 0.44f, 12, 100f, 0, true)]    // the same head up close: its own 12
    [InlineData(PrimitiveShape.Sphere, 0.055f, 0, 30f, 4, true)]     // an eye of under two pixels
    [InlineData(PrimitiveShape.Capsule, 0.12f, 0, 30f, 4, true)]     // an arm
    [InlineData(PrimitiveShape.Torus, 0.5f, 0, 30f, 8, true)]
    [InlineData(PrimitiveShape.RoundedBox, 0.3f, 0, 50f, 0, true)]   // a bevel of 0.04 at 50: 2 pixels, kept
    [InlineData(PrimitiveShape.RoundedBox, 0.3f, 0, 30f, 0, false)]  // at 30: 1.2 pixels, a plain box
    [InlineData(PrimitiveShape.Box, 0.05f, 0, 5f, 0, true)]
    public void OnScreen_ASmallShapeGetsTheSegmentsThatShow(PrimitiveShape shape, float across, int segments, float pixelsPerUnit, int cap, bool bevel)
    {
        _ = new Soakworks.Engine.Core.World();
        var r = new Soakworks.Engine.Core.GameObject("part").AddComponent<MeshRenderer>();
        r.Set(shape, shape == PrimitiveShape.Capsule ? new Vector3(across, 0.42f, across) : new Vector3(across), Color.white);
        r.segments = segments;
        r.cornerRadius = 0.04f;
        var key = PrimitiveMeshes.KeyOf(r, Matrix4x4.Identity, pixelsPerUnit);
        Assert.Equal(cap, key.segmentCap);
        Assert.Equal(bevel ? 0.04f : 0f, key.cornerRadius);
        var full = PrimitiveMeshes.Build(PrimitiveMeshes.KeyOf(r, Matrix4x4.Identity));
        var seen = PrimitiveMeshes.Build(key);
        if (cap > 0 || !bevel) Assert.True(seen.triangleCount < full.triangleCount, $"{shape}: {seen.triangleCount} of {full.triangleCount}");
        else Assert.Equal(full.triangleCount, seen.triangleCount);
        Assert.InRange(seen.boundsRadius, full.boundsRadius * 0.9f, full.boundsRadius * 1.1f); // the same size, not a smaller shape
    }

    [Fact]
    public void ThinnedShapes_KeepTheirSizeWithFewerTriangles()
    {
        foreach (var shape in new[] { PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder })
        {
            var full = Build(shape, 0.08f, 0f, true, detail: 0);
            var thin = Build(shape, 0.08f, 0f, true, detail: 2);
            Assert.True(thin.triangleCount < full.triangleCount, $"{shape}: thinning saved nothing");
            // The same extent: a thinned shape is not a smaller one.
            Assert.InRange(thin.boundsRadius, full.boundsRadius * 0.95f, full.boundsRadius * 1.001f);
        }
    }
}
