using System.Numerics;
using System.Runtime.CompilerServices;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;

namespace Soakworks.Engine.Navigation;

/// <summary>
/// The scene's path graph: holds the <see cref="GridGraph"/> (its settings are set there), scans it when it
/// comes into play, and rescans on request. Agents without a graph of their own use the world's most recently
/// enabled one. Searches are spread over frames by <see cref="maxSearchesPerFrame"/>.
/// </summary>
public sealed class PathGraph : Component
{
    private static readonly ConditionalWeakTable<World, List<PathGraph>> s_active = new();

    private long _budgetFrame = -1;
    private int _budgetUsed;

    public GridGraph grid { get; } = new();

    /// <summary>Scan the whole graph when the component comes into play.</summary>
    public bool scanOnStart { get; set; } = true;

    /// <summary>Searches agents may run in one frame; the rest wait for the next frame.</summary>
    public int maxSearchesPerFrame { get; set; } = 32;

    /// <summary>The graph agents of this world use by default (the last one enabled), if any.</summary>
    public static PathGraph? For(World world)
    {
        if (!s_active.TryGetValue(world, out var list) || list.Count == 0) return null;
        return list[^1];
    }

    protected internal override void OnEnable() => s_active.GetOrCreateValue(world).Add(this);

    protected internal override void OnDisable()
    {
        if (s_active.TryGetValue(world, out var list)) list.Remove(this);
    }

    protected internal override void OnStart()
    {
        if (scanOnStart && !grid.isScanned) Rescan();
    }

    /// <summary>Lays out and evaluates the whole graph again.</summary>
    public void Rescan()
    {
        var profiler = world.Profiler;
        profiler?.Push(profiler.Section("pathRescan"));
        grid.Scan(world.Physics);
        profiler?.Pop();
    }

    /// <summary>
    /// Brings the graph up to date with what changed in the static scenery since its last scan, evaluating only
    /// the cells the changes reach: the same graph as <see cref="Rescan()"/>, at a fraction of its cost.
    /// </summary>
    public void RescanChanges()
    {
        var profiler = world.Profiler;
        profiler?.Push(profiler.Section("pathRescan"));
        grid.RescanChanges(world.Physics);
        profiler?.Pop();
    }

    /// <summary>Evaluates again the cells inside <paramref name="region"/> (say the world bounds of a trigger box that just appeared).</summary>
    public void Rescan(Bounds region)
    {
        var profiler = world.Profiler;
        profiler?.Push(profiler.Section("pathRescan"));
        grid.Rescan(world.Physics, region);
        profiler?.Pop();
    }

    /// <summary>Runs a search at once on the calling thread (agents use this through their frame budget).</summary>
    public bool FindPath(Vector3 start, Vector3 end, PathResult result) => grid.FindPath(start, end, result);

    /// <summary>Takes one search from this frame's budget; false when it is used up.</summary>
    internal bool TryTakeSearch()
    {
        long frame = world.Clock.frameCount;
        if (frame != _budgetFrame)
        {
            _budgetFrame = frame;
            _budgetUsed = 0;
        }
        if (_budgetUsed >= Math.Max(1, maxSearchesPerFrame)) return false;
        _budgetUsed++;
        return true;
    }
}
