/*
 * Plays drill scripts headless from start to end and checks the JSON they dump on the way. Play
 * sends a script's dumps to the test's temporary folder, resets the engine with a settings file
 * there, loads the scene and runs the script; Dump then reads a result by name, so it has to come
 * after Play. The first test checks how each drill ended, the second compares two box runs within
 * one script.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Play;

/// <summary>The repository's drill scripts, each played to the drill's end.</summary>
public class PlayDrillScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every script starts with an empty folder and no
    /// best time carries over from another.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("korvane-drill-scripts");

    public void Dispose() => dir.Delete(true);

    private static string RepoFile(string relative)
    {
        // The solution file marks the repository root, so the scripts are found from whatever
        // build folder the tests run in.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    // Plays a script with its dumps in the test's folder and a store of its own; returns the folder.
    private string Play(string script)
    {
        // Multiline makes ^ and $ work per line, so each line that is wholly a dump command is
        // rewritten: "dump x.json" becomes "dump", the folder's path and x.json. The $ matches
        // just before a line feed, so a carriage return there would prevent the match.
        var text = Regex.Replace(File.ReadAllText(RepoFile($"docs/scripts/{script}")), @"^dump (\S+)$", m => $"dump {Path.Combine(dir.FullName, m.Groups[1].Value)}", RegexOptions.Multiline);
        EngineReset.ResetAll(Path.Combine(dir.FullName, "settings.json"));
        SceneGraph.RethrowHookExceptions = true;
        var runner = ScriptRunner.Parse(text);
        runner.Hooks = SceneLoader.Load(play: true);
        HeadlessHost.Run(runner, null);
        return dir.FullName;
    }

    private JsonNode Dump(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir.FullName, name)))!;

    [Theory]
    [InlineData("drill-ramp-rush.txt", "ramp-rush")]
    [InlineData("drill-ramp-rush-10.txt", "ramp-rush-10")]
    [InlineData("drill-door-course.txt", "door-course")]
    [InlineData("drill-turning-climb.txt", "turning-climb")]
    [InlineData("drill-retake.txt", "retake")]
    public void Each_drill_script_plays_its_drill_to_the_end(string script, string drill)
    {
        Play(script);
        // A script must dump under its own name: drill-retake.txt is checked through
        // drill-retake.json.
        var d = Dump(script.Replace(".txt", ".json"))["drills"]!;
        Assert.Equal(drill, (string?)d["current"]);
        Assert.False((bool)d["running"]!);
        var seconds = (float)d["seconds"]!;
        Assert.InRange(seconds, 1f, 60f);
        // Single also fails when the drill is missing from the results or listed twice.
        var result = d["results"]!.AsArray().Single(r => (string?)r!["drill"] == drill)!;
        Assert.Equal(seconds, (float)result["best"]!);
        Assert.NotEqual("None", (string?)result["medal"]);
        Assert.True(File.Exists(Path.Combine(dir.FullName, "replays", "best", drill + ".kvr")));
    }

    [Fact]
    public void The_second_box_run_shows_the_ghost_where_the_first_run_stood_at_the_same_frame()
    {
        Play("drill-box.txt");
        // Two moments are sampled in each run. The first run has no ghost yet, but its dump still
        // carries the ghost's frame number, which shows that both samples were taken at the same
        // frame.
        foreach (var at in new[] { "a", "b" })
        {
            var first = Dump($"box-run1-{at}.json");
            var second = Dump($"box-run2-{at}.json");
            Assert.False((bool)first["ghost"]!["active"]!);
            Assert.True((bool)second["ghost"]!["active"]!);
            Assert.Equal((int)first["ghost"]!["frame"]!, (int)second["ghost"]!["frame"]!);
            // Compared as JSON text, so the positions must agree in every written digit.
            Assert.Equal(first["player"]!["position"]!.ToJsonString(), second["ghost"]!["position"]!.ToJsonString());
            // The player of the second run stood still: the ghost is not just following it.
            Assert.NotEqual(second["player"]!["position"]!.ToJsonString(), second["ghost"]!["position"]!.ToJsonString());
        }
        var end = Dump("box-run2-end.json")["drills"]!;
        Assert.False((bool)end["running"]!);
        Assert.Equal("box", (string?)end["current"]);
    }
}
