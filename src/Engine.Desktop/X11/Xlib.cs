/*
 * Gives RawButtons its native entry points and the memory layouts that go with them. The caller
 * opens a display, gets the extension's opcode, checks the XInput version and selects raw events
 * on the root window. It then drains the queue with XPending and XNextEvent. An event's payload is
 * reachable only between XGetEventData and XFreeEventData. Field order and width must match the C
 * headers, with nint and nuint standing for C longs and pointers.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop.X11;

/// <summary>The few Xlib and XInput2 calls the raw button reader needs.</summary>
internal static unsafe partial class Xlib
{
    /// <summary>
    /// Each library is loaded at the first call into it, so a missing one shows up as
    /// DllNotFoundException there, which RawButtons.Open catches.
    /// </summary>
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    /// <summary>
    /// These numbers are also bit positions in the event mask: 15 is bit 7 of byte 1, and 16 is bit
    /// 0 of byte 2.
    /// </summary>
    public const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    public const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        /// <summary>
        /// Counted in bytes, not bits.
        /// </summary>
        public int mask_len;
        public byte* mask;
    }

    /// <summary>The fields every generic (extension) event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
    }

    /// <summary>A generic event's cookie, as XGetEventData fills it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public XGenericEventHead head;
        public uint cookie;
        /// <summary>
        /// Points to an XIRawEvent only after XGetEventData returned nonzero, and only until
        /// XFreeEventData.
        /// </summary>
        public void* data;
    }

    /// <summary>The start of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public XGenericEventHead head;
        public nuint time;
        public int deviceid;
        public int sourceid;
        /// <summary>
        /// The physical button, before the pointer mapping is applied.
        /// </summary>
        public int detail;
        public int flags;
    }

    /// <summary>XEvent is a union of 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    public struct XEvent
    {
        /// <summary>
        /// XNextEvent writes a whole XEvent, so the struct keeps the full 192 bytes although only
        /// this view is read; a smaller one would let it overwrite the caller's stack.
        /// </summary>
        public XGenericEventCookie cookie;
    }

    [LibraryImport(X11)] public static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] public static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] public static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] public static partial int XPending(nint display);
    /// <summary>
    /// Blocks while the queue is empty, so the reader asks XPending first.
    /// </summary>
    [LibraryImport(X11)] public static partial int XNextEvent(nint display, XEvent* e);
    [LibraryImport(X11)] public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] public static partial int XFlush(nint display);
    [LibraryImport(X11)] public static partial int XGetPointerMapping(nint display, byte* map, int count);

    /// <summary>
    /// Takes the version the client wants and returns the server's in the same variables; zero
    /// means success.
    /// </summary>
    [LibraryImport(Xi)] public static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] public static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
