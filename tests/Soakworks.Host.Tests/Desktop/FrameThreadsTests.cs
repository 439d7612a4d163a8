using Soakworks.Desktop;

namespace Soakworks.Host.Tests.Desktop;

public sealed class FrameThreadsTests
{
    private sealed class Seen
    {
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
            seen.realtime = FrameThreads.IsRealtime();
            seen.childrenOrdinary = FrameThreads.ChildrenStartOrdinary();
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

        var off = OnAThread(enabled: false);
        Assert.False(off.joined);
        Assert.False(off.realtime);
    }
}
