using Soakworks.Desktop;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>The capped window's pacing, on a made-up clock (microseconds): turns end on a steady grid, a slightly
/// late turn is made up, a stall is not rushed after, and a sleep that wakes late does not make a late frame.</summary>
public sealed class FramePacerTests
{
    private sealed class FakeTime
    {
        public long now = 1_000_000;
        public int sleepOverrunUs;
        public int sleeps;

        // Reading the clock takes a microsecond, so a spin ends.
        public long Read() => now++;

        /// <summary>One sleep wakes this much later still (a collection paused the process).</summary>
        public int pauseUs;

        public void Sleep(int ms)
        {
            sleeps++;
            now += ms * 1000 + sleepOverrunUs + pauseUs;
            pauseUs = 0;
        }
    }

    /// <summary>Runs turns of the given work lengths (µs); returns when each turn's wait ended.</summary>
    private static (long[] ends, FramePacer pacer) Run(FakeTime t, params int[] workUs) =>
        Run(t, new FramePacer(60, t.Read, t.Sleep, 1_000_000), workUs);

    private static (long[] ends, FramePacer pacer) Run(FakeTime t, FramePacer pacer, params int[] workUs)
    {
        var ends = new long[workUs.Length];
        for (int i = 0; i < workUs.Length; i++)
        {
            t.now += workUs[i];
            pacer.Wait();
            ends[i] = t.now;
        }
        return (ends, pacer);
    }

    [Theory]
    [InlineData(0)]     // a sleep wakes on time
    [InlineData(2500)]  // a loaded machine: every one-millisecond sleep wakes 2.5 ms late
    public void ShortTurns_EndOnAStepOfOnePeriod(int overrun)
    {
        var t = new FakeTime { sleepOverrunUs = overrun };
        // Work of every length from 4 to 11 ms, so deadlines fall at every point of a sleep.
        var (ends, pacer) = Run(t, Enumerable.Range(0, 60).Select(i => 4000 + i * 7919 % 7000).ToArray());
        for (int i = 1; i < ends.Length; i++)
        {
            long late = ends[i] - (ends[0] + i * pacer.period);
            Assert.InRange(late, 0, 5); // a few clock reads past the deadline at most
        }
    }

    [Fact]
    public void ALateTurn_IsMadeUpByTheNext_AStallIsNotRushedAfter()
    {
        var t = new FakeTime();
        // Turn 2 runs 3 ms past its period: turn 3 ends on the old grid. Turn 5 stalls for three periods: from
        // there each turn takes a whole period again, none is let through at once to catch up.
        var (ends, pacer) = Run(t, 6000, 6000, 19_700, 6000, 6000, 50_000, 6000, 6000);
        long p = pacer.period;
        Assert.InRange(ends[2] - ends[1], p + 2900, p + 3100);
        Assert.InRange(ends[3] - (ends[0] + 3 * p), 0, 5);
        Assert.InRange(ends[6] - ends[5], p - 5, p + 5);
        Assert.InRange(ends[7] - ends[6], p - 5, p + 5);
    }

    [Fact]
    public void ASleepThatWakesLate_IsLearnt_SoTheWaitSleepsLessAndSpinsTheRest()
    {
        var t = new FakeTime { sleepOverrunUs = 4000 };
        Run(t, Enumerable.Repeat(2000, 60).ToArray());
        int sleepsPerTurnLate = t.sleeps;
        var calm = new FakeTime();
        Run(calm, Enumerable.Repeat(2000, 60).ToArray());
        // About 14 ms to wait a turn: a sleep waking 4 ms late fits about twice, one on time about a dozen times.
        Assert.InRange(sleepsPerTurnLate / 60.0, 1.5, 3.5);
        Assert.InRange(calm.sleeps / 60.0, 11, 14);
    }

    [Fact]
    public void APauseOfTheWholeProcess_InASleep_IsNotLearnt_SoTheWaitsSleepAgain()
    {
        var t = new FakeTime();
        var pacer = new FramePacer(60, t.Read, t.Sleep, 1_000_000);
        Run(t, pacer, Enumerable.Repeat(2000, 10).ToArray());
        // A collection stops the process for 30 ms during one sleep.
        t.pauseUs = 30_000;
        Run(t, pacer, 2000);
        Run(t, pacer, Enumerable.Repeat(2000, 30).ToArray());
        int before = t.sleeps;
        Run(t, pacer, Enumerable.Repeat(2000, 60).ToArray());
        // Back to a dozen sleeps a turn, not a turn spent spinning.
        Assert.InRange((t.sleeps - before) / 60.0, 11, 14);
    }
}
