using System.Numerics;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Rendering;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>A static cell's batch is cut to its size after each build and filled again on the next.</summary>
public sealed class MeshBatchTrimTests
{
    private static readonly Geometry Box = PrimitiveMeshes.Build(new ShapeKey(PrimitiveShape.Box, Vector3.One, 0f, 0f, 8, false));
    private static readonly Vector3 Eye = new(3f, 9f, -7f);

    private static void Fill(MeshBatch batch, int boxes, int shadows)
    {
        for (int i = 0; i < boxes; i++)
        {
            var at = Matrix4x4.CreateRotationY(i * 0.3f) * Matrix4x4.CreateTranslation(i % 40, 0.5f, i / 40);
            batch.Add(Box, at, (byte)i, (byte)(i * 3), 200, 255, i % 2);
        }
        var light = Vector3.Normalize(new Vector3(0.4f, -1f, 0.2f));
        for (int i = 0; i < shadows; i++)
            batch.AddProjectedOutline(Box, Matrix4x4.CreateTranslation(i, 0.5f, -2f), light, 0.012f, 90, 0.004f, standsUpright: i % 2 == 0);
    }

    // Trimmed, then cleared and filled with more, fewer or as many shapes (across two chunks of 65 535 vertices and
    // back): the batch holds what a new batch filled the same way holds, its room is exactly what it uses, and the
    // triangles facing an eye are the same.
    [Theory]
    [InlineData(3, 0, 3, 0)]
    [InlineData(3, 2, 40, 5)]
    [InlineData(40, 5, 3, 1)]
    [InlineData(0, 0, 5, 0)]
    [InlineData(3000, 0, 10, 3)]
    [InlineData(10, 0, 3000, 2)]
    public void ATrimmedBatch_FilledAgain_HoldsWhatANewOneHolds(int boxes, int shadows, int boxesAfter, int shadowsAfter)
    {
        var kept = new MeshBatch();
        Fill(kept, boxes, shadows);
        kept.TrimExcess();
        AssertExact(kept);
        kept.Clear();
        Fill(kept, boxesAfter, shadowsAfter);
        kept.TrimExcess();

        var fresh = new MeshBatch();
        Fill(fresh, boxesAfter, shadowsAfter);
        Assert.Equal(fresh.chunkCount, kept.chunkCount);
        Assert.Equal(fresh.vertexCount, kept.vertexCount);
        Assert.Equal(fresh.triangleCount, kept.triangleCount);
        for (int i = 0; i < fresh.chunkCount; i++)
        {
            MeshBatch.Chunk a = fresh[i], b = kept[i];
            Assert.Equal(a.vertexCount, b.vertexCount);
            Assert.Equal(a.indexCount, b.indexCount);
            Assert.True(a.positions.AsSpan(0, a.vertexCount * 3).SequenceEqual(b.positions));
            Assert.True(a.normals.AsSpan(0, a.vertexCount * 3).SequenceEqual(b.normals));
            Assert.True(a.texcoords.AsSpan(0, a.vertexCount * 2).SequenceEqual(b.texcoords));
            Assert.True(a.colors.AsSpan(0, a.vertexCount * 4).SequenceEqual(b.colors));
            Assert.True(a.indices.AsSpan(0, a.indexCount).SequenceEqual(b.indices));
            a.CullBackFaces(Eye);
            b.CullBackFaces(Eye);
            Assert.True(a.facing.AsSpan(0, a.facingCount).SequenceEqual(b.facing.AsSpan(0, b.facingCount)));
        }
        AssertExact(kept);
    }

    private static void AssertExact(MeshBatch batch)
    {
        for (int i = 0; i < batch.chunkCount; i++)
        {
            var c = batch[i];
            Assert.Equal(c.vertexCount * 3, c.positions.Length);
            Assert.Equal(c.vertexCount * 4, c.colors.Length);
            Assert.Equal(c.indexCount, c.indices.Length);
        }
    }
}
