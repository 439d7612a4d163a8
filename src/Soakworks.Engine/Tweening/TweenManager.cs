using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Scheduling;

namespace Soakworks.Engine.Tweening;

internal enum TweenShape : byte { Plain, Sequence, Path }

/// <summary>
/// The tweens of one world. <see cref="World.Tick"/> advances them once per frame after the scheduler, in the
/// order they were made, each on scaled game time or (<see cref="Tween.SetUpdate"/>) unscaled real time.
/// <para>Tweens are pooled: a finished or killed tween goes back to the pool at the next commit point of this
/// manager (the start or end of its tick), and handles to it go stale. A tween bound to a target (the transform
/// it moves, or any object given to <see cref="Tween.SetTarget"/>) dies with that target. A tween made while the
/// manager runs (in a callback) first moves in the next frame.</para>
/// <para>The transform tweens are extension methods on <see cref="Transform"/> (<c>DOMove</c>, <c>DOScale</c>…);
/// value tweens and sequences are made here or through <see cref="DOTween"/>.</para>
/// </summary>
public sealed class TweenManager
{
    /// <summary>Sums of float frame deltas drift by far less than this; a tween this close to its end is at it.</summary>
    internal const double TimeTolerance = 1e-6;

    private readonly World _world;
    private readonly List<TweenCore> _active = new();
    // One pool per shape, so a sequence's item list and a path's tables are reused by the same shape.
    private readonly Stack<TweenCore> _pool = new();
    private readonly Stack<TweenCore> _sequencePool = new();
    private readonly Stack<TweenCore> _pathPool = new();
    private readonly Dictionary<object, int> _targets = new(ReferenceEqualityComparer.Instance);
    private bool _needsCompact;

    internal TweenManager(World world) => _world = world;

    internal World world => _world;

    /// <summary>Live tweens and sequences, nested ones included.</summary>
    public int activeCount { get; private set; }

    /// <summary>Tween objects waiting in the pool.</summary>
    public int pooledCount => _pool.Count + _sequencePool.Count + _pathPool.Count;

    /// <summary>Tween objects made since the world started (the pool's high-water mark).</summary>
    public int allocatedCount { get; private set; }

