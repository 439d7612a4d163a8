using System.Numerics;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Rendering;

namespace Soakworks.Host.Tests.Desktop;

public sealed class DropShadowTests
{
    // A shape standing on the floor, its drop shadow under a light: the area it covers and the triangles it takes.
    // The outline covers what the shape's light-facing faces would, in one fan; a shadow of a few pixels is left out.
    [Theory]
    [InlineData(PrimitiveShape.Box, 1f, 0f, 1.0, 2)]                      // straight down: the footprint
    [InlineData(PrimitiveShape.Box, 1f, 1f, 1.988, 2)]                    // slanting: the top carried 0.988 along x
    [InlineData(PrimitiveShape.Cylinder, 1f, 0f, 0.7071, 6)]              // eight sides: an octagon
    [InlineData(PrimitiveShape.Box, 0.05f, 0f, 0.0, 0)]                   // a few pixels: no shadow
    public void AShapesDropShadow_IsItsOutline(PrimitiveShape shape, float size, float slant, double area, int triangles)
    {
        var g = PrimitiveMeshes.Build(new ShapeKey(shape, new Vector3(size), 0f, 0f, 8, false));
        var world = Matrix4x4.CreateTranslation(0f, size * 0.5f, 0f);
        var light = Vector3.Normalize(new Vector3(slant, -1f, 0f));
        var batch = new MeshBatch();
        bool added = batch.AddProjectedOutline(g, world, light, 0.012f, 100, 0.004f);
        Assert.Equal(triangles > 0, added);
        Assert.Equal(triangles, batch.triangleCount);
        Assert.Equal(area, Covered(batch), 2);
    }

    // An upright box or cylinder on the floor leaves out its own foot, which its body always hides: what is left
    // is the strip each edge facing along the light sweeps; straight down nothing is left.
    [Theory]
    [InlineData(PrimitiveShape.Box, 1f, 0f, 0.988, 2)]         // one edge faces the light: 1 × 0.988
    [InlineData(PrimitiveShape.Box, 1f, 1f, 0.988 + 0.988 * 1.0, 4)] // light along x and z: two edges
    [InlineData(PrimitiveShape.Box, 0f, 0f, 0.0, 0)]           // straight down: all under the foot
    public void AnUprightShape_LeavesOutItsFoot(PrimitiveShape shape, float slantX, float slantZ, double area, int triangles)
    {
        var g = PrimitiveMeshes.Build(new ShapeKey(shape, Vector3.One, 0f, 0f, 8, false));
        var world = Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
        var light = Vector3.Normalize(new Vector3(slantX, -1f, slantZ)); // slantX, slantZ per unit of height
        var batch = new MeshBatch();
        Assert.True(batch.AddProjectedOutline(g, world, light, 0.012f, 100, 0.004f, standsUpright: true));
        Assert.Equal(triangles, batch.triangleCount);
        Assert.Equal(area, Covered(batch), 2);
        // It lies beyond the foot, where the light goes, and is the whole outline less the foot (1 × 1).
        if (triangles > 0)
        {
            var (cx, cz) = Centre(batch);
            Assert.True(slantX == 0 ? MathF.Abs(cx) < 0.5f : cx > 0.5f, $"x {cx}");
            Assert.True(slantZ == 0 ? MathF.Abs(cz) < 0.5f : cz > 0.5f, $"z {cz}");
        }
        var whole = new MeshBatch();
        whole.AddProjectedOutline(g, world, light, 0.012f, 100, 0.004f);
        Assert.Equal(Covered(whole) - 1.0, Covered(batch), 2);
    }

    [Fact]
    public void TheOutline_DropsInnerAndCollinearPoints()
    {
        Span<Vector2> points = [new(0, 0), new(2, 0), new(1, 0), new(2, 2), new(0, 2), new(1, 1), new(0, 1), new(2, 2)];
        Span<Vector2> hull = stackalloc Vector2[2 * points.Length + 2];
        int n = MeshBatch.ConvexHull(points, hull);
        Assert.Equal(4, n);
        var corners = hull[..n].ToArray();
        Assert.Equal(new HashSet<Vector2> { new(0, 0), new(2, 0), new(2, 2), new(0, 2) }, corners.ToHashSet());
    }

    private static (float x, float z) Centre(MeshBatch batch)
    {
        float x = 0, z = 0;
        var chunk = batch[0];
        for (int i = 0; i < chunk.vertexCount; i++)
        {
            x += chunk.positions[i * 3];
            z += chunk.positions[i * 3 + 2];
        }
        return (x / chunk.vertexCount, z / chunk.vertexCount);
    }

    private static double Covered(MeshBatch batch)
    {
        double sum = 0;
        for (int c = 0; c < batch.chunkCount; c++)
        {
            var chunk = batch[c];
            for (int i = 0; i < chunk.indexCount; i += 3)
            {
                Vector2 P(int k) => new(chunk.positions[chunk.indices[i + k] * 3], chunk.positions[chunk.indices[i + k] * 3 + 2]);
                var a = P(0);
                var b = P(1);
                var d = P(2);
                sum += Math.Abs((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X)) * 0.5;
            }
        }
        return sum;
    }
}
