using System.Runtime.InteropServices;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop;

/// <summary>
/// Tunes the C heap the software GL allocates from. Mesa's llvmpipe mallocs and frees its vertex and bin buffers
/// every frame; with glibc's defaults large blocks are mapped and unmapped each time and the heap's top is handed
/// back to the kernel and faulted in again, which costs the frame a tenth of the main thread. Keeping freed memory
/// for the next frame costs a few megabytes. What is freed inside the heaps, though, stays resident until it is
/// used again, and each thread that draws has a heap of its own whose free pages the others cannot use: every
/// <see cref="ReturnEvery"/> those pages go back to the kernel (1–4 ms, on the thread that shows frames).
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    /// <summary>How often the free pages inside the heaps go back to the kernel.</summary>
    public static readonly TimeSpan ReturnEvery = TimeSpan.FromSeconds(2);

    private static long s_lastReturn = System.Diagnostics.Stopwatch.GetTimestamp();
    private static bool s_tuned;

    /// <summary>How many times free pages went back, and the longest it took (ms).</summary>
    public static int returns { get; private set; }
    public static double worstReturnMs { get; private set; }

    /// <summary>Blocks up to this size come from the heap, not from their own mapping.</summary>
    public const int MmapBytes = 64 << 20;

    /// <summary>The heap keeps up to this much free memory at its top instead of returning it.</summary>
    public const int TrimBytes = 256 << 20;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// Hands the free pages inside the heaps back when <see cref="ReturnEvery"/> has passed since the last time;
    /// does nothing where the tuning was not applied.
    /// </summary>
    public static void ReturnFreePagesWhenDue()
    {
        if (!s_tuned) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (System.Diagnostics.Stopwatch.GetElapsedTime(s_lastReturn, now) < ReturnEvery) return;
        MallocTrim(0);
        s_lastReturn = System.Diagnostics.Stopwatch.GetTimestamp();
        returns++;
        worstReturnMs = Math.Max(worstReturnMs, System.Diagnostics.Stopwatch.GetElapsedTime(now, s_lastReturn).TotalMilliseconds);
    }

    /// <summary>Applies the tuning on glibc; elsewhere (another C library, another system) it changes nothing.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (Mallopt(MmapThreshold, MmapBytes) == 0 || Mallopt(TrimThreshold, TrimBytes) == 0)
                Log.Info("native heap: the C library refused the tuning; its defaults stay");
            else
                s_tuned = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("native heap: no mallopt in the C library; its defaults stay");
        }
    }
}