    /// <summary>Advances every running tween; called once per frame after the scheduler.</summary>
    internal void Tick()
    {
        if (_needsCompact) Compact();
        var clock = _world.Clock;
        float scaled = clock.deltaTime, real = clock.unscaledDeltaTime;
        int n = _active.Count; // tweens made from callbacks below start next frame
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t.life != TweenLife.Alive || t.parent != null || !t.playing || t.completed) continue;
            try
            {
                Advance(t, t.unscaled ? real : scaled);
            }
            catch (Exception e)
            {
                // A setter that throws (its target is gone) would throw every frame: the tween dies.
                _world.Lifecycle.Report(t.target ?? (object)this, "Tween", e);
                Kill(t, complete: false);
            }
        }
        if (_needsCompact) Compact();
    }

    private void Advance(TweenCore t, float dt)
    {
        if (dt <= 0f && t.started) return;
        t.elapsed += dt;
        if (t.elapsed < t.delay) return;
        double pos = t.elapsed - t.delay;
        double full = t.fullDuration;
        if (pos > full - TimeTolerance) pos = full;
        t.Goto(pos);
        if (t.completed && t.autoKill && t.isAlive) Kill(t, complete: false);
    }

    // ---- kill ----------------------------------------------------------------------------------------------

    /// <summary>Kills every tween bound to the target (an object dies with its tweens); returns how many.
    /// A tween nested in a sequence stops writing, and the sequence plays on.</summary>
    public int KillTarget(object target) => KillTarget(target, complete: false);

    /// <summary>As <see cref="KillTarget(object)"/>; with <paramref name="complete"/> a top-level tween first
    /// jumps to its end and completes.</summary>
    public int KillTarget(object target, bool complete)
    {
        if (target == null || !_targets.ContainsKey(target)) return 0;
        int killed = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.isAlive || t.parent != null) continue;
            if (ReferenceEquals(t.target, target))
            {
                if (Kill(t, complete)) killed++;
            }
            else if (t.isSequence)
            {
                killed += KillNested(t, target);
            }
            if (!_targets.ContainsKey(target)) break;
        }
        return killed;
    }

    /// <summary>Kills every tween; returns how many top-level tweens died.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.isAlive && t.parent == null && Kill(t, complete)) killed++;
        }
        return killed;
    }

    /// <summary>True while a live tween (playing or paused) is bound to the target.</summary>
    public bool IsTweening(object target) => target != null && _targets.ContainsKey(target);

    private int KillNested(TweenCore sequence, object target)
    {
        int killed = 0;
        var items = sequence.items!;
        for (int i = 0; i < items.Count; i++)
        {
            var child = items[i].tween;
            if (child == null || !child.isAlive) continue;
            if (ReferenceEquals(child.target, target))
            {
                MarkDead(child);
                killed++;
            }
            else if (child.isSequence)
            {
                killed += KillNested(child, target);
            }
        }
        return killed;
    }

    internal bool Kill(TweenCore t, bool complete)
    {
        if (!t.isAlive) return false;
        if (t.parent != null)
        {
            MarkDead(t); // a nested tween goes quiet; its sequence keeps time
            return true;
        }
        if (complete && !t.completed && t.loops >= 0)
        {
            try
            {
                t.Goto(t.fullDuration);
            }
            catch (Exception e)
            {
                _world.Lifecycle.Report(t.target ?? (object)this, "Tween", e);
            }
        }
        if (t.isAlive) MarkDead(t);
        return true;
    }

    internal void Complete(TweenCore t)
    {
        if (!t.isAlive || t.completed || t.loops < 0) return;
        try
        {
            t.Goto(t.fullDuration);
        }
        catch (Exception e)
        {
            _world.Lifecycle.Report(t.target ?? (object)this, "Tween", e);
            Kill(t, complete: false);
            return;
        }
        if (t.isAlive && t.autoKill) Kill(t, complete: false);
    }

    private void MarkDead(TweenCore t)
    {
        t.version++;
        t.life = TweenLife.Dead;
        activeCount--;
        if (t.target != null) Untrack(t.target);
        if (t.parent == null) _needsCompact = true;
        var onKill = t.onKill;
        t.onKill = default;
        Fire(in onKill, t);
        onKill.Clear();
        t.onStart.Clear();
        t.onUpdate.Clear();
        t.onStepComplete.Clear();
        t.onComplete.Clear();
        if (t.items == null) return;
        for (int i = 0; i < t.items.Count; i++)
        {
            var child = t.items[i].tween;
            if (child != null && child.isAlive) MarkDead(child);
        }
    }

    /// <summary>Drops dead and nested tweens from the running list, returning dead top-level ones (and
    /// everything nested in them) to the pool. Order of the rest is kept.</summary>
    private void Compact()
    {
        _needsCompact = false;
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.life == TweenLife.Alive && t.parent == null)
            {
                _active[w++] = t;
            }
            else if (t.life == TweenLife.Dead && t.parent == null)
            {
                Recycle(t);
            }
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private void Recycle(TweenCore t)
    {
        if (t.life != TweenLife.Dead) throw new InvalidOperationException("A tween was returned to the pool while alive or twice.");
        if (t.items != null)
        {
            var span = CollectionsMarshal.AsSpan(t.items);
            for (int i = 0; i < span.Length; i++)
            {
                if (span[i].tween != null) Recycle(span[i].tween!);
                else span[i].callback.Clear();
            }
        }
        var pool = t.isSequence ? _sequencePool : t.path != null ? _pathPool : _pool;
        t.Reset();
        t.life = TweenLife.Pooled;
        pool.Push(t);
    }

    // ---- making tweens -------------------------------------------------------------------------------------

    internal TweenCore Rent(TweenPlugin? plugin, float duration, TweenShape shape = TweenShape.Plain)
    {
        var pool = shape switch { TweenShape.Sequence => _sequencePool, TweenShape.Path => _pathPool, _ => _pool };
        TweenCore t;
        if (pool.Count > 0)
        {
            t = pool.Pop();
        }
        else
        {
            t = new TweenCore(this);
            allocatedCount++;
        }
        t.Reset();
        t.life = TweenLife.Alive;
        t.plugin = plugin;
        t.duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        activeCount++;
        _active.Add(t);
        return t;
    }

    /// <summary>A transform tween; a destroyed transform gets an inert handle.</summary>
    internal TweenCore? RentFor(Transform transform, TweenPlugin plugin, float duration, Vector4 to, TweenShape shape = TweenShape.Plain)
    {
        if (transform.gameObject.destroyed) return null;
        var t = Rent(plugin, duration, shape);
        t.state = transform;
        t.to = to;
        SetTarget(t, transform);
        return t;
    }

    internal void SetTarget(TweenCore t, object? target)
    {
        if (ReferenceEquals(t.target, target)) return;
        if (t.target != null) Untrack(t.target);
        t.target = target;
        if (target != null) CollectionsMarshal.GetValueRefOrAddDefault(_targets, target, out _)++;
    }

    private void Untrack(object target)
    {
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(_targets, target);
        if (Unsafe.IsNullRef(ref count)) return;
        if (--count <= 0) _targets.Remove(target);
    }

    /// <summary>Runs a user callback; one that throws is reported and the tween goes on.</summary>
    internal void Fire(in Callback callback, TweenCore t)
    {
        if (!callback.isSet) return;
        try
        {
            callback.Invoke();
        }
        catch (Exception e)
        {
            _world.Lifecycle.Report(t.target ?? (object)this, "Tween callback", e);
        }
    }

    /// <summary>A new, empty sequence: fill it with Append, Join, Insert and the callbacks before it starts.</summary>
    public Sequence Sequence()
    {
        var t = Rent(null, 0f, TweenShape.Sequence);
        t.isSequence = true;
        t.ease = Ease.Linear;
        t.items ??= new List<SequenceItem>();
        return new Sequence(t);
    }

    internal bool Nest(TweenCore sequence, double at, TweenCore child)
    {
        if (!sequence.isAlive || sequence.started || !sequence.isSequence)
        {
            Log.Warning("A tween can be added only to a live sequence that has not started.");
            return false;
        }
        if (!child.isAlive || child.started || child.parent != null || child == sequence || Contains(child, sequence))
        {
            Log.Warning("Only a live tween that has not started and is in no other sequence can be added to a sequence.");
            return false;
        }
        if (child.loops < 0)
        {
            Log.Warning("An endless tween cannot be nested; it plays one loop in its sequence.");
            child.loops = 1;
        }
        at = Math.Max(0, at) + child.delay;
        child.delay = 0f;
        child.elapsed = 0;
        child.parent = sequence;
        _needsCompact = true;
        sequence.items!.Add(new SequenceItem { tween = child, at = at, firedLoop = -1 });
        sequence.lastInsertAt = at;
        sequence.duration = Math.Max(sequence.duration, at + child.fullDuration);
        return true;
    }

    internal void NestCallback(TweenCore sequence, double at, Callback callback)
    {
        if (!sequence.isAlive || sequence.started || !sequence.isSequence)
        {
            Log.Warning("A callback can be added only to a live sequence that has not started.");
            callback.Clear();
            return;
        }
        at = Math.Max(0, at);
        sequence.items!.Add(new SequenceItem { callback = callback, at = at, firedLoop = -1 });
        sequence.duration = Math.Max(sequence.duration, at);
    }

    private static bool Contains(TweenCore sequence, TweenCore maybeInside)
    {
        if (sequence.items == null) return false;
        for (int i = 0; i < sequence.items.Count; i++)
        {
            var c = sequence.items[i].tween;
            if (c == maybeInside || (c != null && Contains(c, maybeInside))) return true;
        }
        return false;
    }

    // ---- value tweens --------------------------------------------------------------------------------------

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value<float, TweenValues.Float>(getter, setter, endValue, duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value<Vector2, TweenValues.Vec2>(getter, setter, endValue, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value<Vector3, TweenValues.Vec3>(getter, setter, endValue, duration);

    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Value<Vector4, TweenValues.Vec4>(getter, setter, endValue, duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value<Color, TweenValues.Rgba>(getter, setter, endValue, duration);

    /// <summary>From a fixed start value: the setter gets every step's value (a bar filling 0 → 1, say).</summary>
    public Tween To(Action<float> setter, float startValue, float endValue, float duration) =>
        Value<float, TweenValues.Float>(null, setter, endValue, duration).ChangeStartValue(startValue);

    public Tween To(Action<Vector3> setter, Vector3 startValue, Vector3 endValue, float duration) =>
        Value<Vector3, TweenValues.Vec3>(null, setter, endValue, duration).ChangeStartValue(startValue);

    public Tween To(Action<Color> setter, Color startValue, Color endValue, float duration) =>
        Value<Color, TweenValues.Rgba>(null, setter, endValue, duration).ChangeStartValue(startValue);

    /// <summary>A value tween on a target object, bound to it (it dies with the target), with getter and setter
    /// that take the target so <c>static</c> lambdas do not allocate.</summary>
    public Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float endValue, float duration) where TTarget : class =>
        StateValue<TTarget, float, TweenValues.Float>(target, getter, setter, endValue, duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 endValue, float duration) where TTarget : class =>
        StateValue<TTarget, Vector2, TweenValues.Vec2>(target, getter, setter, endValue, duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 endValue, float duration) where TTarget : class =>
        StateValue<TTarget, Vector3, TweenValues.Vec3>(target, getter, setter, endValue, duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color endValue, float duration) where TTarget : class =>
        StateValue<TTarget, Color, TweenValues.Rgba>(target, getter, setter, endValue, duration);

    private Tween Value<T, TValue>(Delegate? getter, Delegate setter, T endValue, float duration) where TValue : ITweenValue<T>
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(ValuePlugin<T, TValue>.Instance, duration);
        t.getter = getter;
        t.setter = setter;
        t.to = TValue.Pack(endValue);
        return new Tween(t);
    }

    private Tween StateValue<TTarget, T, TValue>(TTarget target, Delegate getter, Delegate setter, T endValue, float duration)
        where TTarget : class where TValue : ITweenValue<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (target is Component { destroyed: true }) return default;
        var t = Rent(StateValuePlugin<TTarget, T, TValue>.Instance, duration);
        t.state = target;
        t.getter = getter;
        t.setter = setter;
        t.to = TValue.Pack(endValue);
        SetTarget(t, target);
        return new Tween(t);
    }
}
