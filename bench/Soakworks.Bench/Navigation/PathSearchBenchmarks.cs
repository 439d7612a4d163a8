/*
 * Measures path searches and rescans on one fixed obstacle course. Setup places the blocks and
 * walls, sets up the grid, scans it and proves that both measured routes exist. The searches then
 * go straight to the grid and reuse one result object, while the rescans go through the graph that
 * owns the grid.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;

namespace Soakworks.Bench.Navigation;

/// <summary>
/// One path search (A*, then string pulling) across a 200 × 200 grid (100 × 100 units in half-unit cells)
/// strewn with 160 blocks and three long walls, corner to corner and across the middle.
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmarks
{
    private World _world = null!;
    private GridGraph _grid = null!;
    private PathGraph _graph = null!;
    private readonly PathResult _path = new();
    private Vector3 _a, _b, _c, _d;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 3);
        var rng = _world.Random;
        for (int i = 0; i < 160; i++)
        {
            var go = new GameObject("block" + i);
            var size = new Vector3(rng.Range(1f, 4f), 2f, rng.Range(1f, 4f));
            // Blocks reach at most 2 units from their centre, so they stay between 3 and 97 and
            // leave the corners at 1 and 99 free.
            go.transform.position = new Vector3(rng.Range(5f, 95f), 1f, rng.Range(5f, 95f));
            go.AddComponent<BoxCollider>().size = size;
        }
        // This wall fills z 0 to 80 and the next one z 20 to 100, so a route eastwards must pass
        // the first above z 80 and the second below z 20.
        Wall(new Vector3(30, 1, 40), new Vector3(1, 2, 80));
        Wall(new Vector3(60, 1, 60), new Vector3(1, 2, 80));
        Wall(new Vector3(50, 1, 85), new Vector3(60, 2, 1));

        var graph = _graph = new GameObject("graph").AddComponent<PathGraph>();
        // The scan waits for the explicit Rescan below, after the cell size and bounds are set.
        graph.scanOnStart = false;
        _grid = graph.grid;
        _grid.cellSize = 0.5f;
        _grid.scanBounds = Bounds.FromMinMax(Vector3.Zero, new Vector3(100, 3, 100));
        graph.Rescan();
        _a = new Vector3(1, 0, 1);
        _b = new Vector3(99, 0, 99);
        _c = new Vector3(2, 0, 60);
        _d = new Vector3(98, 0, 30);
        if (!_grid.FindPath(_a, _b, _path) || !_grid.FindPath(_c, _d, _path))
            throw new InvalidOperationException("The benchmark floor has no way through: " + _path.errorKind);
    }

    private static void Wall(Vector3 at, Vector3 size)
    {
        var go = new GameObject("wall");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>The whole floor again (an area opened).</summary>
    [Benchmark]
    public void RescanWhole() => _graph.Rescan();

    /// <summary>The cells under a facility's 4 × 4 trigger box (a facility appeared).</summary>
    [Benchmark]
    public void RescanFacilityBox() => _graph.Rescan(new Bounds(new Vector3(45, 1, 45), new Vector3(4, 2, 4)));

    [Benchmark]
    public bool CornerToCorner() => _grid.FindPath(_a, _b, _path);

    [Benchmark]
    public bool AcrossTheWalls() => _grid.FindPath(_c, _d, _path);
}
