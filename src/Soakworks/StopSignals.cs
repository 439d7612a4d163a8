using System.Runtime.InteropServices;
using Soakworks.Engine.Diagnostics;

namespace Soakworks;

/// <summary>
/// SIGTERM (a desktop session ending, <c>kill</c>) and SIGINT (Ctrl+C in a terminal) end a run as closing the
/// window does: the frame in hand finishes, the report is written and the save closed. A second one while that
/// goes on ends the process at once, as the system would have.
/// </summary>
internal static class StopSignals
{
    private static volatile bool s_requested;
    private static PosixSignalRegistration? s_term, s_interrupt;

    /// <summary>True once a stop was asked for; the loops end at the end of their frame.</summary>
    public static bool requested => s_requested;

    public static void Install()
    {
        if (OperatingSystem.IsWindows() || s_term != null) return;
        s_term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);
        s_interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
    }

    private static void Handle(PosixSignalContext context)
    {
        if (s_requested) return; // the second: the default action ends the process
        s_requested = true;
        context.Cancel = true;
        Log.Info($"{context.Signal}: ending the run after this frame (again to end it at once)");
    }
}
