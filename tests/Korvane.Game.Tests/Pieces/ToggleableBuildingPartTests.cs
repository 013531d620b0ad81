/*
 * Checks how a single edit tile shows its state through colour, arrow and height, and how that
 * ties in with its building. Tests write IsToggled, IsError or Direction directly, or go through
 * Toggle or a sweep so that the building checks the pattern again. Two tests paint the renderer
 * black first: black that survives a write proves that the setter repainted nothing.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Pieces;

public class ToggleableBuildingPartTests
{
    private static Color ColorOf(ToggleableBuildingPart t) => t.GetComponent<MeshRenderer>()!.color;

    [Fact]
    public void Writing_the_value_already_held_repaints_nothing()
    {
        var f = new EditFixture();
        var wall = f.Place<WallBuilding>(BuildingType.Wall);
        var t = wall.Toggleables[0];
        var r = t.GetComponent<MeshRenderer>()!;
        r.color = Color.black;
        // The tile starts on and without error, so both writes repeat the held value.
        t.IsToggled = true;
        t.IsError = false;
        Assert.Equal(Color.black, r.color);
        t.IsToggled = false;
        Assert.Equal(t.untoggledColor, r.color);
    }

    [Fact]
    public void An_off_tile_keeps_its_colour_in_error_and_switched_on_it_shows_error_then_the_check_clears_it()
    {
        var f = new EditFixture();
        var floor = f.Place<FloorBuilding>(BuildingType.Floor);
        floor.SetEditing();
        // All four off is mask 0, which has no shape, so the check marks each tile. Tile 2
        // switched back on gives 0010, which has one.
        EditFixture.Sweep(floor, 0, 1, 2, 3);
        Assert.All(floor.Toggleables, t => Assert.True(t.IsError));
        Assert.All(floor.Toggleables, t => Assert.Equal(t.untoggledColor, ColorOf(t)));
        // Switching one on makes a pattern with a shape: the new check clears every tile's error.
        floor.Toggleables[2].Toggle();
        Assert.All(floor.Toggleables, t => Assert.False(t.IsError));
        Assert.Equal(floor.Toggleables[2].toggledColor, ColorOf(floor.Toggleables[2]));
    }

    [Theory]
    [InlineData(ToggleDirection.LEFT, 90f, -1f, 0f)]
    [InlineData(ToggleDirection.RIGHT, 270f, 1f, 0f)]
    [InlineData(ToggleDirection.UP, 0f, 0f, 1f)]
    [InlineData(ToggleDirection.DOWN, 180f, 0f, -1f)]
    public void An_arrow_turns_by_its_direction_and_points_that_way_over_the_ramp(ToggleDirection d, float angle, float dx, float dz)
    {
        var f = new EditFixture();
        var ramp = f.Place<RampBuilding>(BuildingType.Ramp);
        var t = ramp.Toggleables[1]; // cell 1
        t.Direction = d;
        Assert.True(t.arrowObj!.activeSelf);
        Assert.Equal(angle, t.arrowObj.transform.localEulerAngles.Z, 3);
        // Left is column - 1 (-x), up is row - 1 (+z, up the slope).
        var tip = t.arrowObj.transform.TransformDirection(Vector3.UnitY);
        Assert.Equal(dx, tip.X, 3);
        // The arrow lies on the slope, so its z part is shorter than 1 and just the sign is
        // compared. Rounding first turns a tiny float residue into 0 for left and right.
        Assert.Equal(MathF.Sign(dz), MathF.Sign(MathF.Round(tip.Z, 3)));
    }

    [Fact]
    public void None_changes_nothing_and_empty_hides_the_arrow_and_repaints_by_on_or_off()
    {
        var f = new EditFixture();
        var ramp = f.Place<RampBuilding>(BuildingType.Ramp);
        var t = ramp.Toggleables[3]; // cell 3, shows UP
        Assert.True(t.arrowObj!.activeSelf);
        var r = t.GetComponent<MeshRenderer>()!;
        r.color = Color.black;
        t.Direction = ToggleDirection.NONE;
        Assert.True(t.arrowObj.activeSelf);
        Assert.Equal(Color.black, r.color);
        // A real direction turns the arrow but leaves the colour alone, here while the tile is on.
        t.Direction = ToggleDirection.LEFT;
        Assert.Equal(Color.black, r.color);
        t.IsToggled = false;
        // Switching off has just repainted the tile, so it is blackened again to show that EMPTY
        // paints by itself.
        r.color = Color.black;
        t.Direction = ToggleDirection.EMPTY;
        Assert.False(t.arrowObj.activeSelf);
        Assert.Equal(t.untoggledColor, r.color);
        Assert.True(t.IsArrow);
    }

    [Fact]
    public void A_pyramid_tile_rises_when_off_returns_exactly_and_shows_error_by_colour()
    {
        var f = new EditFixture();
        var roof = f.Place<RoofBuilding>(BuildingType.Roof);
        var t = roof.Toggleables[0];
        var start = t.transform.position;
        t.Toggle();
        Assert.Equal(start + new Vector3(0, 1, 0), t.transform.position);
        t.Toggle();
        // Compared without a tolerance: going up and down by 1 must leave no drift.
        Assert.Equal(start, t.transform.position);
        t.IsError = true;
        // An on tile in error takes the off colour and gets its own back once the error clears.
        Assert.Equal(t.untoggledColor, ColorOf(t));
        t.IsError = false;
        Assert.Equal(t.toggledColor, ColorOf(t));
    }

    [Fact]
    public void The_templates_start_with_every_tile_on_in_order_and_confirm_to_child_0()
    {
        var f = new EditFixture();
        foreach (var type in Enum.GetValues<BuildingType>())
        {
            // The pieces stand 10 apart along x, so no two types share a spot.
            var b = (Building)f.w.PlaceAt(type, new Vector3(40 + 10 * (int)type, 1.75f, 40));
            f.w.Frame();
            Assert.Equal(type switch { BuildingType.Wall => 9, BuildingType.Ramp => 8, _ => 4 }, b.Toggleables.Count);
            Assert.All(b.Toggleables, t => Assert.True(t.IsToggled));
            Assert.All(b.Toggleables, t => Assert.Same(b, t.building));
            Assert.Equal(0, b.GetStateByToggled()!.ChildIndex);
            Assert.False(b.transform.Find("EditLayout")!.gameObject.activeSelf);
        }
    }
}
