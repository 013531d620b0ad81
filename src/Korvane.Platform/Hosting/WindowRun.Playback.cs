using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Replay;
using Raylib_cs;

namespace Korvane.Platform.Hosting;

internal sealed partial class WindowRun
{
    private ReplayPlayer? playback;
    private double playbackBudget;
    private double playbackLast = double.NaN;
    private static readonly float[] playbackSpeeds = { 0.25f, 1f, 2f, 4f };
    // Recorded frames run in one shown frame at most; a slow machine plays slower rather than freezing.
    private const int MaxPlaybackFramesPerTick = 16;

    // One shown frame of a replay: the playback keys, then as many recorded frames as the speed asks for (none while
    // paused), drawing only the last. The devices are not read into the game: the replay holds its input.
    private bool PlaybackTick(WindowHostOptions o, Stopwatch clock)
    {
        var p = playback!;
        double now = clock.Elapsed.TotalSeconds;
        double real = double.IsNaN(playbackLast) ? 0 : Math.Min(now - playbackLast, 0.25);
        playbackLast = now;
        int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        if (fps != appliedFps) { Raylib.SetTargetFPS(fps); appliedFps = fps; }
        Screen.SetSizeInternal(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The real devices are still read, so their queues do not pile up, but the replay overwrites what they wrote.
        PollDevices(false);

        // The viewer's keys come through the same latched edges as the game's, so a quick tap is never lost.
        if (ViewerTapped(Key.Escape))
        {
            Debug.Log("Left the replay.");
            return false;
        }
        // The scene only draws its notices while frames run, so a notice is given for the changes that run frames
        // (playing again, a new speed while playing); the overlay shows the paused state and the speed throughout.
        if (ViewerTapped(FixedKeys.Get(FixedKeys.ReplayPause)))
        {
            p.Paused = !p.Paused;
            playbackBudget = 0;
            if (!p.Paused) WindowHost.PlaybackNotice?.Invoke(string.Format(CultureInfo.InvariantCulture, "Replay playing \u00d7{0}", p.Speed));
        }
        for (int i = 0; i < playbackSpeeds.Length; i++)
            if (ViewerTapped(FixedKeys.Get(FixedKeys.ReplaySpeeds[i])) && p.Speed != playbackSpeeds[i])
            {
                p.Speed = playbackSpeeds[i];
                if (!p.Paused) WindowHost.PlaybackNotice?.Invoke(string.Format(CultureInfo.InvariantCulture, "Replay speed \u00d7{0}", p.Speed));
            }
        bool right = ViewerTapped(FixedKeys.Get(FixedKeys.ReplayStepForward)), left = ViewerTapped(FixedKeys.Get(FixedKeys.ReplayStepBack));

        int run = 0;
        if (p.Paused)
        {
            if (right) run = 1;
            if (left && p.Frame > 0)
            {
                if (o.playbackRewind == null) Debug.LogWarning("Stepping back needs the game to rebuild its scene; not available here.");
                else if (!RewindTo(o, p.Frame - 1)) return false;
                p = playback!;
            }
        }
        else
        {
            playbackBudget += real * p.Speed;
            while (run < MaxPlaybackFramesPerTick && p.Frame + run < p.Frames && playbackBudget >= p.FrameTimeAt(p.Frame + run))
            {
                playbackBudget -= p.FrameTimeAt(p.Frame + run);
                run++;
            }
            if (run == MaxPlaybackFramesPerTick) playbackBudget = 0;
        }

        var quiet = new FrameParts { Input = p.Feed };
        var shown = new FrameParts { Input = p.Feed, Render = RenderFrame };
        for (int i = 0; i < run && !p.Ended; i++)
        {
            if (o.beforeFrame != null && !o.beforeFrame())
            {
                // A screenshot asked for by the script's last command still gets the frame as it stands.
                if (pendingShot != null) RenderFrame();
                return false;
            }
            // A frame a screenshot waits for is drawn, whatever the speed.
            FrameLoop.RunFrame(1f / 60f, i == run - 1 || pendingShot != null ? shown : quiet);
            Frames++;
            o.afterFrame?.Invoke();
        }
        if (run == 0) RenderFrame();
        if (p.Ended && o.playbackEnded != null && !o.playbackEnded()) return false;
        return true;
    }

    // Back to an earlier frame: the game builds its scene again and the replay runs from the start, unseen.
    private bool RewindTo(WindowHostOptions o, int frame)
    {
        var fresh = o.playbackRewind!();
        if (fresh == null) return false;
        fresh.Paused = true;
        fresh.Speed = playback!.Speed;
        playback = fresh;
        var quiet = new FrameParts { Input = fresh.Feed };
        while (fresh.Frame < frame) FrameLoop.RunFrame(1f / 60f, quiet);
        return true;
    }

    private readonly bool[] viewerHeld = new bool[KeyNames.Count];

    private bool ViewerTapped(Key k)
    {
        bool now = edges.Held(k), was = viewerHeld[(int)k];
        viewerHeld[(int)k] = now;
        return now && !was;
    }

    // A plate with the progress bar, the state and the hints, in the UI font, where the scene wants it.
    private void DrawPlaybackBar(ReplayPlayer p)
    {
        var r = WindowHost.PlaybackOverlayRect ?? new Ui.Rect(8, 8, Math.Min(WindowHost.PlaybackOverlaySize.X, Raylib.GetScreenWidth() - 16), WindowHost.PlaybackOverlaySize.Y);
        Raylib.DrawRectangle((int)r.x, (int)r.y, (int)r.width, (int)r.height, new Raylib_cs.Color(13, 15, 20, 225));
        int x = (int)r.x + 10, y = (int)r.y + 8, bw = (int)r.width - 20, bh = 6;
        Raylib.DrawRectangle(x, y, bw, bh, new Raylib_cs.Color(60, 66, 80, 255));
        float t = p.Frames == 0 ? 1 : (float)p.Frame / p.Frames;
        Raylib.DrawRectangle(x, y, (int)(bw * t), bh, new Raylib_cs.Color(255, 204, 51, 255));
        ui!.DrawLine(WindowHost.PlaybackState(p), new System.Numerics.Vector2(x, y + bh + 6), 16, new Rendering.Color(1f, 1f, 1f, 1f));
        ui.DrawLine(WindowHost.PlaybackHintsInUse(), new System.Numerics.Vector2(x, y + bh + 28), 14, new Rendering.Color(0.78f, 0.82f, 0.9f, 1f));
    }
}
