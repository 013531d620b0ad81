using System.Runtime.InteropServices;

namespace Korvane.Platform.Storage;

/// <summary>What a path names, as far as a store file cares: .NET reports devices and pipes as ordinary files, and
/// moving `/dev/null` aside as an unreadable store would rename the system's device.</summary>
internal static unsafe class FileKind
{
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat(string path, byte* buffer);

    private const uint TypeMask = 0xF000, RegularFile = 0x8000;

    /// <summary>True when the path (links followed) exists and is not a regular file: a device, a pipe, a socket or a folder.</summary>
    public static bool IsSpecial(string path)
    {
        if (Directory.Exists(path)) return true;
        if (!OperatingSystem.IsLinux()) return false;
        // Where st_mode sits in glibc's struct stat.
        int offset = RuntimeInformation.ProcessArchitecture switch { Architecture.X64 => 24, Architecture.Arm64 => 16, _ => -1 };
        if (offset < 0) return false;
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Stat(path, buffer) != 0) return false; // absent (or unreadable): the caller's own checks apply
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        uint mode = *(uint*)(buffer + offset);
        return (mode & TypeMask) != RegularFile;
    }
}
