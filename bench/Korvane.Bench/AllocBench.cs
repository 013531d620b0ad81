using Korvane.Platform.Hosting;

namespace Korvane.Bench;

/// <summary>Bytes the game scene allocates per headless frame while standing and building walls (garbage means stutter).</summary>
public sealed class AllocBench : IBench
{
    public string Name => "alloc";

    public void Run(string[] args)
    {
        EngineReset.ResetAll();
        Korvane.Game.Scene.SceneLoader.Load(play: true);
        for (int i = 0; i < 300; i++) FrameLoop.RunFrame(HeadlessHost.FrameTime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 600;
        for (int i = 0; i < frames; i++) FrameLoop.RunFrame(HeadlessHost.FrameTime);
        Stats.Print("scene_idle_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, "B");
    }
}
