using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Time;

namespace Soakworks.Engine.Scheduling;

/// <summary>
/// Delayed calls and routines of one world. <see cref="World.Tick"/> runs them once per frame after update:
/// first every due call in due order, then every routine whose wait is over, in the order they were started.
/// <para>Delayed calls run on scaled game time or on unscaled real time, may be named per owner (so an owner can
/// cancel its pending <c>"GetCustomer"</c>), may repeat, and stop when their owner is destroyed. Routines are
/// <c>IEnumerator&lt;Wait&gt;</c> iterators; they run to their first yield at once, and stop when their owner's
/// object is deactivated or destroyed. An owner of <c>null</c> means "the world".</para>
/// <para>Entries are pooled and state arguments are kept without closures: steady-state scheduling allocates
/// nothing. A call or routine made while the scheduler runs waits for the next frame at the earliest.</para>
/// </summary>
public sealed class Scheduler
{
    // Clock sums of float frame deltas may land a hair under an exact due time.
    private const double DueTolerance = 1e-6;

    private readonly World _world;
    private readonly CallHeap _scaled = new();
    private readonly CallHeap _unscaled = new();
    private readonly List<DelayedCall> _deferred = new();
    private readonly Stack<DelayedCall> _freeCalls = new();
    private readonly List<RoutineRunner> _routines = new();
    private readonly Stack<RoutineRunner> _freeRoutines = new();
    private readonly Dictionary<Component, OwnerLinks> _owners = new();
    private OwnerLinks _unowned;
    private long _sequence;
    private bool _ticking;

    private struct OwnerLinks
    {
        public DelayedCall? calls;
        public RoutineRunner? routines;
    }

    internal Scheduler(World world) => _world = world;

    internal World world => _world;

    /// <summary>Calls waiting to run (repeating ones included).</summary>
    public int pendingCallCount { get; private set; }

    /// <summary>Routines that have not ended.</summary>
    public int runningRoutineCount { get; private set; }

    /// <summary>Call entries made since the world started (pool size plus those in use).</summary>
    public int allocatedCallEntries { get; private set; }

    /// <summary>Routine runners made since the world started.</summary>
    public int allocatedRoutineRunners { get; private set; }

    // ---- delayed calls -------------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds.</summary>
    public CallHandle Add(Component? owner, float delay, Action action, bool unscaled = false) =>
        Schedule(owner, null, delay, -1, unscaled, Callback.Of(action));

    /// <summary>Runs <paramref name="action"/>(<paramref name="state"/>) once after <paramref name="delay"/> seconds;
    /// pass a <c>static</c> lambda so no closure is made.</summary>
    public CallHandle Add<T>(Component? owner, float delay, Action<T> action, T state, bool unscaled = false) =>
        Schedule(owner, null, delay, -1, unscaled, Callback.Of(action, state));

    /// <summary>Runs after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds
    /// (0 or less: every frame) until cancelled. A long frame runs every run that fell due inside it.</summary>
    public CallHandle AddRepeating(Component? owner, float delay, float interval, Action action, bool unscaled = false) =>
        Schedule(owner, null, delay, Interval(interval), unscaled, Callback.Of(action));

    public CallHandle AddRepeating<T>(Component? owner, float delay, float interval, Action<T> action, T state, bool unscaled = false) =>
        Schedule(owner, null, delay, Interval(interval), unscaled, Callback.Of(action, state));

    /// <summary>A named call, which <see cref="CancelInvoke(Component?, string)"/> and <see cref="IsInvoking(Component?, string)"/> find.
    /// Several calls of one name may be pending at once.</summary>
    public CallHandle Invoke(Component? owner, string name, float delay, Action action, bool unscaled = false) =>
        Schedule(owner, name, delay, -1, unscaled, Callback.Of(action));

    public CallHandle Invoke<T>(Component? owner, string name, float delay, Action<T> action, T state, bool unscaled = false) =>
        Schedule(owner, name, delay, -1, unscaled, Callback.Of(action, state));

    public CallHandle InvokeRepeating(Component? owner, string name, float delay, float interval, Action action, bool unscaled = false) =>
        Schedule(owner, name, delay, Interval(interval), unscaled, Callback.Of(action));

    public CallHandle InvokeRepeating<T>(Component? owner, string name, float delay, float interval, Action<T> action, T state, bool unscaled = false) =>
        Schedule(owner, name, delay, Interval(interval), unscaled, Callback.Of(action, state));

    /// <summary>Cancels one call; false when the handle is stale or the call already ran.</summary>
    public bool Cancel(CallHandle handle) => handle.Cancel();

