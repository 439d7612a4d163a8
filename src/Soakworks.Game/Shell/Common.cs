using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;

namespace Soakworks.Game.Shell;

/// <summary>
/// The map's shared templates (a money stack, a supply item, the car models) and the path-graph rescans that
/// follow every change of the floor.
/// </summary>
public sealed class Common : Component
{
    /// <summary>Real seconds between a rescan request and the rescan.</summary>
    public const float RescanDelay = 0.1f;

    /// <summary>Real seconds after the map comes into play before the first rescan is asked for.</summary>
    public const float StartRescanDelay = 0.5f;

    public static Common? Instance => World.Current?.Instances.Get<Common>();

    public Prefab? moneyObjTemplate;
    public Prefab? stuffTemplate;

    /// <summary>The car models; without any the map has no road traffic.</summary>
    public List<Prefab> carTemplates = new();

    /// <summary>The floor's path graph; the world's current one when not set.</summary>
    public PathGraph? pathGraph;

    private bool _rescanPending;

    /// <summary>One of <see cref="carTemplates"/>, chosen uniformly at random on every read.</summary>
    public Prefab carTemplate => world.Random.Pick(carTemplates);

    /// <summary>Rescans done since the map started.</summary>
    public int rescanCount { get; private set; }

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnStart() =>
        world.Scheduler.Add(this, StartRescanDelay, static _ => RescanPathGraph(), this, unscaled: true);

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    /// <summary>
    /// Brings the path graph up to date with the floor 0.1 s (real time) later. Requests made while one is pending
    /// share it: the rescan reads the floor as it is when it runs, so it covers every change made before it. Only
    /// the cells around what changed are evaluated again (an area's floor and furniture, a door, a lock look that
    /// went); the graph is the one a whole scan would give.
    /// </summary>
    public static void RescanPathGraph()
    {
        var c = Instance;
        if (c == null || c._rescanPending) return;
        c._rescanPending = true;
        c.world.Scheduler.Add(c, RescanDelay, static common => common.RescanNow(), c, unscaled: true);
    }

    /// <summary>Re-evaluates the path graph at once inside the world bounds of <paramref name="box"/> (a facility that
    /// just appeared), testing the physics shapes there again.</summary>
    public static void RescanPathGraph(Collider? box)
    {
        var c = Instance;
        if (c == null || box == null) return;
        c.Graph?.Rescan(box.bounds);
    }

    private PathGraph? Graph => pathGraph != null && !pathGraph.destroyed ? pathGraph : PathGraph.For(world);

    private void RescanNow()
    {
        _rescanPending = false;
        var graph = Graph;
        if (graph == null) return;
        graph.RescanChanges();
        rescanCount++;
    }

}
