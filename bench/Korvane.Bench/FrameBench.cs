using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Bench;

/// <summary>Cost of one empty headless frame: the engine's own per-frame overhead.</summary>
public sealed class FrameBench : IBench
{
    public string Name => "frame";

    public void Run(string[] args)
    {
        EngineReset.ResetAll();
        Stats.Print("headless_empty_frame_us", Stats.MedianMicros(() => FrameLoop.RunFrame(HeadlessHost.FrameTime), batches: 31, perBatch: 2000, warmup: 5000), "us");
        EngineReset.ResetAll();
        Korvane.Game.Scene.SceneLoader.Load(play: true);
        Stats.Print("headless_scene_frame_us", Stats.MedianMicros(() => FrameLoop.RunFrame(HeadlessHost.FrameTime), batches: 31, perBatch: 500, warmup: 500), "us");
    }
}
