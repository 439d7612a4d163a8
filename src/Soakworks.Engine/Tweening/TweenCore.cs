using System.Numerics;
using System.Runtime.InteropServices;
using Soakworks.Engine.Scheduling;

namespace Soakworks.Engine.Tweening;

internal enum TweenLife : byte { Pooled, Alive, Dead }

/// <summary>A timed entry of a sequence: a nested tween, or a callback (no tween) at its time.</summary>
internal struct SequenceItem
{
    public TweenCore? tween;
    public double at;
    public Callback callback;
    /// <summary>The loop in which the callback last fired, so each loop fires it once.</summary>
    public int firedLoop;
}

/// <summary>
/// One pooled tween or sequence: timing, the plugin that writes its value, callbacks, and for sequences the
/// timed items. Handles (<see cref="Tween"/>, <see cref="Sequence"/>) carry the <see cref="version"/> they were
/// made with; it moves on when the tween dies, so a handle kept too long cannot reach the next user.
/// </summary>
internal sealed class TweenCore
{
    public TweenCore(TweenManager manager) => this.manager = manager;

    public readonly TweenManager manager;
    public int version = 1;
    public TweenLife life;

    public TweenPlugin? plugin;
    public bool isSequence;
    public TweenCore? parent;
    /// <summary>What kill-by-target finds it by.</summary>
    public object? target;
    /// <summary>What the plugin writes to (a transform, or the value tween's state object).</summary>
    public object? state;

    // Timing.
    public double duration;
    public float delay;
    public int loops;
    public LoopType loopType;
    public Ease ease;
    public float overshoot;
    public bool unscaled;
    public bool autoKill;
    public bool playing;
    public bool relative;
    public double elapsed;
    public double position;
    public bool started;
    public bool completed;
    public int completedLoops;

    // Value data, read by the plugin.
    public Vector4 from, to;
    public bool hasFrom;
    public Delegate? getter, setter;
    public int axis;
    public RotateMode rotateMode;
    public bool quaternionTarget;
    public float jumpPower;
    public int jumps;
    public TweenPath? path;

    public Callback onStart, onUpdate, onStepComplete, onComplete, onKill;

    // Sequences.
    public List<SequenceItem>? items;
    public double lastInsertAt;
    public double sequencePosition;

    public bool isAlive => life == TweenLife.Alive;

    public double fullDuration => loops < 0 ? double.PositiveInfinity : duration * loops;

    /// <summary>Back to a fresh tween (the version is left as it is).</summary>
    public void Reset()
    {
        plugin = null;
        isSequence = false;
        parent = null;
        target = state = null;
        duration = 0;
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Easing.DefaultEase;
        overshoot = Easing.DefaultOvershoot;
        unscaled = relative = false;
        autoKill = playing = true;
        elapsed = position = 0;
        started = completed = false;
        completedLoops = 0;
        from = to = default;
        hasFrom = false;
        getter = setter = null;
        axis = 0;
        rotateMode = RotateMode.Fast;
        quaternionTarget = false;
        jumpPower = 0f;
        jumps = 0;
        path?.Clear();
        onStart = onUpdate = onStepComplete = onComplete = onKill = default;
        items?.Clear();
        lastInsertAt = sequencePosition = 0;
    }

