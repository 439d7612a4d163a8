using System.Numerics;
using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Navigation;
using Soakworks.Game.Characters;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Facilities;

namespace Soakworks.Bench.Navigation;

/// <summary>
/// Customers' routes on the first map with every area open (its floor has steps, so plain A* runs): from the
/// spawn point to every facility's customer points, back to the exit, and from one facility to another, as a
/// centre full of customers asks for them. <see cref="Routes"/> searches each once; <see cref="RoutesAgain"/>
/// asks the same routes again, as the next customers do.
/// </summary>
[MemoryDiagnoser]
public class MapPathBenchmarks
{
    private GameSession _session = null!;
    private PathGraph _graph = null!;
    private readonly PathResult _path = new();
    private readonly List<(Vector3 from, Vector3 to)> _routes = new();

    [GlobalSetup]
    public void Setup()
    {
        (_session, _graph) = FinishedMap.Open();
        var world = _session.world;
        var map = MapRoot.Instance ?? throw new InvalidOperationException("no map");
        var spawn = map.GetPoints(CharacterManager.SpawnPointsGroup)[0].position;
        var exit = map.GetPoints(CharacterManager.ExitPointsGroup)[0].position;
        var points = world.FindObjectsOfType<Facility>().SelectMany(f => f.customerPointList).Select(p => p.transform.position).ToList();
        for (int i = 0; i < points.Count; i++)
        {
            _routes.Add((spawn, points[i]));
            _routes.Add((points[i], exit));
            _routes.Add((points[i], points[(i * 7 + 3) % points.Count]));
        }
        int found = _routes.Count(r => _graph.FindPath(r.from, r.to, _path));
        Console.WriteLine($"// grid {_graph.grid.width} × {_graph.grid.depth}, {_routes.Count} routes, {found} found");
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    /// <summary>Every route searched afresh (the graph changed before each).</summary>
    [Benchmark]
    public int Routes()
    {
        _graph.grid.ForgetRoutes();
        return RoutesAgain();
    }

    /// <summary>Every route again, the graph unchanged.</summary>
    [Benchmark]
    public int RoutesAgain()
    {
        int found = 0;
        foreach (var (from, to) in _routes)
            if (_graph.FindPath(from, to, _path)) found++;
        return found;
    }
}
