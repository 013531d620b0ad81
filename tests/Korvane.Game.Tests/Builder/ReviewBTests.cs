/*
 * Checks what happens around pieces in a full world: which neighbours support a preview, what
 * placing does to hidden shapes, what CleanAll leaves behind, and when traps fire. Pieces are put
 * down directly with PlaceAt, so the tests do not depend on aiming at a slot. Frames are run where
 * the result comes from updates or triggers.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using static Korvane.Game.Builder.PlayerBuilding.PlayerState;

namespace Korvane.Game.Tests.Builder;

public class ReviewBTests
{
    /// <summary>
    /// Wall is the type a new world starts with, so it is not selected again. The frame creates the
    /// preview object that the support test moves.
    /// </summary>
    private static BuildWorld World(BuildingType type)
    {
        var w = new BuildWorld();
        if (type != BuildingType.Wall) w.pb.SelectBuilding(type);
        w.Frame();
        return w;
    }

    // Beyond 2.125 of the ground only the anchors give support; they turn with the preview (row 2: a side edge meets a corner).
    [Theory]
    [InlineData(BuildingType.Wall, 2.5f, 5.25f, 0f, 90f, 2.5f, 1.75f, 0f, 90f)]
    [InlineData(BuildingType.Wall, 2.5f, 5.25f, 0f, 90f, 0f, 5.25f, -2.5f, 0f)]
    [InlineData(BuildingType.Floor, 0f, 3.5f, 10f, 0f, 0f, 1.75f, 7.5f, 0f)]
    [InlineData(BuildingType.Roof, 0f, 3.5f, 10f, 0f, 0f, 1.75f, 7.5f, 0f)]
    public void An_upper_preview_is_supported_only_by_a_wall_at_an_anchor(BuildingType type, float x, float y, float z, float yaw,
        float wallX, float wallY, float wallZ, float wallYaw)
    {
        var w = World(type);
        // Moved by hand with no frame afterwards, because a frame would aim the preview again and
        // undo the pose. The check must fail first, to show that the support comes from the wall
        // placed next.
        w.pb.currentBuildingObject!.transform.SetPositionAndRotation(new Vector3(x, y, z), Euler.ToQuaternion(0, yaw, 0));
        Assert.False(w.pb.IsOk());
        w.PlaceAt(BuildingType.Wall, new Vector3(wallX, wallY, wallZ), wallYaw);
        Assert.True(w.pb.IsOk());
    }

    [Fact]
    public void Placing_moves_hidden_shapes_to_the_type_layer_but_leaves_their_colliders_and_parts_alone()
    {
        var w = new BuildWorld();
        // Added to the template before the piece is made from it, so the placed wall carries a
        // second, hidden shape as child 1.
        PieceTemplates.AddShape(w.pb.wallTemplate!, "Shape1", Color.black, PieceTemplates.FloorMesh());
        var hidden = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f)).transform.GetChild(1).gameObject;
        Assert.Equal(Layer.Wall, hidden.layer);
        Assert.Equal(Layer.Wall, hidden.transform.GetChild(0).gameObject.layer);
        Assert.False(hidden.GetComponentInChildren<MeshCollider>(true)!.enabled);
        Assert.False(hidden.GetComponentInChildren<BuildingPart>(true)!.isPlaced);
    }

    [Fact]
    public void Clean_all_keeps_the_state_and_a_destroyed_highlight_is_forgotten()
    {
        var w = World(BuildingType.Wall);
        w.Tap(Key.Y);
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        w.PlaceAt(BuildingType.Floor, new Vector3(0, 0, 5));
        w.Aim(new Vector3(0, 1.6f, -3), wall.transform.position);
        // The highlight is set by a frame in trap mode, so the mode, the piece and the aim must
        // all come before it.
        w.Frame();
        Assert.Same(wall, w.pb.currentTrapingObject);
        w.pb.CleanAll();
        Assert.Equal(TRAP, w.pb.state);
        // The highlight still refers to a destroyed wall until later frames look again.
        w.Frame(2);
        Assert.Empty(w.Placed());
        Assert.Null(w.pb.currentTrapingObject);
    }

    [Fact]
    public void Stand_on_distance_rounds_halves_to_even()
    {
        var w = new BuildWorld();
        var box = new GameObject("Step") { layer = Layer.Floor };
        box.transform.position = new Vector3(0, 0.0625f, 0);
        box.AddComponent<BoxCollider>().size = new Vector3(2, 0.125f, 2);
        w.Frame();
        // The box is centred at 0.0625 and 0.125 high, so its top is at 0.125. That is 12.5
        // hundredths, an exact tie in binary, and goes to 12; rounding up would give 0.13.
        Assert.Equal(0.12f, w.pb.CheckDistanceToStandOn(1 << Layer.Floor));
    }

    [Fact]
    public void Placed_traps_stay_idle_until_the_player_steps_into_them()
    {
        var w = new BuildWorld();
        var floor = w.PlaceAt(BuildingType.Floor, new Vector3(0, 0, 5));
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 10f));
        w.Aim(new Vector3(0, 3, 0), floor.transform.position);
        floor.PlaceFloorTrap(w.pb.floorTrapTemplate!);
        wall.PlaceWallTrap(w.pb.wallTrapTemplate!);
        // Gives both traps time to fire wrongly before the idle state is checked.
        w.Frame(10);
        var floorTrigger = floor.GetComponentInChildren<TrapTriggerScript>()!;
        Assert.True(floorTrigger.deactivatedTrap!.activeSelf);
        Assert.True(wall.GetComponentInChildren<TrapTriggerScript>()!.deactivatedTrap!.activeSelf);
        // Puts the player just above the floor piece at its centre; the frames that follow let the
        // trigger notice.
        w.player.transform.position = new Vector3(0, 0.2f, 5);
        w.Frame(5);
        Assert.True(floorTrigger.activatedTrap!.activeSelf);
    }
}
