using Raylib_cs;

namespace Korvane.Platform.Hosting;

/// <summary>The frame loop in a resizable Raylib window: polls the devices into <see cref="Input.RawInput.Next"/>, runs
/// <see cref="FrameLoop.RunFrame"/>, draws the world from the main camera and then the canvases. Each
/// <see cref="Run"/> keeps its state in a fresh <see cref="WindowRun"/>.</summary>
public static partial class WindowHost
{
    // A screenshot asked for while no window is open goes to the next one's first frame.
    private static string? shotBeforeRun;
    private static WindowRun? last;

    /// <summary>The run whose window is open, or null.</summary>
    internal static WindowRun? Current { get; set; }

    /// <summary>Seconds from process start to the first frame on screen, once one was shown.</summary>
    public static double? FirstFrameSeconds { get; private set; }

    /// <summary>Frames run by the last (or current) <see cref="Run"/>.</summary>
    public static int FramesRun => last?.Frames ?? 0;

    /// <summary>Draw calls of the last frame (for benchmarks).</summary>
    public static int LastDrawCalls => Current?.Scene?.drawCalls ?? 0;

    /// <summary>Triangles of merged meshes sent to the GPU in the last frame drawn.</summary>
    public static int LastBatchedTriangles => Current?.Scene?.batchedTriangles ?? 0;

    /// <summary>True while a window is open.</summary>
    public static bool IsOpen => Current != null;

    /// <summary>Saves the frame as the game stands now as a PNG at this absolute path (before the first frame: the first
    /// frame drawn).</summary>
    public static void RequestScreenshot(string absolutePath)
    {
        if (Current != null) Current.ShotNow(absolutePath);
        else shotBeforeRun = absolutePath;
    }

    /// <summary>Opens the window and runs frames until it is closed, the game quits, the frame limit is reached or
    /// <see cref="WindowHostOptions.beforeFrame"/> returns false. Returns 0, or 1 when no window could be opened.</summary>
    public static int Run(WindowHostOptions o)
    {
        var problem = DisplayProblem();
        if (problem != null)
        {
            Core.Debug.LogError($"The window cannot be opened: {problem}. Run under a desktop session, under xvfb-run, or with --headless.");
            return 1;
        }
        // Worked out while the window opens: the surfaces' texture is the first frame's longest piece of CPU work.
        Rendering.SurfaceTexture.Prepare();
        var run = new WindowRun(o, shotBeforeRun);
        shotBeforeRun = null;
        last = run;
        return run.Run();
    }

    /// <summary>The engine key for a Raylib key, or <see cref="Input.Key.None"/>.</summary>
    internal static Input.Key MapKey(KeyboardKey k) => WindowRun.MapKey(k);

    internal static void ReportFirstFrame()
    {
        FirstFrameSeconds = Core.StartupTimes.SinceProcessStart();
        Core.StartupTimes.Report(FirstFrameSeconds.Value);
    }

    /// <summary>Reads a PNG (a screenshot) into RGBA bytes, rows from the top; no window needed.</summary>
    internal static unsafe (int w, int h, byte[] rgba) ReadPng(string path)
    {
        var img = Raylib.LoadImage(path);
        if (img.Data == null) throw new IOException($"cannot read {path}");
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new Span<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return (img.Width, img.Height, bytes);
        }
        finally { Raylib.UnloadImage(img); }
    }
}
