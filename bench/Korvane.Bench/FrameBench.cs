using System.Numerics;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

namespace Korvane.Bench;

/// <summary>Cost of one headless frame: the engine's own overhead, the bare game scene, and the game scene with 100,
/// 1,000 and 10,000 placed pieces while the player walks in a circle and builds ("scene_frame_us_N"), and the slowest
/// frame while the placed pieces settle ("scene_settle_worst_frame_ms_N").</summary>
public sealed class FrameBench : IBench
{
    public string Name => "frame";

    public void Run(string[] args)
    {
        EngineReset.ResetAll();
        Stats.Print("headless_empty_frame_us", Stats.MedianMicros(() => FrameLoop.RunFrame(HeadlessHost.FrameTime), batches: 31, perBatch: 2000, warmup: 5000), "us");
        EngineReset.ResetAll();
        SceneLoader.Load(play: true);
        Stats.Print("headless_scene_frame_us", Stats.MedianMicros(() => FrameLoop.RunFrame(HeadlessHost.FrameTime), batches: 31, perBatch: 500, warmup: 500), "us");

        // Frames run the same code for minutes, so time it fully optimised: the runtime promotes methods only after
        // 100 ms without new compiles, so warm up in passes with pauses.
        var warm = PlayingScene(100, out _);
        for (int pass = 0; pass < 8; pass++)
        {
            for (int i = 0; i < 400; i++) warm();
            Thread.Sleep(300);
        }
        var results = new List<(int n, double us)>();
        var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : new[] { 100, 1000, 10000 };
        foreach (int n in sizes)
        {
            var frame = PlayingScene(n, out int pieces);
            double us = Stats.MedianMicros(frame, batches: 21, perBatch: 60, warmup: 120);
            Stats.Print($"scene_walk_radius_m_{n}", walkRadius);
            Stats.Print($"scene_frame_us_{n}", us, "us");
            Stats.Print($"scene_pieces_{n}", pieces);
            Stats.Print($"scene_query_tree_{n}", PhysicsWorld.Current.UsesQueryTree ? 1 : 0);
            Stats.Print($"scene_settle_worst_frame_ms_{n}", Math.Round(settleWorstMs, 2), "ms");
            results.Add((n, us));
        }
        if (results.Count == 3) Stats.Print($"scene_frame_ratio_{sizes[2]}_to_{sizes[0]}", results[2].us / results[0].us);
    }

    /// <summary>The game scene with pieces round the spawn point and a frame that walks the player in a circle, placing a
    /// piece about once a second; the frame also changes the selected type now and then. Returns the frame to time.</summary>
    private static float walkRadius;
    private static double settleWorstMs;

    private static Action PlayingScene(int pieces, out int placed)
    {
        EngineReset.ResetAll();
        // What the executable loads, keeping the scene's parts.
        new GameObject("KeybindsMigrate").AddComponent<Korvane.Game.Input.KeybindsMigrate>();
        new GameObject("InputDeviceManager").AddComponent<Korvane.Game.Input.InputDeviceManager>();
        var parts = GameScene.Build();
        for (int i = 0; i < 5; i++) FrameLoop.RunFrame(HeadlessHost.FrameTime);
        // The player walks and builds in a free square of 7 × 7 cells in the middle, the same in every case, so the
        // figures differ only by the pieces it does not touch.
        BuildingBench.PlacePieces(parts, GameScene.SpawnPoint, pieces, firstRing: 4);
        // Let the floors, ramps and roofs turn solid (walls stay passable) and the query tree be built, timing the
        // slowest of these frames: the stall a player feels after a load.
        settleWorstMs = 0;
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < 60 || (PhysicsWorld.Current.BuildingQueryTree && i < 600); i++)
        {
            sw.Restart();
            FrameLoop.RunFrame(HeadlessHost.FrameTime);
            settleWorstMs = Math.Max(settleWorstMs, sw.Elapsed.TotalMilliseconds);
        }
        placed = EngineObject.FindObjectsOfType<Korvane.Game.Pieces.Building>().Count;
        int frame = 0;
        walkRadius = 0;
        var keys = new[] { Key.Z, Key.X, Key.C, Key.V };
        return () =>
        {
            var next = RawInput.Next;
            next.keys[(int)Key.W] = true;
            next.mouseDelta += new Vector2(3f, 0f);
            next.mouseButtons[0] = frame % 60 == 0;
            for (int k = 0; k < keys.Length; k++) next.keys[(int)keys[k]] = frame % 600 == 150 * k + 30;
            frame++;
            FrameLoop.RunFrame(HeadlessHost.FrameTime);
            var p = parts.player.transform.position - GameScene.SpawnPoint;
            walkRadius = MathF.Max(walkRadius, new Vector2(p.X, p.Z).Length());
        };
    }
}
