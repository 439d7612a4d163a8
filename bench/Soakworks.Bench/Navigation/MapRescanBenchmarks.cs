using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Game.Facilities;

namespace Soakworks.Bench.Navigation;

/// <summary>
/// The first map's path graph, every area open (the map's own areas and facilities shown as a finished centre
/// shows them), headless: a whole scan, an area's content hidden and shown again with only the changes rescanned
/// (an area reveal, twice), and the box of one facility (a facility appeared).
/// </summary>
[MemoryDiagnoser]
public class MapRescanBenchmarks
{
    private GameSession _session = null!;
    private PathGraph _graph = null!;
    private GameObject _areaContent = null!;
    private Facility _facility = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_session, _graph) = FinishedMap.Open();
        var world = _session.world;
        // The Massage rooms: an area inside the floor's outline (the Bathing hall is the floor's outline itself:
        // hiding it lays the grid out anew).
        var areas = world.FindObjectsOfType<Area>().Where(a => a.mainModel != null).ToList();
        _areaContent = (areas.FirstOrDefault(a => a.gameObject.name == "Massage") ?? areas[^1]).mainModel!;
        _facility = world.FindObjectsOfType<Facility>().First(f => f.facilityCollider != null);
        Console.WriteLine($"// grid {_graph.grid.width} × {_graph.grid.depth}, area '{_areaContent.transform.parent?.gameObject.name}'");
        AreaHiddenAndShown();
        Console.WriteLine($"// an area reveal evaluates {_graph.grid.lastEvaluatedCells} of {_graph.grid.nodeCount} cells");
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    /// <summary>Every cell again (what each unlock did before).</summary>
    [Benchmark(Baseline = true)]
    public void WholeScan() => _graph.Rescan();

    /// <summary>An area's content goes and comes back, each followed by a rescan of what changed.</summary>
    [Benchmark]
    public void AreaHiddenAndShown()
    {
        _areaContent.SetActive(false);
        _graph.RescanChanges();
        _areaContent.SetActive(true);
        _graph.RescanChanges();
    }

    /// <summary>The box of one facility's zone.</summary>
    [Benchmark]
    public void FacilityBox() => _graph.Rescan(_facility.facilityCollider!.bounds);
}
