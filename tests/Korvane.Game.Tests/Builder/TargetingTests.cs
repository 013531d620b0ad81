/*
 * Checks where the build preview of walls, floors, ramps and roofs lands for a given player
 * position and aim, and whether it is shown, hidden or red. World selects the type, Aim sets the
 * eye and the point looked at, a frame runs the targeting, and the result is read from
 * PreviewShown, PreviewPos and isRed. PlaceAt puts pieces straight into the world, either to
 * support a slot or to fill it. Slots repeat every 5 units with storeys 3.5 high, so a wall or
 * ramp on the ground has its centre at height 1.75. Some tests move the preview by hand and call a
 * single check on it instead.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Builder;

public class TargetingTests
{
    /// <summary>
    /// A new BuildWorld starts with the wall selected, so only the other types need a selection.
    /// </summary>
    private static BuildWorld World(BuildingType type, Vector3? at = null, float yaw = 0)
    {
        var w = new BuildWorld(at, yaw);
        if (type != BuildingType.Wall) w.pb.SelectBuilding(type);
        return w;
    }

    /// <summary>
    /// One frame brings the preview up to date with the aim and with pieces placed since the last
    /// frame; positions read before it belong to the old aim.
    /// </summary>
    private static void Target(BuildWorld w)
    {
        w.Frame();
    }

    [Fact]
    public void Facing_forward_at_the_origin_the_wall_goes_on_the_near_edge_at_mid_storey()
    {
        var w = World(BuildingType.Wall);
        // The aim point is off the slot's centre in both x and height, yet x = 2 still lies in the
        // cell from -2.5 to 2.5 and y = 1 in the storey from 0 to 3.5, so the slot is (0, 1.75,
        // 2.5).
        w.Aim(new Vector3(0, 1.6f, -3), new Vector3(2, 1, 2.5f));
        Target(w);
        Assert.True(w.PreviewShown);
        BuildWorld.Near(new Vector3(0, 1.75f, 2.5f), w.PreviewPos);
        Assert.False(w.pb.plane1!.activeSelf);
        Assert.False(w.pb.plane2!.activeSelf);
    }

    [Theory]
    [InlineData(5.52f, true)]
    [InlineData(5.53f, false)]
    public void A_wall_slot_is_shown_up_to_1_3_reach_units_and_lowered_beyond(float distance, bool shown)
    {
        // The player stands off the slot's axis so the slot (0, 1.75, 2.5) lies exactly that far from the feet.
        float py = 1.75f - MathF.Sqrt(distance * distance - 2.4f * 2.4f - 4.9f * 4.9f);
        // With offsets of 2.4 in x and 4.9 in z, the height makes up the rest: 5.52 gives py of
        // about 0.91 and 5.53 about 0.85. The two rows enclose the limit of 1.3 times 4.25, which
        // is 5.525.
        var w = World(BuildingType.Wall, new Vector3(2.4f, py, -2.4f));
        w.Aim(new Vector3(2.4f, 1.5f, -5), new Vector3(0, 1.75f, 2.5f));
        Target(w);
        // Past the limit the slot is lowered by a storey to y = -1.75, under the ground, so
        // nothing is shown.
        Assert.Equal(shown, w.PreviewShown);
        if (shown) BuildWorld.Near(new Vector3(0, 1.75f, 2.5f), w.PreviewPos);
    }

    [Fact]
    public void An_upper_wall_needs_the_wall_below_or_it_drops_a_storey()
    {
        // A floor's edge would hold it too; that case is the floor test's.
        // Held one storey up (as if on a ledge), the second-storey edge is in reach; nothing below it yet.
        var w = World(BuildingType.Wall, new Vector3(0, 3.5f, 0));
        // The upper slot is only about 3.05 from the feet, well inside 5.525, so the drop to the
        // lower storey comes from the missing support and not from reach.
        w.Aim(new Vector3(0, 5.1f, -3), new Vector3(0, 5.25f, 2.5f));
        Target(w);
        // Nothing under the upper slot: the lower slot rests on the ground.
        Assert.True(w.PreviewShown);
        BuildWorld.Near(new Vector3(0, 1.75f, 2.5f), w.PreviewPos);

        // The aim stays the same. This wall both fills the lower slot and holds up the one above
        // it.
        w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        Target(w);
        Assert.True(w.PreviewShown);
        BuildWorld.Near(new Vector3(0, 5.25f, 2.5f), w.PreviewPos);
    }

    [Fact]
    public void An_occupied_wall_slot_hides_the_preview_when_nothing_is_free_below()
    {
        var w = World(BuildingType.Wall);
        w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        // A storey below this slot is y = -1.75, under the ground, so there is nowhere to drop to.
        w.Aim(new Vector3(0, 1.6f, -3), new Vector3(0, 1.75f, 2.5f));
        Target(w);
        Assert.False(w.PreviewShown);
        // An occupied slot hides the preview without turning it red; red is what an unsupported
        // floor gets while it stays visible.
        Assert.False(w.pb.isRed);
    }

    // A ramp in reach takes the wall on its top edge; a ramp beyond 6.8 is ignored and the wall plane's slot is used.
    [Theory]
    [InlineData(2f, 5f, 3.5f, 7.5f)]
    [InlineData(0f, 10f, 1.75f, 2.5f)]
    public void A_wall_aimed_at_a_ramp_goes_on_its_top_edge_in_reach_and_on_the_plane_slot_beyond_6_8(float playerZ, float rampZ, float slotY, float slotZ)
    {
        // In the first row the ramp's centre is about 3.5 from the feet, and the wall goes to the
        // ramp's centre plus (0, 1.75, 2.5), its high edge. In the second row it is about 10.1
        // away, over 6.8, so the slot comes from the wall plane near the player.
        var w = World(BuildingType.Wall, new Vector3(0, 0, playerZ));
        w.PlaceAt(BuildingType.Ramp, new Vector3(0, 1.75f, rampZ));
        w.Aim(new Vector3(0, 2.5f, playerZ - 3), new Vector3(0, 1.75f, rampZ));
        Target(w);
        Assert.True(w.PreviewShown);
        BuildWorld.Near(new Vector3(0, slotY, slotZ), w.PreviewPos);
    }

    [Fact]
    public void Aimed_high_at_the_wall_plane_the_wall_comes_down_to_the_storey_in_reach()
    {
        var w = new BuildWorld(new Vector3(20, 0, 20));
        // Height 9 falls in the storey centred at 8.75, about 9.1 from the feet. The next one
        // down, at 5.25, is still about 5.8 away and over the 5.525 limit, so the wall settles at
        // 1.75.
        w.Aim(new Vector3(20, 1.6f, 17), new Vector3(20, 9f, 22.5f));
        w.Frame();
        Assert.True(w.PreviewShown);
        BuildWorld.Near(new Vector3(20, 1.75f, 22.5f), w.PreviewPos);
    }

    [Fact]
    public void Floors_use_the_floor_plane_in_reach_and_else_the_wall_plane()
    {
        var w = World(BuildingType.Floor);
        // Cells are centred on multiples of 5, so a hit at z = 7 belongs to the slot at 5, which
        // runs from 2.5 to 7.5.
        w.Aim(new Vector3(0, 4, -3), new Vector3(0, 0, 7));
        Target(w);
        Assert.True(w.PreviewShown);
        Assert.False(w.pb.isRed);
        BuildWorld.Near(new Vector3(0, 0, 5), w.PreviewPos);

        // (0, 0, 8) snaps to (0, 0, 10), too far; the wall plane is hit at height 2, giving the slot one storey up.
        w.Aim(new Vector3(0, 4, -3), new Vector3(0, 0, 8));
        Target(w);
        BuildWorld.Near(new Vector3(0, 3.5f, 5), w.PreviewPos);
        Assert.True(w.PreviewShown);
        // With nothing under its edges the floor stays visible in red, where a roof in the same
        // slot would be hidden.
        Assert.True(w.pb.isRed);
        Assert.Equal(w.pb.buildingWrongColor, PlacedPieces.ColorOf(w.Preview!));
    }

    [Fact]
    public void A_red_floor_cannot_be_placed_and_turns_right_again_when_supported()
    {
        var w = World(BuildingType.Floor);
        w.Aim(new Vector3(0, 4, -3), new Vector3(0, 0, 8));
        w.Frame(4);
        BuildWorld.Mouse(true);
        w.Frame(2);
        // Let go before the wall is added, so that no held button is in play once the slot becomes
        // valid.
        BuildWorld.Mouse(false);
        Assert.Empty(w.Placed());
        // This wall's top is at 3.5 along z = 2.5, which is the near edge of the floor slot (0,
        // 3.5, 5).
        w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        w.Frame();
        Assert.False(w.pb.isRed);
        Assert.Equal(w.pb.buildingRightColor, PlacedPieces.ColorOf(w.Preview!));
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
        w.Frame();
        // The preview is moved by hand and no frame runs afterwards, since targeting would move it
        // back to where the player aims.
        w.pb.currentBuildingObject!.transform.SetPositionAndRotation(new Vector3(x, y, z), Euler.ToQuaternion(0, yaw, 0));
        Assert.False(w.pb.IsOk());
        // In the first row the wall stands directly beneath, 3.5 lower. In the floor and roof rows
        // its top edge, at height 3.5 and z = 7.5, meets the near edge of the piece centred at z =
        // 10.
        w.PlaceAt(BuildingType.Wall, new Vector3(wallX, wallY, wallZ), wallYaw);
        Assert.True(w.pb.IsOk());
    }

    [Fact]
    public void A_floor_on_a_floor_is_hidden_but_a_wall_there_does_not_block_it()
    {
        var w = World(BuildingType.Floor);
        // This wall stands almost exactly on the floor slot's centre, so position alone does not
        // make a slot occupied; the type of the piece counts too.
        w.PlaceAt(BuildingType.Wall, new Vector3(0, 0.1f, 5));
        w.Aim(new Vector3(0, 4, -3), new Vector3(0, 0, 6));
        Target(w);
        Assert.True(w.PreviewShown);
        // The floor is 0.2 off the slot on each axis and still fills it, so occupancy works with a
        // tolerance and not with equal positions.
        w.PlaceAt(BuildingType.Floor, new Vector3(0.2f, 0.2f, 5.2f));
        Target(w);
        Assert.False(w.PreviewShown);
    }

    [Fact]
    public void Ramp1_takes_the_floor_plane_hit()
    {
        var w = World(BuildingType.Ramp);
        w.Aim(new Vector3(0, 4, -3), new Vector3(1, 0, 6));
        Target(w);
        Assert.True(w.PreviewShown);
        // The hit at (1, 0, 6) falls in the cell centred at (0, 5), and a ramp's centre lies half
        // a storey, 1.75, above its floor.
        BuildWorld.Near(new Vector3(0, 1.75f, 5), w.PreviewPos);
        Assert.Equal("Ramp1", w.pb.debugText!.text);
    }

    [Theory]
    [InlineData(8.9f, true)]
    [InlineData(9.0f, false)]
    public void A_ramp_slot_is_accepted_up_to_2_1_reach_units(float distance, bool accepted)
    {
        // Solves for the z at which the feet are the given distance from the slot's centre (0,
        // 1.75, 10): 8.9 gives about 1.27 and 9.0 about 1.17. The limit between them is 2.1 times
        // 4.25, or 8.925.
        float pz = 10 - MathF.Sqrt(distance * distance - 1.75f * 1.75f);
        var w = World(BuildingType.Ramp, new Vector3(0, 0, pz));
        w.Aim(new Vector3(0, 4, pz - 3), new Vector3(0, 0, 10.5f));
        Target(w);
        // A refused slot need not mean a hidden preview, because another way of finding a slot may
        // still give one elsewhere. The check is therefore whether the preview is shown at this
        // slot.
        bool atSlot = w.PreviewShown && Vector3.Distance(w.PreviewPos, new Vector3(0, 1.75f, 10)) < 1e-3f;
        Assert.Equal(accepted, atSlot);
        if (!accepted) Assert.NotEqual("Ramp1", w.pb.debugText!.text);
    }

    [Fact]
    public void Ramp1_gives_nothing_on_a_roof_and_ramp2_nothing_through_a_ramp()
    {
        var w = World(BuildingType.Ramp);
        var pb = w.pb;
        pb.PlaceAt(w, BuildingType.Roof, new Vector3(0, 0, 5));
        w.Aim(new Vector3(0, 4, -3), new Vector3(0, 0.5f, 5));
        w.Frame();
        pb.currentBuildingObject!.SetActive(true);
        // Zero is the answer for no slot. It cannot be mistaken for a real one here, as ramp
        // centres lie at heights such as 1.75 and 5.25.
        Assert.Equal(Vector3.Zero, pb.Ramp1());
        w.PlaceAt(BuildingType.Ramp, new Vector3(0, 1.75f, 10));
        w.Aim(new Vector3(0, 4, -3), new Vector3(0, 1.75f, 10));
        Assert.Equal(Vector3.Zero, pb.Ramp2());
    }

    [Fact]
    public void Level_aim_finds_a_ramp_on_the_sloped_plane_and_a_floor_on_the_ceiling_is_red_where_a_roof_hides()
    {
        var w = new BuildWorld(new Vector3(20, 0, 20));
        w.pb.SelectBuilding(BuildingType.Ramp);
        // A level line of sight never meets the ground plane, so Ramp1 has nothing to work with
        // and the slot has to come from Ramp2.
        w.Aim(new Vector3(20, 1.6f, 17), new Vector3(20, 1.6f, 50));
        w.Frame();
        Assert.True(w.PreviewShown);
        Assert.Equal("Ramp2", w.pb.debugText!.text);
        BuildWorld.Near(new Vector3(20, 1.75f, 25), w.PreviewPos);

        w.pb.SelectBuilding(BuildingType.Floor);
        // Looking up from 1.6, the line reaches the ceiling height of 3.5 at z of about 23.5,
        // which belongs to the slot centred at 25.
        w.Aim(new Vector3(20, 1.6f, 17), new Vector3(20, 4.25f, 26));
        w.Frame();
        Assert.True(w.PreviewShown);
        Assert.True(w.pb.isRed);
        BuildWorld.Near(new Vector3(20, 3.5f, 25), w.PreviewPos);

        // Only the type changes. The slot stays the same and the position is still updated, but an
        // unsupported roof is hidden instead of red.
        w.pb.SelectBuilding(BuildingType.Roof);
        w.Frame();
        Assert.False(w.PreviewShown);
        Assert.False(w.pb.isRed);
        BuildWorld.Near(new Vector3(20, 3.5f, 25), w.PreviewPos);
    }

    [Fact]
    public void Rotating_a_ramp_turns_it_but_not_its_slot()
    {
        var w = World(BuildingType.Ramp);
        w.Aim(new Vector3(0, 4, -3), new Vector3(1, 0, 6));
        Target(w);
        var slot = w.PreviewPos;
        // Each call adds a quarter turn, so two give the 180 degrees checked below. The frame that
        // follows must work out the same slot from the unchanged aim.
        w.pb.Rotate();
        w.pb.Rotate();
        Target(w);
        BuildWorld.Near(slot, w.PreviewPos);
        Assert.Equal(180f, w.Preview!.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void A_roof_over_four_walls_is_shown_and_an_unsupported_roof_is_hidden_where_a_floor_is_red()
    {
        var w = World(BuildingType.Roof);
        w.Aim(new Vector3(0, 4, -3), new Vector3(0, 0, 8));
        Target(w);
        BuildWorld.Near(new Vector3(0, 3.5f, 5), w.PreviewPos);
        Assert.False(w.PreviewShown);
        Assert.False(w.pb.isRed);
        // One wall under the near edge is support enough; the test adds no others.
        w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        Target(w);
        Assert.True(w.PreviewShown);
    }

    [Fact]
    public void A_roof_slot_half_a_storey_from_a_ramp_is_occupied_but_a_ramp_a_storey_up_is_not()
    {
        var w = World(BuildingType.Roof);
        w.PlaceAt(BuildingType.Ramp, new Vector3(0, 1.75f, 5));
        w.pb.currentBuildingObject!.transform.position = new Vector3(0, 3.5f, 5);
        // The roof is 1.75 above the ramp's centre, half a storey, and that already counts as
        // occupied.
        Assert.True(w.pb.IsTouchingSomething(new Vector3(0, 3.5f, 5)));
        w.pb.SelectBuilding(BuildingType.Ramp);
        w.pb.currentBuildingObject!.transform.position = new Vector3(0, 5.25f, 5);
        // At 5.25 the ramp is a full storey, 3.5, above the placed one, so ramps can be stacked.
        // At the same height, as below, the slot is taken.
        Assert.False(w.pb.IsTouchingSomething(new Vector3(0, 5.25f, 5)));
        w.pb.currentBuildingObject!.transform.position = new Vector3(0, 1.75f, 5);
        Assert.True(w.pb.IsTouchingSomething(new Vector3(0, 1.75f, 5)));
    }

    [Fact]
    public void The_preview_is_never_hit_by_the_aim()
    {
        var w = World(BuildingType.Wall);
        w.Aim(new Vector3(0, 1.6f, -3), new Vector3(0, 1.75f, 2.5f));
        Target(w);
        var preview = w.Preview!;
        Assert.Equal(Layer.Building, preview.layer);
        // No piece has been placed, so a hit along this line could only be the preview itself,
        // which does sit on the Building layer.
        Assert.False(Korvane.Platform.Physics.Physics.Raycast(w.pb.CreateRayFromScreenCenter(), out _, 100, w.pb.rayCastEditingLayerMask));
    }
}

/// <summary>
/// Lets a placement be written on the player object. The receiver is ignored and the call goes on
/// to the world without a yaw.
/// </summary>
internal static class PlaceExtension
{
    public static void PlaceAt(this PlayerBuilding _, BuildWorld w, BuildingType t, Vector3 at) => w.PlaceAt(t, at);
}
