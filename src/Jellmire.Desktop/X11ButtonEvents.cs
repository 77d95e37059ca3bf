/*
 * Opens a separate Xlib connection and selects XInput2 raw button events on the root window, then
 * turns them into pressed or released callbacks. TryOpen does the setup and hands the display and
 * the extension's opcode to the instance; Drain later empties the event queue on the caller's
 * thread and uses that opcode to recognise its events. The instance owns the connection until
 * Dispose closes it.
 */
using System.Runtime.InteropServices;

namespace Jellmire.Desktop;

/// <summary>
/// The X server's raw left-button events, read on a connection of our own, so a press and
/// release that fall inside one frame are both seen. Null from <see cref="TryOpen"/> where there
/// is no X display or no input extension (then only the window library's state is used).
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;

    private nint display;
    private readonly int opcode;

    private X11ButtonEvents(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return null;
            int major = 2, minor = 2; // raw events reach root-window listeners from 2.1 on
            // The two calls report success in opposite ways: XQueryExtension gives nonzero when
            // the extension exists, XIQueryVersion gives 0.
            if (XQueryExtension(d, "XInputExtension", out var op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            var mask = stackalloc byte[4];
            // One bit per event type: 15 sets bit 7 of byte 1, and 16 sets bit 0 of byte 2.
            mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var em = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(d, XDefaultRootWindow(d), &em, 1);
            // The selection waits for no reply, so it could sit in Xlib's output buffer; flushing
            // sends it now.
            XFlush(d);
            return new X11ButtonEvents(d, op);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Hands every left-button event that came since the last call to <paramref name="onEvent"/> (true: pressed).</summary>
    public void Drain(Action<bool> onEvent)
    {
        if (display == 0) return;
        // Xlib pads the XEvent union to 24 longs, which is 192 bytes with 8-byte longs.
        var ev = stackalloc byte[192]; // XEvent
        // XNextEvent blocks on an empty queue, so XPending is asked first to let the call return
        // at once.
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (EventCookie*)ev;
            // A zero from XGetEventData means no data was claimed, so skipping the free below is
            // right.
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                var raw = (RawEvent*)cookie->Data;
                if (raw->Detail == 1 && cookie->EvType is RawButtonPress or RawButtonRelease) onEvent(cookie->EvType == RawButtonPress);
            }
            finally { XFreeEventData(display, cookie); }
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        // Zero marks the connection closed, turning a later Drain or second Dispose into a no-op.
        display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>
    /// Field order and sizes must match Xlib's XGenericEventCookie, because Drain casts the raw
    /// event buffer to it; nuint stands for C's unsigned long.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>
    /// Mirrors only the leading fields of XIRawEvent, enough to reach Detail; it is read in place
    /// through a pointer, never allocated here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, EventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, EventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
