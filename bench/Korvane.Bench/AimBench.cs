using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;

namespace Korvane.Bench;

/// <summary>How often an aim at open ground offers a slot: seeded random spots of one cell, random yaw, a pitch range
/// per piece type; prints the share of aims whose preview is shown ("aim_TYPE_shown_share").</summary>
public sealed class AimBench : IBench
{
    /// <inheritdoc />
    public string Name => "aim";

    // Piece type, the pitches a player aims it at (degrees below the horizon), the line's name.
    private static readonly (BuildingType type, float pitchMin, float pitchMax, string line)[] cases =
    {
        (BuildingType.Wall, -10f, 25f, "aim_wall_shown_share"),
        (BuildingType.Floor, 20f, 60f, "aim_floor_shown_share"),
        (BuildingType.Ramp, 10f, 45f, "aim_ramp_shown_share"),
        (BuildingType.Roof, 20f, 60f, "aim_roof_shown_share"),
    };

    /// <inheritdoc />
    public void Run(string[] args)
    {
        // Options: the number of aims per type (1,000) and the seed (22).
        int aims = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        foreach (var (type, lo, hi, line) in cases)
        {
            int seed = args.Length > 1 && int.TryParse(args[1], out var sd) ? sd : 22;
            double share = ShownShare(type, lo, hi, aims, seed, out var misses);
            Stats.Print(line, Math.Round(share, 4));
            foreach (var m in misses.Take(5)) Console.Error.WriteLine($"  {line} miss: {m}");
        }
    }

    /// <summary>The share of seeded aims from random spots of the cell at the ground's centre whose preview is shown.</summary>
    internal static double ShownShare(BuildingType type, float pitchMin, float pitchMax, int aims, int seed, out List<string> misses)
    {
        EngineReset.ResetAll();
        var centre = GameScene.SpawnPoint;
        var parts = GameScene.Build(centre);
        var pb = parts.building;
        var rng = new Random(seed);
        misses = new List<string>();
        for (int i = 0; i < 5; i++) FrameLoop.RunFrame(HeadlessHost.FrameTime);
        pb.SelectBuilding(type);
        int shown = 0;
        for (int a = 0; a < aims; a++)
        {
            var at = centre + new Vector3((float)(rng.NextDouble() * 5 - 2.5), 0, (float)(rng.NextDouble() * 5 - 2.5));
            float yaw = (float)(rng.NextDouble() * 360), pitch = pitchMin + (float)rng.NextDouble() * (pitchMax - pitchMin);
            parts.scriptHooks.Teleport!(at, yaw);
            parts.scriptHooks.Look!(pitch, yaw);
            for (int f = 0; f < 3; f++) FrameLoop.RunFrame(HeadlessHost.FrameTime);
            var p = pb.currentBuildingObject;
            // A red preview is shown too: it tells the player why the slot cannot take the piece.
            if (p != null && p.IsAlive && p.activeSelf) shown++;
            else misses.Add(FormattableString.Invariant($"at ({at.X - centre.X:0.00}, {at.Z - centre.Z:0.00}) yaw {yaw:0.0} pitch {pitch:0.0}"));
        }
        return (double)shown / aims;
    }
}
