using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Randomness;

namespace Soakworks.Engine.Tests.Navigation;

[Collection(AllocationCollection.Name)]
public sealed class GridGraphTests
{
    /// <summary>On an open floor every path is one straight segment from the exact start to the exact target,
    /// whatever its angle to the grid (no zig-zag left by the cells).</summary>
    [Theory]
    [InlineData(1f, 1f, 18f, 13f)]
    [InlineData(0.2f, 0.3f, 17.9f, 5.1f)]
    [InlineData(19.5f, 2.25f, 0.75f, 2.25f)]
    [InlineData(3.3f, 18.8f, 3.9f, 0.4f)]
    [InlineData(5f, 5f, 5.1f, 5.05f)]
    public void OpenField_GivesOneSegment(float x0, float z0, float x1, float z1)
    {
        var f = new NavFixture();
        f.graph.Rescan();
        var from = new Vector3(x0, 0, z0);
        var to = new Vector3(x1, 0, z1);
        var path = f.Find(from, to);
        Assert.Equal(new[] { from, to }, path.vectorPath);
    }

    [Fact]
    public void Wall_IsWalkedRound_CloseToTheShortestWay_WithoutTouchingIt()
    {
        var f = new NavFixture();
        f.Block(9.5f, 0f, 10.5f, 15f); // wall across the floor, open beyond z = 15
        f.graph.Rescan();
        var from = new Vector3(2, 0, 10);
        var to = new Vector3(18, 0, 10);
        var path = f.Find(from, to);

        Assert.Equal(from, path.vectorPath[0]);
        Assert.Equal(to, path.vectorPath[^1]);
        Assert.False(NavFixture.Touches(path, 9.5f, 0f, 10.5f, 15f, 0.2f));
        // Round the wall's end with the clearance: two straight legs and the wall's width.
        float corner = 15.3f;
        float shortest = 2 * Vector2.Distance(new Vector2(2, 10), new Vector2(9.5f, corner)) + 1f;
        Assert.InRange(path.length, shortest, shortest * 1.04f);
        Assert.InRange(path.vectorPath.Count, 3, 4); // one or two corners at the wall's end, no zig-zag
    }

    public enum Blocked { ClosedRoom, OffTheFloor, NotScanned }

    [Theory]
    [InlineData(Blocked.ClosedRoom, PathError.Unreachable)]
    [InlineData(Blocked.OffTheFloor, PathError.EndOffGraph)]
    [InlineData(Blocked.NotScanned, PathError.NoGraph)]
    public void NoWay_FailsWithTheReason(Blocked how, PathError reason)
    {
        var f = new NavFixture();
        // A room from (12, 12) to (18, 18) with walls all round.
        f.Block(11f, 11f, 19f, 12f);
        f.Block(11f, 18f, 19f, 19f);
        f.Block(11f, 12f, 12f, 18f);
        f.Block(18f, 12f, 19f, 18f);
        if (how != Blocked.NotScanned) f.graph.Rescan();
        var target = how == Blocked.OffTheFloor ? new Vector3(40, 0, 40) : new Vector3(15, 0, 15);
        var path = f.Find(new Vector3(2, 0, 2), target, expectFound: false);
        Assert.Equal(reason, path.errorKind);
        Assert.Empty(path.vectorPath);
    }

    [Fact]
    public void RescanningABox_ChangesThePath_BothWays()
    {
        var f = new NavFixture();
        f.graph.Rescan();
        var from = new Vector3(2, 0, 10);
        var to = new Vector3(18, 0, 10);
        var crate = f.Block(8f, 6f, 12f, 14f);
        // The graph does not see the crate until its place is scanned again.
        Assert.Equal(2, f.Find(from, to).vectorPath.Count);

        var box = crate.GetComponent<BoxCollider>()!;
        f.graph.Rescan(box.bounds);
        var round = f.Find(from, to);
        Assert.True(round.vectorPath.Count > 2);
        Assert.False(NavFixture.Touches(round, 8f, 6f, 12f, 14f, 0.2f));

        var bounds = box.bounds;
        crate.SetActive(false);
        f.graph.Rescan(bounds);
        Assert.Equal(2, f.Find(from, to).vectorPath.Count);
    }

