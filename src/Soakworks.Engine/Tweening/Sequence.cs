/*
 * Wraps a tween handle and adds the calls that lay out a timeline on it. Building calls resolve
 * the live core, work out a start time from its duration or last insert position, and pass the
 * child to the core's manager; settings and control calls go straight to the wrapped tween. Most
 * calls return the same handle so they can be chained. Building on a handle whose core is no
 * longer live does nothing and raises no error.
 */
using Soakworks.Engine.Scheduling;

namespace Soakworks.Engine.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of nested tweens and callbacks, built before it starts (its first frame).
/// <c>Append</c> places a tween at the end; <c>Join</c> at the same time as the tween added last;
/// <c>Insert</c> at a given time; <c>AppendInterval</c> adds a gap. A nested tween's own delay moves its place on
/// the timeline. The whole sequence loops, eases (linear unless set), pauses and dies as one; it converts to a
/// <see cref="Tween"/> for keeping in a "running animation" field.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    /// <summary>
    /// The struct's one field. Timeline data sits in the core, so copies of a handle build the same
    /// sequence and the result of a chained call need not be stored.
    /// </summary>
    private readonly Tween _tween;

    internal Sequence(TweenCore core) => _tween = new Tween(core);

    private TweenCore? live => _tween.live;

    /// <summary>
    /// Also lets a sequence be passed to Append, Join or Insert, which take a Tween, so sequences
    /// can be nested.
    /// </summary>
    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public Tween AsTween() => _tween;

    // ---- building ------------------------------------------------------------------------------------------

    public Sequence Append(Tween tween)
    {
        // Both handles must be live; otherwise the call is skipped silently. The start time is the
        // duration as it stands now, so the order of building calls decides the layout.
        if (live is { } s && tween.live is { } t) s.manager.Nest(s, s.duration, t);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        // Uses the last insert position, which AppendInterval leaves alone: after a tween placed
        // at 0 and an interval, Join still starts at 0, not after the gap.
        if (live is { } s && tween.live is { } t) s.manager.Nest(s, s.lastInsertAt, t);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        // The time counts from the start of the sequence, whatever has been added so far, and is
        // passed on without a check here.
        if (live is { } s && tween.live is { } t) s.manager.Nest(s, atSeconds, t);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // A gap is nothing but extra duration: at 1 s, an interval of 0.5 makes the next Append
        // start at 1.5. Zero, negative and NaN lengths are ignored, as is a call after the
        // sequence has started.
        if (live is { started: false } s && seconds > 0) s.duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action action) => AddCallback(null, Callback.Of(action));
    /// <summary>
    /// Passing the state separately lets the action be a static lambda with no closure.
    /// </summary>
    public Sequence AppendCallback<T>(Action<T> action, T state) => AddCallback(null, Callback.Of(action, state));
    public Sequence InsertCallback(float atSeconds, Action action) => AddCallback(atSeconds, Callback.Of(action));
    public Sequence InsertCallback<T>(float atSeconds, Action<T> action, T state) => AddCallback(atSeconds, Callback.Of(action, state));

    /// <summary>
    /// A null time means the current end, which keeps it distinct from 0, the very start. The
    /// callback has already been made when this runs, so if no live sequence can take it, it is
    /// cleared here.
    /// </summary>
    private Sequence AddCallback(float? at, Callback callback)
    {
        if (live is { } s) s.manager.NestCallback(s, at ?? s.duration, callback);
        else callback.Clear();
        return this;
    }

    // ---- the same settings and control as a tween ----------------------------------------------------------

    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }
    /// <summary>
    /// Setters like this one return the Sequence, not the inner Tween, so building calls can still
    /// follow in the chain. Easing.Evaluate uses the overshoot for the back eases alone.
    /// </summary>
    public Sequence SetEase(Ease ease, float overshoot) { _tween.SetEase(ease, overshoot); return this; }
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) { _tween.SetLoops(loops, loopType); return this; }
    public Sequence SetUpdate(bool unscaled) { _tween.SetUpdate(unscaled); return this; }
    public Sequence SetAutoKill(bool autoKill = true) { _tween.SetAutoKill(autoKill); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }

    public Sequence OnStart(Action action) { _tween.OnStart(action); return this; }
    public Sequence OnStart<T>(Action<T> action, T state) { _tween.OnStart(action, state); return this; }
    public Sequence OnUpdate(Action action) { _tween.OnUpdate(action); return this; }
    public Sequence OnUpdate<T>(Action<T> action, T state) { _tween.OnUpdate(action, state); return this; }
    public Sequence OnStepComplete(Action action) { _tween.OnStepComplete(action); return this; }
    public Sequence OnStepComplete<T>(Action<T> action, T state) { _tween.OnStepComplete(action, state); return this; }
    public Sequence OnComplete(Action action) { _tween.OnComplete(action); return this; }
    public Sequence OnComplete<T>(Action<T> action, T state) { _tween.OnComplete(action, state); return this; }
    public Sequence OnKill(Action action) { _tween.OnKill(action); return this; }
    public Sequence OnKill<T>(Action<T> action, T state) { _tween.OnKill(action, state); return this; }

    public Sequence Play() { _tween.Play(); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence TogglePause() { _tween.TogglePause(); return this; }
    public Sequence Restart(bool includeDelay = true) { _tween.Restart(includeDelay); return this; }
    /// <summary>
    /// Complete and Kill return nothing, so they end a chain.
    /// </summary>
    public void Complete() => _tween.Complete();
    public void Kill(bool complete = false) => _tween.Kill(complete);

    public bool IsActive() => _tween.IsActive();
    public bool IsPlaying() => _tween.IsPlaying();
    public bool IsComplete() => _tween.IsComplete();
    public float Elapsed(bool includeLoops = true) => _tween.Elapsed(includeLoops);
    public float Duration(bool includeLoops = true) => _tween.Duration(includeLoops);
    public int CompletedLoops() => _tween.CompletedLoops();

    /// <summary>
    /// Equality and hash code both come from the wrapped tween handle, which keeps them consistent;
    /// the timeline's contents are not compared here.
    /// </summary>
    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
