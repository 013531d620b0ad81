/*
 * Exercises the edit cycle of wall, floor and roof pieces: place a piece, enter editing, switch
 * tiles, then confirm, cancel or reset. The on tiles read as a bit mask, and each type's table
 * maps a mask to the child object that shows the resulting shape. The tiles change at once during
 * an edit, while the shape state changes only on confirm, so the tests check the two separately.
 * The last tests cover the wall's decoration, which depends on a random draw at placement and on
 * the confirmed shape.
 */
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Pieces;

public class SimpleEditableTests
{
    public static TheoryData<BuildingType, int, int> TableRows()
    {
        // Flattens the three tables into one list of type, mask and child, so a row added to a
        // table gets its own test case.
        var d = new TheoryData<BuildingType, int, int>();
        foreach (var (m, c) in WallBuilding.toggled_to_state) d.Add(BuildingType.Wall, m, c);
        foreach (var (m, c) in FloorBuilding.toggled_to_state) d.Add(BuildingType.Floor, m, c);
        foreach (var (m, c) in RoofBuilding.toggled_to_state) d.Add(BuildingType.Roof, m, c);
        return d;
    }

    [Fact]
    public void The_tables_have_every_row_and_each_child_once()
    {
        Assert.Equal(28, WallBuilding.toggled_to_state.Count);
        Assert.Equal(15, FloorBuilding.toggled_to_state.Count);
        Assert.Equal(15, RoofBuilding.toggled_to_state.Count);
        // Sorted values must equal 0 to Count - 1, which rules out a gap and a child reached from
        // two masks.
        foreach (var t in new[] { WallBuilding.toggled_to_state, FloorBuilding.toggled_to_state, RoofBuilding.toggled_to_state })
            Assert.Equal(Enumerable.Range(0, t.Count), t.Values.OrderBy(v => v));
    }

    [Theory]
    [MemberData(nameof(TableRows))]
    public void Every_row_confirms_into_its_child_and_shows_only_that_child(BuildingType type, int mask, int child)
    {
        var f = new EditFixture();
        var b = f.Place<SimpleEditableBuilding>(type);
        b.SetEditing();
        // The pattern is set directly here rather than by sweeps, so a failure points at the table
        // or the confirm step.
        EditFixture.SetPattern(b, mask);
        Assert.Equal(mask, b.ToggledMask());
        b.ConfirmEdit();
        // The recorded index and the child that is active in the scene are checked separately,
        // since one could change without the other. Child 0 is the unedited shape, hence the
        // IsEdited check below.
        Assert.Equal(child, b.ShapeState.ChildIndex);
        Assert.Equal(child, EditFixture.ActiveChild(b));
        Assert.Equal(child != 0, b.IsEdited());
        Assert.Equal(f.w.pb.buildingPlacedColor, PlacedPieces.ColorOf(b.gameObject));
    }

