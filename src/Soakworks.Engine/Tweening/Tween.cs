using System.Numerics;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Scheduling;

namespace Soakworks.Engine.Tweening;

/// <summary>
/// A handle to a running tween (or, through the conversion, a sequence), with the fluent settings:
/// <c>transform.DOMove(p, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(...)</c>.
/// <para>Tweens are pooled, so a handle is a small value that remembers which life of the tween it names: once
/// the tween has finished or been killed, every call on an old handle does nothing and <see cref="IsActive"/>
/// is false. Keep one in a field ("the running animation") and call <see cref="Kill"/> before starting the
/// next; <c>default</c> is a handle to nothing.</para>
/// <para>Timing: a tween starts (reads its start value) in its first frame after the delay; delay, loops,
/// relative and start value must be set before that. A tween nested in a sequence follows the sequence's clock.</para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    internal TweenCore? live => core != null && core.version == version ? core : null;

    private TweenCore? BeforeStart(string what)
    {
        var c = live;
        if (c == null) return null;
        if (c.started)
        {
            Log.Warning($"{what} has no effect on a tween that has started.");
            return null;
        }
        return c;
    }

    private TweenCore? TopLevel(string what)
    {
        var c = BeforeStart(what);
        if (c?.parent != null)
        {
            Log.Warning($"{what} has no effect on a tween inside a sequence; set it before adding the tween.");
            return null;
        }
        return c;
    }

    // ---- settings ------------------------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        if (live is { } c) c.ease = ease;
        return this;
    }

    /// <summary>An ease with its overshoot (back eases; default <see cref="Easing.DefaultOvershoot"/>).</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (live is { } c)
        {
            c.ease = ease;
            c.overshoot = overshoot;
        }
        return this;
    }

    /// <summary>Seconds before the first loop starts (once, not per loop).</summary>
    public Tween SetDelay(float seconds)
    {
        if (TopLevel(nameof(SetDelay)) is { } c) c.delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return this;
    }

    /// <summary>How many times to play (1 = once; −1 = endlessly) and how each loop begins.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (TopLevel(nameof(SetLoops)) is { } c)
        {
            c.loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.loopType = loopType;
        }
        return this;
    }

    /// <summary>True: runs on unscaled real time (UI, tips; goes on while the game is paused). False: game time.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (live is { } c) c.unscaled = unscaled;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (BeforeStart(nameof(SetRelative)) is { } c) c.relative = relative;
        return this;
    }

    /// <summary>False keeps a finished tween alive (paused at its end) so it can be restarted; kill it yourself.</summary>
    public Tween SetAutoKill(bool autoKill = true)
    {
        if (live is { } c) c.autoKill = autoKill;
        return this;
    }

    /// <summary>Binds the tween to an object: <see cref="TweenManager.KillTarget(object)"/> (and the object's
    /// destruction, for scene objects and components) kills it.</summary>
    public Tween SetTarget(object? target)
    {
        if (live is { } c) c.manager.SetTarget(c, target);
        return this;
    }

    /// <summary>Starts from this value instead of the value found at start (rotations: Euler degrees).</summary>
    public Tween ChangeStartValue(float value) => StartValue(new Vector4(value, 0, 0, 0));
    public Tween ChangeStartValue(Vector2 value) => StartValue(new Vector4(value, 0, 0));
    public Tween ChangeStartValue(Vector3 value) => StartValue(new Vector4(value, 0));
    public Tween ChangeStartValue(Vector4 value) => StartValue(value);
    public Tween ChangeStartValue(Color value) => StartValue(new Vector4(value.r, value.g, value.b, value.a));

    private Tween StartValue(Vector4 value)
    {
        if (BeforeStart(nameof(ChangeStartValue)) is { } c)
        {
            c.from = value;
            c.hasFrom = true;
        }
        return this;
    }

    // ---- callbacks (pass a static lambda and a state to avoid a closure) -------------------------------------

    /// <summary>When the tween starts, after its delay.</summary>
    public Tween OnStart(Action action) => Set(ref Slot(CallbackSlot.Start), Callback.Of(action));
    public Tween OnStart<T>(Action<T> action, T state) => Set(ref Slot(CallbackSlot.Start), Callback.Of(action, state));

    /// <summary>After every step that changed the value.</summary>
    public Tween OnUpdate(Action action) => Set(ref Slot(CallbackSlot.Update), Callback.Of(action));
    public Tween OnUpdate<T>(Action<T> action, T state) => Set(ref Slot(CallbackSlot.Update), Callback.Of(action, state));

    /// <summary>At the end of every loop.</summary>
    public Tween OnStepComplete(Action action) => Set(ref Slot(CallbackSlot.StepComplete), Callback.Of(action));
    public Tween OnStepComplete<T>(Action<T> action, T state) => Set(ref Slot(CallbackSlot.StepComplete), Callback.Of(action, state));

    /// <summary>Once, when the last loop ends (or <see cref="Complete"/> / <c>Kill(true)</c> sends it to its end).</summary>
    public Tween OnComplete(Action action) => Set(ref Slot(CallbackSlot.Complete), Callback.Of(action));
    public Tween OnComplete<T>(Action<T> action, T state) => Set(ref Slot(CallbackSlot.Complete), Callback.Of(action, state));

    /// <summary>When the tween dies, whether it completed or was killed.</summary>
    public Tween OnKill(Action action) => Set(ref Slot(CallbackSlot.Kill), Callback.Of(action));
    public Tween OnKill<T>(Action<T> action, T state) => Set(ref Slot(CallbackSlot.Kill), Callback.Of(action, state));

    private enum CallbackSlot { Start, Update, StepComplete, Complete, Kill }

    private static Callback s_discard;

    private ref Callback Slot(CallbackSlot slot)
    {
        var c = live;
        if (c == null) return ref s_discard;
        switch (slot)
        {
            case CallbackSlot.Start: return ref c.onStart;
            case CallbackSlot.Update: return ref c.onUpdate;
            case CallbackSlot.StepComplete: return ref c.onStepComplete;
            case CallbackSlot.Complete: return ref c.onComplete;
            default: return ref c.onKill;
        }
    }

    private Tween Set(ref Callback slot, Callback value)
    {
        slot.Clear();
        if (live == null)
        {
            value.Clear(); // stale handle: the callback is dropped
            return this;
        }
        slot = value;
        return this;
    }

    // ---- control -------------------------------------------------------------------------------------------

    public Tween Play()
    {
        if (live is { parent: null } c) c.playing = true;
        return this;
    }

    public Tween Pause()
    {
        if (live is { parent: null } c) c.playing = false;
        return this;
    }

    public Tween TogglePause()
    {
        if (live is { parent: null } c) c.playing = !c.playing;
        return this;
    }

    /// <summary>Back to the start values and playing again (with the delay again, unless told not to).</summary>
    public Tween Restart(bool includeDelay = true)
    {
        if (live is { parent: null } c)
        {
            c.Rewind();
            c.elapsed = includeDelay ? 0 : c.delay;
            c.playing = true;
        }
        return this;
    }

    /// <summary>Jumps to the end and completes (an endless tween cannot complete). Dies then unless auto-kill is off.</summary>
    public void Complete()
    {
        if (live is { parent: null } c) c.manager.Complete(c);
    }

    /// <summary>Stops the tween where it is (or, with <paramref name="complete"/>, at its end with its
    /// completion callback). Safe on a stale or default handle.</summary>
    public void Kill(bool complete = false)
    {
        if (live is { } c) c.manager.Kill(c, complete);
    }

    // ---- queries -------------------------------------------------------------------------------------------

    /// <summary>True while the tween lives (playing, paused or finished with auto-kill off).</summary>
    public bool IsActive() => live != null;

    public bool IsPlaying() => live is { playing: true, completed: false };

    public bool IsComplete() => live is { completed: true };

    /// <summary>Seconds played (delay excluded), over all loops or within the current one.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (live is not { } c) return 0f;
        if (includeLoops || c.duration <= 0) return (float)c.position;
        return (float)(c.position - c.duration * Math.Min(c.completedLoops, Math.Max(c.loops, 1) - 1));
    }

    /// <summary>Length of one loop, or of all loops (infinity when endless).</summary>
    public float Duration(bool includeLoops = true) => live is { } c ? (float)(includeLoops ? c.fullDuration : c.duration) : 0f;

    public int CompletedLoops() => live?.completedLoops ?? 0;

    public bool Equals(Tween other) => core == other.core && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
