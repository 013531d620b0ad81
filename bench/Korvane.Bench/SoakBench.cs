using System.Diagnostics;
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Debug = Korvane.Platform.Core.Debug;

namespace Korvane.Bench;

/// <summary>Long headless run of the game scene under random input with building ("soak [FRAMES]", default 1,000,000):
/// hook exceptions stop it, and every 1,000 frames every pose, velocity and look angle is checked to be finite. Prints
/// RSS and the median frame time near the start and at the end.</summary>
public sealed class SoakBench : IBench
{
    public string Name => "soak";

    private static readonly Key[] pieceKeys = { Key.Z, Key.X, Key.C, Key.V };
    private static readonly Key[] moveKeys = { Key.W, Key.A, Key.S, Key.D };
    private static readonly Key[] toolKeys = { Key.F, Key.Y, Key.G, Key.R, Key.Space, Key.Escape };

    public void Run(string[] args)
    {
        long total = args.Length > 0 ? long.Parse(args[0]) : 1_000_000;
        EngineReset.ResetAll();
        SceneGraph.RethrowHookExceptions = true;
        new GameObject("KeybindsMigrate").AddComponent<Korvane.Game.Input.KeybindsMigrate>();
        new GameObject("InputDeviceManager").AddComponent<Korvane.Game.Input.InputDeviceManager>();
        var parts = GameScene.Build();
        // The input's own generator: the game draws from the run's random source, the soak only picks keys.
        var rng = new Random(12345);
        var frameUs = new double[1000];
        int errors = 0, nonFinite = 0, teleports = 0, pausedFrames = 0, resumes = 0;
        string? firstProblem = null;
        double startUs = 0, startRss = 0;
        var sw = Stopwatch.StartNew();
        for (long f = 0; f < total; f++)
        {
            Input(rng, f);
            // Somewhere else on the ground now and then (a player walled in by its own pieces builds no more), and back when it fell off.
            var pp = parts.player.transform.position;
            if (pp.Y < -30f || f % 3000 == 2999)
            {
                parts.scriptHooks.Teleport!(GameScene.SpawnPoint + new Vector3(rng.Next(-200, 200), 0, rng.Next(-200, 200)), rng.Next(0, 360));
                teleports++;
            }
            // Escape opens the pause menu (random clicks land on it meanwhile); after two seconds the player resumes.
            pausedFrames = parts.building.isPaused ? pausedFrames + 1 : 0;
            if (pausedFrames > 120) { Korvane.Game.Ui.PauseMenu.instance?.ResumeNow(); resumes++; }
            // Now and then a fresh look, as a player turning to the next slot does; in between the mouse wanders.
            if (f % 240 == 0) parts.scriptHooks.Look!(rng.Next(-10, 50), rng.Next(0, 360));
            long t0 = Stopwatch.GetTimestamp();
            try { FrameLoop.RunFrame(HeadlessHost.FrameTime); }
            catch (Exception e)
            {
                Console.WriteLine($"soak: frame {f}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Environment.Exit(1);
            }
            frameUs[f % 1000] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            if (f % 1000 != 999) continue;
            foreach (var line in Debug.TakeSinceDump())
                if (line.level == LogLevel.Error) { errors++; firstProblem ??= $"frame {f}: {line.text}"; }
            int bad = CountNonFinite(parts);
            if (bad > 0) { nonFinite += bad; firstProblem ??= $"frame {f}: {bad} values not finite"; }
            if (f == 19_999)
            {
                startUs = Stats.Median(frameUs);
                startRss = Rss();
                Stats.Print("soak_start_frame_us", startUs, "us");
                Stats.Print("soak_start_rss_mb", startRss, "MB");
            }
            if (Environment.GetEnvironmentVariable("SOAK_TRACE") != null && f % 2000 == 1999)
                Console.Error.WriteLine($"{f} state {parts.building.state} type {parts.building.currentBuildingType} pos {parts.player.transform.position} preview {parts.building.currentBuildingObject?.activeSelf} red {parts.building.isRed} pieces {Pieces()} paused {parts.building.isPaused}");
            if (f % 100_000 == 99_999)
                Console.Error.WriteLine(FormattableString.Invariant($"soak: {f + 1} frames, {Pieces()} pieces, {Stats.Median(frameUs):0.0} us, {Rss():0} MB, {sw.Elapsed.TotalSeconds:0} s"));
        }
        Stats.Print("soak_frames", total);
        Stats.Print("soak_pieces_end", Pieces());
        Stats.Print("soak_objects_end", SceneGraph.Current.ObjectCount);
        Stats.Print("soak_managed_heap_mb_end", GC.GetTotalMemory(true) / (1024.0 * 1024.0), "MB");
        Stats.Print("soak_teleports", teleports);
        Stats.Print("soak_resumes", resumes);
        Stats.Print("soak_end_frame_us", Stats.Median(frameUs), "us");
        Stats.Print("soak_end_rss_mb", Rss(), "MB");
        Stats.Print("soak_errors", errors);
        Stats.Print("soak_non_finite", nonFinite);
        Stats.Print("soak_seconds", sw.Elapsed.TotalSeconds, "s");
        if (firstProblem != null) Console.WriteLine("soak: first problem: " + firstProblem);
    }

    private static int Pieces() => EngineObject.FindObjectsOfType<Building>().Count;

    private static double Rss()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }

    // Random play: walking in bursts, looking around, holding the main action often, switching pieces and tools.
    private static void Input(Random rng, long f)
    {
        var next = RawInput.Next;
        if (f % 45 == 0)
            foreach (var k in moveKeys) next.keys[(int)k] = rng.NextDouble() < 0.3;
        next.mouseDelta += new Vector2((float)(rng.NextDouble() * 16 - 8), (float)(rng.NextDouble() * 4 - 2));
        if (rng.NextDouble() < 0.002) next.mouseDelta += new Vector2(rng.Next(-3000, 3000), rng.Next(-3000, 3000));
        if (f % 20 == 0) next.mouseButtons[0] = rng.NextDouble() < 0.6;
        if (f % 7 == 0) next.mousePosition = new Vector2(rng.Next(0, 1280), rng.Next(0, 720));
        next.mouseButtons[1] = rng.NextDouble() < 0.01;
        foreach (var k in pieceKeys) next.keys[(int)k] = false;
        foreach (var k in toolKeys) next.keys[(int)k] = false;
        if (rng.NextDouble() < 0.01) next.keys[(int)pieceKeys[rng.Next(pieceKeys.Length)]] = true;
        if (rng.NextDouble() < 0.004) next.keys[(int)toolKeys[rng.Next(toolKeys.Length)]] = true;
        if (rng.NextDouble() < 0.003) next.scroll += rng.Next(-2, 3);
    }

    private static int CountNonFinite(GameScene.Parts parts)
    {
        int bad = 0;
        foreach (var go in SceneGraph.Current.AllObjects())
        {
            var t = go.transform;
            if (!Finite(t.position) || !Finite(t.rotation)) bad++;
        }
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
            if (!Finite(rb.velocity)) bad++;
        var cam = parts.camera.GetComponent<Korvane.Game.Character.ThirdPersonCamera>();
        if (cam != null && (!float.IsFinite(cam.mouseX) || !float.IsFinite(cam.mouseY))) bad++;
        return bad;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
