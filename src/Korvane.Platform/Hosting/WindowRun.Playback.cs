using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Korvane.Platform.Core;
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

        if (Raylib.IsKeyPressed(KeyboardKey.Space)) { p.Paused = !p.Paused; playbackBudget = 0; }
        for (int i = 0; i < playbackSpeeds.Length; i++)
            if (Raylib.IsKeyPressed(KeyboardKey.One + i)) p.Speed = playbackSpeeds[i];

        int run = 0;
        if (p.Paused)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Right)) run = 1;
            if (Raylib.IsKeyPressed(KeyboardKey.Left) && p.Frame > 0)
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

    // Along the top edge, clear of the HUD slots at the bottom.
    private void DrawPlaybackBar(ReplayPlayer p)
    {
        int w = Raylib.GetScreenWidth();
        int x = 20, y = 10, bw = w - 40, bh = 8;
        Raylib.DrawRectangle(x, y, bw, bh, new Raylib_cs.Color(20, 24, 32, 200));
        float t = p.Frames == 0 ? 1 : (float)p.Frame / p.Frames;
        Raylib.DrawRectangle(x, y, (int)(bw * t), bh, new Raylib_cs.Color(255, 204, 51, 230));
        string label = string.Format(CultureInfo.InvariantCulture, "replay  frame {0} / {1}  {2}x{3}", p.Frame, p.Frames,
            p.Speed, p.Paused ? "  paused (Left/Right step)" : p.Ended ? "  end" : "");
        Raylib.DrawText(label, x + 1, y + bh + 7, 20, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawText(label, x, y + bh + 6, 20, new Raylib_cs.Color(255, 255, 255, 235));
    }
}
