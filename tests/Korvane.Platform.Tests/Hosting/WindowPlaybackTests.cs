using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Replay;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>A replay played in the window: the recorded input reaches the frames, and the bar shows how far it is.</summary>
public class WindowPlaybackTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-playback-" + Guid.NewGuid().ToString("N"));

    public WindowPlaybackTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    // Counts the frames in which the recorded W key is held.
    private sealed class KeyCounter : Behaviour
    {
        public int held;
        public override void Update() { if (RawInput.Current.Key(Key.W)) held++; }
    }

    private static KeyCounter Scene()
    {
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        return new GameObject("Counter").AddComponent<KeyCounter>();
    }

    [WindowFact]
    public void A_replay_in_the_window_feeds_its_recorded_keys_and_draws_its_progress()
    {
        var path = Path.Combine(dir, "a.kvr");
        var rec = ReplayRecorder.Start(path, new ReplayHeader { seed = 1 })!;
        Scene();
        var record = new FrameParts { Input = rec.Capture };
        for (int f = 0; f < 40; f++)
        {
            RawInput.Next.keys[(int)Key.W] = f >= 10 && f < 30;
            FrameLoop.RunFrame(1f / 60f, record);
        }
        rec.Finish();

        EngineReset.ResetAll();
        var counter = Scene();
        var player = new ReplayPlayer(ReplayFile.Load(path)) { Speed = 4 };
        var shot = Path.Combine(dir, "bar.png");
        var script = ScriptRunner.Parse($"frames 20\nscreenshot {shot}\nframes 1\nquit", "playback-test");
        script.Hooks.Screenshot = WindowHost.RequestScreenshot;
        Assert.Equal(0, WindowHost.Run(new WindowHostOptions { vsync = false, playback = player, beforeFrame = script.BeforeFrame, afterFrame = script.AfterFrame }));
        Assert.Equal(21, player.Frame);
        Assert.Equal(11, counter.held); // frames 11 to 21 of the replay held W

        var (w, h, px) = WindowHost.ReadPng(shot);
        (int r, int g, int b) At(int x, int y) { int o = (y * w + x) * 4; return (px[o], px[o + 1], px[o + 2]); }
        // Twenty of forty frames at the shot: the overlay's bar (top left, 10 px inside its plate) is filled to the
        // middle and dark beyond.
        int bar = (int)WindowHost.PlaybackOverlaySize.X - 20;
        var filled = At(18 + bar / 4, 19);
        var empty = At(18 + bar * 4 / 5, 19);
        Assert.True(filled.r > 200 && filled.g > 150 && filled.b < 120, $"filled part {filled}");
        Assert.True(empty.r < 80 && empty.g < 80, $"empty part {empty}");
    }
}
