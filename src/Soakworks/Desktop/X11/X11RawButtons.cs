using System.Numerics;
using static Soakworks.Desktop.X11.XNative;

namespace Soakworks.Desktop.X11;

/// <summary>
/// Every press and release of the primary mouse button, in the order the X server saw them, read from the X input
/// extension's raw button events on a display connection of its own. The window library keeps only the button's
/// state at the end of each poll, so a press and release that arrive together (a quick click, a touchpad's tap)
/// never show; raw events are sent to every client that asks, beside the window's own, and take nothing from it.
/// Raw events carry no position: each is paired with where the pointer is when it is read, in window pixels, or
/// marked as not the window's when another window is under the pointer.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private readonly nint _display;
    private readonly nuint _root;
    private readonly int _opcode;
    private readonly int _physicalLeft;
    private readonly nuint _netWmPid;
    private nuint _window;      // the game window, found by its process id once it exists
    private nuint _topLevel;    // its ancestor among the root's children (a window manager's frame, or itself)
    private readonly byte* _event;

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
        _netWmPid = XInternAtom(display, "_NET_WM_PID", 1);
        _physicalLeft = PhysicalButtonFor(display, 1);
        _event = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(XEventSize);
    }

    /// <summary>
    /// Connects to the display the window uses and asks for raw button events; null (with the reason) where there is
    /// no X display, no Xlib or XInput 2.1 and later, so the caller reads the window library's button state instead.
    /// </summary>
    public static X11RawButtons? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "not an X desktop";
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X display";
            return null;
        }
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                reason = "the X display could not be opened";
                return null;
            }
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                reason = "the X server has no input extension";
                return null;
            }
            int major = 2, minor = 1;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                reason = $"the X input extension is {major}.{minor}, raw events need 2.1";
                return null;
            }
            var reader = new X11RawButtons(display, opcode);
            reader.Select();
            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 or libXi is missing";
            return null;
        }
    }

    private void Select()
    {
        byte* bits = stackalloc byte[4];
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
        XISelectEvents(_display, _root, &mask, 1);
        XFlush(_display);
    }

    /// <summary>
    /// Moves the events that have arrived into <paramref name="edges"/>. <paramref name="fallbackPos"/> and
    /// <paramref name="fallbackOnWindow"/> (the window library's view) stand in until the game window is found.
    /// </summary>
    public void Pump(ButtonEdges edges, Vector2 fallbackPos, bool fallbackOnWindow)
    {
        bool located = false;
        Vector2 pos = default;
        bool onWindow = false;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            int evtype = *(int*)(_event + CookieEvtype);
            byte* raw = *(byte**)(_event + CookieData);
            int button = *(int*)(raw + RawDetail);
            XFreeEventData(_display, _event);
            if (button != _physicalLeft || (evtype != XI_RawButtonPress && evtype != XI_RawButtonRelease)) continue;
            if (!located)
            {
                located = true;
                if (!Locate(out pos, out onWindow))
                {
                    pos = fallbackPos;
                    onWindow = fallbackOnWindow;
                }
            }
            edges.Add(evtype == XI_RawButtonPress, onWindow ? pos : ButtonEdges.OffWindow);
        }
    }

    /// <summary>Where the pointer is now, in the game window's pixels, and whether the game window is what it is over.</summary>
    private bool Locate(out Vector2 pos, out bool onWindow)
    {
        pos = default;
        onWindow = false;
        if (_window == 0 && !FindWindow()) return false;
        if (XQueryPointer(_display, _window, out _, out _, out _, out _, out int wx, out int wy, out _) == 0) return false;
        XQueryPointer(_display, _root, out _, out nuint top, out _, out _, out _, out _, out _);
        pos = new Vector2(wx, wy);
        onWindow = top == _topLevel;
        return true;
    }

    /// <summary>The window whose _NET_WM_PID is this process, looked for a few levels under the root.</summary>
    private bool FindWindow()
    {
        if (_netWmPid == 0) return false;
        if (XQueryTree(_display, _root, out _, out _, out nuint* tops, out uint n) == 0) return false;
        try
        {
            for (uint i = 0; i < n; i++)
            {
                var found = Search(tops[i], 3);
                if (found == 0) continue;
                _window = found;
                _topLevel = tops[i];
                return true;
            }
        }
        finally
        {
            if (tops != null) XFree((nint)tops);
        }
        return false;
    }

    private nuint Search(nuint w, int depth)
    {
        if (PidOf(w) == Environment.ProcessId) return w;
        if (depth == 0 || XQueryTree(_display, w, out _, out _, out nuint* kids, out uint n) == 0) return 0;
        try
        {
            for (uint i = 0; i < n; i++)
            {
                var found = Search(kids[i], depth - 1);
                if (found != 0) return found;
            }
        }
        finally
        {
            if (kids != null) XFree((nint)kids);
        }
        return 0;
    }

    private long PidOf(nuint w)
    {
        if (XGetWindowProperty(_display, w, _netWmPid, 0, 1, 0, XA_CARDINAL, out _, out int format, out nuint items,
                out _, out byte* prop) != 0 || prop == null)
            return -1;
        long pid = format == 32 && items == 1 ? (long)*(nuint*)prop : -1; // 32-bit items are stored as longs
        XFree((nint)prop);
        return pid;
    }

    /// <summary>Raw events name the physical button; a left-handed mapping puts the primary button elsewhere.</summary>
    private static int PhysicalButtonFor(nint display, int logical)
    {
        byte* map = stackalloc byte[256];
        int n = XGetPointerMapping(display, map, 256);
        for (int i = 0; i < n; i++)
            if (map[i] == logical) return i + 1;
        return logical;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        System.Runtime.InteropServices.NativeMemory.Free(_event);
    }
}
