/*
 * Tests when the path grid notices new obstacles. Each test builds a rig whose map holds a 20 by
 * 20 grid, drops blocks in after the first scan, then steps time and reads walkability beside
 * rescanCount. Whole-graph requests are delayed and counted; the box overload works at once and
 * leaves the count alone.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

public sealed class CommonTests
{
    private static ShellRig Rig(out PathGraph graph)
    {
        // The callback runs inside the ShellRig constructor, so the graph is assigned before it is
        // handed out.
        PathGraph? g = null;
        var rig = new ShellRig(extra: _ =>
        {
            g = new GameObject("PathGraph").AddComponent<PathGraph>();
            g.grid.cellSize = 0.5f;
            g.grid.scanBounds = Bounds.FromMinMax(Vector3.Zero, new Vector3(20, 3, 20));
        });
        graph = g!;
        return rig;
    }

    private static BoxCollider Block(float x, float z)
    {
        var go = new GameObject("Block");
        go.transform.position = new Vector3(x, 1, z);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        return box;
    }

    [Fact]
    public void TheWholeGraphIsRescannedOnce0Point6RealSecondsAfterTheMapComesIntoPlay()
    {
        using var rig = Rig(out var graph);
        // With game time frozen, only a real-time delay can fire: nothing at 0.5 s, one rescan by
        // 0.65 s.
        rig.world.Clock.timeScale = 0f;
        Assert.True(graph.grid.isScanned);
        var block = Block(10, 10);
        rig.Step(0.5);
        Assert.Equal(0, rig.common.rescanCount);
        Assert.True(graph.grid.IsWalkable(new Vector3(10, 0, 10)));
        rig.Step(0.15);
        Assert.Equal(1, rig.common.rescanCount);
        Assert.False(graph.grid.IsWalkable(new Vector3(10, 0, 10)));
        _ = block;
    }

    [Fact]
    public void RescanRequestsMadeWhileOneIsPendingShareIt()
    {
        using var rig = Rig(out var graph);
        // Lets the start-up rescan finish, so the counts below begin at 1.
        rig.Step(1);
        Assert.Equal(1, rig.common.rescanCount);
        Block(4, 4);
        Common.RescanPathGraph();
        rig.Frames(2);
        // Added after the first request, yet the shared rescan must still see it.
        Block(15, 15);
        Common.RescanPathGraph();
        Common.RescanPathGraph();
        Assert.True(graph.grid.IsWalkable(new Vector3(4, 0, 4)));
        rig.Step(0.1);
        Assert.Equal(2, rig.common.rescanCount);
        Assert.False(graph.grid.IsWalkable(new Vector3(4, 0, 4)));
        Assert.False(graph.grid.IsWalkable(new Vector3(15, 0, 15)));
        Common.RescanPathGraph();
        rig.Step(0.1);
        Assert.Equal(3, rig.common.rescanCount);
    }

    [Fact]
    public void ABoxRescanReevaluatesOnlyItsRegionAtOnce()
    {
        using var rig = Rig(out var graph);
        rig.Step(1);
        var near = Block(6, 6);
        // Outside the rescanned box, so its cell stays walkable although the block stands there.
        Block(16, 16);
        Common.RescanPathGraph(near);
        Assert.False(graph.grid.IsWalkable(new Vector3(6, 0, 6)));
        Assert.True(graph.grid.IsWalkable(new Vector3(16, 0, 16)));
        Common.RescanPathGraph(null);
        Assert.Equal(1, rig.common.rescanCount);
    }
}
