using System.Numerics;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>Static cells drawn with their coarse tessellation only where it is small enough on screen.</summary>
public sealed class StaticDetailTests
{
    private const float Fine = StaticDetail.CoarsePixelsPerUnit, Coarse = StaticDetail.ToCoarseBelow;

    [Theory]
    [InlineData(false, Fine * 2, false)]     // near: fine
    [InlineData(false, Coarse * 0.5f, true)] // far: coarse
    [InlineData(true, Coarse * 0.5f, true)]
    [InlineData(true, Fine * 2, false)]      // came near again: fine
    [InlineData(false, (Fine + Coarse) / 2, false)] // between the two thresholds each keeps what it was
    [InlineData(true, (Fine + Coarse) / 2, true)]
    [InlineData(true, Fine * 1.001f, false)] // never coarse closer than it was tessellated for
    public void TheChoice_HasHysteresis(bool wasCoarse, float pixelsPerUnit, bool coarse) =>
        Assert.Equal(coarse, StaticDetail.Coarse(wasCoarse, pixelsPerUnit));

    [Fact]
    public void ACameraBackingAwayAndReturning_SwitchesEachCellOnceEachWay()
    {
        // A cell 4 units square seen from above, the eye backing away from 2 to 60 units and coming back in small
        // steps, jittering back and forth a little at each step like a zooming camera.
        var min = new Vector3(0, 0, 0);
        var max = new Vector3(4, 1, 4);
        var forward = -Vector3.UnitY;
        const float pixelsAtUnitDepth = 1300f, near = 0.3f;
        bool coarse = false;
        int switches = 0;
        for (int step = 0; step < 2 * 580; step++)
        {
            float height = step < 580 ? 3f + step * 0.1f : 3f + (2 * 580 - step) * 0.1f;
            for (int jitter = -1; jitter <= 1; jitter += 2)
            {
                var eye = new Vector3(2, height + jitter * 0.05f, 2);
                float ppu = StaticDetail.PixelsPerUnit(min, max, eye, forward, pixelsAtUnitDepth, near);
                Assert.Equal(pixelsAtUnitDepth / (eye.Y - 1f), ppu, 3); // from the box's top, its nearest point
                bool next = StaticDetail.Coarse(coarse, ppu);
                if (next != coarse) switches++;
                coarse = next;
                Assert.False(coarse && ppu > StaticDetail.CoarsePixelsPerUnit);
            }
        }
        Assert.Equal(2, switches);
        Assert.False(coarse);
    }

    [Fact]
    public void PixelsPerUnit_IsTakenAtTheBoxsNearestPoint_WhicheverWayTheEyeLooks()
    {
        var min = new Vector3(10, 0, 10);
        var max = new Vector3(14, 2, 14);
        var eye = new Vector3(12, 1, 0);
        Assert.Equal(100f / 10f, StaticDetail.PixelsPerUnit(min, max, eye, Vector3.UnitZ, 100f, 0.1f), 3);
        eye = new Vector3(12, 1, 30);
        Assert.Equal(100f / 16f, StaticDetail.PixelsPerUnit(min, max, eye, -Vector3.UnitZ, 100f, 0.1f), 3);
        // Inside the box: as close as the near plane.
        Assert.Equal(100f / 0.1f, StaticDetail.PixelsPerUnit(min, max, new Vector3(12, 1, 12), Vector3.UnitZ, 100f, 0.1f), 3);
    }

    [Fact]
    public void ACellOfRoundShapes_KeepsACoarserCopy_AndRebuildsBothWhenOneChanges()
    {
        var world = new World();
        var rs = RenderScene.Of(world);
        var layout = new StaticLayout(new PrimitiveMeshes());
        var sun = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        MeshRenderer Shape(PrimitiveShape shape, Vector3 at, Vector3 size)
        {
            var go = new GameObject(shape.ToString());
            go.transform.position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Set(shape, size, Color.white);
            r.isStatic = true;
            return r;
        }
        // A stool and a lamp's globe in one cell; a crate in another.
        var stool = Shape(PrimitiveShape.Cylinder, new Vector3(1, 0.25f, 1), new Vector3(0.4f, 0.5f, 0.4f));
        Shape(PrimitiveShape.Sphere, new Vector3(2, 1.5f, 1), new Vector3(0.25f, 0.25f, 0.25f));
        Shape(PrimitiveShape.Box, new Vector3(6, 0.5f, 1), Vector3.One);
        layout.Update(rs, ~0, sun, 0.4f);
        var round = layout.cells.Single(c => c.key == (0, 0));
        var boxes = layout.cells.Single(c => c.key == (1, 0));

        Assert.True(round.hasCoarse);
        Assert.InRange(round.coarseOpaque.triangleCount, 1, round.opaque.triangleCount - 1);
        // A box is the same either way: nothing is kept twice.
        Assert.False(boxes.hasCoarse);
        Assert.Equal(0, boxes.coarseOpaque.triangleCount);

        // A recolour rebuilds the cell, both copies in the new colour.
        stool.color = Color.FromHex("#336699");
        layout.Update(rs, ~0, sun, 0.4f);
        Assert.Equal([round], layout.rebuilt);
        foreach (var batch in new[] { round.opaque, round.coarseOpaque })
            Assert.Contains(Enumerable.Range(0, batch[0].vertexCount), v => batch[0].colors[v * 4] == 0x33 && batch[0].colors[v * 4 + 2] == 0x99);

        // Made transparent, its coarse copy moves with it.
        stool.alpha = 0.5f;
        layout.Update(rs, ~0, sun, 0.4f);
        Assert.True(round.coarseTransparent.triangleCount is > 0 && round.coarseTransparent.triangleCount < round.transparent.triangleCount);
    }
}
