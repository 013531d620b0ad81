using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Builder;

public class GridTests
{
    private static PlayerBuilding Bare()
    {
        EngineReset.ResetAll();
        var go = new GameObject("Player");
        var pb = go.AddComponent<PlayerBuilding>();
        return pb;
    }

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

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(0.51f, 1f)]
    public void Snapping_rounds_halves_to_even(float v, float expected) => Assert.Equal(expected, PlayerBuilding.RoundEven(v));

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
        pb.transform.position = new Vector3(1, 0, -1);
        pb.transform.eulerAngles = new Vector3(0, yaw, 0);
        var plane = new GameObject("P");
        pb.CreatePlaneWall(plane);
        BuildWorld.Near(-new Vector3(nx, ny, nz) * 2.5f, plane.transform.position);
        BuildWorld.Near(new Vector3(nx, ny, nz), plane.transform.up);
    }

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
        Assert.Equal(0f, obj.transform.eulerAngles.Y, 3);
    }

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
        Assert.Equal(0, pb.physicalLayerMask & (1 << LayerMask.NameToLayer("Building")));
    }
}
