using Soakworks.Desktop.X11;

namespace Soakworks.Desktop;

internal static class DisplayProbe
{
    /// <summary>On Linux a window needs an X or Wayland display; elsewhere the OS always has one.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// The X display that DISPLAY names but that cannot be opened (its server is gone), or null. The window
    /// library crashes the process when it cannot open the display, so this is asked before the window opens.
    /// Only asked where X is the one display (no Wayland); without libX11 the window library is left to try.
    /// </summary>
    public static string? UnreachableDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        try
        {
            nint display = XNative.XOpenDisplay(0);
            if (display == 0) return name;
            XNative.XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
