using System.Numerics;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Rendering;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>Triangles of moving shapes left out because they cannot cover a pixel centre of the view.</summary>
public sealed class ScreenCullTests
{
    private const int W = 24, H = 16;

    /// <summary>A view whose pixel coordinates are world x and y: clip = (2x/W − 1, 2y/H − 1, 0, 1).</summary>
    private static ScreenCull PixelView() =>
        new(new Matrix4x4(2f / W, 0, 0, 0, 0, 2f / H, 0, 0, 0, 0, 1, 0, -1, -1, 0, 1), W, H);

    private static Vector3 P(float x, float y) => new(x, y, 1f);

    [Theory]
    [InlineData(2.2f, 2.2f, 2.8f, 2.2f, 2.5f, 2.8f, true)]     // holds the centre (2.5, 2.5)
    [InlineData(2.6f, 2.6f, 3.4f, 2.6f, 3.0f, 3.4f, false)]    // between four centres
    [InlineData(0.1f, 4.0f, 9.0f, 4.1f, 4.0f, 4.2f, false)]    // a long sliver between two rows
    [InlineData(-9f, -9f, -1f, -9f, -5f, -1f, false)]          // left of and below the view
    [InlineData(30f, 2f, 40f, 2f, 35f, 9f, false)]             // right of it
    [InlineData(-9f, -9f, 40f, -9f, 10f, 30f, true)]           // larger than the view
    [InlineData(2.5f, 2.5f, 2.6f, 2.5f, 2.55f, 2.6f, true)]    // a corner on a centre: the rasteriser may take it
    [InlineData(2.505f, 2.505f, 2.9f, 2.505f, 2.7f, 2.9f, true)] // within the snapping margin of one
    public void TheBoxTest_DropsOnlyWhatHoldsNoCentre(float ax, float ay, float bx, float by, float cx, float cy, bool kept)
    {
        var v = PixelView();
        Assert.Equal(kept, v.MayCover(v.Project(P(ax, ay)), v.Project(P(bx, by)), v.Project(P(cx, cy))));
    }

    [Fact]
    public void NoDroppedTriangle_CoversAPixelCentre()
    {
        // A plain rasteriser as the judge: a centre inside all three edges (or on one) is covered.
        var v = PixelView();
        var rng = new Random(17);
        int dropped = 0;
        for (int n = 0; n < 20000; n++)
        {
            var a = new Vector2(rng.NextSingle() * (W + 8) - 4, rng.NextSingle() * (H + 8) - 4);
            var size = rng.NextSingle() < 0.7f ? 1.5f : 12f;
            var b = a + new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * size;
            var c = a + new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * size;
            if (v.MayCover(v.Project(P(a.X, a.Y)), v.Project(P(b.X, b.Y)), v.Project(P(c.X, c.Y)))) continue;
            dropped++;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    Assert.False(Covers(a, b, c, new Vector2(x + 0.5f, y + 0.5f)), $"dropped {a} {b} {c} covers pixel {x},{y}");
        }
        Assert.True(dropped > 5000); // the judge saw plenty of dropped ones
    }

    [Fact]
    public void ACornerBehindTheEye_KeepsTheTriangle()
    {
        var view = new ScreenCull(Camera.Perspective(60f, 1f, 0.3f, 100f), 100, 100);
        // Camera space looks down +z here; one corner behind the eye.
        var a = view.Project(new Vector3(0.01f, 0.01f, -2f));
        var b = view.Project(new Vector3(50f, 0.02f, 5f));
        var c = view.Project(new Vector3(50.01f, 0.03f, 5f));
        Assert.True(view.MayCover(a, b, c));
    }

    [Fact]
    public void AShapesCull_KeepsItsFacingTrianglesThatShow_WhereItsIndicesAre()
    {
        // Two cubes in one batch: the second's kept triangles are written at its own place in the index list.
        var batch = new MeshBatch();
        var cube = PrimitiveMeshes.Build(new ShapeKey(PrimitiveShape.Box, Vector3.One, 0, 0, 0, false));
        batch.Add(cube, Matrix4x4.CreateTranslation(100, 100, 0), 255, 255, 255, 255, 0);     // far off the view
        var at = batch.Reserve(cube);
        batch.Write(at, cube, Matrix4x4.CreateScale(8f) * Matrix4x4.CreateTranslation(12, 8, 0), 255, 255, 255, 255, 0);
        var chunk = batch[0];
        chunk.RoomForFacing();
        var eye = new Vector3(12, 8, -50);
        var view = PixelView();

        int offView = chunk.CullShape(0, cube.indices.Length, 0, cube.vertexCount, eye, view);
        int kept = chunk.CullShape(at.index, cube.indices.Length, at.vertex, cube.vertexCount, eye, view);

        Assert.Equal(0, offView);
        Assert.Equal(6, kept); // the face turned to the eye: two triangles
        for (int i = 0; i < kept; i++)
        {
            int vi = chunk.facing[at.index + i];
            Assert.InRange(vi, at.vertex, at.vertex + cube.vertexCount - 1);
            Assert.True(chunk.positions[vi * 3 + 2] < 0f); // on the side of the eye
        }
    }

    private static bool Covers(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float e0 = Edge(a, b, p), e1 = Edge(b, c, p), e2 = Edge(c, a, p);
        return (e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0);
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
