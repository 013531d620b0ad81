/*
 * Drives the player's keys and clicks to build, saves with F5, and loads the result into the same
 * game or a new one through SavedBuilds. NewGame starts a rig and then points the static save
 * folder at the test's own directory, which has to happen before a save, list or load. Other tests
 * write build files by hand to check physics after a load, the order of the list and how damaged
 * files are reported. A load counts as successful when it returns null.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Saves;
using Korvane.Game.Tests.Play;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Saves;

/// <summary>Saving with F5, listing, and loading into a new game through the player's own placement.</summary>
public class SavedBuildsTests : TempFolder
{
    private readonly ITestOutputHelper log;
    public SavedBuildsTests(ITestOutputHelper log) { this.log = log; }

    private PlayRig NewGame(Vector3 at = default)
    {
        var r = new PlayRig(at);
        SavedBuilds.Folder = dir;
        return r;
    }

    /// <summary>
    /// Comparing the JSON text checks the order of the pieces and every value the snapshot writes
    /// for them, not just their number.
    /// </summary>
    private static string Pieces() => Snapshot.Build()["pieces"]!.ToJsonString();

    [Fact]
    public void F5_then_a_new_game_that_loads_the_file_has_the_same_pieces_piece_by_piece()
    {
        var r = NewGame();
        Click();                                   // wall in front
        Tap(Key.Y); Click(); Click();              // a trap on it
        Tap(Key.Z);
        r.Look(0, 90, settle: 12); Click();        // wall to the right
        Tap(Key.F); Click();                       // one pickaxe hit: 50 health, hit colour
        Tap(Key.F);
        Tap(Key.C); r.Look(8, 180, settle: 6); Click(); // ramp behind
        Frames(10);
        var placed = Placed();
        // Three, not four: the trap belongs to the wall it sits on and is not counted as a piece.
        Assert.True(placed.Count == 3, r.Describe());
        Assert.Contains(placed, b => b.health == 50);
        Assert.Contains(placed, b => b.isPositiveSideTrapped || b.isNegativeSideTrapped);
        Tap(Key.F5);
        var saved = Pieces();
        var files = SavedBuilds.List();
        Assert.Single(files);
        Assert.Equal(3, files[0].pieces);
        Assert.Null(files[0].problem);

        var again = NewGame();
        Assert.Empty(Placed());
        Assert.Null(SavedBuilds.Load(files[0].path, again.pb));
        Frames(2);
        log.WriteLine(saved);
        Assert.Equal(saved, Pieces());
        var wall = PlacedAt(new Vector3(0, 1.75f, 2.5f))!;
        Assert.Single(wall.GetComponentsInChildren<Trap>());
        Assert.All(wall.GetComponentsInChildren<MeshCollider>(), c => Assert.True(c.enabled));
    }

    [Fact]
    public void Loading_replaces_the_pieces_there_are()
    {
        var r = NewGame();
        Click();
        Tap(Key.F5);
        var path = SavedBuilds.List()[0].path;
        // Two more walls go up after the save, so the count has to drop from three to one; a load
        // that merely added pieces would leave more.
        r.Look(0, 90, settle: 12); Click();
        r.Look(0, 180, settle: 12); Click();
        Assert.Equal(3, Placed().Count);
        Assert.Null(SavedBuilds.Load(path, r.pb));
        Frames(1);
        Assert.Single(Placed());
        Assert.NotNull(PlacedAt(new Vector3(0, 1.75f, 2.5f)));
    }

    [Fact]
    public void Loading_during_an_edit_cancels_the_edit_and_goes_back_to_building()
    {
        var r = NewGame();
        Click();
        Tap(Key.F5);
        var path = SavedBuilds.List()[0].path;
        Frames(5);
        Tap(Key.G);
        Assert.Equal(Korvane.Game.Builder.PlayerBuilding.PlayerState.EDITING, r.pb.state);
        Assert.Null(SavedBuilds.Load(path, r.pb));
        Frames(3);
        Assert.Equal(Korvane.Game.Builder.PlayerBuilding.PlayerState.BUILDING, r.pb.state);
        Assert.Single(Placed());
        // Shape 0 is the uncut wall, so neither the open edit nor its cancelling has left a mark
        // on the loaded piece.
        Assert.Equal(0, Placed()[0].ShapeState.ChildIndex);
    }

    private static string BuildText(params string[] pieces) => "{\"version\":1,\"pieces\":[" + string.Join(",", pieces) + "]}";

    [Fact]
    public void A_loaded_ramp_over_the_player_lifts_it_onto_the_surface_and_a_loaded_floor_carries_it()
    {
        var r = NewGame();
        var path = Path.Combine(dir, "b.json");
        // The base class only names the folder, so it must exist before a file is written into it
        // by hand.
        Directory.CreateDirectory(dir);
        File.WriteAllText(path, BuildText(
            "{\"type\":\"Ramp\",\"position\":[0,1.75,0],\"euler\":[0,0,0]}",
            "{\"type\":\"Floor\",\"position\":[0,3.5,-10],\"euler\":[0,0,0]}"));
        Assert.Null(SavedBuilds.Load(path, r.pb));
        var ramp = PlacedAt(new Vector3(0, 1.75f, 0))!;
        Frames(60);
        // Loaded parts wait for the player like placed ones: the feet inside the ramp lift the player onto it (the
        // surface is half way up at the cell's middle) and it turns solid.
        Assert.All(ramp.GetComponentsInChildren<MeshCollider>(), c => Assert.False(c.isTrigger, "still passable with the player on it"));
        // The ramp climbs 3.5 over a 5 unit cell, 0.7 per unit of z, and is 1.75 high at its
        // middle. A player at z 0.5 should stand at 2.1, give or take 0.1.
        Assert.InRange(r.position.Y, 1.75f + r.position.Z * 0.7f - 0.1f, 1.75f + r.position.Z * 0.7f + 0.1f);

        r.Stand(new Vector3(0, 5f, -10f), 0, settle: 90);
        log.WriteLine(r.Describe());
        Assert.InRange(r.position.Y, 3.55f, 3.65f);
        Assert.True(r.cc.isGrounded, r.Describe());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_a_message_and_leaves_no_file()
    {
        var r = NewGame();
        Click();
        Directory.CreateDirectory(dir);
        // A plain file takes the place of the folder, so saving beneath it fails without depending
        // on access rights.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        SavedBuilds.Folder = blocker;
        Tap(Key.F5);
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.text.StartsWith("Could not save the build"));
        // The blocker is still the sole file, so the failed save left nothing partial behind.
        Assert.Equal(new[] { blocker }, Directory.GetFiles(dir));
        Frames(2);
        Assert.Single(Placed());
    }

    [Fact]
    public void The_list_is_newest_first_and_names_a_file_it_cannot_read()
    {
        Directory.CreateDirectory(dir);
        SavedBuilds.Folder = dir;
        File.WriteAllText(Path.Combine(dir, "a.json"), "{\"version\":1,\"saved\":\"2026-12-20T10:00:00Z\",\"pieces\":[]}");
        File.WriteAllText(Path.Combine(dir, "b.json"), "{\"version\":1,\"saved\":\"2026-12-22T10:00:00Z\",\"pieces\":[{\"type\":\"Wall\",\"position\":[0,0,0],\"euler\":[0,0,0]}]}");
        File.WriteAllText(Path.Combine(dir, "c.json"), "{\"version\":1,");
        // The cut-off file has no saved time that can be read, so its place comes from the write
        // time. That is set between the saved times of the other two, which puts it in the middle
        // of the list.
        File.SetLastWriteTimeUtc(Path.Combine(dir, "c.json"), new DateTime(2026, 12, 21, 0, 0, 0, DateTimeKind.Utc));
        var list = SavedBuilds.List();
        Assert.Equal(new[] { "b.json", "c.json", "a.json" }, list.Select(e => e.FileName));
        // An unreadable file stays in the list with a count of 0 and a problem text, instead of
        // being dropped or making the listing throw.
        Assert.Equal(new[] { 1, 0, 0 }, list.Select(e => e.pieces));
        Assert.Contains("not valid JSON", list[1].problem);
        Assert.True(SavedBuilds.Delete(list[0].path));
        Assert.Equal(2, SavedBuilds.List().Count);
    }
}
