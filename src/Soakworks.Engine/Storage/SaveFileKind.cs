using System.Runtime.InteropServices;

namespace Soakworks.Engine.Storage;

/// <summary>
/// What sits at a save path before the store opens it, so an odd entry (a folder, a dangling link, a pipe or a
/// device, which SQLite would block on or refuse with a stack trace) is named in one line instead.
/// </summary>
internal static partial class SaveFileKind
{
    /// <summary>Why <paramref name="path"/> cannot hold a save, or null when it is absent or a regular file (or a link to one).</summary>
    public static string? Problem(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (info.LinkTarget != null)
        {
            FileSystemInfo? target;
            try { target = File.ResolveLinkTarget(path, returnFinalTarget: true); }
            catch (IOException) { target = null; } // a loop of links
            if (target == null || !target.Exists) return $"is a link to {info.LinkTarget}, which does not exist";
        }
        if (!File.Exists(path)) return null;
        return OperatingSystem.IsLinux() ? LinuxTypeProblem(path) : null;
    }

    // statx has the same layout on every Linux architecture (stat does not): stx_mode is the u16 at byte 28.
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int ModeOffset = 28;

    private static unsafe string? LinuxTypeProblem(string path)
    {
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int type = *(ushort*)(buffer + ModeOffset) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x1000 => "is a named pipe (FIFO), not a file",
            0xC000 => "is a socket, not a file",
            0x2000 or 0x6000 => "is a device, not a file",
            _ => "is not a regular file",
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
