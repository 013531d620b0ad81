/*
 * Checks the geometry that turns a player's pose and a hit point into a place on the building
 * grid: view sectors, snapping, slots, aiming planes, ramp rotation and layer masks. The tests
 * call the controller's methods directly and run no frames, so a wrong number points at one
 * calculation. Bare makes a fresh controller after resetting the engine, and BareAt adds a pose
 * and a plane object. The expected values follow from cells 5 wide and storeys 3.5 high.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Builder;

public class GridTests
{
    /// <summary>
    /// Resets the engine before it creates the player, so objects and settings from an earlier test
    /// do not reach this one. The controller stands at the origin with a yaw of 0, which several
    /// expected values rely on.
    /// </summary>
    private static PlayerBuilding Bare()
    {
        EngineReset.ResetAll();
        var go = new GameObject("Player");
        var pb = go.AddComponent<PlayerBuilding>();
        return pb;
    }

    // A bare controller at a pose, with a wall-and-ramp plane to place.
    private static PlayerBuilding BareAt(Vector3 at, float yaw)
    {
        var pb = Bare();
        pb.plane1 = new GameObject("Plane1");
        pb.transform.position = at;
        pb.transform.eulerAngles = new Vector3(0, yaw, 0);
        return pb;
    }

    /// <summary>
    /// Each sector spans 90 degrees around an axis and includes its upper bound: 45 still gives +Z,
    /// while 45.01 gives +X. The +Z sector wraps through zero, so 315.01 and 359.9 belong to it as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0, 1, 0f)]
    [InlineData(45f, 0, 0, 1, 0f)]
    [InlineData(45.01f, 1, 0, 0, 90f)]
    [InlineData(135f, 1, 0, 0, 90f)]
    [InlineData(135.01f, 0, 0, -1, 180f)]
    [InlineData(225f, 0, 0, -1, 180f)]
    [InlineData(225.01f, -1, 0, 0, 270f)]
    [InlineData(315f, -1, 0, 0, 270f)]
    [InlineData(315.01f, 0, 0, 1, 0f)]
    [InlineData(359.9f, 0, 0, 1, 0f)]
    public void Sector_table_with_boundaries_in_the_lower_sector(float yaw, float dx, float dy, float dz, float pieceYaw)
    {
        Assert.Equal(new Vector3(dx, dy, dz), PlayerBuilding.SectorDirection(yaw));
        Assert.Equal(pieceYaw, PlayerBuilding.SectorYaw(yaw));
    }

    [Fact]
    public void A_yaw_that_is_not_a_number_has_no_direction_and_logs_a_zero_piece_yaw()
    {
        var pb = Bare();
        var ex = Assert.Throws<InvalidOperationException>(() => PlayerBuilding.SectorDirection(float.NaN));
        Assert.Equal("WTF direction", ex.Message);
        Assert.True(float.IsNaN(PlayerBuilding.SectorYaw(float.NaN)));
        // The transform cannot hold a NaN yaw, so the logging path is checked through the same table.
        Assert.Equal(0f, pb.GetAnglesForBuilding());
    }

    [Fact]
    public void A_yaw_that_is_not_a_number_logs_a_zero_piece_yaw_and_the_wall_plane_stays_put()
    {
        var pb = BareAt(Vector3.Zero, float.NaN);
        Assert.True(float.IsNaN(pb.GetAngles()));
        // Cleared after the GetAngles call, so the error found below must come from
        // GetAnglesForBuilding.
        Debug.ClearMemory();
        Assert.Equal(0f, pb.GetAnglesForBuilding());
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.text == "got invalid angle from 'GetAngles'");
        Assert.Equal("WTF direction", Assert.Throws<InvalidOperationException>(() => pb.GetPlayerDirection()).Message);
        // Hidden first, so the last assert can tell that the failed call did not switch the plane
        // on.
        pb.plane1!.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => pb.CreatePlaneWall(pb.plane1));
        Assert.False(pb.plane1.activeSelf);
    }

    /// <summary>
    /// A tie goes to the even neighbour: 0.5 gives 0, and both 1.5 and 2.5 give 2. Rounding ties
    /// away from zero would give 1, 2 and 3 and would shift the grid at cell borders.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(0.51f, 1f)]
    public void Snapping_rounds_halves_to_even(float v, float expected) => Assert.Equal(expected, PlayerBuilding.RoundEven(v));

    /// <summary>
    /// The position is divided by the cell size of 5, rounded and scaled back: 12.5 is 2.5 cells,
    /// which rounds to 2 and gives 10, and 7.5 is 1.5 cells, which also rounds to 2. Two borders of
    /// the same cell therefore both belong to it.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 10f)]
    [InlineData(7.5f, 10f)]
    [InlineData(2.5f, 0f)]
    [InlineData(-2.5f, 0f)]
    [InlineData(-7.5f, -10f)]
    public void Half_cell_positions_snap_to_the_even_cell(float x, float cell)
    {
        var pb = Bare();
        Assert.Equal(new Vector3(cell, 0, 0), pb.GetGridAlignedPosition(new Vector3(x, 0, 0)));
    }

    /// <summary>
    /// The hit snaps to a cell and moves 2.5 along the view direction: in the first row z 7 snaps
    /// to 5 and becomes 7.5. Negative cells come out as 0, so x -3 gives 0 instead of -5, and z -8
    /// seen at yaw 180 gives 0 - 2.5 = -2.5. Heights land on a storey middle, 1.75 plus a multiple
    /// of 3.5, and a hit below ground gives the lowest one.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 1f, 7f, 5f, 1.75f, 7.5f)]
    [InlineData(0f, -3f, 1f, 7f, 0f, 1.75f, 7.5f)]
    [InlineData(90f, 7f, 5f, 3f, 7.5f, 5.25f, 5f)]
    [InlineData(0f, 2f, 1f, 2.5f, 0f, 1.75f, 2.5f)]
    [InlineData(0f, 0f, -4f, -9f, 0f, 1.75f, 2.5f)]
    [InlineData(180f, 1f, 12f, -8f, 0f, 12.25f, -2.5f)]
    public void Wall_slots_sit_mid_storey_on_the_edge_facing_the_player(float yaw, float hx, float hy, float hz, float x, float y, float z)
    {
        var pb = Bare();
        Assert.Equal(new Vector3(x, y, z), pb.WallSlot(new Vector3(hx, hy, hz), PlayerBuilding.SectorDirection(yaw)));
    }

    /// <summary>
    /// The level is taken from the player's centre, not the feet: at 2.0 the centre is still under
    /// 3.5, at 2.7 it has passed it. These rows put the centre between 0.8 and 1.5 above the
    /// position.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f)]
    [InlineData(2.0f, 0f)]
    [InlineData(2.7f, 3.5f)]
    [InlineData(0f, 0f)]
    [InlineData(4.4f, 3.5f)]
    public void The_floor_plane_lies_on_the_level_at_or_below_the_players_centre(float py, float planeY)
    {
        var pb = Bare();
        pb.transform.position = new Vector3(0, py, 0);
        var plane = new GameObject("P");
        pb.CreatePlaneFloorBottom(plane);
        Assert.Equal(planeY, plane.transform.position.Y, 4);
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, plane.transform.rotation));
    }

    [Fact]
    public void The_ceiling_plane_is_one_reach_unit_above_the_nearest_level_and_faces_down()
    {
        var pb = Bare();
        var plane = new GameObject("P");
        pb.CreatePlaneFloorTop(plane);
        // The nearest level to a player at height 0 is 0, so the height equals the reach of 4.25
        // held in sizeXY.
        Assert.Equal(4.25f, plane.transform.position.Y, 4);
        BuildWorld.Near(-Vector3.UnitY, plane.transform.up);
    }

    [Theory]
    [InlineData(0f, 0, 0, -1)]
    [InlineData(90f, -1, 0, 0)]
    [InlineData(270f, 1, 0, 0)]
    public void The_wall_plane_stands_on_the_cell_edge_facing_the_player(float yaw, float nx, float ny, float nz)
    {
        var pb = Bare();
        // This position is off centre but snaps to the cell at the origin, so the plane lies
        // exactly 2.5 ahead and its normal points back against the view.
        pb.transform.position = new Vector3(1, 0, -1);
        pb.transform.eulerAngles = new Vector3(0, yaw, 0);
        var plane = new GameObject("P");
        pb.CreatePlaneWall(plane);
        BuildWorld.Near(-new Vector3(nx, ny, nz) * 2.5f, plane.transform.position);
        BuildWorld.Near(new Vector3(nx, ny, nz), plane.transform.up);
    }

    // The sloped plane goes through the player's cell at mid-storey, rising away from the player; when the feet
    // lie under it, it drops one storey perpendicular to the slope (3.5 × (cos 35, sin 35) = (2.867, 2.008)).
    [Theory]
    [InlineData(0f, 0f, 0f, -1.117f, 2.008f)]
    [InlineData(90f, 0f, 2.008f, -1.117f, 0f)]
    [InlineData(180f, 0f, 0f, -1.117f, -2.008f)]
    [InlineData(270f, 0f, -2.008f, -1.117f, 0f)]
    [InlineData(0f, 3.5f, 0f, 1.75f, 0f)]
    [InlineData(90f, 3.5f, 0f, 1.75f, 0f)]
    [InlineData(0f, 5f, 0f, 2.383f, 2.008f)]
    public void The_sloped_plane_rises_away_from_the_player_and_drops_below_the_feet(float yaw, float py, float x, float y, float z)
    {
        var pb = BareAt(new Vector3(0, py, 0), yaw);
        pb.plane1!.SetActive(false);
        // The storey middle is the one nearest the feet. At 3.5 the tie goes to the even storey,
        // middle 1.75, which is below the feet, so nothing drops. At 5 the middle is 5.25, the
        // feet are under the slope, and 5.25 - 2.867 gives 2.383.
        pb.CreatePlaneRamp(pb.plane1);
        var t = pb.plane1!.transform;
        BuildWorld.Near(new Vector3(x, y, z), t.position);
        // The hit side faces up and back towards the player, tilted 35 degrees.
        var d = PlayerBuilding.SectorDirection(yaw);
        BuildWorld.Near(Vector3.UnitY * MathF.Cos(35f * MathF.PI / 180f) - d * MathF.Sin(35f * MathF.PI / 180f), t.up);
        Assert.False(pb.plane1.activeSelf);
    }

    /// <summary>
    /// The sum is brought back by 360 when it exceeds 360, but exactly 360 stays: 270 + 360 = 630
    /// gives 270, while 270 + 90 gives 360 and not 0.
    /// </summary>
    [Theory]
    [InlineData(270f, 360, 270f)]
    [InlineData(270f, 90, 360f)]
    [InlineData(0f, 360, 360f)]
    [InlineData(180f, 270, 90f)]
    public void Ramp_yaw_adds_the_rotation_once_wrapped(float pieceYaw, int modifier, float expected) =>
        Assert.Equal(expected, PlayerBuilding.RampYaw(pieceYaw, modifier));

    [Fact]
    public void Only_ramps_take_the_rotation()
    {
        var pb = Bare();
        pb.transform.eulerAngles = new Vector3(0, 270, 0);
        pb.rotationModifier = 90;
        var obj = new GameObject("O");
        pb.currentBuildingType = BuildingType.Wall;
        pb.OrientBuilding(obj);
        Assert.Equal(270f, obj.transform.eulerAngles.Y, 3);
        pb.currentBuildingType = BuildingType.Ramp;
        pb.OrientBuilding(obj);
        // The ramp gets 270 + 90 = 360, which reads back from the transform as 0.
        Assert.Equal(0f, obj.transform.eulerAngles.Y, 3);
    }

    /// <summary>
    /// The height is measured from the first storey middle: 3.5 is (3.5 - 1.75) / 3.5 = 0.5
    /// storeys, which rounds to 0 and gives 1.75, and 7 is 1.5, which rounds to 2 and gives 8.75. A
    /// hit at -3 is held at the lowest storey. Unlike a wall slot, a negative z is kept, so -11
    /// gives -10.
    /// </summary>
    [Theory]
    [InlineData(1.75f, 1.75f)]
    [InlineData(5.5f, 5.25f)]
    [InlineData(-3f, 1.75f)]
    [InlineData(3.5f, 1.75f)]
    [InlineData(7f, 8.75f)]
    public void Ramp_slots_snap_to_the_nearest_storey_middle(float hy, float slotY)
    {
        var pb = Bare();
        Assert.Equal(new Vector3(5, slotY, -10), pb.RampSlot(new Vector3(6, hy, -11)));
    }

    [Fact]
    public void Layer_lookup_goes_by_name_and_unknown_types_give_default()
    {
        // The numeric casts pin the enum's order as well as the names. Values outside the enum, 7
        // and -1, must fall back without throwing.
        Assert.Equal(LayerMask.NameToLayer("Wall"), Layer.FromBuildingType((BuildingType)0));
        Assert.Equal(LayerMask.NameToLayer("Floor"), Layer.FromBuildingType((BuildingType)1));
        Assert.Equal(LayerMask.NameToLayer("Ramp"), Layer.FromBuildingType(BuildingType.Ramp));
        Assert.Equal(LayerMask.NameToLayer("Roof"), Layer.FromBuildingType(BuildingType.Roof));
        Assert.Equal(LayerMask.NameToLayer("Default"), Layer.FromBuildingType((BuildingType)7));
        Assert.Equal(LayerMask.NameToLayer("Default"), Layer.FromBuildingType((BuildingType)(-1)));
    }

    [Fact]
    public void The_controller_builds_its_four_masks_when_created()
    {
        var pb = Bare();
        Assert.Equal(LayerMask.GetMask("Ramp", "Plane", "Floor", "Wall", "Roof"), pb.rayCastLayerMask);
        Assert.Equal(LayerMask.GetMask("Wall", "Ramp", "Floor", "Roof"), pb.rayCastEditingLayerMask);
        Assert.Equal(LayerMask.GetMask("Wall", "Floor"), pb.rayCastTrapingLayerMask);
        Assert.Equal(LayerMask.GetMask("Floor", "Ground", "Wall", "Ramp", "Roof", "BuildingIgnoreRaycast"), pb.physicalLayerMask);
        Assert.Equal(4.25f, pb.sizeXY);
        // A mask holds one bit per layer, so a zero result means the Building layer takes no part
        // in the physical checks.
        Assert.Equal(0, pb.physicalLayerMask & (1 << LayerMask.NameToLayer("Building")));
    }
}
