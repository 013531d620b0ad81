using System.Runtime.InteropServices;
using Korvane.Platform.Input;
using Raylib_cs;

namespace Korvane.Platform.Hosting;

/// <summary>Every key, mouse button and wheel event of the X display, read in order on a connection of our own.
/// Raylib keeps only the state as of its last poll, so a press and release between two polls would be lost; the
/// input extension's raw events report each one. Raw events come whatever window has the focus, so this also
/// follows the game window's focus and pointer crossings on the same connection, in the same order, and counts an
/// event only while the window has the keyboard (keys) or the pointer is over it or captured (buttons).</summary>
internal sealed unsafe class X11InputEvents : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int EnterNotify = 7, LeaveNotify = 8, FocusIn = 9, FocusOut = 10, MappingNotify = 34, GenericEvent = 35;
    private const int NotifyInferior = 2, PointerRootWindow = 1;
    private const int XI_RawKeyPress = 13, XI_RawKeyRelease = 14, XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    private const long EnterWindowMask = 1L << 4, LeaveWindowMask = 1L << 5, FocusChangeMask = 1L << 21;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr d);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr d);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr d, string name, out int opcode, out int ev, out int err);
    [DllImport(X11)] private static extern int XSelectInput(IntPtr d, ulong w, long mask);
    [DllImport(X11)] private static extern int XPending(IntPtr d);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr d, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr d, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr d, byte* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr d);
    [DllImport(X11)] private static extern int XFree(void* p);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr d, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr d, ulong w, out ulong root, out ulong parent, out ulong* children, out uint n);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr d, ulong w, ulong prop, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out byte* data);
    [DllImport(X11)] private static extern int XGetInputFocus(IntPtr d, out ulong focus, out int revert);
    [DllImport(X11)] private static extern int XQueryPointer(IntPtr d, ulong w, out ulong root, out ulong child, out int rx, out int ry, out int wx, out int wy, out uint mask);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr d, byte* map, int n);
    [DllImport(X11)] private static extern IntPtr XkbGetMap(IntPtr d, uint which, uint device);
    [DllImport(X11)] private static extern int XkbGetNames(IntPtr d, uint which, IntPtr desc);
    [DllImport(X11)] private static extern void XkbFreeKeyboard(IntPtr desc, uint which, int freeAll);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr d, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr d, ulong w, XIEventMask* masks, int n);

    private readonly IntPtr display;
    private readonly int xiOpcode;
    private readonly Key[] keyOf = new Key[256];
    private readonly byte[] buttonMap = new byte[32];
    private readonly byte[] ev = new byte[192]; // sizeof(XEvent)
    private bool focused, inside;

    /// <summary>The game window's X id.</summary>
    public ulong Window { get; }

    /// <summary>True while the game window has the keyboard focus, as of the last <see cref="Read"/>.</summary>
    public bool Focused => focused;

    private X11InputEvents(IntPtr display, ulong window, int xiOpcode)
    {
        this.display = display; Window = window; this.xiOpcode = xiOpcode;
    }

    /// <summary>Opens the reader for this process's window; null when the display is not X, lacks the input extension
    /// 2.2, or KORVANE_X11_EVENTS=0 turns it off (the host then reads what Raylib polled).</summary>
    public static X11InputEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (Environment.GetEnvironmentVariable("KORVANE_X11_EVENTS") == "0") return null; // off by choice
        IntPtr d;
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (d == IntPtr.Zero) return null;
        try
        {
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(d, ref major, ref minor) != 0 || major * 100 + minor < 202)
            { XCloseDisplay(d); return null; }
            ulong window = FindWindow(d, XDefaultRootWindow(d), XInternAtom(d, "_NET_WM_PID", 1), (ulong)Environment.ProcessId, 0);
            if (window == 0) { XCloseDisplay(d); return null; }
            var r = new X11InputEvents(d, window, opcode);
            r.Start();
            return r;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(d);
            return null;
        }
    }

    // The window is the one whose _NET_WM_PID is this process; a window manager may have put it into a frame.
    private static ulong FindWindow(IntPtr d, ulong w, ulong pidAtom, ulong pid, int depth)
    {
        if (pidAtom == 0 || depth > 3) return 0;
        if (depth > 0 && XGetWindowProperty(d, w, pidAtom, 0, 1, 0, 6 /* CARDINAL */, out _, out int format, out ulong items, out _, out byte* data) == 0 && data != null)
        {
            bool mine = format == 32 && items == 1 && *(ulong*)data == pid;
            XFree(data);
            if (mine) return w;
        }
        if (XQueryTree(d, w, out _, out _, out ulong* children, out uint n) == 0) return 0;
        ulong found = 0;
        for (uint i = 0; i < n && found == 0; i++) found = FindWindow(d, children[i], pidAtom, pid, depth + 1);
        if (children != null) XFree(children);
        return found;
    }

    private void Start()
    {
        XSelectInput(display, Window, FocusChangeMask | EnterWindowMask | LeaveWindowMask);
        var bits = stackalloc byte[4];
        bits[0] = 0; bits[1] = 0; bits[2] = 0; bits[3] = 0;
        foreach (var t in new[] { XI_RawKeyPress, XI_RawKeyRelease, XI_RawButtonPress, XI_RawButtonRelease }) bits[t >> 3] |= (byte)(1 << (t & 7));
        var mask = new XIEventMask { deviceid = 1 /* every master device: one event per press */, mask_len = 4, mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        ReadMaps();
        // Where focus and pointer are now; every later change arrives as an event.
        XGetInputFocus(display, out ulong focus, out _);
        XQueryPointer(display, Window, out _, out _, out _, out _, out int wx, out int wy, out _);
        inside = wx >= 0 && wy >= 0 && wx < Raylib.GetScreenWidth() && wy < Raylib.GetScreenHeight();
        focused = focus == Window || (focus == PointerRootWindow && inside);
        XFlush(display);
    }

    private void ReadMaps()
    {
        ReadKeyNames();
        fixed (byte* m = buttonMap) { int n = XGetPointerMapping(display, m, buttonMap.Length); for (int i = Math.Max(n, 0); i < buttonMap.Length; i++) buttonMap[i] = (byte)(i + 1); }
    }

    // Keys by their place on the keyboard (the keymap's key names), as the window library names them, so the
    // bindings mean the same keys whichever reader is in use.
    private void ReadKeyNames()
    {
        var desc = XkbGetMap(display, 0, 0x100 /* core keyboard */);
        if (desc == IntPtr.Zero) return;
        try
        {
            if (XkbGetNames(display, 1 << 9 /* key names */, desc) != 0) return;
            // 64-bit Linux layouts: XkbDescRec min_key_code 12, max_key_code 13, names 48; XkbNamesRec keys 456.
            byte min = *((byte*)desc + 12), max = *((byte*)desc + 13);
            var names = *(byte**)((byte*)desc + 48);
            if (names == null) return;
            var keys = *(byte**)(names + 456);
            if (keys == null) return;
            Array.Clear(keyOf);
            for (int kc = min; kc <= max; kc++)
            {
                var name = Marshal.PtrToStringAnsi((IntPtr)(keys + kc * 4), 4).TrimEnd('\0');
                keyOf[kc] = KeyOfName(name);
            }
        }
        finally { XkbFreeKeyboard(desc, 0, 1); }
    }

    private static readonly string RowE = "1234567890", RowD = "QWERTYUIOP", RowC = "ASDFGHJKL", RowB = "ZXCVBNM";

    /// <summary>The engine key for a keymap key name ("AC01" is the key where a US keyboard has A), or none.</summary>
    internal static Key KeyOfName(string name) => KeyByName(name) is { } k ? WindowHost.MapKey(k) : Key.None;

    // The window library's key for a keymap key name.
    private static KeyboardKey? KeyByName(string n)
    {
        if (n.Length == 4 && n[0] == 'A' && int.TryParse(n.AsSpan(2), out int col) && col >= 1)
        {
            string row = n[1] switch { 'E' => RowE, 'D' => RowD, 'C' => RowC, 'B' => RowB, _ => "" };
            if (col <= row.Length) return (KeyboardKey)row[col - 1];
            return (n[1], col) switch
            {
                ('E', 11) => KeyboardKey.Minus, ('E', 12) => KeyboardKey.Equal,
                ('D', 11) => KeyboardKey.LeftBracket, ('D', 12) => KeyboardKey.RightBracket,
                ('C', 10) => KeyboardKey.Semicolon, ('C', 11) => KeyboardKey.Apostrophe, ('C', 12) => KeyboardKey.Backslash,
                ('B', 8) => KeyboardKey.Comma, ('B', 9) => KeyboardKey.Period, ('B', 10) => KeyboardKey.Slash,
                _ => null,
            };
        }
        if (n.Length == 4 && n.StartsWith("FK", StringComparison.Ordinal) && int.TryParse(n.AsSpan(2), out int f) && f is >= 1 and <= 12)
            return KeyboardKey.F1 + (f - 1);
        if (n.Length == 3 && n.StartsWith("KP", StringComparison.Ordinal) && n[2] is >= '0' and <= '9') return KeyboardKey.Kp0 + (n[2] - '0');
        return n switch
        {
            "TLDE" => KeyboardKey.Grave, "BKSL" => KeyboardKey.Backslash, "ESC" => KeyboardKey.Escape, "BKSP" => KeyboardKey.Backspace,
            "TAB" => KeyboardKey.Tab, "CAPS" => KeyboardKey.CapsLock, "RTRN" => KeyboardKey.Enter, "SPCE" => KeyboardKey.Space,
            "LFSH" => KeyboardKey.LeftShift, "RTSH" => KeyboardKey.RightShift, "LCTL" => KeyboardKey.LeftControl, "RCTL" => KeyboardKey.RightControl,
            "LALT" => KeyboardKey.LeftAlt, "RALT" or "LVL3" => KeyboardKey.RightAlt, "LWIN" or "LMTA" => KeyboardKey.LeftSuper, "RWIN" or "RMTA" => KeyboardKey.RightSuper,
            "INS" => KeyboardKey.Insert, "DELE" => KeyboardKey.Delete, "HOME" => KeyboardKey.Home, "END" => KeyboardKey.End,
            "PGUP" => KeyboardKey.PageUp, "PGDN" => KeyboardKey.PageDown,
            "UP" => KeyboardKey.Up, "DOWN" => KeyboardKey.Down, "LEFT" => KeyboardKey.Left, "RGHT" => KeyboardKey.Right,
            "NMLK" => KeyboardKey.NumLock, "KPDV" => KeyboardKey.KpDivide, "KPMU" => KeyboardKey.KpMultiply, "KPSU" => KeyboardKey.KpSubtract,
            "KPAD" => KeyboardKey.KpAdd, "KPEN" => KeyboardKey.KpEnter, "KPDL" => KeyboardKey.KpDecimal, "KPEQ" => KeyboardKey.KpEqual,
            _ => null,
        };
    }

    /// <summary>Reads every event that has arrived and adds the game window's presses and releases to the queue in
    /// order. Losing the focus releases everything (<see cref="InputEdgeQueue.ReleaseAll"/>); presses while the
    /// window has no focus are not the game's. Returns true when the focus was lost at some point.</summary>
    public bool Read(InputEdgeQueue queue, bool captured)
    {
        bool lost = false;
        fixed (byte* e = ev)
        {
            // 64-bit Linux layouts: XFocusChangeEvent detail 44; XCrossingEvent detail 84; XGenericEventCookie
            // extension 32, data 48; XIRawEvent evtype 36, detail 56.
            while (XPending(display) > 0)
            {
                XNextEvent(display, e);
                int type = *(int*)e;
                switch (type)
                {
                    case FocusIn or FocusOut when *(int*)(e + 44) != NotifyInferior:
                        bool now = type == FocusIn;
                        if (focused && !now) { queue.ReleaseAll(); lost = true; }
                        focused = now;
                        break;
                    case MappingNotify: // another keyboard or a swapped button map (every client is told)
                        ReadMaps();
                        break;
                    case EnterNotify or LeaveNotify when *(int*)(e + 84) != NotifyInferior:
                        inside = type == EnterNotify;
                        break;
                    case GenericEvent when *(int*)(e + 32) == xiOpcode && XGetEventData(display, e) != 0:
                        var data = *(byte**)(e + 48);
                        if (data != null) Raw(queue, *(int*)(data + 36), *(int*)(data + 56), captured);
                        XFreeEventData(display, e);
                        break;
                }
            }
        }
        return lost;
    }

    private void Raw(InputEdgeQueue queue, int evtype, int detail, bool captured)
    {
        switch (evtype)
        {
            case XI_RawKeyPress or XI_RawKeyRelease:
                if (!focused || (uint)detail >= 256) return;
                queue.Key(keyOf[detail], evtype == XI_RawKeyPress);
                return;
            case XI_RawButtonPress or XI_RawButtonRelease:
                bool press = evtype == XI_RawButtonPress;
                if (press && !(focused && (inside || captured))) return;
                int b = detail >= 1 && detail <= buttonMap.Length ? buttonMap[detail - 1] : detail;
                switch (b)
                {
                    case 4: if (press) queue.Notch(1); return;
                    case 5: if (press) queue.Notch(-1); return;
                    case 6 or 7: return; // sideways wheel: no control of ours
                    case 1: queue.MouseButton(0, press); return;
                    case 2: queue.MouseButton(2, press); return;
                    case 3: queue.MouseButton(1, press); return;
                    default: queue.MouseButton(b - 5, press); return; // 8, 9, ... are the fourth and later buttons
                }
        }
    }

    /// <summary>Closes the connection.</summary>
    public void Dispose() => XCloseDisplay(display);
}
