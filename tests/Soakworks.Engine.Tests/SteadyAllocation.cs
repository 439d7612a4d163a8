namespace Soakworks.Engine.Tests;

/// <summary>
/// Bytes a piece of work allocates on this thread once warm. Steady-state allocation shows in every round;
/// the runtime's one-off work (a method compiled again at a higher tier mid-round) shows in one at most, so
/// the least of a few rounds is the figure to test.
/// </summary>
internal static class SteadyAllocation
{
    public static long Measure(Action round, int rounds = 3)
    {
        round();
        long least = long.MaxValue;
        for (int i = 0; i < rounds && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
