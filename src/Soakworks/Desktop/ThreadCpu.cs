using System.Runtime.InteropServices;

namespace Soakworks.Desktop;

/// <summary>
/// Processor time of the calling thread alone. The window's frame is bound by its main thread (the software GL
/// prepares every triangle there), and on a shared machine that thread's own time says what a frame costs far
/// more steadily than the wall clock does.
/// </summary>
internal static partial class ThreadCpu
{
    private const int RusageThread = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long userSeconds, userMicros, systemSeconds, systemMicros;
        public long maxRss, ixrss, idrss, isrss, minflt, majflt, nswap, inblock, oublock, msgsnd, msgrcv, nsignals, nvcsw, nivcsw;
    }

    [LibraryImport("libc.so.6", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out Rusage usage);

    /// <summary>The calling thread's user and system time in milliseconds; -1 where the system cannot say.</summary>
    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            if (GetRusage(RusageThread, out var u) != 0) return -1;
            return (u.userSeconds + u.systemSeconds) * 1000.0 + (u.userMicros + u.systemMicros) / 1000.0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }
}
