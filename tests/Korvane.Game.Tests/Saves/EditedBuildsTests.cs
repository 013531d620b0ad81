/*
 * Places a wall, a floor and a ramp, edits them through their own tile cycle, saves with F5 and
 * loads the file into a second game, then compares the two by snapshot, tiles and shape. Place
 * puts a template copy down, Edit confirms a change on it, and Tiles turns the confirmed tiles
 * into text that can be held against the loaded pieces. A theory then feeds hand-written records
 * to the loader and checks that contradictory ones are refused with nothing placed.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Saves;
using Korvane.Game.Tests.Play;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Saves;

/// <summary>Edited pieces in a saved build: shapes, tiles and directions come back as the last confirmed edit.</summary>
public class EditedBuildsTests : TempFolder
{
    private readonly ITestOutputHelper log;
    public EditedBuildsTests(ITestOutputHelper log) { this.log = log; }

    // One edit through the piece's own cycle: open, sweep over the tiles in order, confirm.
    private static void Edit(Building b, params int[] tiles)
    {
        // The numbers index Toggleables, not grid cells, and their order counts: on the ramp, 7
        // then 2 traces from cell 8 to cell 2, and the reverse order would run the other way.
        b.SetEditing();
        foreach (int t in tiles) b.HandleToggle(b.Toggleables[t]);
        b.ConfirmEdit();
    }

    private static Building Place(PlayRig r, GameObject template, Vector3 at, float yaw = 0)
    {
        var go = EngineObject.Instantiate(template, at, Euler.ToQuaternion(0, yaw, 0));
        go.SetActive(true);
        var b = go.GetComponent<Building>()!;
        b.PlaceBuilding();
        return b;
    }

    private static string Tiles(Building b)
    {
        // An entry is the on flag as 1 or 0, then the tile's direction. The flag must stay the
        // first character, because the cancel check below reads just that one.
        var (on, dirs) = b.ConfirmedTiles();
        return string.Join(",", on.Select((o, i) => $"{(o ? 1 : 0)}{dirs[i]}"));
    }

    [Fact]
    public void A_door_a_holed_floor_and_a_traced_ramp_come_back_with_their_shapes_and_tiles()
    {
        var r = new PlayRig();
        SavedBuilds.Folder = dir;
        var wall = Place(r, r.pb.wallTemplate!, new Vector3(0, 1.75f, 2.5f));
        var floor = Place(r, r.pb.floorTemplate!, new Vector3(0, 3.5f, 5));
        var ramp = Place(r, r.pb.rampTemplate!, new Vector3(10, 1.75f, 5), 90);
        Frames(2); // the pieces collect their tiles
        Edit(wall, 4, 7);      // a door
        Edit(floor, 1);        // a quarter cut away
        Edit(ramp, 7, 2);      // cells 8 then 2: a ramp up one edge (child 1)
        Frames(2);
        Assert.Equal((1, 3, 1), (wall.ShapeState.ChildIndex, floor.ShapeState.ChildIndex, ramp.ShapeState.ChildIndex));
        Assert.NotNull(ramp.ShapeState.Rotation);
        var tiles = new[] { Tiles(wall), Tiles(floor), Tiles(ramp) };
        Tap(Key.F5);
        // Taken before the second rig is built, because the snapshot is static and describes
        // whichever game is current.
        var pieces = Snapshot.Build()["pieces"]!.ToJsonString();
        var file = SavedBuilds.List().Single().path;

        var again = new PlayRig();
        SavedBuilds.Folder = dir;
        Assert.Null(SavedBuilds.Load(file, again.pb));
        Frames(2);
        Assert.Equal(pieces, Snapshot.Build()["pieces"]!.ToJsonString());
        var loaded = Placed();
        Assert.Equal(tiles, loaded.Select(Tiles));
        var lramp = loaded.Single(b => b is RampBuilding);
        // Same rather than Equal: the arrow mask is looked up in the ramp's table, and the loaded
        // piece must hold that very record.
        Assert.Same(RampBuilding.toggled_to_state[((RampBuilding)lramp).ArrowMask()], lramp.ShapeState);
        // The shown shape child has the record's turn and mirror.
        var child = lramp.transform.GetChild(lramp.ShapeState.ChildIndex);
        Assert.Equal(lramp.ShapeState.Scale, child.localScale);

        // An edit opened and cancelled on a loaded piece goes back to the loaded tiles.
        var lwall = loaded.Single(b => b is WallBuilding);
        lwall.SetEditing();
        lwall.HandleToggle(lwall.Toggleables[0]);
        lwall.CancelEdit();
        Assert.Equal(tiles[0], Tiles(lwall));
        // The first characters of the entries are the on flags, 111101101 for the door. The check
        // above covers the confirmed tiles, this one the live toggles after the cancel.
        Assert.Equal(string.Concat(tiles[0].Split(',').Select(t => t[0])), string.Concat(lwall.Toggleables.Select(t => t.IsToggled ? '1' : '0')));
        Assert.Equal(1, lwall.ShapeState.ChildIndex);

        // And the character walks through the loaded doorway.
        again.Stand(new Vector3(0, 0, -1), 0, 10);
        Hold(Key.W, true);
        Frames(120);
        Hold(Key.W, false);
        log.WriteLine(again.Describe());
        Assert.True(again.position.Z > 4f, $"stopped at the loaded door: {again.Describe()}");
    }

    /// <summary>
    /// Left without its closing brace so that a case can append shape, tiles and directions and
    /// then close the record.
    /// </summary>
    private const string Wall = "{\"type\":\"Wall\",\"position\":[0,1.75,2.5],\"euler\":[0,0,0]";
    private const string Ramp = "{\"type\":\"Ramp\",\"position\":[0,1.75,5],\"euler\":[0,0,0]";
    private static readonly string NineOn = string.Join(",", Enumerable.Repeat("true", 9));
    private static readonly string NineNone = string.Join(",", Enumerable.Repeat("\"NONE\"", 9));
    /// <summary>
    /// Eight entries, as the ramp has no tile for the middle cell: indexes 0 to 3 are cells 0 to 3,
    /// and 4 to 7 are cells 5 to 8. Index 4 is therefore edge cell 5 and index 6 is edge cell 7.
    /// </summary>
    private const string RampDirs = "\"NONE\",\"EMPTY\",\"NONE\",\"UP\",\"UP\",\"NONE\",\"EMPTY\",\"NONE\"";

    /// <summary>
    /// The cases cover a missing tile list, a shape number the tiles do not give, tiles that match
    /// no shape, a direction on a wall tile, a ramp edge tile without one, and a turn that differs
    /// from the shape's. The third case switches off tiles 1, 4 and 7, the wall's whole middle
    /// column.
    /// </summary>
    [Theory]
    [InlineData(Wall + ",\"shape\":1}", "an edited shape needs the tiles of its edit")]
    [InlineData(Wall + ",\"shape\":1,\"tiles\":[" + "true,true,true,true,true,true,true,true,true" + "],\"directions\":[" + "\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\"" + "]}", "the tiles stand for shape 0, not 1")]
    [InlineData(Wall + ",\"tiles\":[true,false,true,true,false,true,true,false,true],\"directions\":[" + "\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\"" + "]}", "the tiles stand for no shape")]
    [InlineData(Wall + ",\"tiles\":[true,true,true,true,true,true,true,true,true],\"directions\":[\"UP\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\",\"NONE\"]}", "tile 0 carries no direction")]
    [InlineData(Ramp + ",\"shape\":0,\"tiles\":[true,true,true,true,true,true,true,true],\"directions\":[\"NONE\",\"NONE\",\"NONE\",\"UP\",\"UP\",\"NONE\",\"EMPTY\",\"NONE\"]}", "tile 1 needs a direction")]
    [InlineData(Ramp + ",\"shape\":1,\"shapeRotation\":[0,0,0],\"shapeScale\":[1,1,1],\"tiles\":[true,true,true,true,true,true,true,true],\"directions\":[" + RampDirs + "]}", "the tiles stand for shape 0, not 1")]
    [InlineData(Ramp + ",\"shape\":0,\"shapeRotation\":[0,90,0],\"shapeScale\":[1,1,1],\"tiles\":[true,true,true,true,true,true,true,true],\"directions\":[" + RampDirs + "]}", "the shape's rotation and scale are not those")]
    public void Edited_pieces_whose_tiles_and_shape_disagree_are_refused(string piece, string problem)
    {
        var r = new PlayRig();
        var e = Assert.Throws<BuildFileException>(() => BuildLoader.Replace(BuildFile.Parse("{\"version\":1,\"pieces\":[" + piece + "]}", "x.json"), r.pb, "x.json"));
        Assert.Contains("piece 0: " + problem, e.Message);
        Assert.Empty(Placed());
    }
}
