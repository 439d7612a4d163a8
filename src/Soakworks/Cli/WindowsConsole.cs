using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Soakworks.Cli;

/// <summary>
/// The Windows build is a windowed program, which has no console of its own. Started from a command prompt it
/// writes into that prompt's console, so --help, --version and the messages still reach the person who typed them.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    /// <summary>Call before anything is written. Started from Explorer there is no console to attach to (false,
    /// and nothing is shown); output redirected to a file or a pipe keeps its handles.</summary>
    public static void AttachToParent() => AttachConsole(AttachParentProcess);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