    /// <summary>
    /// These masks have no table row. A rejected confirm must roll the tiles back to the last
    /// confirmed mask as well as keep the shape, or tiles and shape would disagree.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.Wall, 0b101_101_101)]
    [InlineData(BuildingType.Wall, 0)]
    [InlineData(BuildingType.Wall, 0b010_000_000)]
    [InlineData(BuildingType.Floor, 0)]
    [InlineData(BuildingType.Roof, 0)]
    public void A_pattern_outside_the_table_has_no_shape_and_confirming_it_keeps_the_old_shape_and_tiles(BuildingType type, int mask)
    {
        var f = new EditFixture();
        var b = f.Place<SimpleEditableBuilding>(type);
        int full = (1 << b.Toggleables.Count) - 1;
        // A first confirmed edit, so "the old shape" is not child 0.
        int first = type == BuildingType.Wall ? 493 : 14;
        // 493 is 111101101, a wall with tiles 4 and 7 off; 14 is 1110, the last of four tiles off.
        b.SetEditing();
        EditFixture.SetPattern(b, first);
        b.ConfirmEdit();
        var shown = b.ShapeState;

        b.SetEditing();
        // Switch by sweeps so the error marking runs as in play.
        var off = Enumerable.Range(0, b.Toggleables.Count).Where(i => b.Toggleables[i].IsToggled && ((mask >> (b.Toggleables.Count - 1 - i)) & 1) == 0).ToArray();
        // Tile 0 is the highest bit, hence Count - 1 - i. Off and on tiles need separate sweeps
        // because one sweep switches in a single direction. From 493 to 101101101, for example,
        // only tile 1 has to go off and this list is empty.
        var on = Enumerable.Range(0, b.Toggleables.Count).Where(i => !b.Toggleables[i].IsToggled && ((mask >> (b.Toggleables.Count - 1 - i)) & 1) != 0).ToArray();
        if (off.Length > 0) EditFixture.Sweep(b, off);
        if (on.Length > 0) EditFixture.Sweep(b, on);
        Assert.Equal(mask, b.ToggledMask());
        Assert.Null(b.GetStateByToggled());
        // The error mark covers the whole piece, including tiles the sweeps did not touch.
        Assert.All(b.Toggleables, t => Assert.True(t.IsError));
        b.ConfirmEdit();
        // Same object, not just an equal index: a rejected confirm must not build a new shape
        // state.
        Assert.Same(shown, b.ShapeState);
        Assert.Equal(first, b.ToggledMask());
        // Guards the test itself: with every tile on as the starting mask, a rollback could not be
        // told from a reset.
        Assert.NotEqual(full, first);
        Assert.Equal(f.w.pb.buildingPlacedColor, PlacedPieces.ColorOf(b.gameObject));
    }

    [Fact]
    public void A_sweep_switches_each_tile_once_and_the_first_tile_decides_off_or_on()
    {
        var f = new EditFixture();
        var wall = f.Place<WallBuilding>(BuildingType.Wall);
        wall.SetEditing();
        // Starts on an on tile: switches on tiles off, never back, and passes over off tiles without switching them on.
        EditFixture.Sweep(wall, 4, 4, 4, 7);
        Assert.Equal("111101101", EditFixture.Pattern(wall));
        EditFixture.Sweep(wall, 1, 4, 7, 4, 1);
        Assert.Equal("101101101", EditFixture.Pattern(wall));
        // Starts on an off tile: switches only off tiles on.
        EditFixture.Sweep(wall, 7, 8, 4, 0, 4);
        Assert.Equal("101111111", EditFixture.Pattern(wall));
        // The direction must be dropped when a sweep ends, or the next one would inherit it
        // instead of taking it from its own first tile.
        Assert.Equal(TogglingState.NONE, wall.currentTogglingState);
    }

    [Fact]
    public void Resetting_switches_every_tile_on_but_the_shape_changes_only_on_confirm()
    {
        var f = new EditFixture();
        var wall = f.Place<WallBuilding>(BuildingType.Wall);
        wall.SetEditing();
        // 63 is 000111111, the first three tiles off, which the table maps to child 7.
        EditFixture.SetPattern(wall, 63);
        wall.ConfirmEdit();
        Assert.Equal(7, wall.ShapeState.ChildIndex);
        wall.SetEditing();
        wall.ResetEdit();
        Assert.Equal("111111111", EditFixture.Pattern(wall));
        Assert.Equal(7, wall.ShapeState.ChildIndex);
        wall.ConfirmEdit();
        Assert.Equal(0, wall.ShapeState.ChildIndex);
        Assert.Equal(0, EditFixture.ActiveChild(wall));
    }

