using System.Runtime.InteropServices;
using Jellmire.Engine;

namespace Jellmire.Desktop;

/// <summary>
/// The X server's raw left-button and editing-key events, read on a connection of our own, so
/// presses and releases that fall inside one frame are all seen, in order. Null from
/// <see cref="TryOpen"/> where there is no X display or no input extension (then only the window
/// library's state is used).
/// </summary>
internal sealed unsafe class X11InputEvents : IDisposable
{
    private const int GenericEvent = 35, RawKeyPress = 13, RawKeyRelease = 14, RawButtonPress = 15, RawButtonRelease = 16,
        AllMasterDevices = 1;

    // The keys text editing needs every press of, with their X key symbols.
    private static readonly (Key Key, ulong Symbol)[] EditingKeys =
    [
        (Key.Backspace, 0xff08), (Key.Delete, 0xffff), (Key.Enter, 0xff0d), (Key.KeypadEnter, 0xff8d),
        (Key.Left, 0xff51), (Key.Up, 0xff52), (Key.Right, 0xff53), (Key.Down, 0xff54), (Key.Home, 0xff50), (Key.End, 0xff57),
    ];

    private nint display;
    private readonly int opcode;
    private Dictionary<int, Key>? keyOfCode;
    private HashSet<Key>? keys;

    private X11InputEvents(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The keys whose presses and releases come from this stream.</summary>
    public IReadOnlySet<Key> Keys => keys ??= new HashSet<Key>(KeyOfCode.Values);

    // Asked of the server on first use, on the window's thread: the connection is opened while the
    // window library opens its own, and Xlib is not safe to use from two threads at once.
    private Dictionary<int, Key> KeyOfCode
    {
        get
        {
            if (keyOfCode is not null) return keyOfCode;
            keyOfCode = [];
            if (display == 0) return keyOfCode;
            foreach (var (key, symbol) in EditingKeys)
                if (XKeysymToKeycode(display, (nuint)symbol) is var code and not 0) keyOfCode.TryAdd(code, key);
            return keyOfCode;
        }
    }

    public static X11InputEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return null;
            int major = 2, minor = 2; // raw events reach root-window listeners from 2.1 on
            if (XQueryExtension(d, "XInputExtension", out var op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            var mask = stackalloc byte[4];
            foreach (var type in (ReadOnlySpan<int>)[RawKeyPress, RawKeyRelease, RawButtonPress, RawButtonRelease])
                mask[type >> 3] |= (byte)(1 << (type & 7));
            var em = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(d, XDefaultRootWindow(d), &em, 1);
            XFlush(d);
            return new X11InputEvents(d, op);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Hands every left-button event and editing-key event that came since the last call, in
    /// order, to their queues.
    /// </summary>
    public void Drain(PressQueue<MouseButton> buttons, PressQueue<Key> keys)
    {
        if (display == 0) return;
        var ev = stackalloc byte[192]; // XEvent
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (EventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                var raw = (RawEvent*)cookie->Data;
                switch (cookie->EvType)
                {
                    case RawButtonPress or RawButtonRelease when raw->Detail == 1:
                        buttons.Event(MouseButton.Left, cookie->EvType == RawButtonPress);
                        break;
                    case RawKeyPress or RawKeyRelease when KeyOfCode.TryGetValue(raw->Detail, out var key):
                        keys.Event(key, cookie->EvType == RawKeyPress);
                        break;
                }
            }
            finally { XFreeEventData(display, cookie); }
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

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
    [DllImport(X11)] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, EventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
