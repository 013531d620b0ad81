using System.Diagnostics;
using System.Runtime.InteropServices;

using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

public static partial class WindowHost
{
    private static Process? xvfb;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6", EntryPoint = "XQueryExtension")]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>Null when a window can be opened, else why not. Raylib crashes the process when its windowing layer
    /// finds no display, so the host asks first.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display (DISPLAY is not set)" : null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot connect to the display {Quote.Text(display)}";
            // Without GLX the windowing layer crashes inside window creation instead of reporting it.
            bool glx = XQueryExtension(d, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(d);
            return glx ? null : $"the display {Quote.Text(display)} has no OpenGL (GLX) support";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no X library to ask: let the windowing layer try
        }
    }

    /// <summary>A window size the display can take: at least 1 × 1, at most the monitor's size (and never more than a
    /// script may ask for), since the window system aborts or crashes on larger ones.</summary>
    public static (int w, int h) ClampToDisplay(int w, int h, int monitorW, int monitorH)
    {
        int maxW = monitorW > 0 ? Math.Min(monitorW, ScriptRunner.MaxScreenSide) : ScriptRunner.MaxScreenSide;
        int maxH = monitorH > 0 ? Math.Min(monitorH, ScriptRunner.MaxScreenSide) : ScriptRunner.MaxScreenSide;
        return (Math.Clamp(w, 1, maxW), Math.Clamp(h, 1, maxH));
    }

    /// <summary>Makes sure a display exists: with DISPLAY unset on Linux, starts a private Xvfb (1280×720×24) on a free
    /// display number for the rest of the process. Returns null when a display is there, else why there is none.</summary>
    public static string? EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (xvfb is { HasExited: false }) return null;
        string? exe = null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
            if (File.Exists(Path.Combine(dir, "Xvfb"))) { exe = Path.Combine(dir, "Xvfb"); break; }
        if (exe == null) return "DISPLAY is not set and Xvfb is not installed";
        for (int n = 90; n < 190; n++)
        {
            if (DisplayInUse(n)) continue;
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // -terminate: the server ends by itself once its last client is gone, that is when this process ends.
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-terminate" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine(); p.BeginOutputReadLine();
            // Another process may have started a server on the same number at the same time: the one that loses
            // exits, but only after the winner's socket may already be there, so the display is ours only once
            // its lock names our server.
            var sw = Stopwatch.StartNew();
            bool mine = false;
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !(mine = LockedBy(n, p.Id) && File.Exists($"/tmp/.X11-unix/X{n}"))) Thread.Sleep(20);
            if (!mine)
            {
                if (!p.HasExited) StopXvfb(p);
                continue; // lost a race for this number
            }
            xvfb = p;
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            NativeSetEnv("DISPLAY", $":{n}", 1);
            // Killing the server while GL still holds a connection makes Xlib end the process, so the server is
            // not stopped from here: one connection is held open for the life of the process, and when the
            // process ends the server sees its last client go and terminates cleanly.
            if (!HoldConnection()) AppDomain.CurrentDomain.ProcessExit += (_, _) => StopXvfb(p);
            return null;
        }
        return "could not start Xvfb on a free display";
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int NativeKill(int pid, int signal);

    // A display number is taken while its lock names a live process. Locks of killed servers are stale: they are
    // removed, so test runs do not use up the display numbers one by one.
    private static bool DisplayInUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        var socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && pid > 0 && (NativeKill(pid, 0) == 0 || Marshal.GetLastPInvokeError() != 3))
                return true; // alive (or not ours to probe)
            File.Delete(lockFile);
            if (File.Exists(socket)) File.Delete(socket);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool LockedBy(int n, int pid)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var owner) && owner == pid; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static IntPtr heldConnection;

    private static bool HoldConnection()
    {
        try
        {
            heldConnection = XOpenDisplay(IntPtr.Zero);
            return heldConnection != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // SIGTERM lets the server remove its lock and socket; a hard kill would leave them behind.
    private static void StopXvfb(Process p)
    {
        try
        {
            if (p.HasExited) return;
            NativeKill(p.Id, 15);
            if (!p.WaitForExit(1000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }
}