    [Fact]
    public void OpeningADoorway_ByRescanningIt_ConnectsARoom()
    {
        var f = new NavFixture();
        f.Block(11f, 11f, 19f, 12f);
        f.Block(11f, 18f, 19f, 19f);
        f.Block(11f, 12f, 12f, 18f);
        var door = f.Block(18f, 12f, 19f, 18f);
        f.graph.Rescan();
        var inside = new Vector3(15, 0, 15);
        f.Find(new Vector3(2, 0, 2), inside, expectFound: false);

        var doorBounds = door.GetComponent<BoxCollider>()!.bounds;
        GameObject.Destroy(door);
        f.Tick();
        f.graph.Rescan(doorBounds);
        var path = f.Find(new Vector3(2, 0, 2), inside);
        Assert.Equal(inside, path.vectorPath[^1]);
    }

    [Fact]
    public void Diagonal_NeverCutsBetweenTwoCornerTouchingBlocks()
    {
        // Cells of one unit, almost no clearance: blocks fill cells (5, 5) and (6, 6) only.
        var f = new NavFixture(cellSize: 1f, agentRadius: 0.05f);
        f.Block(5.1f, 5.1f, 5.9f, 5.9f);
        f.Block(6.1f, 6.1f, 6.9f, 6.9f);
        f.graph.Rescan();
        Assert.False(f.grid.IsWalkable(5, 5));
        Assert.True(f.grid.IsWalkable(5, 6));
        var from = new Vector3(5.5f, 0, 6.5f);
        var to = new Vector3(6.5f, 0, 5.5f);
        Assert.False(f.grid.Linecast(from, to));
        var path = f.Find(from, to);
        Assert.True(path.length > 2.5f, $"cut the corner: {path.length}");
    }

    [Fact]
    public void PointsInTheClearanceOfAWall_AreJoinedToTheGraph_AndKeptExact()
    {
        var f = new NavFixture();
        f.Block(9.5f, 0f, 10.5f, 20f); // a wall from side to side
        f.graph.Rescan();
        var from = new Vector3(9.35f, 0, 5f); // 0.15 from the wall, inside the clearance
        var to = new Vector3(9.3f, 0, 15f);
        Assert.False(f.grid.IsWalkable(from));
        var path = f.Find(from, to);
        Assert.Equal(from, path.vectorPath[0]);
        Assert.Equal(to, path.vectorPath[^1]);
        Assert.All(path.vectorPath, p => Assert.True(p.X < 9.5f));
    }

    [Fact]
    public void FloorColliders_DecideWhereTheGraphIs_AndPathsFollowTheirHeight()
    {
        var world = new World();
        const int FloorLayer = 10;
        var low = new GameObject("low floor") { layer = FloorLayer };
        low.transform.position = new Vector3(5, -0.5f, 5);
        low.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        var step = new GameObject("step") { layer = FloorLayer };
        step.transform.position = new Vector3(15, -0.4f, 5); // top at 0.1: a low step
        step.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        var ledge = new GameObject("ledge") { layer = FloorLayer };
        ledge.transform.position = new Vector3(5, 0.5f, 15); // top at 1: too high to climb
        ledge.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);

        var graph = new GameObject("graph").AddComponent<PathGraph>();
        graph.scanOnStart = false;
        graph.grid.walkableMask = 1 << FloorLayer;
        graph.grid.obstacleMask = ~(1 << FloorLayer);
        graph.Rescan();

