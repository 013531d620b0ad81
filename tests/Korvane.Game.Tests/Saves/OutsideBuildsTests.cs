/*
 * Exercises SavedBuilds.List and SavedBuilds.Load with input the game did not write itself. Most
 * tests put files into the temporary folder, point SavedBuilds.Folder at it or load by path, and
 * then compare the entries, the placed pieces and the log. List is the cheap step and may miss
 * damage deep in a file; Load reads the whole file and has the last word. With a replay player
 * set, the listing comes from the recording and not from the folder.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Korvane.Game.Saves;
using Korvane.Game.Tests.Play;
using Korvane.Platform.Core;
using Korvane.Platform.Replay;
using static Korvane.Game.Tests.Play.PlayRig;
using Debug = Korvane.Platform.Core.Debug;

namespace Korvane.Game.Tests.Saves;

/// <summary>Build files from outside the game: a byte-order mark, pieces stacked on one slot, folders of many large
/// files, files that are no files, and listings a replay hands back damaged.</summary>
public class OutsideBuildsTests : TempFolder
{
    public OutsideBuildsTests() => Directory.CreateDirectory(dir);

    private static string Floor(Vector3 p) => $"{{\"type\":\"Floor\",\"position\":[{p.X},{p.Y},{p.Z}],\"euler\":[0,0,0]}}";

    /// <summary>
    /// Writes no "count" field, so the number of pieces is known only to a reader that goes through
    /// the list.
    /// </summary>
    private static string Build(IEnumerable<string> pieces) => "{\"version\":1,\"pieces\":[\n" + string.Join(",\n", pieces) + "]}";

    [Fact]
    public void A_build_with_a_byte_order_mark_is_listed_and_loads_as_from_the_command_line()
    {
        var r = new PlayRig();
        SavedBuilds.Folder = dir;
        var path = Path.Combine(dir, "bom.json");
        // UTF8Encoding(true) makes WriteAllText put the three bytes of the mark in front of the
        // text.
        File.WriteAllText(path, Build(new[] { Floor(new Vector3(0, 0, 5)) }), new UTF8Encoding(true));
        var entry = Assert.Single(SavedBuilds.List());
        Assert.Null(entry.problem);
        Assert.Equal(1, entry.pieces);
        Assert.Null(SavedBuilds.Load(path, r.pb));
        Assert.Single(Placed());
        // ReadAllText strips the mark, so it is put back by hand to show that Parse copes with it
        // in a string too.
        Assert.Single(BuildFile.Parse("\uFEFF" + File.ReadAllText(path), "text").pieces);
    }

    /// <summary>
    /// The larger stack stands at the origin, where the row's flag takes the player to be; the
    /// smaller one lies 10 units along z.
    /// </summary>
    public static TheoryData<int, bool> Stacks => new() { { 2_000, false }, { 10_000, true } };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Pieces_stacked_on_one_slot_are_left_out_as_the_player_could_not_place_them_and_no_frame_stalls(int count, bool atThePlayer)
    {
        var r = new PlayRig();
        var at = atThePlayer ? Vector3.Zero : new Vector3(0, 0, 10);
        var pieces = Enumerable.Repeat(Floor(at), count).ToList();
        // Pieces on other slots, and a wall where the floors stand, are no conflict.
        pieces.Add(Floor(at + new Vector3(5, 0, 0)));
        // Half a slot from the centre of the floor, on its edge, where a wall belongs.
        pieces.Add($"{{\"type\":\"Wall\",\"position\":[{at.X},1.75,{at.Z + 2.5f}],\"euler\":[0,0,0]}}");
        var path = Path.Combine(dir, "stack.json");
        File.WriteAllText(path, Build(pieces));
        Assert.Null(SavedBuilds.Load(path, r.pb));
        // One floor of the stack, the floor beside it and the wall. For 2,000 stacked floors the
        // file holds 2,002 pieces: 3 placed and 1,999 left out.
        Assert.Equal(3, Placed().Count);
        Assert.Equal(count - 1, BuildLoader.LastSkipped);
        Assert.Contains(Debug.Lines, l => l.text == $"Loaded build {path}: 3 pieces; {count - 1} left out, as their slot was already taken by another piece.");
        var clock = new Stopwatch();
        // Takes the slowest of 60 single frames, as an average would hide one long stall. The time
        // of the load itself is not measured.
        double slowest = 0;
        for (int f = 0; f < 60; f++)
        {
            clock.Restart();
            Frames(1);
            slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds);
        }
        Assert.True(slowest < 100, $"a frame after the load took {slowest:0} ms");
    }

    [Fact]
    public void The_list_reads_only_the_start_of_a_file_and_loading_reads_it_whole()
    {
        var r = new PlayRig();
        SavedBuilds.Folder = dir;
        Click();
        var saved = SavedBuilds.Save(r.pb)!;
        // Long files: one this game wrote with its end damaged later, one from elsewhere that gives no count up front.
        var damaged = Path.Combine(dir, "damaged.json");
        var text = File.ReadAllText(saved);
        // Drops the last three characters and puts 8,000 spaces before the broken end, so the
        // damage lies far behind the part the list reads.
        File.WriteAllText(damaged, text[..^3] + new string(' ', 8000) + ",{]");
        var foreign = Path.Combine(dir, "foreign.json");
        File.WriteAllText(foreign, Build(Enumerable.Range(0, 100).Select(i => Floor(new Vector3(5 * i, 0, 50)))));
        var list = SavedBuilds.List().ToDictionary(e => e.FileName);
        Assert.Equal(1, list["damaged.json"].pieces);
        Assert.Null(list["damaged.json"].problem);
        // -1 stands for a count the list could not tell. The one-piece file of the byte-order mark
        // test has no count either, but it is short enough to be counted.
        Assert.Equal(-1, list["foreign.json"].pieces);
        Assert.Equal(new FileInfo(foreign).Length, list["foreign.json"].size);
        // The same file was listed without a problem above; only reading it whole finds the
        // damage.
        Assert.Contains("not valid JSON", SavedBuilds.Load(damaged, r.pb));
        Assert.Null(SavedBuilds.Load(foreign, r.pb));
        // 100 and not 101: the piece placed by the click is gone, so a load replaces the standing
        // build.
        Assert.Equal(100, Placed().Count);
    }

    [Fact]
    public void A_thousand_large_builds_are_listed_in_a_fifth_of_a_second()
    {
        SavedBuilds.Folder = dir;
        // The count stands before the pieces, so the start of the file is enough to list it. The
        // floors fill a grid of 40 by 50 slots.
        var text = "{\"version\":1,\"saved\":\"2026-12-24T09:30:05Z\",\"count\":2000,\"pieces\":[\n"
            + string.Join(",\n", Enumerable.Range(0, 2000).Select(i => Floor(new Vector3(5 * (i % 40), 0, 5 * (i / 40))))) + "]}";
        for (int i = 0; i < 1000; i++) File.WriteAllText(Path.Combine(dir, $"b{i:0000}.json"), text);
        // A first listing that is not timed, so that compiling the code and filling the file cache
        // do not count.
        SavedBuilds.List();
        var clock = Stopwatch.StartNew();
        var list = SavedBuilds.List();
        clock.Stop();
        Assert.Equal(1000, list.Count);
        Assert.All(list, e => Assert.Equal(2000, e.pieces));
        // 0.2 seconds for 1000 files leaves 0.2 ms a file, too little to parse 2000 pieces in
        // each.
        Assert.True(clock.Elapsed.TotalSeconds < 0.2, $"listing took {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("folder")]
    public void A_pipe_a_device_or_a_folder_named_like_a_build_is_listed_as_unreadable_and_never_opened(string kind)
    {
        // Elsewhere the test passes without checking anything, as mkfifo and /dev/zero belong to
        // Linux.
        if (!OperatingSystem.IsLinux()) return;
        var r = new PlayRig();
        SavedBuilds.Folder = dir;
        var path = Path.Combine(dir, kind + ".json");
        // Opening a pipe for reading waits until someone writes to it, and /dev/zero never ends;
        // either would hang a reader that simply opens the path.
        if (kind == "fifo") using (var p = Process.Start("mkfifo", path)!) p.WaitForExit();
        if (kind == "zero") File.CreateSymbolicLink(path, "/dev/zero");
        if (kind == "folder") Directory.CreateDirectory(path);
        // Runs on another thread, so that a blocked listing fails after ten seconds and does not
        // hang the test run.
        var list = Task.Run(SavedBuilds.List);
        Assert.True(list.Wait(10_000), "listing the builds blocked");
        // For a folder nothing is asked of the listing except that it finishes; the load below
        // must still refuse it.
        if (kind != "folder") Assert.Contains("not a regular file", Assert.Single(list.Result).problem);
        var load = Task.Run(() => SavedBuilds.Load(path, r.pb));
        Assert.True(load.Wait(10_000), "loading blocked");
        Assert.NotNull(load.Result);
        Assert.DoesNotContain(Debug.Lines, l => l.text.Contains("Exception"));
    }

    /// <summary>
    /// The rows go from broken JSON through wrong types to numbers too large for their field and a
    /// missing field. One bad entry is enough to empty the whole list.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("{\"path\":1}")]
    [InlineData("[null]")]
    [InlineData("[{\"path\":null,\"saved\":0,\"pieces\":0}]")]
    [InlineData("[{\"path\":\"a\",\"saved\":\"x\",\"pieces\":0}]")]
    [InlineData("[{\"path\":\"a\",\"saved\":9223372036854775807,\"pieces\":0}]")]
    [InlineData("[{\"path\":\"a\",\"saved\":0,\"pieces\":1e40}]")]
    [InlineData("[{\"path\":\"a\",\"saved\":0}]")]
    public void A_damaged_listing_in_a_replay_shows_no_builds_with_one_message(string listing)
    {
        // The log is shared between tests, so it is emptied for the count of warnings below to
        // hold.
        Debug.ClearMemory();
        var replay = Path.Combine(dir, "a.kvr");
        var rec = ReplayRecorder.Start(replay, new ReplayHeader())!;
        // Records the damaged text as the answer the game got from outside, under the name List
        // asks for in a replay.
        rec.External("saved builds", listing);
        rec.Capture(0.1f);
        rec.Finish();
        ReplaySession.Player = new ReplayPlayer(ReplayFile.Load(replay));
        try
        {
            Assert.Empty(SavedBuilds.List());
            Assert.Single(Debug.Lines, l => l.level == LogLevel.Warning && l.text.StartsWith("The list of saved builds is damaged"));
        }
        finally { ReplaySession.Reset(); }
    }
}
