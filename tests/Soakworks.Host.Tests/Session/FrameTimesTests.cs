using Soakworks.Headless;

namespace Soakworks.Host.Tests.Session;

/// <summary>The run report's frame times: exact average, percentiles within a bucket, no memory per frame.</summary>
public sealed class FrameTimesTests
{
    // frames (ms, each once), share, expected percentile (within 2 %)
    [Theory]
    [InlineData("1..1000", 0.99, 990.0)]
    [InlineData("1..1000", 0.5, 500.0)]
    [InlineData("5", 0.99, 5.0)]
    [InlineData("0.0001", 0.99, 0.0001)]
    [InlineData("250000", 0.99, 250000.0)]
    public void APercentile_FallsWithinABucketOfTheExactOne(string frames, double share, double expected)
    {
        var t = new FrameTimes();
        var values = frames.Contains("..", StringComparison.Ordinal)
            ? Enumerable.Range(1, 1000).Select(i => (double)i).ToArray()
            : [double.Parse(frames, System.Globalization.CultureInfo.InvariantCulture)];
        foreach (var v in values) t.Add(v);
        Assert.Equal(values.Average(), t.AverageMs(), 9);
        Assert.InRange(t.PercentileMs(share), expected / 1.02, expected * 1.02);
    }

    [Fact]
    public void AddingFrames_AllocatesNothing()
    {
        var t = new FrameTimes();
        // A first round lets the runtime finish compiling the loop (its tier-up allocates on this thread).
        AddMany(t, 1_000_000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        AddMany(t, 1_000_000);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(2_000_000, t.count);
    }

    private static void AddMany(FrameTimes t, int n)
    {
        for (int i = 0; i < n; i++) t.Add(i % 97 * 0.1);
    }
}
