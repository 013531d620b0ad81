/*
 * Checks ramp editing, where the order in which corners are swept puts arrows on the edge middles,
 * and those arrows choose the shape. Tests take a ramp already in edit mode from Ramp, feed cells
 * to HandleToggle through Trace, and read back an arrow mask, a lit pattern or, after ConfirmEdit,
 * a ShapeState. Cells 0 to 8 run row by row over a 3 by 3 grid whose centre has no tile.
 */
using Korvane.Game.Pieces;
using static Korvane.Game.Pieces.ToggleDirection;

namespace Korvane.Game.Tests.Pieces;

public class RampEditTests
{
    /// <summary>
    /// Skips the centre: cells 0 to 3 keep their number and cells 5 to 8 move down one, so cell 8
    /// is tile 7. Cell 4 must not be passed, as it would land on the tile of cell 3.
    /// </summary>
    private static int Tile(int cell) => cell < 4 ? cell : cell - 1;

    // A tile still off after a sweep began on an edge middle (which lights that edge's two corners).
    private static int OffTileAfter(int edge) => edge is 1 or 7 ? 3 : 1;

    private static ToggleableBuildingPart Cell(RampBuilding r, int cell) => r.Toggleables[Tile(cell)];

    /// <summary>
    /// Runs one whole sweep. FinishToggling has to come last: it closes the sweep, and puts the
    /// earlier tiles back if just one was touched.
    /// </summary>
    private static void Trace(RampBuilding r, params int[] cells)
    {
        foreach (int c in cells) r.HandleToggle(Cell(r, c));
        r.FinishToggling();
    }

    private static string Lit(RampBuilding r) => string.Concat(Enumerable.Range(0, 9).Select(c => c == 4 ? '.' : Cell(r, c).IsToggled ? '1' : '0'));

    private static RampBuilding Ramp(out EditFixture f)
    {
        f = new EditFixture();
        var r = f.Place<RampBuilding>(BuildingType.Ramp);
        r.SetEditing();
        return r;
    }

    /// <summary>
    /// The asserted masks read as four octal digits for cells 1, 3, 5 and 7, where 0 is no arrow, 1
    /// left, 2 right, 3 up and 4 down. Here cells 3 and 5 point up, so the mask is 3 * 64 + 3 * 8 =
    /// 216.
    /// </summary>
    [Fact]
    public void The_unedited_ramp_is_mask_216_child_0_without_turn()
    {
        var r = Ramp(out _);
        Assert.Equal(216, r.ArrowMask());
        Assert.Same(RampBuilding.toggled_to_state[216], r.GetStateByToggled());
        Assert.Equal(RampBuilding.defRot, r.GetStateByToggled()!.Rotation);
    }

    [Fact]
    public void Corners_0_2_8_6_trace_three_edges_into_child_3_turned_and_mirrored()
    {
        var r = Ramp(out _);
        Trace(r, 0, 2, 8, 6);
        Assert.Equal((RIGHT, DOWN, LEFT), (Cell(r, 1).Direction, Cell(r, 5).Direction, Cell(r, 7).Direction));
        Assert.False(Cell(r, 3).IsToggled);
        // Right on cell 1, down on cell 5 and left on cell 7 give 2 * 512 + 4 * 8 + 1 = 1057.
        Assert.Equal(1057, r.ArrowMask());
        r.ConfirmEdit();
        var s = r.ShapeState;
        Assert.Equal(3, s.ChildIndex);
        Assert.Equal(RampBuilding.rightToLeftRot, s.Rotation);
        Assert.Equal(RampBuilding.flippedScale, s.Scale);
        var child = r.transform.GetChild(3);
        Assert.True(child.gameObject.activeSelf);
        Assert.Equal(-1f, child.localScale.X);
        Assert.Equal(90f, child.localEulerAngles.Y, 3);
    }

    [Fact]
    public void Corner_2_then_0_is_one_edge_leftwards_mask_512()
    {
        var r = Ramp(out _);
        Trace(r, 2, 0);
        Assert.Equal(LEFT, Cell(r, 1).Direction);
        Assert.Equal(512, r.ArrowMask());
        r.ConfirmEdit();
        Assert.Equal(1, r.ShapeState.ChildIndex);
        Assert.Equal(RampBuilding.leftToRightRot, r.ShapeState.Rotation);
        Assert.Equal(RampBuilding.defScale, r.ShapeState.Scale);
    }

    [Fact]
    public void From_corner_0_the_edge_middle_is_ignored_and_the_far_corner_lights_the_edge()
    {
        var r = Ramp(out _);
        r.HandleToggle(Cell(r, 0));
        // Both edges away from corner 0 are offered.
        Assert.Equal((RIGHT, DOWN), (Cell(r, 1).Direction, Cell(r, 3).Direction));
        // The first call has already cleared the full ramp down to corner 0. An edge middle is no
        // valid second step from a corner, so nothing lights.
        r.HandleToggle(Cell(r, 1));
        Assert.Equal("1000.0000", Lit(r));
        r.HandleToggle(Cell(r, 2));
        Assert.Equal("1110.0000", Lit(r));
        // The edge not taken shows no arrow.
        Assert.Equal(EMPTY, Cell(r, 3).Direction);
        r.FinishToggling();
    }

