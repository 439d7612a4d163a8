namespace Soakworks.Engine.Scheduling;

/// <summary>
/// Names one scheduled delayed call. A copy kept after the call ran or was cancelled is harmless: its entry has
/// moved on to a new generation, so <see cref="Cancel"/> does nothing and <see cref="isPending"/> is false.
/// <c>default</c> is a handle to nothing.
/// </summary>
public readonly struct CallHandle : IEquatable<CallHandle>
{
    internal readonly DelayedCall? call;
    internal readonly int generation;

    internal CallHandle(DelayedCall call)
    {
        this.call = call;
        generation = call.generation;
    }

    /// <summary>True while the call waits to run (a repeating call stays pending until cancelled).</summary>
    public bool isPending => call != null && call.generation == generation && call.isPending;

    /// <summary>Cancels the call if it is still pending; true when it was.</summary>
    public bool Cancel() => call != null && call.generation == generation && call.scheduler.Cancel(call);

    public bool Equals(CallHandle other) => call == other.call && generation == other.generation;
    public override bool Equals(object? obj) => obj is CallHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(call, generation);
    public static bool operator ==(CallHandle a, CallHandle b) => a.Equals(b);
    public static bool operator !=(CallHandle a, CallHandle b) => !a.Equals(b);
}