    /// <summary>Moves to a place on the whole timeline (every loop, delay excluded) and fires what lies on the
    /// way: start, each loop's end, every step, completion. Going back (a parent sequence restarting) fires nothing
    /// but the step update.</summary>
    public void Goto(double pos)
    {
        int v = version;
        if (!started)
        {
            Startup();
            if (version != v) return;
        }
        double d = duration;
        if (d <= 0)
        {
            if (completed) return;
            position = 0;
            SetLoopTime(0, 0);
            if (version != v) return;
            completedLoops = Math.Max(loops, 1);
            Finish(v);
            return;
        }

        int targetLoop;
        double local;
        if (loops >= 0 && pos >= d * loops)
        {
            targetLoop = loops;
            local = d;
        }
        else
        {
            targetLoop = (int)Math.Floor(pos / d);
            local = Math.Max(0, pos - targetLoop * d);
        }
        position = pos;

        if (targetLoop < completedLoops)
        {
            completedLoops = targetLoop;
            completed = false;
            ResetFired();
        }
        while (completedLoops < targetLoop)
        {
            SetLoopTime(completedLoops, d);
            if (version != v) return;
            completedLoops++;
            manager.Fire(in onStepComplete, this);
            if (version != v) return;
            if (loops >= 0 && completedLoops >= loops)
            {
                Finish(v);
                return;
            }
            if (isSequence && loopType != LoopType.Yoyo)
            {
                MoveSequence(0, fire: false, loopKey: completedLoops);
                if (version != v) return;
            }
        }
        SetLoopTime(completedLoops, local);
        if (version != v) return;
        manager.Fire(in onUpdate, this);
    }

    private void Finish(int v)
    {
        completed = true;
        manager.Fire(in onUpdate, this);
        if (version != v) return;
        manager.Fire(in onComplete, this);
    }

    private void Startup()
    {
        started = true;
        if (!isSequence)
        {
            if (!hasFrom) from = plugin!.Read(this);
            plugin!.Prepare(this);
        }
        manager.Fire(in onStart, this);
    }

    /// <summary>Shows the tween at a time inside one loop, honouring yoyo and incremental loops.</summary>
    private void SetLoopTime(int loop, double local)
    {
        double d = duration;
        bool backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        if (isSequence)
        {
            double p = backward ? d - local : local;
            if (ease != Ease.Linear && d > 0) p = d * Easing.Evaluate(ease, (float)(p / d), overshoot);
            MoveSequence(Math.Clamp(p, 0, Math.Max(d, 0)), fire: true, loopKey: loop);
            return;
        }
        float f = d > 0 ? (float)(local / d) : 1f;
        if (backward) f = 1f - f;
        float e = Easing.Evaluate(ease, f, overshoot);
        if (loopType == LoopType.Incremental) e += loop;
        plugin!.Apply(this, e);
    }

    /// <summary>Moves a sequence's playhead: nested tweens follow (in order going forward, in reverse going back)
    /// and callbacks passed on the way fire once per loop.</summary>
    private void MoveSequence(double to, bool fire, int loopKey)
    {
        var list = items;
        if (list == null) return;
        int v = version;
        double was = sequencePosition;
        bool atEnd = to >= duration;
        bool backward = to < was;
        sequencePosition = to;
        int n = list.Count;
        for (int k = 0; k < n; k++)
        {
            int i = backward ? n - 1 - k : k;
            var item = list[i];
            if (item.tween == null)
            {
                if (!fire || item.firedLoop == loopKey) continue;
                bool passed = backward ? item.at >= to && item.at <= was : item.at <= to && item.at >= was;
                if (!passed) continue;
                CollectionsMarshal.AsSpan(list)[i].firedLoop = loopKey;
                manager.Fire(in item.callback, this);
                if (version != v) return;
                continue;
            }
            var child = item.tween;
            if (!child.isAlive) continue;
            double local = to - item.at;
            if (local < 0)
            {
                if (!child.started) continue;
                local = 0;
            }
            double full = child.fullDuration;
            // At the sequence's end every child is at its end, whatever the rounding of the sums of times.
            if (local > full - TweenManager.TimeTolerance || atEnd) local = full;
            if (child.started && child.position == local && (child.completed || local < full)) continue;
            child.Goto(local);
            if (version != v) return;
        }
    }

    /// <summary>Back to the start without callbacks (restart).</summary>
    public void Rewind()
    {
        if (!started) return;
        ResetFired();
        completedLoops = 0;
        completed = false;
        position = 0;
        if (isSequence) MoveSequence(0, fire: false, loopKey: -1);
        else SetLoopTime(0, 0);
    }

    private void ResetFired()
    {
        if (items == null) return;
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++) span[i].firedLoop = -1;
    }
}
