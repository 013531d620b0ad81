using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Bench;

/// <summary>The ramp rush per pitch: 15 s of forward and the main action with a ramp selected, from seeded start spots
/// and headings along the grid's axes. Prints the fewest ramps in a row ("rush_steps_min_P"), the ramps off that row ("rush_strays_P"),
/// the lowest final height ("rush_height_min_P") and the runs that end under a ramp or off the staircase's top
/// ("rush_stuck_P"),
/// then the horizontal speed up a ramp over that on the flat ("ramp_climb_speed_ratio").</summary>
public sealed class RushBench : IBench
{
    /// <inheritdoc />
    public string Name => "rush";

    private const float Frame = 1f / 60f;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        // Options: the number of runs per pitch (4), the first the middle of a cell facing +z.
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 4;
        foreach (float pitch in new[] { 25f, 30f, 35f, 40f, 45f })
        {
            var rng = new Random(22);
            int fewest = int.MaxValue, strays = 0, stuck = 0;
            float lowest = float.PositiveInfinity;
            for (int i = 0; i < runs; i++)
            {
                var at = i == 0 ? Vector3.Zero : new Vector3((float)rng.NextDouble() * 5 - 2.5f, 0, (float)rng.NextDouble() * 5 - 2.5f);
                // Headings along a grid axis: a rush runs along its column; a heading a little off the axis drifts out of
                // the column (2.5° in 15 s is 2.4 m) and the player falls off the staircase's side.
                float yaw = i == 0 ? 0 : rng.Next(4) * 90f;
                var (steps, off, height, onTop) = Rush(GameScene.SpawnPoint + at, yaw, pitch);
                fewest = Math.Min(fewest, steps);
                strays += off;
                lowest = MathF.Min(lowest, height);
                if (!onTop) stuck++;
            }
            string p = pitch.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            Stats.Print($"rush_steps_min_{p}", fewest);
            Stats.Print($"rush_strays_{p}", strays);
            Stats.Print($"rush_height_min_{p}", Math.Round(lowest, 2), "m");
            Stats.Print($"rush_stuck_{p}", stuck);
        }
        Stats.Print("ramp_climb_speed_ratio", Math.Round(ClimbRatio(), 3));
    }

    private static void Step(int frames)
    {
        for (int i = 0; i < frames; i++) FrameLoop.RunFrame(Frame);
    }

    // One rush: the ramps in a row from the lowest one, the ramps off it, the final height, and whether the player
    // stands grounded on the staircase's surface.
    private static (int steps, int strays, float height, bool onTop) Rush(Vector3 at, float yaw, float pitch)
    {
        EngineReset.ResetAll();
        var parts = GameScene.Build(at);
        Step(5);
        parts.scriptHooks.Teleport!(at, yaw);
        parts.scriptHooks.Look!(pitch, yaw);
        Step(10);
        var pb = parts.building;
        pb.SelectBuilding(BuildingType.Ramp);
        Step(5);
        RawInput.Next.keys[(int)Key.W] = true;
        RawInput.Next.mouseButtons[0] = true;
        Step(900);
        RawInput.Next.keys[(int)Key.W] = false;
        RawInput.Next.mouseButtons[0] = false;
        Step(10);

        var d = PlayerBuilding.SectorDirection(pb.GetAngles());
        var ramps = PlacedPieces.InScene(pb).Where(b => b.buildingType == BuildingType.Ramp).Select(b => b.transform.position).ToList();
        var feet = parts.player.transform.position;
        if (ramps.Count == 0) return (0, 0, feet.Y, false);
        // The staircase: from the lowest first ramp, each next one a cell further and a storey up, in the same column or,
        // where the player's heading drifted into the next column, beside it.
        var side = new Vector3(d.Z, 0, d.X);
        var first = ramps.OrderBy(p => Vector3.Dot(p, d)).ThenBy(p => p.Y).First();
        int steps = 1;
        for (var cur = first; ; steps++)
        {
            var step = cur;
            var next = ramps.Where(p => MathF.Abs(p.Y - step.Y - 3.5f) < 1e-3f && MathF.Abs(Vector3.Dot(p - step, d) - 5f) < 1e-3f
                && MathF.Abs(Vector3.Dot(p - step, side)) < 5.001f).ToList();
            if (next.Count == 0) break;
            cur = next.OrderBy(p => MathF.Abs(Vector3.Dot(p - step, side))).First();
        }
        bool grounded = parts.player.GetComponent<Korvane.Game.Character.ThirdPersonController>()!.isGrounded;
        bool onSurface = ramps.Any(p =>
        {
            var off = feet - p;
            if (MathF.Abs(Vector3.Dot(off, new Vector3(d.Z, 0, d.X))) > 2.5f || MathF.Abs(Vector3.Dot(off, d)) > 2.5f) return false;
            float surface = p.Y - 1.75f + (Vector3.Dot(off, d) + 2.5f) * 0.7f;
            return MathF.Abs(feet.Y - surface) < 0.15f;
        });
        // Under a ramp: one whose surface over the feet lies less than a storey above them.
        bool under = ramps.Any(p =>
        {
            var off = feet - p;
            if (MathF.Abs(Vector3.Dot(off, side)) > 2.5f || MathF.Abs(Vector3.Dot(off, d)) > 2.5f) return false;
            float surface = p.Y - 1.75f + (Vector3.Dot(off, d) + 2.5f) * 0.7f;
            return surface > feet.Y + 0.2f && surface < feet.Y + 3.5f;
        });
        float topY = first.Y + 3.5f * (steps - 1);
        return (steps, ramps.Count - steps, feet.Y, grounded && onSurface && !under && feet.Y > topY - 1.75f - 3.5f);
    }

    // Horizontal speed up a solid ramp against that on the flat before it, in one run.
    private static float ClimbRatio()
    {
        EngineReset.ResetAll();
        var start = GameScene.SpawnPoint;
        var parts = GameScene.Build(start);
        Step(5);
        var ramp = EngineObject.Instantiate(parts.building.rampTemplate!, start + new Vector3(0, 1.75f, 10f), Quaternion.Identity);
        ramp.SetActive(true);
        ramp.GetComponent<Building>()!.PlaceBuilding();
        foreach (var part in ramp.GetComponentsInChildren<BuildingPart>()) part.activateCollider();
        Step(5);
        var t = parts.player.transform;
        RawInput.Next.keys[(int)Key.W] = true;
        float Speed(float from, float to)
        {
            while (t.position.Z < start.Z + from) Step(1);
            float z0 = t.position.Z;
            int frames = 0;
            while (t.position.Z < start.Z + to && frames < 600) { Step(1); frames++; }
            return (t.position.Z - z0) / (frames * Frame);
        }
        float flat = Speed(3f, 6f), up = Speed(8.5f, 11.5f);
        RawInput.Next.keys[(int)Key.W] = false;
        return up / flat;
    }
}
