using Engine.Logging;
using static Engine.Desktop.X11.Xlib;

namespace Engine.Desktop.X11;

/// <summary>
/// Every press and release of the primary pointer button, in order, read from the X server's raw input events on
/// a connection of our own. The window's event poll keeps only the button's state at each poll, so a click whose
/// press and release both arrive between two polls would be lost; raw events reach every client that asks for them
/// on the root window, whatever the window system delivers to the window. Main thread.
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    private const string Fallback = "; pointer buttons are read at each poll, and a click shorter than a poll is lost";
    private readonly nint display;
    private readonly int opcode;
    private readonly byte[] mapping = new byte[32];
    private readonly int mapped;
    private readonly List<bool> taken = new();

    private RawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        fixed (byte* map = mapping) mapped = XGetPointerMapping(display, map, mapping.Length);
    }

    /// <summary>A reader on the display in DISPLAY, or null when there is none or it has no XInput 2.</summary>
    public static RawButtons? Open()
    {
        nint display;
        try { display = XOpenDisplay(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"INPUT: no Xlib ({e.Message}){Fallback}");
            return null;
        }
        if (display == 0) return null;
        try
        {
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Log.Warning($"INPUT: the X server has no XInput 2{Fallback}");
                XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var masks = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &masks, 1);
            XFlush(display);
            return new RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"INPUT: no XInput library ({e.Message}){Fallback}");
            XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>The primary button's presses (true) and releases (false) since the last call, oldest first.</summary>
    public IReadOnlyList<bool> Take()
    {
        taken.Clear();
        XEvent e;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &e);
            var cookie = &e.cookie;
            var head = cookie->head;
            if (head.type != GenericEvent || head.extension != opcode || XGetEventData(display, cookie) == 0) continue;
            var raw = (XIRawEvent*)cookie->data;
            if (head.evtype is XI_RawButtonPress or XI_RawButtonRelease && Logical(raw->detail) == 1)
                taken.Add(head.evtype == XI_RawButtonPress);
            XFreeEventData(display, cookie);
        }
        return taken;
    }

    // Raw events carry the physical button; a left-handed mapping makes another one the primary.
    private int Logical(int physical) => physical >= 1 && physical <= mapped ? mapping[physical - 1] : physical;

    public void Dispose() => XCloseDisplay(display);
}
