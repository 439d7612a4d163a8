namespace Soakworks.Headless;

/// <summary>
/// Frame times in constant memory, however long the run: an exact count, sum and maximum, and a histogram of
/// buckets 2 % wide from 1 µs to 100 s for percentiles (a percentile is off by at most one bucket width).
/// </summary>
internal sealed class FrameTimes
{
    private const double MinMs = 0.001;
    private const double Ratio = 1.02;
    private static readonly double LogRatio = Math.Log(Ratio);
    // 1 µs × 1.02^930 ≈ 97 s; anything longer goes in the last bucket (and the maximum stays exact).
    private const int BucketCount = 931;

    private readonly long[] _buckets = new long[BucketCount];

    public long count { get; private set; }
    public double sumMs { get; private set; }
    public double maxMs { get; private set; }

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) ms = 0;
        count++;
        sumMs += ms;
        if (ms > maxMs) maxMs = ms;
        _buckets[BucketOf(ms)]++;
    }

    private static int BucketOf(double ms) =>
        ms <= MinMs ? 0 : Math.Min(BucketCount - 1, 1 + (int)(Math.Log(ms / MinMs) / LogRatio));

    public double AverageMs() => count == 0 ? 0 : sumMs / count;

    /// <summary>The time below which a share <paramref name="p"/> of the frames fall: the middle of its bucket, never above the maximum.</summary>
    public double PercentileMs(double p)
    {
        if (count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(p * count));
        long seen = 0;
        for (int i = 0; i < BucketCount; i++)
        {
            seen += _buckets[i];
            if (seen < rank) continue;
            if (i == 0) return Math.Min(MinMs, maxMs);
            if (i == BucketCount - 1) return maxMs; // beyond the last edge only the maximum is known
            // Bucket i holds (MinMs·r^(i-1), MinMs·r^i]; its geometric middle.
            double mid = MinMs * Math.Pow(Ratio, i - 0.5);
            return Math.Min(mid, maxMs);
        }
        return maxMs;
    }
}
