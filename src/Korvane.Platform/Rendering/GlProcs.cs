using System.Runtime.InteropServices;

namespace Korvane.Platform.Rendering;

/// <summary>Looks up GL functions Raylib does not wrap, on each desktop system its own way: GLX on Linux, WGL and the
/// system GL library on Windows (which exports only the oldest functions itself), the OpenGL framework on macOS.
/// Call with the window's GL context current.</summary>
internal static class GlProcs
{
    private const string MacGl = "/System/Library/Frameworks/OpenGL.framework/OpenGL";

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GlxProc(string name);

    [DllImport("opengl32.dll", EntryPoint = "wglGetProcAddress")]
    private static extern IntPtr WglProc(string name);

    private static IntPtr library;

    /// <summary>The function's address, or zero where this system has none.</summary>
    public static IntPtr Get(string name)
    {
        if (OperatingSystem.IsLinux()) return GlxProc(name);
        if (OperatingSystem.IsWindows())
        {
            var p = WglProc(name);
            // Some drivers answer a failed lookup with a small number instead of zero.
            if ((ulong)p > 3 && p != new IntPtr(-1)) return p;
            return Export("opengl32.dll", name);
        }
        if (OperatingSystem.IsMacOS()) return Export(MacGl, name);
        return IntPtr.Zero;
    }

    private static IntPtr Export(string lib, string name)
    {
        if (library == IntPtr.Zero && !NativeLibrary.TryLoad(lib, out library)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(library, name, out var p) ? p : IntPtr.Zero;
    }
}
