using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Navigation;

/// <summary>
/// Searches paths for its object. <see cref="SearchPath(Vector3, Action{bool})"/> queues a search that runs in
/// this component's next update (this frame or the next, within the graph's per-frame budget); the result is
/// handed to the object's <see cref="PathFollower"/> and then the callback is told whether it succeeded, on the
/// main thread in the frame loop. A new request replaces a waiting one, whose callback is then never called.
/// Pass a cached delegate (a field) to keep requests free of allocation.
/// </summary>
public sealed class PathAgent : Component
{
    private readonly PathResult _path = new();
    private bool _pending;
    private bool _fromHere;
    private Vector3 _start, _target;
    private Action<bool>? _callback;
    private PathFollower? _follower;

    /// <summary>The graph to search; none: the world's default graph.</summary>
    public PathGraph? graph { get; set; }

    /// <summary>The last completed search (points, or the reason it failed). Reused by the next search.</summary>
    public PathResult path => _path;

    /// <summary>A search is waiting to run.</summary>
    public bool isSearching => _pending;

    /// <summary>The point of the last request.</summary>
    public Vector3 targetPoint => _target;

    /// <summary>Searches from the object's position (taken when the search runs) to <paramref name="target"/>.</summary>
    public void SearchPath(Vector3 target, Action<bool>? callback = null)
    {
        _fromHere = true;
        Queue(target, callback);
    }

    public void SearchPath(Vector3 start, Vector3 target, Action<bool>? callback = null)
    {
        _fromHere = false;
        _start = start;
        Queue(target, callback);
    }

    /// <summary>Drops a waiting search; its callback is not called.</summary>
    public void CancelSearch()
    {
        _pending = false;
        _callback = null;
    }

    private void Queue(Vector3 target, Action<bool>? callback)
    {
        _target = target;
        _callback = callback;
        _pending = true;
    }

    protected internal override void OnUpdate()
    {
        if (_pending) Run();
    }

    private void Run()
    {
        var g = graph ?? PathGraph.For(world);
        bool ok;
        var start = _fromHere ? transform.position : _start;
        if (g == null)
        {
            _path.Reset(start, _target);
            _path.Fail(PathError.NoGraph);
            ok = false;
        }
        else
        {
            if (!g.TryTakeSearch()) return;
            ok = g.grid.FindPath(start, _target, _path);
        }
        _pending = false;
        var callback = _callback;
        _callback = null;

        if (_follower == null || _follower.destroyed) _follower = GetComponent<PathFollower>();
        if (_follower != null)
        {
            if (ok) _follower.SetPath(_path);
            else _follower.ClearPath();
        }
        if (callback == null) return;
        try { callback(ok); }
        catch (Exception e) { world.Lifecycle.Report(this, "path callback", e); }
    }
}
