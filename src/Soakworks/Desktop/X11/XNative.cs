/*
 * Declares the native calls, event numbers and byte offsets with which X11RawButtons reads raw
 * mouse buttons. A display is opened first, then the extension's opcode and version are checked,
 * events are selected on the root window, and the queue is drained. Events stay raw bytes indexed
 * by the offsets here, which hold only where longs and pointers take 8 bytes.
 */
using System.Runtime.InteropServices;

namespace Soakworks.Desktop.X11;

/// <summary>The few Xlib and XInput2 calls the button reader needs (libX11.so.6, libXi.so.6), 64-bit layouts.</summary>
internal static unsafe partial class XNative
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    /// <summary>
    /// Event numbers are also bit positions in the selection mask: 15 is bit 7 of byte 1, 16 is bit
    /// 0 of byte 2.
    /// </summary>
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    public const nuint XA_CARDINAL = 6;

    /// <summary>Size of Xlib's XEvent union (24 longs).</summary>
    public const int XEventSize = 24 * 8;

    // XGenericEventCookie: type 0, serial 8, send_event 16, display 24, extension 32, evtype 36, cookie 40, data 48.
    public const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;

    // XIRawEvent: ... time 40, deviceid 48, sourceid 52, detail 56.
    public const int RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        /// <summary>
        /// Counted in bytes: 4 covers event numbers 0 to 31.
        /// </summary>
        public int mask_len;
        public byte* mask;
    }

    [LibraryImport(X11)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    public static partial int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so Pump asks XPending first.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XNextEvent(nint display, byte* eventReturn);

    /// <summary>
    /// Nonzero means the event's data was fetched; read it before XFreeEventData releases it.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    public static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    public static partial int XFlush(nint display);

    [LibraryImport(X11)]
    public static partial int XFree(nint data);

    [LibraryImport(X11)]
    public static partial int XGetPointerMapping(nint display, byte* map, int count);

    /// <summary>
    /// Zero means failure. Xlib allocates the children array, and the caller releases it with
    /// XFree.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    public static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    /// <summary>
    /// Zero means success here, unlike XQueryTree. Offset and length count 32-bit units, so length
    /// 1 asks for one CARDINAL.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* prop);

    /// <summary>
    /// The versions go in as the client's and come back as the server's answer; zero means success.
    /// </summary>
    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