    [Fact]
    public void Cancelling_puts_back_the_last_confirmed_tiles_and_the_placed_colour()
    {
        var f = new EditFixture();
        var floor = f.Place<FloorBuilding>(BuildingType.Floor);
        floor.SetEditing();
        EditFixture.Sweep(floor, 0);
        floor.ConfirmEdit();
        floor.SetEditing();
        Assert.Equal(f.w.pb.buildingEditingColor, PlacedPieces.ColorOf(floor.gameObject));
        // Takes the tiles from 0111 to 0010, so the cancel below has two tiles to restore. It must
        // return to 0111, the confirmed edit, and not to 1111.
        EditFixture.Sweep(floor, 1, 3);
        floor.CancelEdit();
        Assert.Equal("0111", EditFixture.Pattern(floor));
        Assert.Equal(4, floor.ShapeState.ChildIndex);
        Assert.False(floor.transform.Find("EditLayout")!.gameObject.activeSelf);
        Assert.Equal(f.w.pb.buildingPlacedColor, PlacedPieces.ColorOf(floor.gameObject));
    }

    [Fact]
    public void Confirming_the_same_tiles_twice_swaps_the_shape_again_and_makes_its_parts_passable()
    {
        var f = new EditFixture();
        var wall = f.Place<WallBuilding>(BuildingType.Wall);
        wall.SetEditing();
        EditFixture.Sweep(wall, 4, 7);
        wall.ConfirmEdit();
        var first = wall.ShapeState;
        var part = wall.transform.GetChild(1).GetComponentInChildren<BuildingPart>()!;
        // Made solid by hand so that the final check can only pass if the second confirm switched
        // the collider off again.
        part.activateCollider();
        wall.SetEditing();
        wall.ConfirmEdit();
        // An unchanged mask still goes through the full swap: the index stays 1 but the state is a
        // new object.
        Assert.NotSame(first, wall.ShapeState);
        Assert.Equal(1, wall.ShapeState.ChildIndex);
        Assert.False(part.isColliderActive);
    }

    /// <summary>
    /// Shares of 0 and 100 make the random draw certain, so both outcomes can be tested without a
    /// seed.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void The_decoration_follows_its_share_and_comes_back_only_when_confirmed_into_child_0(int share, bool shown)
    {
        var f = new EditFixture();
        var t = (WallBuilding)f.w.pb.wallTemplate!.GetComponent<Building>()!;
        // Set on the template before placing, because the placed wall takes its share from there.
        t.adAppearPrecentage = share;
        var wall = f.Place<WallBuilding>(BuildingType.Wall);
        Assert.Equal(shown, wall.ad!.activeSelf);
        if (!shown) return;
        wall.SetEditing();
        Assert.False(wall.ad.activeSelf);
        EditFixture.Sweep(wall, 4, 7);
        wall.ConfirmEdit();
        Assert.False(wall.ad.activeSelf);
        // Cancelling returns to child 1, not child 0, so the decoration must stay hidden even
        // though editing has ended.
        wall.SetEditing();
        wall.CancelEdit();
        Assert.False(wall.ad.activeSelf);
        wall.SetEditing();
        wall.ResetEdit();
        wall.ConfirmEdit();
        Assert.True(wall.ad.activeSelf);
        // The decoration keeps its own colours through the edit colouring.
        var r = wall.ad.GetComponentInChildren<MeshRenderer>()!;
        Assert.NotEqual(f.w.pb.buildingPlacedColor, r.color);
        Assert.NotEqual(0f, r.color.a);
    }

    [Fact]
    public void About_half_the_placed_walls_show_the_decoration_and_a_seed_repeats_the_choice()
    {
        List<bool> Run()
        {
            var f = new EditFixture();
            // Seeded after the fixture is built, so that any draws made during setup cannot shift
            // the sequence. ToList makes the placements run here, before a second Run resets the
            // source.
            RandomSource.Reset(7);
            return Enumerable.Range(0, 200).Select(i => ((WallBuilding)f.w.PlaceAt(BuildingType.Wall, new System.Numerics.Vector3(i * 5, 1.75f, 30))).PutAd).ToList();
        }
        var a = Run();
        Assert.Equal(a, Run());
        // Around 100 of 200 is expected at even odds, with a standard deviation of about 7, so the
        // range leaves roughly four deviations on each side.
        Assert.InRange(a.Count(x => x), 70, 130);
    }
}