        var grid = graph.grid;
        Assert.True(grid.IsWalkable(new Vector3(2, 0, 2)));
        Assert.False(grid.IsWalkable(new Vector3(15, 0, 15))); // no floor there
        var path = new PathResult();
        Assert.True(grid.FindPath(new Vector3(2, 0, 5), new Vector3(18, 0.1f, 5), path));
        Assert.Equal(2, path.vectorPath.Count);
        Assert.False(grid.FindPath(new Vector3(2, 0, 5), new Vector3(5, 1f, 15), path));
        Assert.Equal(PathError.Unreachable, path.errorKind);
        grid.CellOf(new Vector3(5, 0, 15), out int x, out int z);
        Assert.Equal(1f, grid.HeightAt(x, z), 4);
    }

    /// <summary>
    /// A figure standing in the clearance of a low obstacle (a signboard 1.1 high, whose top scans as a floor
    /// cut off from the rest) is joined to the floor it stands on, not to the obstacle's nearer top: its
    /// searches succeed and the path runs at floor height. A point on the top itself still belongs to the top.
    /// </summary>
    [Theory]
    [InlineData(4.95f, 5.5f)] // just west of the board
    [InlineData(6.05f, 5.5f)] // just east
    [InlineData(5.5f, 4.95f)] // just south
    [InlineData(6.04f, 6.04f)] // off a corner
    public void PointBesideALowObstacle_SnapsToTheFloor_NotOntoTheObstacleTop(float x, float z)
    {
        var world = new World();
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(10, -0.5f, 10);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var board = new GameObject("signboard");
        board.transform.position = new Vector3(5.5f, 0.55f, 5.5f);
        board.AddComponent<BoxCollider>().size = new Vector3(1f, 1.1f, 1f);

        var graph = new GameObject("graph").AddComponent<PathGraph>();
        graph.scanOnStart = false;
        graph.grid.cellSize = 0.4f;
        graph.grid.walkableMask = 1 << 0; // floor and obstacles share a layer, as on the maps
        graph.grid.obstacleMask = 1 << 0;
        graph.Rescan();
        var grid = graph.grid;
        Assert.True(grid.IsWalkable(new Vector3(5.5f, 1.1f, 5.5f))); // the top is a floor of its own

        var at = new Vector3(x, 0f, z);
        Assert.True(grid.GetNearest(at, out var snapped));
        Assert.Equal(0f, snapped.Y, 3);
        var path = new PathResult();
        Assert.True(grid.FindPath(at, new Vector3(15f, 0f, 15f), path), path.errorKind.ToString());
        Assert.Equal(at, path.vectorPath[0]);
        Assert.All(path.vectorPath, p => Assert.InRange(p.Y, -0.01f, 0.01f));
        Assert.True(grid.FindPath(new Vector3(15f, 0f, 15f), at, path), path.errorKind.ToString());

        Assert.True(grid.GetNearest(new Vector3(5.5f, 1.1f, 5.5f), out var onTop));
        Assert.Equal(1.1f, onTop.Y, 3);
    }

    /// <summary>
    /// Jump points must find paths exactly as short as plain A* (both are optimal on the grid), also after
    /// parts of the graph were rescanned with blocks added and removed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void JumpPoints_FindPathsAsShortAsPlainAStar(int seed)
    {
        var f = new NavFixture(size: 30f, cellSize: 0.5f, agentRadius: 0.2f);
        var rng = new GameRandom(seed);
        var blocks = f.StrewBlocks(rng, 45, 28f);
        f.graph.Rescan();
        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 40; q++)
            {
                var a = new Vector3(rng.Range(0f, 30f), 0, rng.Range(0f, 30f));
                var b = new Vector3(rng.Range(0f, 30f), 0, rng.Range(0f, 30f));
                var path = new PathResult();
                f.grid.useJumpPoints = true;
                bool jumped = f.grid.FindPath(a, b, path);
                float jumpCost = f.grid.lastCost;
                f.grid.useJumpPoints = false;
                bool plain = f.grid.FindPath(a, b, path);
                Assert.Equal(plain, jumped);
                if (plain) Assert.InRange(jumpCost, f.grid.lastCost - 1e-3f, f.grid.lastCost + 1e-3f);
            }
            // Change the map in a few places and rescan only those places.
            f.ToggleSome(rng, blocks, 4);
        }
    }

    [Fact]
    public void Search_AllocatesNothingOnceWarm()
    {
        var f = new NavFixture(size: 60f);
        for (int i = 0; i < 8; i++) f.Block(6f + i * 6f, i % 2 == 0 ? 0f : 10f, 7f + i * 6f, i % 2 == 0 ? 50f : 60f);
        f.graph.Rescan();
        var path = new PathResult();
        var from = new Vector3(2, 0, 30);
        var to = new Vector3(58, 0, 30);
        Assert.True(f.grid.FindPath(from, to, path));
        Assert.True(f.grid.FindPath(to, from, path));
        long bytes = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 20; i++) f.grid.FindPath(i % 2 == 0 ? from : to, i % 2 == 0 ? to : from, path);
        });
        Assert.Equal(0, bytes);
        Assert.False(NavFixture.Touches(path, 6f, 0f, 7f, 50f, 0.2f));
    }
}
