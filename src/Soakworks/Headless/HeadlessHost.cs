using System.Diagnostics;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Headless;

/// <summary>Runs the same frame loop with no window at a fixed 60 frames per game second, as fast as the CPU allows.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Exit code of a replay that did not end as its recording did.</summary>
    public const int ReplayDiffersExit = 3;

    public static int Run(GameSession session)
    {
        if (session.fatalError != null)
        {
            Log.Error(session.fatalError);
            return 1;
        }
        var o = session.options;
        double limit = o.seconds ?? double.PositiveInfinity;
        var clock = session.world.Clock;
        var wall = Stopwatch.StartNew();
        long t0 = Stopwatch.GetTimestamp();
        // The frame's real delta is a fixed 1/60 s; --speed scales game time through the clock.
        while (clock.time < limit && session.fatalError == null && !StopSignals.requested)
        {
            if (o.frames is int maxFrames && clock.frameCount >= maxFrames) break;
            session.Tick(FrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            session.AddFrame((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            t0 = t1;
            if (clock.timeScale <= 0f && clock.frameCount > 1_000_000) break; // a pause that never ends
        }
        session.FinishReport(wall.Elapsed.TotalSeconds);
        bool written = o.report == null || session.report.Write(o.report);
        if (session.fatalError != null)
        {
            Log.Error(session.fatalError);
            return 1;
        }
        if (!written) return 1;
        return session.replayDiffers ? ReplayDiffersExit : 0;
    }
}
