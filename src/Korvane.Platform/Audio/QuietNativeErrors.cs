using System.Runtime.InteropServices;

namespace Korvane.Platform.Audio;

/// <summary>Points the process's native error output at /dev/null for a moment (Linux only), so a native library
/// that lists its failures line by line while probing for a device stays quiet; the game logs one line instead.</summary>
internal sealed class QuietNativeErrors : IDisposable
{
    private const int StdErr = 2;
    private readonly int saved = -1;

    private QuietNativeErrors()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (devNull < 0) return;
            saved = dup(StdErr);
            if (saved >= 0 && dup2(devNull, StdErr) < 0) { close(saved); saved = -1; }
            close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    /// <summary>Starts the quiet stretch; disposing it restores the error output.</summary>
    public static QuietNativeErrors Begin() => new();

    /// <summary>Restores the error output.</summary>
    public void Dispose()
    {
        if (saved < 0) return;
        dup2(saved, StdErr);
        close(saved);
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
