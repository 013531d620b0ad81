/*
 * Checks that placed pieces carry the real character, not just that they appear. PlaceAhead aims
 * and clicks like a player; each test then confirms the slot the piece landed in, holds the
 * forward key and judges the walk by the character's position. The later steps depend on where the
 * earlier ones left the character.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Input;
using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>Placing floors, ramps and roofs with the real character, then walking on them.</summary>
public class PlayWalkTests
{
    private readonly ITestOutputHelper log;
    public PlayWalkTests(ITestOutputHelper log) { this.log = log; }

    /// <summary>Selects a type, aims down by a pitch and clicks; gives the piece placed.</summary>
    private Building PlaceAhead(PlayRig r, Key type, float pitch, float yaw = 0)
    {
        Tap(type);
        r.Look(pitch, yaw, settle: 3);
        // Counted after aiming and just before the click, so a click that places nothing fails
        // here instead of returning an older piece as the last in the list.
        int before = Placed().Count;
        log.WriteLine($"aim {pitch}: {r.Describe()}");
        Click();
        var placed = Placed();
        Assert.True(placed.Count == before + 1, $"nothing placed: {r.Describe()}");
        return placed[^1];
    }

    [Theory]
    [InlineData(Key.X)]      // floor on the ground
    [InlineData(Key.V)]      // roof on the ground
    public void A_piece_on_the_ground_can_be_walked_over(Key type)
    {
        var r = new PlayRig();
        var piece = PlaceAhead(r, type, 16f);
        log.WriteLine($"placed {piece.GetType().Name} at {piece.transform.position}");
        Assert.True(Vector3.Distance(piece.transform.position, new Vector3(0, 0, 5)) < 1e-3f, r.Describe());
        // The infinities give way to the first height sampled between z 4.5 and 5.5; reaching z 8
        // is asserted first, as that means the middle was crossed.
        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        Hold(Key.W, true);
        // The frame limit, about 6.7 s, turns a stuck character into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 400 && r.position.Z < 8.5f; i++)
        {
            Frames(1);
            if (MathF.Abs(r.position.Z - 5f) < 0.5f) { top = MathF.Max(top, r.position.Y); bottom = MathF.Min(bottom, r.position.Y); }
        }
        Hold(Key.W, false);
        log.WriteLine($"over the middle: y {bottom}..{top}; end {r.Describe()}");
        Assert.True(r.position.Z > 8f, $"stuck: {r.Describe()}");
        Assert.True(bottom > -0.05f, $"sank to {bottom}");
        if (type == Key.V) Assert.True(top > 1.5f, $"did not climb the roof, top {top}");
    }

    [Fact]
    public void The_character_walks_up_a_placed_ramp_and_onto_a_floor_one_storey_up()
    {
        var r = new PlayRig();
        var ramp = PlaceAhead(r, Key.C, 8f);
        Assert.IsType<RampBuilding>(ramp);
        Assert.True(Vector3.Distance(ramp.transform.position, new Vector3(0, 1.75f, 5)) < 1e-3f, r.Describe());
        // Up the ramp to near its top.
        Hold(Key.W, true);
        // The ramp spans z 2.5 to 7.5 and rises 0.7 m per metre, so at z 6.8 its surface is near 3
        // m, well over the 2.2 m asked for below.
        for (int i = 0; i < 300 && r.position.Z < 6.8f; i++) Frames(1);
        Hold(Key.W, false);
        Frames(20);
        log.WriteLine($"on the ramp: {r.Describe()}");
        Assert.True(r.position.Y > 2.2f, $"did not climb: {r.Describe()}");
        Assert.True(r.cc.isGrounded, r.Describe());

        var floor = PlaceAhead(r, Key.X, 20f);
        Assert.IsType<FloorBuilding>(floor);
        // The floor begins at z 7.5, where the ramp reaches its full 3.5 m.
        Assert.True(Vector3.Distance(floor.transform.position, new Vector3(0, 3.5f, 10)) < 1e-3f, r.Describe());
        Hold(Key.W, true);
        for (int i = 0; i < 300 && r.position.Z < 10f; i++) Frames(1);
        Hold(Key.W, false);
        Frames(30);
        log.WriteLine($"on the floor: {r.Describe()}");
        // This range lies within the floor's span of z 7.5 to 12.5, so the height checked next is
        // that of someone standing over it.
        Assert.InRange(r.position.Z, 8f, 12f);
        Assert.InRange(r.position.Y, 3.4f, 3.7f);
        Assert.True(r.cc.isGrounded, r.Describe());
    }
}