    /// <summary>Cancels every pending call of that name made for the owner; returns how many.</summary>
    public int CancelInvoke(Component? owner, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return CancelCalls(owner, name);
    }

    /// <summary>Cancels every pending call of the owner, named or not; returns how many.</summary>
    public int CancelInvoke(Component? owner) => CancelCalls(owner, null);

    public bool IsInvoking(Component? owner, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var c = FirstCall(owner); c != null; c = c.ownerNext)
            if (c.isPending && string.Equals(c.name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool IsInvoking(Component? owner)
    {
        for (var c = FirstCall(owner); c != null; c = c.ownerNext)
            if (c.isPending) return true;
        return false;
    }

    // ---- routines ------------------------------------------------------------------------------------------

    /// <summary>Starts a routine: it runs now up to its first <c>yield</c>, then once per frame whenever its wait
    /// is over. The owner's object must be active (a routine is work its object does while in play); otherwise nothing runs.</summary>
    public RoutineHandle StartRoutine(Component? owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner != null && (owner.destroyed || !owner.gameObject.activeInHierarchy))
        {
            Log.Warning($"Routine not started: {owner} is destroyed or its object is inactive.");
            routine.Dispose();
            return default;
        }
        var r = _freeRoutines.Count > 0 ? _freeRoutines.Pop() : NewRunner();
        r.state = RoutineState.Running;
        r.owner = owner;
        r.iterator = routine;
        r.stopRequested = false;
        LinkOwner(r);
        _routines.Add(r);
        runningRoutineCount++;
        var handle = new RoutineHandle(r);
        Step(r);
        return handle;
    }

    public bool StopRoutine(RoutineHandle handle) => handle.Stop();

    /// <summary>Stops every routine of the owner; returns how many.</summary>
    public int StopAllRoutines(Component? owner)
    {
        int stopped = 0;
        var r = FirstRoutine(owner);
        while (r != null)
        {
            var next = r.ownerNext;
            if (Stop(r)) stopped++;
            r = next;
        }
        return stopped;
    }

    // ---- the frame -----------------------------------------------------------------------------------------

    /// <summary>Runs due delayed calls and advances routines; called once per frame after update.</summary>
    internal void Tick()
    {
        var clock = _world.Clock;
        _ticking = true;
        try
        {
            RunDueCalls(clock);
            StepRoutines(clock);
        }
        finally
        {
            _ticking = false;
        }
        FlushDeferred();
    }

    /// <summary>The owner's object was deactivated: its routines stop (delayed calls go on).</summary>
    internal void OnOwnerDeactivated(Component owner) => StopAllRoutines(owner);

    /// <summary>The owner was destroyed: its routines and delayed calls stop.</summary>
    internal void OnOwnerDestroyed(Component owner)
    {
        StopAllRoutines(owner);
        CancelCalls(owner, null);
    }

    private void RunDueCalls(GameClock clock)
    {
        double now = clock.time, realNow = clock.unscaledTime;
        float dt = clock.deltaTime, realDt = clock.unscaledDeltaTime;
        while (true)
        {
            var s = _scaled.Peek();
            var u = _unscaled.Peek();
            bool sDue = s != null && s.due <= now + DueTolerance;
            bool uDue = u != null && u.due <= realNow + DueTolerance;
            DelayedCall call;
            if (sDue && uDue)
            {
                // Two clocks: order by where in this frame each fell due.
                double fs = FrameFraction(s!.due, now, dt), fu = FrameFraction(u!.due, realNow, realDt);
                call = fs < fu || (fs == fu && s.sequence < u.sequence) ? s : u;
            }
            else if (sDue) call = s!;
            else if (uDue) call = u!;
            else break;

            Heap(call.unscaled).Remove(call);
            Run(call, call.unscaled ? realNow : now);
        }
    }

    private static double FrameFraction(double due, double now, float delta) =>
        delta > 0 ? (due - (now - delta)) / delta : 0;

    private void Run(DelayedCall call, double now)
    {
        call.state = CallState.Running;
        var profiler = _world.Profiler;
        long t0 = profiler != null ? FrameProfiler.BeginHook() : 0;
        try
        {
            call.callback.Invoke();
        }
        catch (Exception e)
        {
            _world.Lifecycle.Report(call.owner ?? (object)this, "Delayed call " + call.name, e);
        }
        profiler?.EndHook(t0, call.owner, call.name ?? "delayed call");

        if (call.state == CallState.Dead)
        {
            Recycle(call);
        }
        else if (call.interval < 0)
        {
            Kill(call);
            Recycle(call);
        }
        else if (call.interval > 0)
        {
            call.due += call.interval;
            call.state = CallState.Waiting;
            Heap(call.unscaled).Push(call);
        }
        else
        {
            call.due = now;
            call.state = CallState.Deferred;
            _deferred.Add(call);
        }
    }

    private void FlushDeferred()
    {
        for (int i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            if (c.state == CallState.Dead)
            {
                Recycle(c);
                continue;
            }
            c.state = CallState.Waiting;
            Heap(c.unscaled).Push(c);
        }
        _deferred.Clear();
    }

    private void StepRoutines(GameClock clock)
    {
        long frame = clock.frameCount;
        // Routines started during this pass were stepped at their start and carry this frame's stamp.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.state != RoutineState.Running || r.lastStepFrame == frame) continue;
            if (Ready(r, clock)) Step(r);
        }

        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.state == RoutineState.Dead) Recycle(r);
            else _routines[w++] = r;
        }
        _routines.RemoveRange(w, _routines.Count - w);
    }

    private bool Ready(RoutineRunner r, GameClock clock)
    {
        var wait = r.wait;
        switch (wait.kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Frames: return clock.frameCount >= r.resumeAt;
            case WaitKind.Seconds: return clock.time + DueTolerance >= r.resumeAt;
            case WaitKind.RealSeconds: return clock.unscaledTime + DueTolerance >= r.resumeAt;
            case WaitKind.Routine: return !wait.routine.isRunning;
            default:
                try
                {
                    bool value = wait.condition!();
                    return wait.kind == WaitKind.Until ? value : !value;
                }
                catch (Exception e)
                {
                    _world.Lifecycle.Report(r.owner ?? (object)this, "Routine wait condition", e);
                    End(r);
                    return false;
                }
        }
    }

    private void Step(RoutineRunner r)
    {
        var clock = _world.Clock;
        r.lastStepFrame = clock.frameCount;
        r.stepping = true;
        bool more;
        var profiler = _world.Profiler;
        long t0 = profiler != null ? FrameProfiler.BeginHook() : 0;
        try
        {
            more = r.iterator!.MoveNext();
        }
        catch (Exception e)
        {
            more = false;
            _world.Lifecycle.Report(r.owner ?? (object)this, "Routine", e);
        }
        profiler?.EndHook(t0, r.owner, r.iterator?.GetType().Name ?? "routine");
        r.stepping = false;
        if (!more || r.stopRequested)
        {
            End(r);
            return;
        }
        var wait = r.iterator!.Current;
        r.wait = wait;
        r.resumeAt = wait.kind switch
        {
            WaitKind.Frames => clock.frameCount + wait.amount,
            WaitKind.Seconds => clock.time + wait.amount,
            WaitKind.RealSeconds => clock.unscaledTime + wait.amount,
            _ => 0,
        };
    }

    internal bool Stop(RoutineRunner r)
    {
        if (r.state != RoutineState.Running || r.stopRequested) return false;
        if (r.stepping)
        {
            // Inside its own MoveNext: it ends when that returns.
            r.stopRequested = true;
            return true;
        }
        End(r);
        return true;
    }

    private void End(RoutineRunner r)
    {
        if (r.state != RoutineState.Running) return;
        var it = r.iterator;
        r.generation++;
        r.state = RoutineState.Dead;
        UnlinkOwner(r);
        r.owner = null;
        r.iterator = null;
        r.wait = default;
        runningRoutineCount--;
        try
        {
            it?.Dispose();
        }
        catch (Exception e)
        {
            _world.Lifecycle.Report(this, "Routine cleanup", e);
        }
    }

    private void Recycle(RoutineRunner r)
    {
        if (r.state != RoutineState.Dead) throw new InvalidOperationException("A routine runner was recycled while in use or twice.");
        r.state = RoutineState.Pooled;
        r.stopRequested = false;
        _freeRoutines.Push(r);
    }

    // ---- call bookkeeping ----------------------------------------------------------------------------------

    private static double Interval(float interval) => float.IsNaN(interval) || interval <= 0 ? 0 : interval;

    private double Now(bool unscaled) => unscaled ? _world.Clock.unscaledTime : _world.Clock.time;

    private CallHeap Heap(bool unscaled) => unscaled ? _unscaled : _scaled;

    private CallHandle Schedule(Component? owner, string? name, float delay, double interval, bool unscaled, Callback callback)
    {
        if (owner != null && owner.destroyed)
        {
            callback.Clear();
            return default;
        }
        if (float.IsNaN(delay) || delay < 0) delay = 0;
        var call = _freeCalls.Count > 0 ? _freeCalls.Pop() : NewCall();
        call.owner = owner;
        call.name = name;
        call.unscaled = unscaled;
        call.interval = interval;
        call.due = Now(unscaled) + delay;
        call.sequence = ++_sequence;
        call.callback = callback;
        LinkOwner(call);
        pendingCallCount++;
        if (_ticking)
        {
            call.state = CallState.Deferred;
            _deferred.Add(call);
        }
        else
        {
            call.state = CallState.Waiting;
            Heap(unscaled).Push(call);
        }
        return new CallHandle(call);
    }

    internal bool Cancel(DelayedCall call)
    {
        switch (call.state)
        {
            case CallState.Waiting:
                Heap(call.unscaled).Remove(call);
                Kill(call);
                Recycle(call);
                return true;
            case CallState.Deferred:
                Kill(call); // FlushDeferred recycles it
                return true;
            case CallState.Running:
                bool wasPending = call.interval >= 0;
                Kill(call); // Run recycles it when the action returns
                return wasPending;
            default:
                return false;
        }
    }

    private int CancelCalls(Component? owner, string? name)
    {
        int cancelled = 0;
        var c = FirstCall(owner);
        while (c != null)
        {
            var next = c.ownerNext;
            if ((name == null || string.Equals(c.name, name, StringComparison.Ordinal)) && Cancel(c)) cancelled++;
            c = next;
        }
        return cancelled;
    }

    private void Kill(DelayedCall call)
    {
        call.generation++;
        call.state = CallState.Dead;
        UnlinkOwner(call);
        call.callback.Clear();
        call.owner = null;
        call.name = null;
        pendingCallCount--;
    }

    private void Recycle(DelayedCall call)
    {
        if (call.state != CallState.Dead) throw new InvalidOperationException("A call entry was recycled while in use or twice.");
        call.state = CallState.Pooled;
        _freeCalls.Push(call);
    }

    private DelayedCall NewCall()
    {
        allocatedCallEntries++;
        return new DelayedCall(this);
    }

    private RoutineRunner NewRunner()
    {
        allocatedRoutineRunners++;
        return new RoutineRunner(this);
    }

    // ---- per-owner lists -----------------------------------------------------------------------------------

    private DelayedCall? FirstCall(Component? owner)
    {
        if (owner == null) return _unowned.calls;
        ref var links = ref CollectionsMarshal.GetValueRefOrNullRef(_owners, owner);
        return Unsafe.IsNullRef(ref links) ? null : links.calls;
    }

    private RoutineRunner? FirstRoutine(Component? owner)
    {
        if (owner == null) return _unowned.routines;
        ref var links = ref CollectionsMarshal.GetValueRefOrNullRef(_owners, owner);
        return Unsafe.IsNullRef(ref links) ? null : links.routines;
    }

    private ref OwnerLinks LinksFor(Component? owner)
    {
        if (owner == null) return ref _unowned;
        return ref CollectionsMarshal.GetValueRefOrAddDefault(_owners, owner, out _);
    }

    private void LinkOwner(DelayedCall call)
    {
        ref var links = ref LinksFor(call.owner);
        call.ownerPrev = null;
        call.ownerNext = links.calls;
        if (links.calls != null) links.calls.ownerPrev = call;
        links.calls = call;
    }

    private void UnlinkOwner(DelayedCall call)
    {
        var prev = call.ownerPrev;
        var next = call.ownerNext;
        if (next != null) next.ownerPrev = prev;
        if (prev != null)
        {
            prev.ownerNext = next;
        }
        else
        {
            ref var links = ref LinksFor(call.owner);
            links.calls = next;
            if (call.owner != null && links.calls == null && links.routines == null) _owners.Remove(call.owner);
        }
        call.ownerPrev = call.ownerNext = null;
    }

    private void LinkOwner(RoutineRunner r)
    {
        ref var links = ref LinksFor(r.owner);
        r.ownerPrev = null;
        r.ownerNext = links.routines;
        if (links.routines != null) links.routines.ownerPrev = r;
        links.routines = r;
    }

    private void UnlinkOwner(RoutineRunner r)
    {
        var prev = r.ownerPrev;
        var next = r.ownerNext;
        if (next != null) next.ownerPrev = prev;
        if (prev != null)
        {
            prev.ownerNext = next;
        }
        else
        {
            ref var links = ref LinksFor(r.owner);
            links.routines = next;
            if (r.owner != null && links.calls == null && links.routines == null) _owners.Remove(r.owner);
        }
        r.ownerPrev = r.ownerNext = null;
    }
}
