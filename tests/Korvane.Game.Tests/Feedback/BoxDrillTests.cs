/*
 * Checks when the box drill counts the player as enclosed: the cell around the feet needs a floor,
 * four closed walls and something on top. The tests place real pieces in a BuildWorld from one
 * table of slots, leave out, edit or destroy some of them, and pass the list to
 * BoxDrill.IsEnclosed. The result depends on the feet position and on the current state of the
 * listed pieces.
 */
using System.Numerics;
using Korvane.Game.Feedback;
using Korvane.Game.Pieces;
using Korvane.Game.Tests.Builder;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Feedback;

public class BoxDrillTests
{
    // The cell around (10, 0, 20) on the ground storey, and the slots that close it.
    private static readonly Vector3 Feet = new(10.4f, 0.1f, 19.3f);
    /// <summary>
    /// The cell is 5 wide and 3.5 high, so walls stand 2.5 from its centre with their middles at
    /// 1.75. Keep the order: the tests pick pieces by index, with 0 the floor, 1 to 4 the walls and
    /// 5 the roof.
    /// </summary>
    private static readonly (BuildingType type, Vector3 at, float yaw)[] Box =
    {
        (BuildingType.Floor, new Vector3(10, 0, 20), 0),
        (BuildingType.Wall, new Vector3(10, 1.75f, 22.5f), 0),
        (BuildingType.Wall, new Vector3(10, 1.75f, 17.5f), 180),
        (BuildingType.Wall, new Vector3(12.5f, 1.75f, 20), 90),
        (BuildingType.Wall, new Vector3(7.5f, 1.75f, 20), 270),
        (BuildingType.Roof, new Vector3(10, 3.5f, 20), 0),
    };

    private static List<Building> Build(BuildWorld w, int skip = -1)
    {
        var list = new List<Building>();
        // With skip at -1 nothing is left out, and only then do list indexes match those of Box.
        for (int i = 0; i < Box.Length; i++)
            if (i != skip) list.Add(w.PlaceAt(Box[i].type, Box[i].at, Box[i].yaw));
        return list;
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)] // no floor under
    [InlineData(1, false)] // one wall missing
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)] // open above
    public void The_box_is_done_only_with_all_four_walls_a_floor_under_and_a_top(int skip, bool done)
    {
        var w = new BuildWorld();
        Assert.Equal(done, BoxDrill.IsEnclosed(Feet, Build(w, skip)));
    }

    [Fact]
    public void A_floor_above_closes_the_box_like_a_roof_and_the_box_one_storey_up_counts_for_feet_up_there()
    {
        var w = new BuildWorld();
        var pieces = Build(w, skip: 5);
        pieces.Add(w.PlaceAt(BuildingType.Floor, new Vector3(10, 3.5f, 20)));
        Assert.True(BoxDrill.IsEnclosed(Feet, pieces));
        // Standing on that floor, the storey above is open.
        Assert.False(BoxDrill.IsEnclosed(Feet + new Vector3(0, 3.5f, 0), pieces));
        // A neighbouring cell is not closed by this box.
        Assert.False(BoxDrill.IsEnclosed(Feet + new Vector3(5, 0, 0), pieces));
    }

    [Fact]
    public void An_edited_wall_with_a_door_does_not_close_the_box()
    {
        var w = new BuildWorld();
        var pieces = Build(w);
        w.Frame(); // the pieces start and collect their tiles
        var wall = pieces.First(b => b.buildingType == BuildingType.Wall);
        // Tiles are toggled only between entering the edit and finishing it, and the new shape is
        // confirmed last.
        wall.SetEditing();
        // The middle and bottom middle tiles off: a door.
        wall.HandleToggle(wall.Toggleables[4]);
        wall.HandleToggle(wall.Toggleables[7]);
        wall.FinishToggling();
        wall.ConfirmEdit();
        // Makes sure the edit really changed the shape, so the open box below is due to the door
        // and not to a failed edit.
        Assert.Equal(1, wall.ShapeState.ChildIndex);
        Assert.False(BoxDrill.IsEnclosed(Feet, pieces));
        // Back to shape 0, the full wall, the same piece closes the box again.
        wall.SetShapeState(new BuildingShapeState(0));
        Assert.True(BoxDrill.IsEnclosed(Feet, pieces));
    }

    [Fact]
    public void Previews_and_destroyed_pieces_do_not_count()
    {
        var w = new BuildWorld();
        var pieces = Build(w, skip: 1);
        // The copy stands active in the slot of the missing wall but never went through PlaceAt,
        // so being unplaced is what must keep it from counting.
        var preview = EngineObject.Instantiate(w.pb.wallTemplate!, Box[1].at, Quaternion.Identity).GetComponent<Building>()!;
        preview.gameObject.SetActive(true);
        pieces.Add(preview);
        Assert.False(BoxDrill.IsEnclosed(Feet, pieces));
        var full = Build(w);
        // The destroyed wall stays in the list and no frame runs before the check, so IsEnclosed
        // itself has to pass over it.
        EngineObject.Destroy(full[3].gameObject);
        Assert.False(BoxDrill.IsEnclosed(Feet, full));
    }
}
