using System.Diagnostics;
using Debug = Korvane.Platform.Core.Debug;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using Raylib_cs;

using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

/// <summary>One opening of the window: everything the window host keeps while it runs frames, made fresh for each
/// <see cref="WindowHost.Run"/> so nothing of an earlier run leaks into the next.</summary>
internal sealed partial class WindowRun
{
    private readonly WindowHostOptions o;
    internal string? pendingShot;
    private TextureCache? textures;
    private SceneRenderer? scene;
    private UiRenderer? ui;
    private MsaaTarget? msaaTarget;
    private bool msaaHeld;
    private float slowFor, fastFor, smoothFrame = 1f / 60f;
    private bool firstShown;

    /// <summary>Frames run so far.</summary>
    internal int Frames { get; private set; }

    /// <summary>The scene renderer while the window is open.</summary>
    internal SceneRenderer? Scene => scene;

    internal WindowRun(WindowHostOptions options, string? pendingShot)
    {
        o = options;
        playback = options.playback;
        this.pendingShot = pendingShot;
    }

    /// <summary>Opens the window, runs frames until a stop, and closes it again. Returns 0, or 1 when no window opened.</summary>
    internal int Run()
    {
        if (!OpenWindow()) return 1;
        try
        {
            RunFrames();
        }
        finally
        {
            Close();
        }
        return 0;
    }

    private bool OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow;
        // Where the scene gets its own multisampled framebuffer (MsaaTarget), the window asks for no samples: they
        // would only cost a second resolve. Elsewhere the window's own samples are the anti-aliasing.
        if (o.msaa && !MsaaTarget.Available) flags |= ConfigFlags.Msaa4xHint;
        if (o.vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var work = o.whileOpening;
        var opening = WhileOpening.Start(work == null ? null : () => { work(); RenderRegistry.PrepareMeshes(); });
        Raylib.InitWindow(o.width, o.height, o.title);
        try { opening?.Wait(); }
        catch
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            throw;
        }
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError("The window could not be opened (is there a display?).");
            return false;
        }
        StartupTimes.Mark("window open");
        WindowHost.Current = this;
        if (o.iconFile != null) SetIcon(o.iconFile);
        Audio.AudioDevice.Open();
        StartupTimes.Mark("audio device");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(0);
        textures = new TextureCache();
        scene = new SceneRenderer(textures);
        ui = new UiRenderer(textures);
        // The scene is drawn into a multisampled framebuffer of its own: see MsaaTarget.
        msaaTarget = o.msaa ? MsaaTarget.Create(o.msaaSamples) : null;
        StartVideo();
        Clipboard.Reader = () => Raylib.GetClipboardText_() ?? "";
        Clipboard.Writer = text => Raylib.SetClipboardText(text);
        StartDeviceTracking();
        appliedFps = int.MinValue;
        StartupTimes.Mark("renderers and devices");
        return true;
    }

    private void RunFrames()
    {
        var parts = new FrameParts { Render = RenderFrame, Input = o.frameInput };
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!Application.quitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                Debug.Log("The window was closed.");
                break;
            }
            if (o.maxFrames is { } max && Frames >= max) break;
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
            double now = clock.Elapsed.TotalSeconds;
            float dt = Frames == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            LiveFrame(dt, parts);
        }
    }

    // One frame of play: the window's state and the devices in, the game's frame, the drawing.
    private void LiveFrame(float dt, FrameParts parts)
    {
        // Capture first: Raylib re-centres the pointer when it captures, so the jump is no movement.
        ApplyWindowState();
        PollDevices(o.reportFocus);
        Screen.SetSizeInternal(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Frames == 0) StartupTimes.Mark("frame start");
        FrameLoop.RunFrame(dt, parts);
        if (msaaAdaptive && msaaTarget != null && Frames > 0) AdaptMsaa(dt);
        Frames++;
        o.afterFrame?.Invoke();
    }

    private void Close()
    {
        Clipboard.Reader = null; Clipboard.Writer = null;
        ui?.Dispose(); scene?.Dispose(); textures?.Dispose(); msaaTarget?.Dispose();
        ui = null; scene = null; msaaTarget = null; playback = null;
        pendingShot = null;
        if (Cursor.lockState == CursorLockMode.Locked) Raylib.EnableCursor();
        StopDeviceTracking();
        Application.isFocused = true;
        Audio.AudioDevice.Close();
        Raylib.CloseWindow();
        WindowHost.Current = null;
    }

    /// <summary>Multisampling costs most where frames are already slow (a huge build under a software renderer): held
    /// off after frames averaged over 1/30 s for half a second, back on after they stayed under 1/80 s for three.</summary>
    private void AdaptMsaa(float dt)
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

    // Between two frames the scene stands as the script's lines so far left it: it is drawn and saved now, so input
    // written by the lines after this one is not in the picture. Before the first frame nothing has been laid out
    // yet, so that shot waits for the first frame.
    internal void ShotNow(string path)
    {
        pendingShot = path;
        if (ui != null && Frames > 0) RenderFrame();
    }

    private void RenderFrame()
    {
        if (!firstShown) StartupTimes.Mark("game frame");
        Raylib.BeginDrawing();
        var cam = Camera.main;
        if (RenderLook.NoteFrame(Raylib.GetFrameTime()))
            Debug.Log(RenderLook.heldForSlowFrames ? "Shadows held to a blob while frames are slow." : "Shadow map back on.");
        if (cam != null) scene!.DrawShadows(cam, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool sampled = msaaTarget != null && !msaaHeld && msaaTarget.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(RlConv.ToRl(cam?.backgroundColor ?? RenderSettings.skyColor));
        if (!firstShown) StartupTimes.Mark("msaa begin");
        if (cam != null) scene!.Draw(cam);
        if (!firstShown) StartupTimes.Mark("scene drawn");
        if (sampled) msaaTarget!.Resolve();
        if (!firstShown) StartupTimes.Mark("msaa resolved");
        ui!.Draw();
        if (!firstShown) StartupTimes.Mark("ui drawn");
        if (playback != null) DrawPlaybackBar(playback);
        if (pendingShot != null) SaveShot(pendingShot);
        pendingShot = null;
        Raylib.EndDrawing();
        if (!firstShown)
        {
            firstShown = true;
            WindowHost.ReportFirstFrame();
        }
    }

    private static unsafe void SetIcon(string file)
    {
        if (!File.Exists(file)) return;
        var img = Raylib.LoadImage(file);
        if (img.Data == null) return;
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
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
