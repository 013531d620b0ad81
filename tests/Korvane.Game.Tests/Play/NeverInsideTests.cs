using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>Nobody ends up inside a piece: walking into a fresh wall stops at its face, a wall filled in round the
/// player lets them out, and the player can always move.</summary>
public class NeverInsideTests
{
    private readonly ITestOutputHelper log;
    public NeverInsideTests(ITestOutputHelper log) { this.log = log; }

    private const float Radius = Korvane.Game.Character.CharacterScene.Radius;
    private const float HalfWall = Korvane.Game.Scene.PieceTemplates.Thickness / 2;
    private static readonly Vector3 Cell = new(320, 0, 300);
    private static readonly Vector3 Wall = Cell + new Vector3(0, 1.75f, 2.5f);

    public static IEnumerable<object[]> Approaches()
    {
        // frames waited after placing (the phase of the walk against the physics steps), where the run starts
        // with the keys (a run), and with the controller's stick half way (a walk)
        for (int wait = 0; wait <= 40; wait++) yield return new object[] { wait, 0f, 1f };
        for (int wait = 0; wait <= 40; wait += 8) yield return new object[] { wait, 1.6f, 1f };
        for (int wait = 0; wait <= 40; wait += 8) yield return new object[] { wait, 0f, 0.45f };
    }

    // Forward (or back) for some frames: keys at full deflection, else the controller's left stick.
    private static void Go(float forward, float deflection, int frames)
    {
        if (deflection >= 1f) { Walk(forward > 0 ? Key.W : Key.S, frames); return; }
        RawInput.Next.pads[0].leftStick = new Vector2(0, forward * deflection);
        Frames(frames);
        RawInput.Next.pads[0].leftStick = Vector2.Zero;
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void Walking_into_a_fresh_wall_stops_at_its_face_and_backing_off_walks_away(int wait, float fromZ, float deflection)
    {
        var r = new PlayRig(Cell + new Vector3(0, 0, fromZ), 0, 5);
        Click();
        Assert.NotNull(PlacedAt(Wall));
        if (deflection < 1f)
        {
            var pad = RawInput.Next.pads[0];
            pad.connected = true;
            pad.family = PadFamily.Xbox;
            pad.name = "Xbox Wireless Controller";
        }
        Frames(wait);
        Go(1, deflection, deflection < 1f ? 150 : 90);
        float face = Wall.Z - HalfWall - Radius;
        float stopped = r.position.Z;
        Go(-1, deflection, deflection < 1f ? 60 : 30);
        Frames(5);
        log.WriteLine($"stopped at {stopped}, backed to {r.position.Z}");
        Assert.InRange(stopped, face - 0.12f, face + 0.03f);
        Assert.True(stopped - r.position.Z > 0.8f, $"stuck at {stopped}: {r.Describe()}");
    }

    private static bool Free(PlayRig r, Key key, float atLeast)
    {
        var from = r.position;
        Walk(key, 45);
        Frames(5);
        return Vector3.Distance(from, r.position) > atLeast;
    }

    [Theory]
    // where the player stands across the wall's edge (z from the cell centre), the way they walk out
    [InlineData(2.5f, Key.W)]
    [InlineData(2.5f, Key.S)]
    [InlineData(2.3f, Key.W)]
    [InlineData(2.3f, Key.S)]
    [InlineData(2.45f, Key.W)]
    [InlineData(2.45f, Key.S)]
    public void A_wall_placed_through_the_player_lets_them_walk_out_either_way(float z, Key way)
    {
        var r = new PlayRig(Cell + new Vector3(0, 0, z), 0, 5);
        RampOverPlayerTests.Place(r, Key.Z, Wall);
        Frames(10);
        log.WriteLine(r.Describe());
        Assert.True(Free(r, way, 0.8f), $"cannot walk out with {way}: {r.Describe()}");
        AssertClear(r);
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.S)]
    public void A_doorway_filled_while_standing_in_it_lets_the_player_walk_out_both_ways(Key way)
    {
        var r = new PlayRig(Cell, 0, 10);
        Click();
        var wall = PlacedAt(Wall)!;
        // Cut a door, walk into it, then reset the edit to the full wall and confirm it round the player.
        PlayEditTests.LookAt(r, wall.Toggleables[4].transform.position);
        Tap(Key.G);
        Mouse(true);
        foreach (int t in new[] { 4, 7 }) PlayEditTests.LookAt(r, wall.Toggleables[t].transform.position);
        Mouse(false);
        Frames(1);
        Tap(Key.G);
        Assert.Equal(1, wall.ShapeState.ChildIndex);
        r.Stand(new Vector3(Cell.X, 0, Wall.Z), 0, 10);
        PlayEditTests.LookAt(r, wall.Toggleables[1].transform.position);
        Tap(Key.G);
        Assert.Equal(Korvane.Game.Builder.PlayerBuilding.PlayerState.EDITING, r.pb.state);
        Mouse(true, 1); Frames(1); Mouse(false, 1); Frames(1);
        Tap(Key.G);
        Assert.Equal(0, wall.ShapeState.ChildIndex);
        Frames(10);
        log.WriteLine(r.Describe());
        r.Look(5, 0);
        Assert.True(Free(r, way, 0.8f), $"cannot walk out with {way}: {r.Describe()}");
        AssertClear(r);
    }

