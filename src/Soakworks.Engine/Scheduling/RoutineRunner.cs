using Soakworks.Engine.Core;

namespace Soakworks.Engine.Scheduling;

internal enum RoutineState : byte { Pooled, Running, Dead }

/// <summary>One pooled routine runner: the iterator, what it waits for, and its place in its owner's list.</summary>
internal sealed class RoutineRunner
{
    public RoutineRunner(Scheduler scheduler) => this.scheduler = scheduler;

    public readonly Scheduler scheduler;
    public int generation;
    public RoutineState state;
    public Component? owner;
    public IEnumerator<Wait>? iterator;
    public Wait wait;
    /// <summary>Clock reading (or frame number) at which a timed wait ends.</summary>
    public double resumeAt;
    public long lastStepFrame;
    public bool stepping;
    public bool stopRequested;
    public RoutineRunner? ownerPrev, ownerNext;

    public bool isAlive => state == RoutineState.Running && !stopRequested;
}
