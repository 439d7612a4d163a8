using System.Runtime.InteropServices;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop;

/// <summary>
/// The threads a capped frame waits on — the loop's own, the GL thread and the renderer's workers — ask for the
/// lowest real-time priority. When every core is busy (the software GL's rasterisers fill them all) an ordinary
/// thread that wakes waits its turn for milliseconds, and the frame comes late however little work it had; a
/// real-time thread runs as it wakes. Each of them sleeps most of a capped frame, so the rest of the system keeps
/// its share, and the threads they start do not inherit the priority. Where the system grants none (an ordinary
/// user without a real-time limit, another system) they stay as they are and the log says so once.
/// </summary>
internal static partial class FrameThreads
{
    private const int SchedOther = 0, SchedFifo = 1;

    // Threads this one starts begin at the ordinary policy, not at its real-time one.
    private const int ResetOnFork = 0x40000000;

    private const int LowestRealtimePriority = 1;

    private static int s_joined, s_refused;
    private static volatile bool s_enabled;

    [LibraryImport("libc.so.6", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static partial int SchedSetScheduler(int pid, int policy, ref int priority);

    [LibraryImport("libc.so.6", EntryPoint = "sched_getscheduler")]
    private static partial int SchedGetScheduler(int pid);

    /// <summary>Threads that joined the real-time class, and threads the system refused it.</summary>
    public static (int joined, int refused) counts => (Volatile.Read(ref s_joined), Volatile.Read(ref s_refused));

    /// <summary>From now on <see cref="Join"/> asks for the priority (the window calls this when it is capped,
    /// before the GL thread and the workers start).</summary>
    public static void Enable() => s_enabled = true;

    /// <summary>Stops asking (the threads that joined keep their priority until they end).</summary>
    public static void Disable() => s_enabled = false;

    /// <summary>The calling thread asks for the lowest real-time priority, when enabled; false when it did not
    /// get it.</summary>
    public static bool Join()
    {
        if (!s_enabled) return false;
        if (!OperatingSystem.IsLinux())
        {
            if (Interlocked.Increment(ref s_refused) == 1)
                Log.Info("The frame's threads run at ordinary priority: real-time scheduling is asked for on Linux only.");
            return false;
        }
        int priority = LowestRealtimePriority;
        if (SchedSetScheduler(0, SchedFifo | ResetOnFork, ref priority) == 0)
        {
            Interlocked.Increment(ref s_joined);
            return true;
        }
        int error = Marshal.GetLastPInvokeError();
        if (Interlocked.Increment(ref s_refused) == 1)
            Log.Info($"The frame's threads run at ordinary priority: the system grants no real-time scheduling (error {error}); capped frames may come late on a busy machine.");
        return false;
    }

    /// <summary>The calling thread goes back to the ordinary class (the loop's own thread, as the window closes).</summary>
    public static void Leave()
    {
        if (!OperatingSystem.IsLinux() || !IsRealtime()) return;
        int priority = 0;
        SchedSetScheduler(0, SchedOther, ref priority);
    }

    /// <summary>True when the calling thread is in the real-time class (Linux).</summary>
    public static bool IsRealtime() => OperatingSystem.IsLinux() && (SchedGetScheduler(0) & ~ResetOnFork) == SchedFifo;

    /// <summary>True when the threads the calling thread starts begin in the ordinary class (Linux: native threads,
    /// the software GL's among them, would otherwise inherit it).</summary>
    public static bool ChildrenStartOrdinary() => !OperatingSystem.IsLinux() || !IsRealtime() || (SchedGetScheduler(0) & ResetOnFork) != 0;
}