    [Theory]
    // where the player is put across a solid wall (z from the cell centre), the side they come out on
    [InlineData(2.45f, -1)]
    [InlineData(2.4f, -1)]
    [InlineData(2.55f, 1)]
    [InlineData(2.6f, 1)]
    public void A_body_put_inside_a_solid_wall_comes_out_on_the_nearest_side_within_two_frames(float z, int side)
    {
        var r = new PlayRig(Cell, 0, 5);
        Click();
        var wall = PlacedAt(Wall)!;
        foreach (var part in wall.GetComponentsInChildren<BuildingPart>()) part.activateCollider();
        r.parts.scriptHooks.Teleport!(Cell + new Vector3(0, 0, z), 0);
        Frames(2);
        log.WriteLine(r.Describe());
        AssertClear(r);
        float face = Wall.Z + side * (HalfWall + Radius);
        Assert.InRange(r.position.Z, face - 0.1f, face + 0.1f);
        Assert.InRange(r.position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void A_body_with_no_free_side_near_is_freed_by_clearing_the_pieces_round_it()
    {
        var r = new PlayRig(Cell, 0, 5);
        // Two solid walls crossed through one spot: no side within reach is free of both.
        foreach (float yaw in new[] { 0f, 90f })
        {
            var piece = EngineObject.Instantiate(r.pb.wallTemplate!, new Vector3(Cell.X, 1.75f, Wall.Z), Korvane.Platform.Scene.Euler.ToQuaternion(0, yaw, 0));
            piece.SetActive(true);
            piece.GetComponent<Building>()!.PlaceBuilding();
            foreach (var part in piece.GetComponentsInChildren<BuildingPart>()) part.activateCollider();
        }
        Frames(2);
        r.parts.scriptHooks.Teleport!(new Vector3(Cell.X, 0, Wall.Z), 0);
        Frames(10);
        Assert.Equal(2, Placed().Count(b => b.GetComponentsInChildren<MeshCollider>().Length > 0));
        Frames(30);
        log.WriteLine(r.Describe());
        AssertClear(r);
        Assert.True(Free(r, Key.W, 0.8f), r.Describe());
    }

    // The body overlaps no solid piece.
    private static void AssertClear(PlayRig r) => Assert.False(BodyProbe.Overlaps(r.position, 2f, Radius,
        Layer.Mask(Layer.Wall, Layer.Floor, Layer.Ramp, Layer.Roof), QueryTriggerInteraction.Ignore), $"inside a piece: {r.Describe()}");

    [Fact]
    public void Closed_in_by_four_fresh_walls_the_player_still_moves_inside_the_cell()
    {
        var r = new PlayRig(Cell, 0, 10);
        foreach (float yaw in new[] { 0f, 90f, 180f, 270f })
        {
            r.Look(5, yaw, settle: 5);
            Click();
            Frames(3);
        }
        Assert.Equal(4, Placed().Count);
        r.Look(5, 0, settle: 5);
        foreach (var key in new[] { Key.W, Key.S, Key.A, Key.D, Key.S, Key.W })
        {
            var from = r.position;
            Walk(key, 40);
            Frames(5);
            log.WriteLine($"{key}: {r.Describe()}");
            Assert.True(Vector3.Distance(from, r.position) > 0.5f, $"{key} did not move: {r.Describe()}");
            Assert.InRange(r.position.X, Cell.X - 2.5f + Radius - 0.15f, Cell.X + 2.5f - Radius + 0.15f);
            Assert.InRange(r.position.Z, Cell.Z - 2.5f + Radius - 0.15f, Cell.Z + 2.5f - Radius + 0.15f);
        }
    }
}
