using Soakworks.Engine.Core;

namespace Soakworks.Engine.Scheduling;

internal enum CallState : byte { Pooled, Waiting, Deferred, Running, Dead }

/// <summary>One pooled delayed-call entry. Its generation moves on whenever it stops being the call a handle named.</summary>
internal sealed class DelayedCall
{
    public DelayedCall(Scheduler scheduler) => this.scheduler = scheduler;

    public readonly Scheduler scheduler;
    public int generation;
    public CallState state;
    public Component? owner;
    public string? name;
    public double due;
    /// <summary>Seconds between runs of a repeating call; negative for a single call.</summary>
    public double interval;
    public bool unscaled;
    public long sequence;
    public Callback callback;
    public int heapIndex = -1;
    public DelayedCall? ownerPrev, ownerNext;

    public bool isPending => state is CallState.Waiting or CallState.Deferred || (state == CallState.Running && interval >= 0);
}
