/*
 * Runs index ranges through a worker pool and counts what the parts did, to show that they cover
 * the range exactly once. Each test calls the same pool again, so state left over from an earlier
 * call would show.
 */
using Soakworks.Desktop.Rendering;

namespace Soakworks.Host.Tests.Desktop;

public sealed class WorkerPoolTests
{
    [Theory]
    // workers, items: every item exactly once, whether the range is split or run on the caller alone
    [InlineData(0, 1000)]
    [InlineData(3, 1)]
    [InlineData(3, 15)]
    [InlineData(3, 16)]
    [InlineData(3, 1001)]
    [InlineData(7, 100_003)]
    public void For_VisitsEveryIndexOnce_AndReturnsWhenAllAreDone(int workers, int count)
    {
        using var pool = new WorkerPool(workers);
        var seen = new int[count];
        Action<int, int> body = (start, end) =>
        {
            // Atomic, so an index handed to two parts counts twice instead of losing an increment.
            for (int i = start; i < end; i++) Interlocked.Increment(ref seen[i]);
        };
        // The counts are not cleared between rounds, hence round + 1 below.
        for (int round = 0; round < 5; round++)
        {
            pool.For(count, body);
            // Returned: every part has finished, nothing is still being written.
            Assert.All(seen, n => Assert.Equal(round + 1, n));
        }
    }

    [Fact]
    public void For_PassesOnAWorkersException_AndKeepsWorking()
    {
        using var pool = new WorkerPool(2);
        int calls = 0;
        Action<int, int> failing = (start, _) =>
        {
            Interlocked.Increment(ref calls);
            if (start > 0) throw new InvalidOperationException("part failed");
        };
        var e = Assert.Throws<InvalidOperationException>(() => pool.For(100, failing));
        Assert.Equal("part failed", e.Message);
        // Two workers plus the caller make three parts; the two with start above 0 throw, yet all
        // three ran.
        Assert.Equal(3, calls);
        var total = 0;
        pool.For(100, (s, e) => Interlocked.Add(ref total, e - s));
        Assert.Equal(100, total);
    }
}
