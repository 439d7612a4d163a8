/*
 * Checks which threads FrameThreads moves to real-time priority, and that they go back. Enable and
 * Disable turn a process-wide switch, Join and Leave act on the calling thread, and
 * JoinRasterisers and LeaveRasterisers act on threads picked by name. Expected values follow what
 * the system grants, so the tests hold with or without that right.
 */
using Soakworks.Desktop;

namespace Soakworks.Host.Tests.Desktop;

public sealed class FrameThreadsTests
{
    private sealed class Seen
    {
        /// <summary>
        /// The two that start true are expected to end false, so a check that never ran cannot
        /// pass.
        /// </summary>
        public bool joined, realtime, childrenOrdinary, childRealtime = true, afterLeave = true;
    }

    // On a thread of its own, so the test runner's threads keep their class whatever happens.
    private static Seen OnAThread(bool enabled)
    {
        var seen = new Seen();
        var t = new Thread(() =>
        {
            if (enabled) FrameThreads.Enable();
            else FrameThreads.Disable();
            try
            {
                seen.joined = FrameThreads.Join();
            }
            finally
            {
                FrameThreads.Disable();
            }
            // Read after Disable: turning the switch off must not take the class from a thread
            // that has already joined.
            seen.realtime = FrameThreads.IsRealtime();
            seen.childrenOrdinary = FrameThreads.ChildrenStartOrdinary();
            // Started before Leave, while the parent may still be real-time; started later, it
            // would have no class to inherit.
            var child = new Thread(() => seen.childRealtime = FrameThreads.IsRealtime());
            child.Start();
            child.Join();
            FrameThreads.Leave();
            seen.afterLeave = FrameThreads.IsRealtime();
        });
        t.Start();
        t.Join();
        return seen;
    }

    /// <summary>True when this process may run threads at real-time priority (root, or a real-time limit).</summary>
    internal static bool Granted() => OperatingSystem.IsLinux() && OnAThread(enabled: true).joined;

    [Fact]
    public void AFrameThread_IsRealtimeWhereGranted_TheThreadsItStartsAreNot_AndItCanGoBack()
    {
        var seen = OnAThread(enabled: true);
        // Granted or refused, the thread is what Join said, and nothing it starts inherits the class.
        Assert.Equal(seen.joined, seen.realtime);
        Assert.True(seen.childrenOrdinary);
        Assert.False(seen.childRealtime);
        Assert.False(seen.afterLeave);

        // With the switch off, Join must refuse even where the system would grant it.
        var off = OnAThread(enabled: false);
        Assert.False(off.joined);
        Assert.False(off.realtime);
    }

    [Fact]
    public void TheSoftwareGlsRasterisers_AreFoundByName_JoinWhereGranted_AndGoBack()
    {
        // Stand-ins: threads named as the software GL names its rasterisers, and one that is not.
        using var go = new ManualResetEventSlim();
        bool[] realtimeIn = new bool[3], realtimeAfter = new bool[3];
        // The four events keep all three threads alive and in step: join, read, leave, read again.
        using var joined = new CountdownEvent(3);
        using var left = new ManualResetEventSlim();
        using var checkedAfter = new CountdownEvent(3);
        string[] names = [FrameThreads.RasteriserPrefix + "7", FrameThreads.RasteriserPrefix + "8", "gdrv0"];
        var threads = new Thread[3];
        for (int i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas, so each thread needs its own copy.
            int k = i;
            threads[k] = new Thread(() =>
            {
                go.Wait();
                realtimeIn[k] = FrameThreads.IsRealtime();
                joined.Signal();
                left.Wait();
                realtimeAfter[k] = FrameThreads.IsRealtime();
                checkedAfter.Signal();
            })
            { Name = names[k], IsBackground = true };
            threads[k].Start();
        }
        // Asked before Enable, because the probe ends by calling Disable and would turn the switch
        // off again.
        bool granted = FrameThreadsTests.Granted();
        int got;
        FrameThreads.Enable();
        try { got = FrameThreads.JoinRasterisers(); }
        finally { FrameThreads.Disable(); }
        // Read before LeaveRasterisers, which sets the joined count back to 0.
        var (found, joinedNow) = FrameThreads.rasterisers;
        go.Set();
        joined.Wait();
        FrameThreads.LeaveRasterisers();
        left.Set();
        checkedAfter.Wait();
        foreach (var t in threads) t.Join();

        // At least two, since other threads in the process may carry the prefix too.
        Assert.True(found >= 2, $"{found} rasterisers found");
        Assert.Equal(got, joinedNow);
        Assert.Equal(granted ? found : 0, got);
        // The third name lacks the prefix, so that thread stays ordinary even where the right is
        // granted.
        Assert.Equal([granted, granted, false], realtimeIn);
        Assert.Equal([false, false, false], realtimeAfter);
        Assert.Equal(0, FrameThreads.rasterisers.joined);
        // Not enabled (uncapped): nothing is asked.
        Assert.Equal(0, FrameThreads.JoinRasterisers());
    }
}
