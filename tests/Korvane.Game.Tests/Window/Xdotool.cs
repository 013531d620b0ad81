/*
 * Drives windows on the X display from outside the game, by running the xdotool program or by
 * calling libX11 directly. Run starts xdotool with the given arguments and throws unless it ends
 * in time with exit code 0, while WindowOf reads a window id from its output as text. OtherWindow
 * holds one X connection from its constructor to Dispose, and SendClose goes over that same
 * connection, so it must be called before Dispose.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korvane.Game.Tests.Window;

/// <summary>Runs xdotool to the end, so everything it sent is with the X server before the game's next frame.</summary>
internal static class Xdotool
{
    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>
    /// Allows five seconds. An int as the first argument picks the other overload and becomes the
    /// timeout, so numbers meant for xdotool are passed as strings.
    /// </summary>
    public static void Run(params string[] args) => Run(5000, args);

    /// <summary>The id of a visible window of a process (this test process by default).</summary>
    public static string WindowOf(int? pid = null)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "search", "--onlyvisible", "--pid", (pid ?? Environment.ProcessId).ToString() }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read before WaitForExit, since xdotool could block on a full pipe if nobody emptied it.
        // Ids come one per line: "12\n34\n" gives two entries, and the first is returned.
        var ids = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        Assert.True(ids.Length > 0, "the game window was not found");
        return ids[0];
    }

    public static void Run(int timeoutMs, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        // The text is not used, but the pipe must be drained or a long output would keep xdotool
        // from ending.
        p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
    }
}

/// <summary>Another application's window on the same display, to take the focus away from the game.</summary>
internal sealed class OtherWindow : IDisposable
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr d);
    [DllImport("libX11.so.6")] private static extern ulong XCreateSimpleWindow(IntPtr d, ulong parent, int x, int y, uint w, uint h, uint border, ulong borderColour, ulong background);
    [DllImport("libX11.so.6")] private static extern int XMapWindow(IntPtr d, ulong w);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr d, int discard);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr d, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr d, ulong w, int propagate, long mask, IntPtr ev);

    private readonly IntPtr display;
    public readonly ulong id;

    public OtherWindow()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no display for the other window");
        id = XCreateSimpleWindow(display, XDefaultRootWindow(display), 1000, 500, 200, 150, 0, 0, 0);
        XMapWindow(display, id);
        // Xlib only queues the requests above; this sends them and waits until the server has
        // handled them.
        XSync(display, 0);
    }

    /// <summary>What a window manager sends when the player clicks a window's close button.</summary>
    public void SendClose(ulong window)
    {
        var ev = Marshal.AllocHGlobal(192); // an XEvent
        try
        {
            // AllocHGlobal does not clear its memory, so fields not set below would hold
            // leftovers.
            for (int i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
            Marshal.WriteInt32(ev, 0, 33); // ClientMessage
            // Offsets follow the 64-bit XClientMessageEvent: window at 32, message type at 40,
            // format at 48, data from 56.
            Marshal.WriteInt64(ev, 32, (long)window);
            Marshal.WriteInt64(ev, 40, (long)XInternAtom(display, "WM_PROTOCOLS", 0));
            Marshal.WriteInt32(ev, 48, 32);
            Marshal.WriteInt64(ev, 56, (long)XInternAtom(display, "WM_DELETE_WINDOW", 0));
            // With an empty event mask the server delivers to the client that created the window.
            XSendEvent(display, window, 0, 0, ev);
            XSync(display, 0);
        }
        finally { Marshal.FreeHGlobal(ev); }
    }

    public void Dispose() => XCloseDisplay(display);
}
