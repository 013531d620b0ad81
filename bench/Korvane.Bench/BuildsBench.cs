using System.Diagnostics;
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Saves;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Replay;
using Korvane.Platform.Scene;

namespace Korvane.Bench;

/// <summary>Saving and loading a build of 10,000 pieces (medians of three, milliseconds), and the size of the replay of
/// a 10-minute session with the mouse moving in every frame and window-like frame times.</summary>
public sealed class BuildsBench : IBench
{
    /// <inheritdoc />
    public string Name => "builds";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int pieces = 10_000;
        var dir = Path.Combine(Path.GetTempPath(), "korvane-bench-builds-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "build.json");
            var source = Grid(pieces);
            var save = new List<double>(); var load = new List<double>(); var firstFrame = new List<double>(); var readOnly = new List<double>();
            var heap = new List<double>(); var worst = new List<double>(); var worstLater = new List<double>(); var untilSolid = new List<double>();
            for (int round = 0; round < 4; round++)
            {
                // Loading into a fresh scene: read, check, place every piece.
                EngineReset.ResetAll();
                var parts = GameScene.Build(GameScene.SpawnPoint);
                FrameLoop.RunFrame(HeadlessHost.FrameTime);
                AtomicFileWrite(file, source);
                var sw = Stopwatch.StartNew();
                var read = BuildFile.Read(file);
                double tRead = sw.Elapsed.TotalMilliseconds;
                var placed = BuildLoader.Replace(read, parts.building, file);
                double tLoad = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                FrameLoop.RunFrame(HeadlessHost.FrameTime);
                double tFrame = sw.Elapsed.TotalMilliseconds;
                if (placed.Count != pieces) throw new InvalidOperationException($"placed {placed.Count} of {pieces}");
                // What the placed build keeps alive: everything else of earlier rounds is garbage by now.
                double heapMb = GC.GetTotalMemory(true) / (1024.0 * 1024.0);

                // Saving them again, through the same path F5 takes.
                SavedBuilds.Folder = dir;
                sw.Restart();
                var path = SavedBuilds.Save(parts.building) ?? throw new InvalidOperationException("save failed");
                double tSave = sw.Elapsed.TotalMilliseconds;
                File.Delete(path);

                // The rest of the first two seconds: the loaded parts turn solid in these frames, so the slowest of them
                // is the stall a player feels right after a load.
                double tWorst = tFrame, tWorstLater = 0;
                int solidAt = AllSolid() ? 1 : -1;
                for (int frame = 2; frame <= AfterLoadFrames; frame++)
                {
                    sw.Restart();
                    FrameLoop.RunFrame(HeadlessHost.FrameTime);
                    tWorstLater = Math.Max(tWorstLater, sw.Elapsed.TotalMilliseconds);
                    tWorst = Math.Max(tWorst, tWorstLater);
                    if (solidAt < 0 && AllSolid()) solidAt = frame;
                }
                if (round == 0) continue; // the first round pays for the JIT
                worst.Add(tWorst); worstLater.Add(tWorstLater); untilSolid.Add(solidAt);
                load.Add(tLoad); readOnly.Add(tRead); firstFrame.Add(tFrame); save.Add(tSave); heap.Add(heapMb);
            }
            Stats.Print($"builds_load_ms_{pieces}", Math.Round(Stats.Median(load), 1));
            Stats.Print($"builds_load_read_ms_{pieces}", Math.Round(Stats.Median(readOnly), 1));
            Stats.Print($"builds_first_frame_after_load_ms_{pieces}", Math.Round(Stats.Median(firstFrame), 1));
            Stats.Print($"builds_save_ms_{pieces}", Math.Round(Stats.Median(save), 1));
            Stats.Print($"builds_file_kb_{pieces}", Math.Round(new FileInfo(file).Length / 1024.0, 1));
            Stats.Print($"builds_heap_mb_{pieces}", Math.Round(Stats.Median(heap), 1));
            Stats.Print($"builds_worst_frame_after_load_ms_{pieces}", Math.Round(Stats.Median(worst), 1));
            Stats.Print($"builds_worst_later_frame_after_load_ms_{pieces}", Math.Round(Stats.Median(worstLater), 1));
            Stats.Print($"builds_frames_until_solid_{pieces}", Stats.Median(untilSolid));

            var replay = Path.Combine(dir, "ten-minutes.kvr");
            var (bytes, ms) = TenMinuteReplay(replay);
            Stats.Print("replay_10min_mb", Math.Round(bytes / (1024.0 * 1024.0), 3));
            Stats.Print("replay_10min_record_ms", Math.Round(ms, 1));
            var sw2 = Stopwatch.StartNew();
            var f = ReplayFile.Load(replay);
            Stats.Print("replay_10min_load_ms", Math.Round(sw2.Elapsed.TotalMilliseconds, 1));
            Stats.Print("replay_10min_frames", f.FrameCount);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private const int AfterLoadFrames = 120;

    // Every shown part of every placed piece is solid (-1 in the line: not within the frames timed).
    private static bool AllSolid()
    {
        foreach (var part in EngineObject.FindObjectsOfType<BuildingPart>())
            if (part.isPlaced && !part.isColliderActive && part.buildingType != BuildingType.Wall && part.isActiveAndEnabled) return false;
        return true;
    }

    private static void AtomicFileWrite(string path, SavedBuild b) =>
        Korvane.Platform.Storage.AtomicFile.Write(path, s => BuildFile.Write(s, b));

    // Walls, floors, ramps and roofs in turn on a 50 × 50 grid of cells, four storeys, around the spawn point; every
    // fifth wall edited, every seventh floor trapped, every eleventh piece damaged.
    private static SavedBuild Grid(int n)
    {
        var b = new SavedBuild { saved = DateTime.UtcNow };
        const float cell = 5f, storey = 3.5f;
        for (int i = 0; i < n; i++)
        {
            int x = i % 50, z = i / 50 % 50, y = i / 2500;
            var type = (BuildingType)(i % 4);
            var at = new Vector3(75 + x * cell, y * storey, 75 + z * cell);
            var p = new SavedPiece { type = type, euler = new Vector3(0, type == BuildingType.Ramp ? 90 * (i % 4) : 0, 0) };
            p.position = type switch
            {
                BuildingType.Wall => at + new Vector3(0, storey / 2, cell / 2),
                BuildingType.Ramp => at + new Vector3(0, storey / 2, 0),
                _ => at,
            };
            if (i % 11 == 0) { p.health = 50; p.hitColour = true; }
            if (type == BuildingType.Floor && i % 7 == 0) p.trapPositive = true;
            b.pieces.Add(p);
        }
        return b;
    }

    private static readonly Key[] TypeKeys = { Key.Z, Key.X, Key.C, Key.V };

    // 36,000 frames at about 60 per second with jitter, the mouse moving every frame, keys and clicks now and then.
    private static (long bytes, double ms) TenMinuteReplay(string path)
    {
        EngineReset.ResetAll();
        var rnd = new Random(11);
        var sw = Stopwatch.StartNew();
        var rec = ReplayRecorder.Start(path, new ReplayHeader { seed = 1 })!;
        var s = RawInput.Next;
        for (int f = 0; f < 36_000; f++)
        {
            s.mouseDelta = new Vector2((float)(rnd.NextDouble() * 20 - 10), (float)(rnd.NextDouble() * 6 - 3));
            s.mousePosition = new Vector2(640, 360);
            if (f % 30 == 0) s.keys[(int)Key.W] = !s.keys[(int)Key.W];
            if (f % 45 == 0) s.keys[(int)Key.A] = rnd.Next(2) == 0;
            s.mouseButtons[0] = f % 20 < 3;
            if (f % 300 == 0) s.keys[(int)TypeKeys[rnd.Next(4)]] = true;
            if (f % 300 == 2) foreach (var k in TypeKeys) s.keys[(int)k] = false;
            rec.Capture((float)(1.0 / 60 + rnd.NextDouble() * 0.004 - 0.002));
        }
        rec.Finish();
        return (new FileInfo(path).Length, sw.Elapsed.TotalMilliseconds);
    }
}
