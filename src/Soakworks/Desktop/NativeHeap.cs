using System.Runtime.InteropServices;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop;

/// <summary>
/// Tunes the C heap the software GL allocates from. Mesa's llvmpipe mallocs and frees its vertex and bin buffers
/// every frame; with glibc's defaults large blocks are mapped and unmapped each time and the heap's top is handed
/// back to the kernel and faulted in again, which costs the frame a tenth of the main thread. Keeping freed memory
/// for the next frame costs a few megabytes.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    /// <summary>Blocks up to this size come from the heap, not from their own mapping.</summary>
    public const int MmapBytes = 64 << 20;

    /// <summary>The heap keeps up to this much free memory at its top instead of returning it.</summary>
    public const int TrimBytes = 256 << 20;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    /// <summary>Applies the tuning on glibc; elsewhere (another C library, another system) it changes nothing.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (Mallopt(MmapThreshold, MmapBytes) == 0 || Mallopt(TrimThreshold, TrimBytes) == 0)
                Log.Info("native heap: the C library refused the tuning; its defaults stay");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("native heap: no mallopt in the C library; its defaults stay");
        }
    }
}
