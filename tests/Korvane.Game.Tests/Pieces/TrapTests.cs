/*
 * Covers trap placement on walls and floors, what a placed trap shows, and the pickaxe that
 * damages pieces. Most tests build a world, place pieces at fixed positions, aim the camera, and
 * run a frame so that the highlighted target is updated before it is checked or clicked. Placement
 * through the mouse needs trap mode, while tests of the trap itself call the piece's placing
 * methods directly. A piece tracks its positive and negative sides separately, and each side holds
 * at most one trap.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Game.Tests.Builder;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using static Korvane.Game.Builder.PlayerBuilding.PlayerState;

namespace Korvane.Game.Tests.Pieces;

/// <summary>
/// Aim takes the camera position first and the point looked at second. The player's own position is
/// separate, so a test that changes sides has to move both.
/// </summary>
public class TrapTests
{
    /// <summary>
    /// Checks the mode before returning, so a broken key binding fails here and not later as a
    /// missing highlight.
    /// </summary>
    private static BuildWorld TrapMode()
    {
        var w = new BuildWorld();
        w.Tap(Key.Y);
        Assert.Equal(TRAP, w.pb.state);
        return w;
    }

    private static Korvane.Platform.Rendering.Color ColorOf(Building b) => PlacedPieces.ColorOf(b.gameObject);

    /// <summary>
    /// One frame with the button down and one with it up. Without the second frame, two clicks in a
    /// row would look like one long press.
    /// </summary>
    private static void Click(BuildWorld w) { BuildWorld.Mouse(true); w.Frame(); BuildWorld.Mouse(false); w.Frame(); }

    /// <summary>
    /// The two distances lie on either side of the wall reach. A wall beyond it must keep its
    /// placed colour as well as not being the target.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(6f, false)]
    public void A_wall_in_reach_is_highlighted_in_trap_mode(float distance, bool lit)
    {
        var w = TrapMode();
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 0.9f, distance));
        w.Aim(new Vector3(0, 1.6f, -3), wall.transform.position);
        w.Frame();
        // Comparing references gives false both for no target and for a different piece, so one
        // line serves both cases.
        Assert.Equal(lit, ReferenceEquals(w.pb.currentTrapingObject, wall));
        Assert.Equal(lit ? w.pb.buildingTrapPossibleColor : w.pb.buildingPlacedColor, ColorOf(wall));
    }

    [Fact]
    public void A_floor_is_highlighted_up_to_7_4375()
    {
        // Heights are written as 0.9 minus the distance, so 7.4 falls just inside the limit of
        // 7.4375 and 7.5 just outside.
        var w = TrapMode();
        var near = w.PlaceAt(BuildingType.Floor, new Vector3(0, 0.9f - 7.4f, 0));
        w.Aim(new Vector3(0, 1.6f, 0), near.transform.position);
        w.Frame();
        Assert.Same(near, w.pb.currentTrapingObject);
        // The same floor is moved instead of a second one being placed, so distance is the only
        // thing that changes between the two checks.
        near.transform.position = new Vector3(0, 0.9f - 7.5f, 0);
        w.Frame();
        Assert.Null(w.pb.currentTrapingObject);
    }

    [Fact]
    public void A_ramp_in_front_does_not_stop_the_trap_aim()
    {
        var w = TrapMode();
        // The aim runs along z from -3 to 2.5 and meets the ramp at z = 1 before the wall. The
        // ramp must be passed over, not taken as a target that blocks.
        w.PlaceAt(BuildingType.Ramp, new Vector3(0, 1.75f, 1));
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        w.Aim(new Vector3(0, 1.6f, -3), wall.transform.position);
        w.Frame();
        Assert.Same(wall, w.pb.currentTrapingObject);
    }

    [Fact]
    public void Each_wall_side_takes_one_trap_facing_the_player()
    {
        var w = TrapMode();
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        w.Aim(new Vector3(0, 1.6f, -3), wall.transform.position);
        w.Frame();
        Click(w);
        Assert.True(wall.isPositiveSideTrapped);
        Assert.False(wall.isNegativeSideTrapped);
        var trap = wall.AttachedTrap!;
        // The spikes point back at the player (-z).
        BuildWorld.Near(new Vector3(0, 0, -1), trap.transform.right);
        // A second click from the same side must add nothing, since that side is already taken.
        Click(w);
        Assert.Single(wall.GetComponentsInChildren<Trap>());
        // From the other side the second trap goes on the negative side; then the wall is never lit again.
        w.player.transform.position = new Vector3(0, 0, 5);
        w.player.transform.eulerAngles = new Vector3(0, 180, 0);
        w.Aim(new Vector3(0, 1.6f, 8), wall.transform.position);
        w.Frame();
        Assert.Same(wall, w.pb.currentTrapingObject);
        Click(w);
        Assert.True(wall.isNegativeSideTrapped);
        Assert.Equal(2, wall.GetComponentsInChildren<Trap>().Length);
        // AttachedTrap now returns the newer trap, whose spikes point along +z to where the player
        // stands.
        BuildWorld.Near(new Vector3(0, 0, 1), wall.AttachedTrap!.transform.right);
        // The target is worked out per frame, so one more is run before checking that a wall with
        // both sides taken is dropped.
        w.Frame();
        Assert.Null(w.pb.currentTrapingObject);
        Assert.Equal(w.pb.buildingPlacedColor, ColorOf(wall));
    }

    [Fact]
    public void An_edited_piece_takes_no_trap_and_is_not_lit()
    {
        var w = TrapMode();
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        // The added shape gives index 1 something to show. Any index other than 0 counts as
        // edited, which is what rules out the trap.
        PieceTemplates.AddShape(wall.gameObject, "Shape1", w.pb.buildingPlacedColor, PieceTemplates.FloorMesh());
        wall.SetShapeState(new BuildingShapeState(1));
        Assert.True(wall.IsEdited());
        w.Aim(new Vector3(0, 1.6f, -3), new Vector3(0, 0, 2.5f));
        w.Frame();
        // Clicks as well as aims, so that placement is shown to be refused along with the
        // highlight.
        Click(w);
        Assert.Null(w.pb.currentTrapingObject);
        Assert.False(wall.isPositiveSideTrapped);
    }

    [Fact]
    public void Leaving_trap_mode_or_aiming_away_restores_the_placed_colour()
    {
        var w = TrapMode();
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        w.Aim(new Vector3(0, 1.6f, -3), wall.transform.position);
        w.Frame();
        Assert.Equal(w.pb.buildingTrapPossibleColor, ColorOf(wall));
        // Looks along +x, parallel to the wall, so the aim misses it.
        w.Aim(new Vector3(0, 1.6f, -3), new Vector3(10, 1.6f, -3));
        w.Frame();
        Assert.Equal(w.pb.buildingPlacedColor, ColorOf(wall));
        // Lit again first, because leaving the mode can only be shown to restore the colour of a
        // wall that is highlighted at that moment.
        w.Aim(new Vector3(0, 1.6f, -3), wall.transform.position);
        w.Frame();
        w.Tap(Key.F);
        Assert.Equal(w.pb.buildingPlacedColor, ColorOf(wall));
    }

    /// <summary>
    /// The side comes from the camera's height against the floor's: 3 above gives the positive
    /// side, 3 below the negative side, and level with it neither.
    /// </summary>
    [Fact]
    public void Floor_traps_go_on_the_side_facing_the_camera_and_not_at_equal_height()
    {
        var w = new BuildWorld();
        var floor = w.PlaceAt(BuildingType.Floor, new Vector3(0, 0, 5));
        var template = w.pb.floorTrapTemplate!;
        w.Aim(new Vector3(0, 3, 0), floor.transform.position);
        floor.PlaceFloorTrap(template);
        // A repeated call on a taken side does nothing, which the single trap below confirms.
        floor.PlaceFloorTrap(template);
        Assert.True(floor.isPositiveSideTrapped);
        Assert.Single(floor.GetComponentsInChildren<Trap>());
        w.Aim(new Vector3(0, -3, 0), floor.transform.position);
        floor.PlaceFloorTrap(template);
        Assert.True(floor.isNegativeSideTrapped);
        BuildWorld.Near(-Vector3.UnitY, floor.AttachedTrap!.transform.up);
        // A fresh floor is needed, because the first has both sides taken and would refuse a trap
        // at any height.
        var other = w.PlaceAt(BuildingType.Floor, new Vector3(0, 0, 10));
        w.Aim(new Vector3(0, 0, 0), other.transform.position);
        other.PlaceFloorTrap(template);
        Assert.False(other.isPositiveSideTrapped || other.isNegativeSideTrapped);
    }

    /// <summary>
    /// Both orders are covered, since the plates have to be hidden when damage follows the trap and
    /// also when a trap goes on a piece already damaged.
    /// </summary>
    [Fact]
    public void A_damaged_piece_shows_traps_without_back_plates()
    {
        var w = new BuildWorld();
        var floor = w.PlaceAt(BuildingType.Floor, new Vector3(0, 0, 5));
        w.Aim(new Vector3(0, 3, 0), floor.transform.position);
        floor.PlaceFloorTrap(w.pb.floorTrapTemplate!);
        // Kept from before the hit, so the same plate objects are checked before and after.
        var plates = floor.AttachedTrap!.backplates;
        Assert.All(plates, p => Assert.True(p.activeSelf));
        floor.TakeHit(50);
        Assert.All(plates, p => Assert.False(p.activeSelf));
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        wall.TakeHit(60);
        wall.PlaceWallTrap(w.pb.wallTrapTemplate!);
        Assert.All(wall.AttachedTrap!.backplates, p => Assert.False(p.activeSelf));
    }

    [Fact]
    public void The_trap_trigger_switches_looks_on_enter_and_exit()
    {
        var w = new BuildWorld();
        var floor = w.PlaceAt(BuildingType.Floor, new Vector3(0, 0, 5));
        w.Aim(new Vector3(0, 3, 0), floor.transform.position);
        floor.PlaceFloorTrap(w.pb.floorTrapTemplate!);
        var script = floor.GetComponentInChildren<TrapTriggerScript>()!;
        Assert.True(script.deactivatedTrap!.activeSelf);
        Assert.False(script.activatedTrap!.activeSelf);
        var body = w.pb.BodyCollider!;
        script.OnTriggerEnter(body);
        // Entering twice and leaving once must end in the idle look: the trigger keeps no count of
        // entries that would need matching exits.
        script.OnTriggerEnter(body);
        Assert.True(script.activatedTrap.activeSelf);
        Assert.False(script.deactivatedTrap.activeSelf);
        script.OnTriggerExit(body);
        Assert.False(script.activatedTrap.activeSelf);
        Assert.True(script.deactivatedTrap.activeSelf);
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
        // Several frames pass with the player away from both traps, to show that neither is set
        // off by its own piece or by being placed.
        w.Frame(10);
        var floorTrigger = floor.GetComponentInChildren<TrapTriggerScript>()!;
        Assert.True(floorTrigger.deactivatedTrap!.activeSelf);
        Assert.True(wall.GetComponentInChildren<TrapTriggerScript>()!.deactivatedTrap!.activeSelf);
        // Puts the player just above the floor trap, then runs frames so that the trigger is
        // entered through physics and not by a direct call.
        w.player.transform.position = new Vector3(0, 0.2f, 5);
        w.Frame(5);
        Assert.True(floorTrigger.activatedTrap!.activeSelf);
    }

    [Fact]
    public void The_pickaxe_hits_once_per_press_and_breaks_on_the_second()
    {
        var w = new BuildWorld();
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        var far = w.PlaceAt(BuildingType.Wall, new Vector3(10, 1.75f, 7.5f));
        w.Tap(Key.F);
        w.Aim(new Vector3(0, 1.6f, -3), wall.transform.position);
        BuildWorld.Mouse(true);
        // Held for five frames yet only 50 health is lost, so damage follows the press and not the
        // time held.
        w.Frame(5);
        BuildWorld.Mouse(false);
        // A frame with the button up ends the press; otherwise the click below would not count as
        // a new one.
        w.Frame();
        Assert.Equal(50, wall.health);
        Assert.Equal(w.pb.buildingHitColor, ColorOf(wall));
        Click(w);
        // The second hit of 50 uses up the remaining health, and the piece is removed from the
        // scene.
        Assert.False(wall.gameObject.Exists());
        w.Aim(new Vector3(0, 1.6f, -3), far.transform.position);
        Click(w);
        // The far wall is aimed at in the same way but lies over 12 units from the origin, out of
        // the pickaxe's reach, so it keeps its full 100.
        Assert.Equal(100, far.health);
    }
}
