using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>Editing as a player does it: aim, the edit key, sweeps with the main action held, the edit key again; then
/// the character walks through what was cut away.</summary>
public class PlayEditTests
{
    private readonly ITestOutputHelper log;
    public PlayEditTests(ITestOutputHelper log) { this.log = log; }

    // Turns the view until the screen centre points at a world point (the camera orbits, so a few rounds).
    internal static void LookAt(PlayRig r, Vector3 target)
    {
        var cam = r.parts.camera.transform;
        for (int i = 0; i < 4; i++)
        {
            var d = target - cam.position;
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
            r.Look(pitch, yaw, settle: 2);
        }
    }

    // The edit key, a held sweep over the tiles in order, the edit key again.
    private void Edit(PlayRig r, Building piece, params int[] tiles)
    {
        LookAt(r, piece.Toggleables[tiles[0]].transform.position);
        Tap(Key.G);
        Assert.Equal(Korvane.Game.Builder.PlayerBuilding.PlayerState.EDITING, r.pb.state);
        Mouse(true);
        foreach (int t in tiles) LookAt(r, piece.Toggleables[t].transform.position);
        Mouse(false);
        Frames(1);
        log.WriteLine($"tiles {EditPattern(piece)} before confirm");
        Tap(Key.G);
    }

    private static string EditPattern(Building b) => string.Concat(b.Toggleables.Select(t => t.IsToggled ? '1' : '0'));

    private static Building PlaceAhead(PlayRig r, Key type, float pitch)
    {
        Tap(type);
        r.Look(pitch, 0, settle: 3);
        Click();
        return Placed()[^1];
    }

    private static float WalkForward(PlayRig r, Vector3 from, int frames, out float highest)
    {
        r.Stand(from, 0, 10);
        highest = r.position.Y;
        Hold(Key.W, true);
        for (int i = 0; i < frames; i++) { Frames(1); highest = MathF.Max(highest, r.position.Y); }
        Hold(Key.W, false);
        Frames(2);
        return r.position.Z;
    }

    [Fact]
    public void A_wall_edited_into_a_door_lets_the_character_through_the_doorway_but_not_beside_it()
    {
        var r = new PlayRig();
        var wall = PlaceAhead(r, Key.Z, 10f);
        Assert.Equal(new Vector3(0, 1.75f, 2.5f), wall.transform.position);
        Edit(r, wall, 4, 7);
        Assert.Equal(1, wall.ShapeState.ChildIndex);
        float through = WalkForward(r, new Vector3(0, 0, -1), 120, out _);
        float beside = WalkForward(r, new Vector3(-1.7f, 0, -1), 120, out _);
        log.WriteLine($"through {through}, beside {beside}");
        Assert.True(through > 4f, $"stopped at {through}: {r.Describe()}");
        Assert.True(beside < 2.4f, $"walked through the wall to {beside}");
    }

    [Fact]
    public void A_floor_with_a_quarter_cut_away_lets_the_character_fall_through_the_hole()
    {
        var r = new PlayRig();
        // A floor one storey up, as if built on walls; the player stands on its near half.
        var floor = EngineObject.Instantiate(r.pb.floorTemplate!, new Vector3(0, 3.5f, 5), Quaternion.Identity);
        floor.SetActive(true);
        floor.GetComponent<Building>()!.PlaceBuilding();
        var piece = floor.GetComponent<Building>()!;
        r.Stand(new Vector3(1.25f, 3.7f, 3.2f), 0, 30);
        Assert.True(r.position.Y > 3.5f, r.Describe());
        // The tiles stand out of the floor's faces, but the player standing on it is not lifted onto them.
        float standing = r.position.Y;
        LookAt(r, piece.Toggleables[1].transform.position);
        Tap(Key.G);
        Frames(20);
        Assert.True(r.position.Y < standing + 0.03f, $"lifted from {standing} to {r.position.Y}");
        Tap(Key.G);
        Edit(r, piece, 1);
        Assert.Equal("1011", EditPattern(piece));
        Assert.Equal(3, piece.ShapeState.ChildIndex);
        // Facing +z again (the aim at the tiles turned the player), the cut quarter lies straight ahead.
        r.Look(0, 0);
        Hold(Key.W, true);
        Frames(60);
        Hold(Key.W, false);
        Frames(30);
        log.WriteLine(r.Describe());
        Assert.True(r.position.Y < 1f, $"did not fall: {r.Describe()}");
    }

    [Fact]
    public void A_ramp_traced_from_corner_to_corner_is_a_half_width_ramp_up_that_edge()
    {
        var r = new PlayRig();
        var ramp = PlaceAhead(r, Key.C, 8f);
        Assert.IsType<RampBuilding>(ramp);
        // Cells 8 then 2: up the +x edge.
        Edit(r, ramp, 7, 2);
        Assert.Equal(24, ((RampBuilding)ramp).ArrowMask());
        Assert.Equal(1, ramp.ShapeState.ChildIndex);
        WalkForward(r, new Vector3(1.25f, 0, 1f), 150, out float climbed);
        WalkForward(r, new Vector3(-1.25f, 0, 1f), 150, out float cutSide);
        log.WriteLine($"climbed {climbed}, cut side {cutSide}");
        Assert.True(climbed > 2.5f, $"did not climb the kept half: {climbed}");
        Assert.True(cutSide < 0.5f, $"the cut half still carried the character: {cutSide}");
    }
}
