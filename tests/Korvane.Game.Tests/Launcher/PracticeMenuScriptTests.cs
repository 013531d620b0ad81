/*
 * Drives the Practice and Progress pages with scripted controller presses and checks the dumps
 * taken along the way. The test writes a practice history beside the settings file before Run
 * starts the program, because the Progress page is computed from it. Run returns the exit code and
 * leaves the dumps in the temporary folder, where Dump and Focused read them afterwards.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Launcher;

/// <summary>The Practice and Progress pages reached and used with a controller alone.</summary>
public sealed class PracticeMenuScriptTests : ProgramRun
{
    private int Run(string script)
    {
        // Clears the engine state in this process before Main starts on it again.
        EngineReset.ResetAll();
        var file = Path.Combine(dir, "s.txt");
        File.WriteAllText(file, script.Replace("{dir}", dir));
        return Korvane.Program.Main(new[] { "--headless", "--script", file, "--store", Store, "--no-analytics" });
    }

    private JsonNode Dump(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, name + ".json")))!;

    /// <summary>
    /// False both when the label is not shown and when it is shown without the focus.
    /// </summary>
    private static bool Focused(JsonNode dump, string label) =>
        dump["ui"]!.AsArray().Any(w => (string)w!["label"]! == label && (bool)w["focused"]!);

    [Fact]
    public void A_controller_starts_a_drill_from_the_Practice_page_and_turns_the_Progress_page_to_another_drill()
    {
        string Tap(string c, int n = 1) => string.Concat(Enumerable.Repeat($"tap pad.{c}\nframes 1\n", n));
        // The presses follow the layout of the menu: down and left reach Practice, where Start Box
        // already has the focus, and after pausing again down and right reach Progress. Moving
        // these buttons changes the path.
        var script = "pad connect xbox\nframes 2\n" + Tap("Action3") + Tap("Menu") +
            Tap("DPadDown") + Tap("DPadLeft") + "dump {dir}/onpractice.json\n" + Tap("Action1") + "dump {dir}/practice.json\n" +
            Tap("Action1") + "frames 5\ndump {dir}/started.json\n" +
            Tap("Menu") + Tap("DPadDown") + Tap("DPadRight") + Tap("Action1") + "dump {dir}/progress.json\n" +
            Tap("Action1") + "dump {dir}/next.json\n";
        // Three box runs on two days, one line that is not valid JSON, and one session without a
        // drill.
        File.WriteAllLines(Path.Combine(dir, "practice-history.jsonl"), new[]
        {
            "{\"date\":\"2026-12-30T12:00:00Z\",\"sessionSeconds\":5,\"placed\":6,\"placedPerMinute\":72,\"edits\":0,\"drill\":\"box\",\"seconds\":5}",
            "{\"date\":\"2026-12-30T12:05:00Z\",\"sessionSeconds\":3,\"placed\":6,\"placedPerMinute\":120,\"edits\":0,\"drill\":\"box\",\"seconds\":3}",
            "{\"date\":\"2026-12-31T12:00:00Z\",\"sessionSeconds\":4,\"placed\":6,\"placedPerMinute\":90,\"edits\":0,\"drill\":\"box\",\"seconds\":4}",
            "cut off {\"date",
            "{\"date\":\"2026-12-31T13:00:00Z\",\"sessionSeconds\":600,\"placed\":150,\"placedPerMinute\":15,\"edits\":3}",
        });
        Assert.True(Run(script) == 0, err.ToString());
        var box = Dump("progress")["progress"]!;
        Assert.Equal("Box", (string?)box["drill"]);
        // Times count, so the lowest is best: 5 and 3 seconds on the first day give best 3 and
        // median (3 + 5) / 2 = 4; the single run of the second day is both best and median.
        Assert.Equal("[{\"day\":\"2026-12-30\",\"best\":3,\"median\":4,\"runs\":2},{\"day\":\"2026-12-31\",\"best\":4,\"median\":4,\"runs\":1}]", box["days"]!.ToJsonString());
        // Only the entry without a drill counts as a session; the box runs do not.
        Assert.Equal(1, (int)box["sessions"]!);
        // The broken line gives one message and does not keep the entry after it from being read.
        Assert.Single(Regex.Matches(err.ToString(), "practice history could not be read"));
        Assert.True(Focused(Dump("onpractice"), "Practice"));
        Assert.Equal("Practice", (string?)Dump("practice")["menu"]!["page"]);
        Assert.True(Focused(Dump("practice"), "Start Box"));
        var started = Dump("started");
        Assert.False((bool)started["menu"]!["paused"]!);
        Assert.Equal("box", (string?)started["drills"]!["current"]);
        // Only about six frames have passed since the drill was started, so its countdown must
        // still be running.
        Assert.True((double)started["drills"]!["countdown"]! > 2.5);
        Assert.Equal("Progress", (string?)Dump("progress")["menu"]!["page"]);
        Assert.True(Focused(Dump("progress"), "Next drill"));
        // The last press lands on Next drill, which has the focus, and turns the page from Box to
        // the next drill.
        Assert.Equal("Ramp rush", (string?)Dump("next")["progress"]!["drill"]);
    }
}
