using System.Runtime.InteropServices;

namespace Korvane.Platform.Core;

/// <summary>What a path names, as far as a file the game reads or writes cares: .NET reports devices and pipes as ordinary files, and
/// moving `/dev/null` aside as an unreadable store would rename the system's device.</summary>
public static unsafe class FileKind
{
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat(string path, byte* buffer);

    private const uint TypeMask = 0xF000, RegularFile = 0x8000, BlockDevice = 0x6000, Folder = 0x4000;

    /// <summary>True when the path (links followed) exists and is not a regular file: a device, a pipe, a socket or a folder.</summary>
    public static bool IsSpecial(string path)
    {
        if (Directory.Exists(path)) return true;
        uint type = TypeOf(path);
        return type != 0 && type != RegularFile;
    }

    /// <summary>True for a folder or a block device (a disk): no file the game writes (a dump, a screenshot) may go there,
    /// while pipes and character devices (/dev/stdout) may take one.</summary>
    public static bool IsDiskOrFolder(string path)
    {
        if (Directory.Exists(path)) return true;
        uint type = TypeOf(path);
        return type == BlockDevice || type == Folder;
    }

    // The file type bits of st_mode, or 0 when the path is absent or the system cannot be asked.
    private static uint TypeOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        // Where st_mode sits in glibc's struct stat.
        int offset = RuntimeInformation.ProcessArchitecture switch { Architecture.X64 => 24, Architecture.Arm64 => 16, _ => -1 };
        if (offset < 0) return 0;
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Stat(path, buffer) != 0) return 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
        return *(uint*)(buffer + offset) & TypeMask;
    }
}
