using System.Diagnostics;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// Where a frame's time goes, section by section, for the render benchmark. Off by default (a mark is one test).
/// When on, every mark waits for the GL to finish what it was given (glFinish), so a section's time includes the
/// software rasterizer's work for that section; this makes the frame slower, so profiled frames are never the
/// measured ones.
/// </summary>
internal static class FrameProfile
{
    public enum Section { Tick, Particles, Clear, StaticFacing, Gather, Upload, Opaque, Shadows, Transparent, UiLayout, UiTessellate, UiDraw, Present, Count }

    private static readonly double[] s_ms = new double[(int)Section.Count];
    private static long s_last;
    private static int s_frames;

    public static bool enabled { get; private set; }

    public static void Enable(bool on)
    {
        enabled = on;
        Array.Clear(s_ms);
        s_frames = 0;
        s_last = Stopwatch.GetTimestamp();
    }

    /// <summary>Starts a frame's first section now.</summary>
    public static void BeginFrame()
    {
        if (!enabled) return;
        Finish();
        s_last = Stopwatch.GetTimestamp();
        s_frames++;
    }

    /// <summary>Ends <paramref name="section"/>: the time since the last mark is its.</summary>
    public static void Mark(Section section)
    {
        if (!enabled) return;
        Finish();
        long now = Stopwatch.GetTimestamp();
        s_ms[(int)section] += (now - s_last) * 1000.0 / Stopwatch.Frequency;
        s_last = now;
    }

    /// <summary>Mean milliseconds a frame of <paramref name="section"/> since <see cref="Enable"/>.</summary>
    public static double Mean(Section section) => s_frames == 0 ? 0 : s_ms[(int)section] / s_frames;

    private static void Finish() => GlExtra.Finish();
}
