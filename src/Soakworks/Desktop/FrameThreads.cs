using System.Runtime.InteropServices;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop;

/// <summary>
/// The threads a capped frame waits on ask for real-time priority: the loop's own, the GL thread and the
/// renderer's workers (<see cref="Join"/>), and below them the software GL's rasterisers
/// (<see cref="JoinRasterisers"/>). When every core is busy (the rasterisers fill them all, or other programs do)
/// an ordinary thread that wakes waits its turn for milliseconds, and the frame comes late however little work it
/// had; a real-time thread runs as it wakes. The rasterisers rank below the rest, so the loop and the GL thread
/// still run at once while the rasterisers fill every core. Each of them sleeps most of a capped frame (the
/// rasterisers between two frames' pictures), so the rest of the system keeps its share, and the threads they
/// start do not inherit the priority. Where the system grants none (an ordinary user without a real-time limit,
/// another system) they stay as they are and the log says so once.
/// </summary>
internal static partial class FrameThreads
{
    private const int SchedOther = 0, SchedFifo = 1;

    // Threads this one starts begin at the ordinary policy, not at its real-time one.
    private const int ResetOnFork = 0x40000000;

    private const int LoopPriority = 2, RasteriserPriority = 1;

    // The software GL (llvmpipe) names its rasterisers "llvmpipe-0", "llvmpipe-1", …
    internal const string RasteriserPrefix = "llvmpipe-";

    private static int s_joined, s_refused;
    private static readonly List<int> s_rasterisers = [];
    private static int s_rasterisersFound;
    private static volatile bool s_enabled;

    [LibraryImport("libc.so.6", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static partial int SchedSetScheduler(int pid, int policy, ref int priority);

    [LibraryImport("libc.so.6", EntryPoint = "sched_getscheduler")]
    private static partial int SchedGetScheduler(int pid);

    /// <summary>Threads that joined the real-time class, and threads the system refused it.</summary>
    public static (int joined, int refused) counts => (Volatile.Read(ref s_joined), Volatile.Read(ref s_refused));

    /// <summary>The software GL's rasterisers found by the last <see cref="JoinRasterisers"/>, and how many of
    /// them run at real-time priority now.</summary>
    public static (int found, int joined) rasterisers
    {
        get
        {
            lock (s_rasterisers) return (s_rasterisersFound, s_rasterisers.Count);
        }
    }

    /// <summary>From now on <see cref="Join"/> asks for the priority (the window calls this when it is capped,
    /// before the GL thread and the workers start).</summary>
    public static void Enable() => s_enabled = true;

    /// <summary>Stops asking (the threads that joined keep their priority until they end).</summary>
    public static void Disable() => s_enabled = false;

    /// <summary>The calling thread asks for real-time priority (above the rasterisers'), when enabled; false when
    /// it did not get it.</summary>
    public static bool Join()
    {
        if (!s_enabled) return false;
        if (!OperatingSystem.IsLinux())
        {
            if (Interlocked.Increment(ref s_refused) == 1)
                Log.Info("The frame's threads run at ordinary priority: real-time scheduling is asked for on Linux only.");
            return false;
        }
        if (SetRealtime(0, LoopPriority))
        {
            Interlocked.Increment(ref s_joined);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The software GL's rasterisers (threads of this process it named <see cref="RasteriserPrefix"/>…, made with
    /// the window's GL) ask for real-time priority below the frame's other threads, when enabled; returns how
    /// many got it. Without a software GL there are none.
    /// </summary>
    public static int JoinRasterisers()
    {
        if (!s_enabled || !OperatingSystem.IsLinux()) return 0;
        var found = FindRasterisers();
        lock (s_rasterisers)
        {
            s_rasterisersFound = found.Count;
            foreach (int tid in found)
                if (!s_rasterisers.Contains(tid) && SetRealtime(tid, RasteriserPriority)) s_rasterisers.Add(tid);
            return s_rasterisers.Count;
        }
    }

    /// <summary>The rasterisers that joined go back to the ordinary class (as the window closes, before its GL
    /// ends them).</summary>
    public static void LeaveRasterisers()
    {
        lock (s_rasterisers)
        {
            foreach (int tid in s_rasterisers) SetOrdinary(tid); // a thread that already ended: nothing to do
            s_rasterisers.Clear();
        }
    }

    private static List<int> FindRasterisers()
    {
        var found = new List<int>();
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out int tid)) continue;
                string name;
                try { name = File.ReadAllText(Path.Combine(dir, "comm")); }
                catch (IOException) { continue; } // the thread ended meanwhile
                if (name.StartsWith(RasteriserPrefix, StringComparison.Ordinal)) found.Add(tid);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The software GL's threads could not be listed ({e.Message}); they run at ordinary priority.");
        }
        return found;
    }

    private static bool SetRealtime(int tid, int priority)
    {
        if (SchedSetScheduler(tid, SchedFifo | ResetOnFork, ref priority) == 0) return true;
        int error = Marshal.GetLastPInvokeError();
        if (Interlocked.Increment(ref s_refused) == 1)
            Log.Info($"The frame's threads run at ordinary priority: the system grants no real-time scheduling (error {error}); capped frames may come late on a busy machine.");
        return false;
    }

    private static void SetOrdinary(int tid)
    {
        int priority = 0;
        SchedSetScheduler(tid, SchedOther, ref priority);
    }

    /// <summary>The calling thread goes back to the ordinary class (the loop's own thread, as the window closes).</summary>
    public static void Leave()
    {
        if (OperatingSystem.IsLinux() && IsRealtime()) SetOrdinary(0);
    }

    /// <summary>True when the calling thread is in the real-time class (Linux).</summary>
    public static bool IsRealtime() => OperatingSystem.IsLinux() && (SchedGetScheduler(0) & ~ResetOnFork) == SchedFifo;

    /// <summary>True when the threads the calling thread starts begin in the ordinary class (Linux: native threads,
    /// the software GL's among them, would otherwise inherit it).</summary>
    public static bool ChildrenStartOrdinary() => !OperatingSystem.IsLinux() || !IsRealtime() || (SchedGetScheduler(0) & ResetOnFork) != 0;
}
