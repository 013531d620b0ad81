using System.Diagnostics;
using Debug = Korvane.Platform.Core.Debug;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using Raylib_cs;

using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

/// <summary>The frame loop in a resizable Raylib window: polls the devices into <see cref="RawInput.Next"/>, runs
/// <see cref="FrameLoop.RunFrame"/>, draws the world from the main camera and then the canvases.</summary>
public static partial class WindowHost
{
    private static string? pendingShot;
    private static SceneRenderer? scene;
    private static UiRenderer? ui;
    private static MsaaTarget? msaaTarget;
    private static bool msaaAdaptive, msaaHeld;
    private static float slowFor, fastFor, smoothFrame;
    private static bool firstShown;

    /// <summary>Seconds from process start to the first frame on screen, once one was shown.</summary>
    public static double? FirstFrameSeconds { get; private set; }

    /// <summary>Frames run by the last (or current) <see cref="Run"/>.</summary>
    public static int FramesRun { get; private set; }

    /// <summary>Draw calls of the last frame (for benchmarks).</summary>
    public static int LastDrawCalls => scene?.drawCalls ?? 0;

    /// <summary>Triangles of merged meshes sent to the GPU in the last frame drawn.</summary>
    public static int LastBatchedTriangles => scene?.batchedTriangles ?? 0;

    /// <summary>True while a window is open.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>Saves the next rendered frame as a PNG at this absolute path.</summary>
    public static void RequestScreenshot(string absolutePath) => pendingShot = absolutePath;

    /// <summary>Opens the window and runs frames until it is closed, the game quits, the frame limit is reached or
    /// <see cref="WindowHostOptions.beforeFrame"/> returns false. Returns 0, or 1 when no window could be opened.</summary>
    public static int Run(WindowHostOptions o)
    {
        var problem = DisplayProblem();
        if (problem != null)
        {
            Debug.LogError($"The window cannot be opened: {problem}. Run under a desktop session, under xvfb-run, or with --headless.");
            return 1;
        }
        var flags = ConfigFlags.ResizableWindow;
        // Where the scene gets its own multisampled framebuffer (MsaaTarget), the window asks for no samples: they
        // would only cost a second resolve. Elsewhere the window's own samples are the anti-aliasing.
        if (o.msaa && !MsaaTarget.Available) flags |= ConfigFlags.Msaa4xHint;
        if (o.vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.width, o.height, o.title);
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError("The window could not be opened (is there a display?).");
            return 1;
        }
        IsOpen = true;
        Audio.AudioDevice.Open();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(0);
        var textures = new TextureCache();
        scene = new SceneRenderer(textures);
        ui = new UiRenderer(textures);
        // The scene is drawn into a multisampled framebuffer of its own: see MsaaTarget.
        msaaTarget = o.msaa ? MsaaTarget.Create(o.msaaSamples) : null;
        msaaAdaptive = o.msaaAdaptive; msaaHeld = false; slowFor = fastFor = 0; smoothFrame = 1f / 60f;
        var parts = new FrameParts { Render = RenderFrame, Input = o.frameInput };
        playback = o.playback;
        Clipboard.Reader = () => Raylib.GetClipboardText_() ?? "";
        Clipboard.Writer = text => Raylib.SetClipboardText(text);
        ResetDeviceTracking();
        appliedFps = int.MinValue; appliedLock = null; appliedVisible = null; appliedFull = false;
        FramesRun = 0;
        firstShown = false;
        var clock = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (!Application.quitRequested)
            {
                if (Raylib.WindowShouldClose())
                {
                    Debug.Log("The window was closed.");
                    break;
                }
                if (o.maxFrames is { } max && FramesRun >= max) break;
                if (playback != null)
                {
                    if (!PlaybackTick(o, clock)) break;
                    continue;
                }
                if (o.beforeFrame != null && !o.beforeFrame())
                {
                    // A screenshot asked for by the last command still gets the scene as it stands.
                    if (pendingShot != null) RenderFrame();
                    break;
                }
                // Capture first: Raylib re-centres the pointer when it captures, so the jump is no movement.
                ApplyWindowState();
                PollDevices(o.reportFocus);
                Screen.SetSizeInternal(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                double now = clock.Elapsed.TotalSeconds;
                float dt = FramesRun == 0 ? 1f / 60f : (float)(now - last);
                last = now;
                FrameLoop.RunFrame(dt, parts);
                if (msaaAdaptive && msaaTarget != null && FramesRun > 0) AdaptMsaa(dt);
                FramesRun++;
                o.afterFrame?.Invoke();
            }
        }
        finally
        {
            Clipboard.Reader = null; Clipboard.Writer = null;
            ui.Dispose(); scene.Dispose(); textures.Dispose(); msaaTarget?.Dispose();
            ui = null; scene = null; msaaTarget = null; playback = null;
            pendingShot = null;
            if (Cursor.lockState == CursorLockMode.Locked) Raylib.EnableCursor();
            StopDeviceTracking();
            Application.isFocused = true;
            Audio.AudioDevice.Close();
            Raylib.CloseWindow();
            IsOpen = false;
        }
        return 0;
    }

    /// <summary>Multisampling costs most where frames are already slow (a huge build under a software renderer): held
    /// off after frames averaged over 1/30 s for half a second, back on after they stayed under 1/80 s for three.</summary>
    private static void AdaptMsaa(float dt)
    {
        smoothFrame += (Math.Min(dt, 0.5f) - smoothFrame) * 0.1f;
        if (!msaaHeld)
        {
            slowFor = smoothFrame > 1f / 30f ? slowFor + dt : 0;
            if (slowFor < 0.5f) return;
            msaaHeld = true; fastFor = 0;
            Debug.Log(FormattableString.Invariant($"Anti-aliasing off while frames take {smoothFrame * 1000f:0} ms."));
        }
        else
        {
            fastFor = smoothFrame < 1f / 80f ? fastFor + dt : 0;
            if (fastFor < 3f) return;
            msaaHeld = false; slowFor = 0;
            Debug.Log("Anti-aliasing back on.");
        }
    }

    private static void RenderFrame()
    {
        Raylib.BeginDrawing();
        var cam = Camera.main;
        bool sampled = msaaTarget != null && !msaaHeld && msaaTarget.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(RlConv.ToRl(cam?.backgroundColor ?? RenderSettings.skyColor));
        if (cam != null) scene!.Draw(cam);
        if (sampled) msaaTarget!.Resolve();
        ui!.Draw();
        if (playback != null) DrawPlaybackBar(playback);
        if (pendingShot != null) SaveShot(pendingShot);
        pendingShot = null;
        Raylib.EndDrawing();
        if (!firstShown)
        {
            firstShown = true;
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            if (Environment.GetEnvironmentVariable("KORVANE_REPORT_STARTUP") == "1")
                Console.Error.WriteLine(FormattableString.Invariant($"startup: first frame {FirstFrameSeconds:0.000} s after process start"));
        }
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

    private static void SaveShot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (!ok) Debug.LogWarning($"Could not write the screenshot {Quote.Path(path)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not write the screenshot {Quote.Path(path)}: {Quote.Text(e.Message)}");
        }
    }
}
