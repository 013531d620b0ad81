/*
 * Runs the program with different start options and checks what it records, replays, loads or
 * refuses. Script writes an input file, Run starts the program on a reset engine with a shared
 * settings file, and Dump reads a snapshot back. Recordings and saved builds collect in two
 * subfolders of the test folder and outlast a run, so tests pass them from one run to the next and
 * delete some to prove that a later run does not need them. Time.frameCount is read straight after
 * a run, before another reset.
 */
using System.Text.Json.Nodes;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Launcher;

/// <summary>Sessions as the program runs them: every one is recorded, `--replay` plays one back, `--load-build`
/// starts with a saved build; bad files stop the start with exit code 2.</summary>
public sealed class SessionTests : ProgramRun
{
    private string Replays => Path.Combine(dir, "replays");
    private string Builds => Path.Combine(dir, "builds");

    /// <summary>
    /// Writes the text unchanged, with no {dir} replacement, so scripts made here must already hold
    /// full paths for their dumps.
    /// </summary>
    private string Script(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Every run gets the play option, replays included, so sessions start in the game and not in
    /// the menu.
    /// </summary>
    private int Run(params string[] args)
    {
        EngineReset.ResetAll();
        return Korvane.Program.Main(args.Concat(new[] { "--store", Store, "--no-analytics", "--play" }).ToArray());
    }

    private static JsonNode Dump(string path) => JsonNode.Parse(File.ReadAllText(path))!;

    // Builds, breaks and traps, walks, turns, and saves with F5; a dump at the end.
    private string Session(string dump) => Script("play.txt", $"""
        frames 10
        tap mouse.left
        frames 5
        look 0 90
        frames 12
        tap mouse.left
        frames 3
        tap key.Y
        look 0 0
        frames 5
        tap mouse.left
        frames 3
        tap key.F
        look 0 90
        frames 8
        tap mouse.left
        frames 3
        tap mouse.left
        frames 3
        tap key.F
        press key.W
        mouse 150 10
        frames 30
        release key.W
        tap key.X
        look 12 200
        frames 10
        tap mouse.left
        frames 10
        tap key.F5
        frames 2
        dump {dump}
        """);

    /// <summary>
    /// Single throws on none or on several, so this also checks the count. A test that records
    /// twice must delete the first recording before calling it.
    /// </summary>
    private string OnlyReplay() => Directory.GetFiles(Replays, "*.kvr").Single();

    [Fact]
    public void A_session_is_recorded_and_its_replay_ends_with_the_same_pieces_player_and_building()
    {
        var recDump = Path.Combine(dir, "rec.json");
        Assert.Equal(0, Run("--headless", "--verbose", "--script", Session(recDump)));
        var replay = OnlyReplay();
        Assert.Contains($"Recording this session to {replay}", err.ToString());
        Assert.Single(Directory.GetFiles(Builds));

        var playDump = Path.Combine(dir, "play.json");
        // Asks for far more frames than were recorded. The frame section still has to match, so
        // the run must stop counting where the recording ends.
        Assert.Equal(0, Run("--headless", "--replay", replay, "--script", Script("look.txt", $"frames 1000000\ndump {playDump}\n")));
        JsonNode a = Dump(recDump), b = Dump(playDump);
        // The trapped wall and the floor; the wall broken by two hits is gone.
        Assert.True(a["pieces"]!.AsArray().Count == 2, a["pieces"]!.ToJsonString());
        Assert.Contains("\"trapped\":[true,false]", a["pieces"]!.ToJsonString());
        foreach (var section in new[] { "pieces", "player", "building", "frame" })
            Assert.Equal(a[section]!.ToJsonString(), b[section]!.ToJsonString());
        // The replay's position equals its length and it is no longer playing, so it ran to the
        // end and did not stop early.
        Assert.Equal((int)a["frame"]!, (int)b["replay"]!["frame"]!);
        Assert.Equal((int)a["frame"]!, (int)b["replay"]!["frames"]!);
        Assert.False((bool)b["replay"]!["playing"]!);
        // The replay did not save a build of its own, nor record itself.
        Assert.Single(Directory.GetFiles(Builds));
        Assert.Single(Directory.GetFiles(Replays));
    }

    [Fact]
    public void A_replay_without_a_script_plays_to_its_end_and_exits()
    {
        Assert.Equal(0, Run("--headless", "--frames", "40"));
        Assert.Equal(0, Run("--headless", "--replay", OnlyReplay()));
        // The replay run was given no frame count, so 40 can only come from the recording.
        Assert.Equal(40, Time.frameCount);
    }

    [Fact]
    public void The_snapshot_shows_where_a_replay_is_at_a_chosen_frame()
    {
        Assert.Equal(0, Run("--headless", "--frames", "40"));
        var dump = Path.Combine(dir, "at.json");
        Assert.Equal(0, Run("--headless", "--replay", OnlyReplay(), "--script", Script("at.txt", $"frames 15\ndump {dump}\nquit\n")));
        var r = Dump(dump)["replay"]!;
        // Compared as exact text, so the names, their order and the number format all count. Frame
        // 15 of 40 is still playing.
        Assert.Equal("{\"playing\":true,\"frame\":15,\"frames\":40,\"speed\":1}", r.ToJsonString());
    }

    [Theory]
    [InlineData("tap key.W", 2)]
    [InlineData("player 1 2 3", 3)]
    [InlineData("mouse 4 0", 2)]
    public void During_a_replay_a_script_that_does_more_than_look_is_refused(string line, int lineNo)
    {
        Assert.Equal(0, Run("--headless", "--frames", "5"));
        var script = Script("bad.txt", $"frames 1\n{(lineNo == 3 ? "dump x.json\n" : "")}{line}\n");
        Assert.Equal(2, Run("--headless", "--replay", OnlyReplay(), "--script", script));
        Assert.Contains($"{script}:{lineNo}: during a replay a script may only use frames, dump, screenshot and quit", err.ToString());
        // Zero frames means the script was refused before the game ran, even though its first line
        // is allowed. The 5 frames of the recording run were cleared by the reset in Run.
        Assert.Equal(0, Time.frameCount);
    }

    [Theory]
    [InlineData("--replay", "not a replay file")]
    [InlineData("--load-build", "not valid JSON")]
    public void A_bad_file_to_start_with_exits_with_code_2_naming_it_and_records_nothing(string option, string problem)
    {
        // The same cut-off JSON serves both options: it is no replay file at all, and as a build
        // it ends before its brackets close.
        var bad = Script("bad.bin", "{\"version\":1,\"pieces\":[");
        Assert.Equal(2, Run("--headless", option, bad));
        Assert.Contains($"{bad}: ", err.ToString());
        Assert.Contains(problem, err.ToString());
        Assert.Equal(0, Time.frameCount);
        // The folder may be missing or empty; either way nothing was recorded.
        Assert.False(Directory.Exists(Replays) && Directory.GetFiles(Replays).Length > 0);
    }

    [Fact]
    public void A_build_whose_shapes_do_not_exist_stops_the_start_with_code_2()
    {
        // This file is well-formed JSON, so it gets past parsing and fails on the shape number.
        // The message counts pieces from 0.
        var bad = Script("b.json", "{\"version\":1,\"pieces\":[{\"type\":\"Floor\",\"position\":[0,0,0],\"euler\":[0,0,0],\"shape\":99}]}");
        Assert.Equal(2, Run("--headless", "--load-build", bad));
        Assert.Contains($"{bad}: piece 0: shape 99 does not exist", err.ToString());
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void Started_with_a_saved_build_the_pieces_are_the_saved_ones_and_its_replay_needs_no_file()
    {
        var first = Path.Combine(dir, "first.json");
        Assert.Equal(0, Run("--headless", "--script", Session(first)));
        var saved = Directory.GetFiles(Builds).Single();
        // Removes the first session's recording, so that the later OnlyReplay call finds just the
        // one from the run with the loaded build.
        File.Delete(OnlyReplay());

        var second = Path.Combine(dir, "second.json");
        Assert.Equal(0, Run("--headless", "--load-build", saved, "--script", Script("s.txt", $"frames 3\ndump {second}\n")));
        Assert.Equal(Dump(first)["pieces"]!.ToJsonString(), Dump(second)["pieces"]!.ToJsonString());

        // With the saved build gone, the replay can only get its pieces from the recording itself.
        File.Delete(saved);
        var third = Path.Combine(dir, "third.json");
        Assert.Equal(0, Run("--headless", "--replay", OnlyReplay(), "--script", Script("t.txt", $"frames 99\ndump {third}\n")));
        Assert.Equal(Dump(first)["pieces"]!.ToJsonString(), Dump(third)["pieces"]!.ToJsonString());
    }

    [Fact]
    public void Only_the_last_twenty_replays_are_kept()
    {
        Directory.CreateDirectory(Replays);
        for (int i = 0; i < 25; i++)
        {
            var f = Path.Combine(Replays, $"2020-01-01_00-00-{i:00}.kvr");
            File.WriteAllText(f, "old");
            // Name and write time both rise with i, so the files have the same age order whichever
            // of the two the program goes by.
            File.SetLastWriteTimeUtc(f, new DateTime(2020, 1, 1, 0, 0, i, DateTimeKind.Utc));
        }
        Assert.Equal(0, Run("--headless", "--frames", "2"));
        var left = Directory.GetFiles(Replays).Select(Path.GetFileName).OrderBy(n => n).ToList();
        Assert.Equal(20, left.Count);
        // The 25 old files and the new recording make 26, so the 6 oldest go, numbers 00 to 05,
        // and 06 becomes the first one left.
        Assert.Equal("2020-01-01_00-00-06.kvr", left[0]);
        Assert.DoesNotContain(left, n => n!.StartsWith("2020-01-01_00-00-05"));
        Assert.StartsWith(DateTime.Now.Year.ToString(), left[^1]);
    }

    [Fact]
    public void A_build_loaded_from_the_menu_is_replayed_from_the_recording_after_its_file_is_gone()
    {
        var rec = Path.Combine(dir, "rec.json");
        // The build is saved after the first piece and a second is placed before loading it. One
        // piece at the end therefore shows that the load replaced the pieces on the field.
        Assert.Equal(0, Run("--headless", "--script", Script("menu.txt", $"""
            frames 10
            tap mouse.left
            frames 3
            tap key.F5
            look 0 90
            frames 12
            tap mouse.left
            frames 3
            tap key.Escape
            frames 3
            click Saved Builds
            click Load 1
            click Yes
            frames 10
            dump {rec}
            """)));
        Assert.Single(Dump(rec)["pieces"]!.AsArray());
        File.Delete(Directory.GetFiles(Builds).Single());

        var play = Path.Combine(dir, "play.json");
        Assert.Equal(0, Run("--headless", "--replay", OnlyReplay(), "--script", Script("p.txt", $"frames 100000\ndump {play}\n")));
        Assert.Equal(Dump(rec)["pieces"]!.ToJsonString(), Dump(play)["pieces"]!.ToJsonString());
        // Matching pieces alone could hide a replay that drifted on the way, so the log must not
        // report one either.
        Assert.DoesNotContain("Replay out of step", err.ToString());
    }

    [Fact]
    public void The_next_session_recovers_the_replay_a_session_left_when_it_stopped_abruptly()
    {
        Assert.Equal(0, Run("--headless", "--frames", "200"));
        var whole = OnlyReplay();
        var left = Path.Combine(Replays, "2020-01-01_00-00-00.kvr");
        // What a crash leaves: the file under its working name, without its end.
        var bytes = File.ReadAllBytes(whole);
        File.WriteAllBytes(left + ".part", bytes[..(bytes.Length - 6)]);
        // Only the cut copy remains, so the next session has no complete recording to fall back
        // on.
        File.Delete(whole);

        Assert.Equal(0, Run("--headless", "--verbose", "--frames", "1"));
        Assert.False(File.Exists(left + ".part"));
        Assert.Contains($"Recovered the replay of a session that ended abruptly: {left}", err.ToString());
        var recovered = Platform.Replay.ReplayFile.Load(left);
        // The cut may cost some frames at the end, so any count from 1 up to the 200 recorded is
        // accepted.
        Assert.InRange(recovered.FrameCount, 1, 200);
    }
}
