/*
 * Drives the whole game scene through PlayRig to check how a newly placed ramp, floor or wall
 * collides with the character in or near it. The ramp and floor tests aim with AimAndPlace, while
 * the wall test clicks with the selection the scene starts with. Each then runs frames and reads
 * the player's position and the isTrigger flag of the piece's mesh colliders, where false means
 * solid. The rig must be built first, because its constructor resets the engine.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>Pieces placed where the character stands: passable while it is in them, solid once it is clear or on top.</summary>
public class PlaySolidityTests
{
    private readonly ITestOutputHelper log;
    public PlaySolidityTests(ITestOutputHelper log) { this.log = log; }

    /// <summary>Looks down step by step until the preview sits at the slot, then clicks.</summary>
    internal static Building AimAndPlace(PlayRig r, Key type, Vector3 slot)
    {
        Tap(type);
        for (float pitch = 0; pitch <= 80; pitch += 2)
        {
            // The preview follows the look only when frames run, so each 2 degree step settles
            // before the preview is read.
            r.Look(pitch, 0, settle: 2);
            var p = r.pb.currentBuildingObject;
            // The slot must match within a millimetre and the preview must not be red; otherwise
            // the click could place a piece in a neighbouring cell or none at all.
            if (p.Exists() && p!.activeSelf && !r.pb.isRed && Vector3.Distance(p.transform.position, slot) < 1e-3f)
            {
                Click();
                var placed = PlacedAt(slot);
                Assert.True(placed != null, $"aimed at {slot} but nothing placed: {r.Describe()}");
                return placed!;
            }
        }
        throw new Xunit.Sdk.XunitException($"no pitch aims at {slot}: {r.Describe()}");
    }

    private static MeshCollider[] Colliders(Building b) => b.GetComponentsInChildren<MeshCollider>();

    [Fact]
    public void A_ramp_placed_over_the_standing_player_lifts_it_onto_the_surface_then_carries_it_up()
    {
        var r = new PlayRig();
        var ramp = AimAndPlace(r, Key.C, new Vector3(0, 1.75f, 0));
        Frames(60);
        log.WriteLine(r.Describe());
        // The cell centre is half way up: the surface there is 1.75 above the ground.
        Assert.All(Colliders(ramp), c => Assert.False(c.isTrigger, "still passable with the player on it"));
        // The ramp rises 0.7 per unit of z, so at z = 0 the feet belong at 1.75 and at z = 1 at
        // 2.45, give or take 0.1.
        Assert.InRange(r.position.Y, 1.75f + r.position.Z * 0.7f - 0.1f, 1.75f + r.position.Z * 0.7f + 0.1f);

        // Walking forward climbs it.
        Hold(Key.W, true);
        // Stops at z = 1.5, where the surface is 1.75 + 1.05 = 2.8; a player who passed through
        // the ramp would stay far below the 2.5 checked next.
        for (int i = 0; i < 300 && r.position.Z < 1.5f; i++) Frames(1);
        Hold(Key.W, false);
        log.WriteLine($"up: {r.Describe()}");
        Assert.True(r.position.Y > 2.5f, $"walked through the ramp: {r.Describe()}");
    }

    [Fact]
    public void A_floor_placed_at_the_feet_lifts_the_player_onto_it_and_is_solid_at_once()
    {
        var r = new PlayRig();
        var floor = AimAndPlace(r, Key.X, Vector3.Zero);
        // Only two frames pass before the collider check, since the floor has to be solid before
        // the player has had time to settle.
        Frames(2);
        log.WriteLine(r.Describe());
        Assert.All(Colliders(floor), c => Assert.False(c.isTrigger));
        Frames(60);
        log.WriteLine(r.Describe());
        Assert.InRange(r.position.Y, PieceTemplatesTop - 0.03f, PieceTemplatesTop + 0.03f);
        Assert.True(r.cc.isGrounded, r.Describe());
    }

    private const float PieceTemplatesTop = Korvane.Game.Scene.PieceTemplates.Thickness / 2;

    [Fact]
    public void Walking_into_a_freshly_placed_wall_stops_the_player_on_the_ground_without_a_hop()
    {
        var r = new PlayRig();
        Click();
        var wall = PlacedAt(new Vector3(0, 1.75f, 2.5f))!;
        Assert.NotNull(wall);
        float highest = float.NegativeInfinity;
        Hold(Key.W, true);
        // The peak is taken in every frame because a hop would be over by the time the walk ends.
        for (int i = 0; i < 120; i++) { Frames(1); highest = MathF.Max(highest, r.position.Y); }
        Hold(Key.W, false);
        log.WriteLine(r.Describe());
        Assert.True(highest < 0.3f, $"the player hopped to {highest}");
        // The lower bound proves the player did walk up to the wall, the upper one that the body
        // stopped in front of it.
        Assert.InRange(r.position.Z, 1.5f, 2.4f - Korvane.Game.Character.CharacterScene.Radius + 0.05f);
        Assert.All(Colliders(wall), c => Assert.False(c.isTrigger, "the wall is still passable"));
    }
}
