namespace Soakworks.Engine.Scheduling;

/// <summary>
/// Names one running routine. Stale copies (the routine ended and its runner was reused) are harmless.
/// <c>default</c> is a handle to nothing.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly RoutineRunner? runner;
    internal readonly int generation;

    internal RoutineHandle(RoutineRunner runner)
    {
        this.runner = runner;
        generation = runner.generation;
    }

    /// <summary>True until the routine finishes, throws or is stopped.</summary>
    public bool isRunning => runner != null && runner.generation == generation && runner.isAlive;

    /// <summary>Stops the routine if it still runs; true when it did.</summary>
    public bool Stop() => runner != null && runner.generation == generation && runner.scheduler.Stop(runner);

    public bool Equals(RoutineHandle other) => runner == other.runner && generation == other.generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(runner, generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
