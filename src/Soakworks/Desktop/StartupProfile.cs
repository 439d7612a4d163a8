using System.Runtime;
using Soakworks.Engine.Storage;

namespace Soakworks.Desktop;

/// <summary>
/// The runtime's record of the methods it compiled while the window started (loading screen, the map's
/// activation, its first frames), kept in the data folder: the next start compiles them on other threads ahead
/// of the main thread, which then finds them ready. Without it a start from the installed runtime spends most of
/// the map's first frame compiling the game's code. A record that is missing, old or unreadable is passed over
/// by the runtime (this start records a new one).
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording, and compiling what the last start recorded. Only where the data folder
    /// already exists: a first start makes it later, and the start after it records.</summary>
    public static void Begin(string? dataDir)
    {
        try
        {
            var folder = DataFolder.Resolve(dataDir);
            if (!Directory.Exists(folder)) return;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder the runtime cannot use costs only the head start.
        }
    }
}
