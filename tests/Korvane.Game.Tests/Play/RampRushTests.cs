using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>Holding forward and the main action with a ramp selected builds a staircase the player runs up.</summary>
public class RampRushTests
{
    private readonly ITestOutputHelper log;
    public RampRushTests(ITestOutputHelper log) { this.log = log; }

    private static readonly Vector3 Start = GameScene.SpawnPoint;

    /// <summary>Height of a ramp's surface (unedited, rising along d) above the ground, at a point.</summary>
    private static float SurfaceOf(Vector3 ramp, Vector3 d, Vector3 at) => ramp.Y - 1.75f + Math.Clamp(Vector3.Dot(at - ramp, d) + 2.5f, 0f, 5f) * 0.7f;

    [Theory]
    // pitch below the horizon, where in the cell the run starts (x, z), heading
    [InlineData(25f, 0f, 0f, 0f)]
    [InlineData(45f, 0f, 0f, 0f)]
    [InlineData(35f, 1.7f, -1.3f, 90f)]
    public void Fifteen_seconds_of_forward_and_main_action_build_a_staircase_the_player_ends_on_top_of(float pitch, float x, float z, float yaw)
    {
        var r = new PlayRig(Start + new Vector3(x, 0, z), yaw);
        var d = Korvane.Game.Builder.PlayerBuilding.SectorDirection(yaw);
        float Along(Vector3 p) => Vector3.Dot(p, d);
        Tap(Key.C);
        r.Look(pitch, yaw, settle: 5);
        Hold(Key.W, true);
        Mouse(true);
        int longestBelow = 0, below = 0;
        for (int f = 0; f < 900; f++)
        {
            Frames(1);
            // Never under a ramp's surface: the feet stay on or above every ramp of the column they stand in (a ramp
            // placed round the player lifts them onto it within a few frames).
            bool under = false;
            foreach (var b in Placed())
                if (MathF.Abs(b.transform.position.X - r.position.X) < 2.4f && MathF.Abs(b.transform.position.Z - r.position.Z) < 2.4f)
                {
                    float s = SurfaceOf(b.transform.position, d, r.position);
                    under |= r.position.Y < s - 0.15f && r.position.Y > s - 3.4f;
                }
            below = under ? below + 1 : 0;
            longestBelow = Math.Max(longestBelow, below);
        }
        Hold(Key.W, false);
        Mouse(false);
        Frames(10);
        log.WriteLine(r.Describe());

        var ramps = Placed().Where(b => b.buildingType == BuildingType.Ramp).Select(b => b.transform.position).ToList();
        // A staircase: each ramp one cell further and one storey higher than the one before, from the first one on, and
        // no ramp beside it.
        var first = ramps.OrderBy(Along).First();
        int steps = 0;
        while (ramps.Any(p => Vector3.Distance(p, first + new Vector3(0, 3.5f * steps, 0) + d * (5f * steps)) < 1e-3f)) steps++;
        Assert.True(steps >= 8, $"{steps} ramps in a row: {r.Describe()}");
        Assert.True(steps == ramps.Count, $"{ramps.Count - steps} ramps off the staircase: {r.Describe()}");
        var top = first + new Vector3(0, 3.5f * (steps - 1), 0) + d * (5f * (steps - 1));
        // On top: on the surface of the last ramp or of the one before it (the next is placed as the player nears it).
        Assert.True(r.position.Y > top.Y - 1.75f - 3.5f, $"not on top of the staircase (top ramp {top}): {r.Describe()}");
        var beneath = ramps.Where(p => MathF.Abs(Along(p) - Along(r.position)) <= 2.5f).OrderByDescending(p => p.Y).First();
        Assert.InRange(r.position.Y, SurfaceOf(beneath, d, r.position) - 0.15f, SurfaceOf(beneath, d, r.position) + 0.15f);
        Assert.True(r.cc.isGrounded, r.Describe());
        Assert.True(longestBelow < 10, $"the player stayed {longestBelow} frames under a ramp's surface");
    }

    [Fact]
    public void Running_up_a_ramp_keeps_at_least_four_fifths_of_the_speed_on_the_flat()
    {
        var r = new PlayRig(Start);
        var ramp = EngineObject.Instantiate(r.pb.rampTemplate!, Start + new Vector3(0, 1.75f, 10f), Quaternion.Identity);
        ramp.SetActive(true);
        ramp.GetComponent<Building>()!.PlaceBuilding();
        foreach (var part in ramp.GetComponentsInChildren<BuildingPart>()) part.activateCollider();
        Frames(5);
        Hold(Key.W, true);
        // On the flat, from a run-up, over 1.5 m before the ramp's foot (z 207.5).
        while (r.position.Z < Start.Z + 3f) Frames(1);
        float z0 = r.position.Z; int n = 0;
        while (r.position.Z < Start.Z + 6f) { Frames(1); n++; }
        float flat = (r.position.Z - z0) / (n * Frame);
        // Up the ramp, between a metre in and a metre short of its top.
        while (r.position.Z < Start.Z + 8.5f) Frames(1);
        float z1 = r.position.Z, y1 = r.position.Y; n = 0;
        while (r.position.Z < Start.Z + 11.5f && n < 600) { Frames(1); n++; }
        float up = (r.position.Z - z1) / (n * Frame);
        Hold(Key.W, false);
        log.WriteLine($"flat {flat} m/s, up the ramp {up} m/s across the ground, climbed {r.position.Y - y1}");
        Assert.True(r.position.Y - y1 > 1.5f, $"did not climb: {r.Describe()}");
        Assert.True(up >= 0.8f * flat, $"up the ramp {up} m/s against {flat} on the flat");
    }

    [Theory]
    // near the ramp's side: where the body's middle runs (x from the ramp's centre line; the side is at 2.5)
    [InlineData(0f)]
    [InlineData(2.3f)]
    [InlineData(2.45f)]
    public void Running_up_along_a_ramps_side_never_hangs_on_its_edge(float x)
    {
        var r = new PlayRig(Start);
        var ramp = EngineObject.Instantiate(r.pb.rampTemplate!, Start + new Vector3(0, 1.75f, 5f), Quaternion.Identity);
        ramp.SetActive(true);
        ramp.GetComponent<Building>()!.PlaceBuilding();
        foreach (var part in ramp.GetComponentsInChildren<BuildingPart>()) part.activateCollider();
        // On the ramp half way up, its middle this far out, running up it.
        r.Stand(Start + new Vector3(-x, 1.4f, 4.5f), 0, 10);
        Hold(Key.W, true);
        int still = 0, longest = 0;
        for (int f = 0; f < 120; f++)
        {
            float z = r.position.Z;
            Frames(1);
            still = r.position.Z - z < 0.01f ? still + 1 : 0;
            longest = Math.Max(longest, still);
        }
        Hold(Key.W, false);
        log.WriteLine(r.Describe());
        Assert.True(longest < 10, $"hung still for {longest} frames: {r.Describe()}");
    }
}