    [Fact]
    public void The_path_never_leads_back_to_its_start_corner()
    {
        var r = Ramp(out _);
        r.HandleToggle(Cell(r, 0));
        r.HandleToggle(Cell(r, 2));
        r.HandleToggle(Cell(r, 8));
        r.HandleToggle(Cell(r, 7));
        r.HandleToggle(Cell(r, 6));
        Assert.Equal("1110.1111", Lit(r));
        Assert.Equal(0, r.availCount);
        Assert.Equal(EMPTY, Cell(r, 3).Direction);
        // With availCount at 0 the sweep has nowhere left to go, so neither the open edge nor the
        // start corner reacts.
        r.HandleToggle(Cell(r, 3));
        r.HandleToggle(Cell(r, 0));
        Assert.False(Cell(r, 3).IsToggled);
        r.FinishToggling();
        Assert.Equal(1057, r.ArrowMask());
    }

    /// <summary>
    /// Covers an unlit corner, a lit corner and an unlit edge middle. The first tile of a sweep
    /// clears the others, so FinishToggling must restore both tiles and arrows.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(3)]
    public void A_sweep_of_one_tile_leaves_the_tiles_as_they_were(int cell)
    {
        var r = Ramp(out _);
        Trace(r, 8, 2);
        var before = (Lit(r), r.ArrowMask());
        Trace(r, cell);
        Assert.Equal(before, (Lit(r), r.ArrowMask()));
    }

    [Theory]
    [InlineData(7, 216)]
    [InlineData(1, 288)]
    [InlineData(3, 1026)]
    [InlineData(5, 513)]
    public void A_sweep_from_an_edge_middle_makes_the_full_ramp_facing_away_from_it(int start, int mask)
    {
        var r = Ramp(out _);
        // Any unlit tile after the start edge lights the whole grid.
        Trace(r, start, OffTileAfter(start));
        Assert.Equal("1111.1111", Lit(r));
        Assert.Equal(mask, r.ArrowMask());
        Assert.Equal(0, r.GetStateByToggled()!.ChildIndex);
    }

    [Fact]
    public void Resetting_a_ramp_shown_turned_gives_the_full_ramp_in_that_turn()
    {
        var r = Ramp(out _);
        // Child 2 with the half turn: corners 0, 6 (down the left edge), then 8.
        Trace(r, 0, 6, 8);
        Assert.Equal(258, r.ArrowMask());
        r.ConfirmEdit();
        Assert.Equal(RampBuilding.topToBotRot, r.ShapeState.Rotation);
        r.SetEditing();
        // The reset takes its direction from the shape on show instead of going back to 216: down
        // on cells 3 and 5 gives 4 * 64 + 4 * 8 = 288.
        r.ResetEdit();
        Assert.Equal((DOWN, DOWN), (Cell(r, 3).Direction, Cell(r, 5).Direction));
        Assert.Equal(288, r.ArrowMask());
        r.ConfirmEdit();
        Assert.Equal(0, r.ShapeState.ChildIndex);
        Assert.Equal(RampBuilding.topToBotRot, r.ShapeState.Rotation);
    }

    [Fact]
    public void Confirming_the_shape_already_shown_changes_nothing_and_cancel_restores_the_attempt_state()
    {
        var r = Ramp(out _);
        Trace(r, 8, 2, 0);
        r.ConfirmEdit();
        var shown = r.ShapeState;
        var part = r.transform.GetChild(2).GetComponentInChildren<BuildingPart>()!;
        // Serves as a marker: a shape swap would make the part passable, so a collider still on
        // after the confirm shows that no swap took place.
        part.activateCollider();
        r.SetEditing();
        r.ConfirmEdit();
        Assert.Same(shown, r.ShapeState);
        Assert.True(part.isColliderActive);
        r.SetEditing();
        Trace(r, 6, 8);
        r.CancelEdit();
        Assert.Equal(536, r.ArrowMask());
        // A one-tile sweep now falls back to the confirmed tiles, not the cancelled ones.
        r.SetEditing();
        Trace(r, 6);
        Assert.Equal(536, r.ArrowMask());
    }

    // Every path the sweep rules can make, from every start, ends on a row of the table.
    [Fact]
    public void Every_traceable_path_is_a_row_of_the_table()
    {
        var r = Ramp(out _);
        int[] corners = { 0, 2, 8, 6 };
        var seen = new HashSet<int>();
        void Walk(List<int> path)
        {
            if (path.Count >= 2)
            {
                r.ResetEdit();
                Trace(r, path.ToArray());
                int mask = r.ArrowMask();
                Assert.True(RampBuilding.toggled_to_state.ContainsKey(mask), $"path {string.Join(",", path)} gives mask {mask}");
                seen.Add(mask);
            }
            foreach (int c in corners)
            {
                if (path.Contains(c)) continue;
                int last = path[^1];
                // Neighbouring corners share a row or a column: 0 and 2 share row 0, while 0 and 8
                // share neither and are skipped.
                bool adjacent = (last / 3 == c / 3) || (last % 3 == c % 3);
                if (!adjacent) continue;
                path.Add(c);
                Walk(path);
                path.RemoveAt(path.Count - 1);
            }
        }
        foreach (int c in corners) Walk(new List<int> { c });
        foreach (int e in new[] { 1, 3, 5, 7 })
        {
            r.ResetEdit();
            Trace(r, e, OffTileAfter(e));
            seen.Add(r.ArrowMask());
        }
        // Compares both ways, so a row that no path reaches fails as well. There are 8 corner
        // paths for each length of two, three and four, and the edge starts add 4, making 28
        // masks.
        Assert.Equal(RampBuilding.toggled_to_state.Keys.OrderBy(k => k), seen.OrderBy(k => k));
    }
}
