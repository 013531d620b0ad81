using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Replay;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Window;

/// <summary>The replay viewer's keys with real X events: quick taps all count, a speed change is told, and Escape leaves.</summary>
public class ReplayViewerWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-viewer-" + Guid.NewGuid().ToString("N"));

    public ReplayViewerWindowTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    public void Dispose() { EngineReset.ResetAll(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    private static void Scene()
    {
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
    }

    [XdotoolFact]
    public void Taps_sent_between_frames_pause_step_twice_and_escape_leaves()
    {
        var path = Path.Combine(dir, "a.kvr");
        var rec = ReplayRecorder.Start(path, new ReplayHeader { seed = 1 })!;
        Scene();
        var record = new FrameParts { Input = rec.Capture };
        for (int f = 0; f < 600; f++) FrameLoop.RunFrame(1f / 60f, record);
        rec.Finish();

        EngineReset.ResetAll();
        Scene();
        var player = new ReplayPlayer(ReplayFile.Load(path));
        int calls = 0, sentAt = -1;
        bool Before()
        {
            if (++calls == 10)
            {
                Xdotool.Run("windowfocus", "--sync", Xdotool.WindowOf());
                sentAt = player.Frame;
                // No hold time: every press and release reaches the window between two of its frames.
                Xdotool.Run("key", "--delay", "0", "3", "space", "Right", "Right", "Escape");
            }
            return true;
        }
        var notices = new List<string>();
        WindowHost.PlaybackNotice = notices.Add;
        try { Assert.Equal(0, WindowHost.Run(new WindowHostOptions { vsync = false, playback = player, beforeFrame = Before })); }
        finally { WindowHost.PlaybackNotice = null; }
        Assert.Equal(new[] { "Replay speed \u00d72" }, notices);
        Assert.Equal(2f, player.Speed);
        Assert.True(player.Paused, "Space did not pause");
        Assert.False(player.Ended, "Escape did not leave before the end");
        // The rest of the shown frame in which the keys were sent (at most 16 recorded frames on a loaded machine),
        // then the two steps; without the steps or with the replay still running it would be more or fewer.
        Assert.InRange(player.Frame - sentAt, 2, 18);
    }
}
