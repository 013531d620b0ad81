using System.Text.Json.Nodes;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Launcher;

/// <summary>The Practice and Progress pages reached and used with a controller alone.</summary>
public sealed class PracticeMenuScriptTests : ProgramRun
{
    private int Run(string script)
    {
        EngineReset.ResetAll();
        var file = Path.Combine(dir, "s.txt");
        File.WriteAllText(file, script.Replace("{dir}", dir));
        return Korvane.Program.Main(new[] { "--headless", "--script", file, "--store", Store, "--no-analytics" });
    }

    private JsonNode Dump(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, name + ".json")))!;

    private static bool Focused(JsonNode dump, string label) =>
        dump["ui"]!.AsArray().Any(w => (string)w!["label"]! == label && (bool)w["focused"]!);

    [Fact]
    public void A_controller_starts_a_drill_from_the_Practice_page_and_turns_the_Progress_page_to_another_drill()
    {
        string Tap(string c, int n = 1) => string.Concat(Enumerable.Repeat($"tap pad.{c}\nframes 1\n", n));
        var script = "pad connect xbox\nframes 2\n" + Tap("Action3") + Tap("Menu") +
            Tap("DPadDown") + Tap("DPadLeft") + "dump {dir}/onpractice.json\n" + Tap("Action1") + "dump {dir}/practice.json\n" +
            Tap("Action1") + "frames 5\ndump {dir}/started.json\n" +
            Tap("Menu") + Tap("DPadDown") + Tap("DPadRight") + Tap("Action1") + "dump {dir}/progress.json\n" +
            Tap("Action1") + "dump {dir}/next.json\n";
        Assert.True(Run(script) == 0, err.ToString());
        Assert.True(Focused(Dump("onpractice"), "Practice"));
        Assert.Equal("Practice", (string?)Dump("practice")["menu"]!["page"]);
        Assert.True(Focused(Dump("practice"), "Start Box"));
        var started = Dump("started");
        Assert.False((bool)started["menu"]!["paused"]!);
        Assert.Equal("box", (string?)started["drills"]!["current"]);
        Assert.True((double)started["drills"]!["countdown"]! > 2.5);
        Assert.Equal("Progress", (string?)Dump("progress")["menu"]!["page"]);
        Assert.True(Focused(Dump("progress"), "Next drill"));
        Assert.Equal("Ramp rush", (string?)Dump("next")["progress"]!["drill"]);
    }
}
