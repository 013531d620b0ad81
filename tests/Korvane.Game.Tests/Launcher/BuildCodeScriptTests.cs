/*
 * Runs the whole program in-process on small scripts and judges it by the JSON dumps they write.
 * Run writes and plays a script, and the Dump helpers read the results back from the same
 * directory. A dump can be read only after the Run that writes it, and a code copied in one run
 * can be pasted in the next because it travels through a text file.
 */
using System.Text.Json.Nodes;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Launcher;

/// <summary>Build codes through the executable: `copycode` and `pastecode` in a script, and the Saved Builds page's
/// Paste button, which asks before it replaces anything.</summary>
public sealed class BuildCodeScriptTests : ProgramRun
{
    // The box of the box drill script, built by aiming: six pieces.
    private const string Box = "frames 10\nplayer 200 0 200 0\nframes 10\ntap key.X\nlook 80 0\nframes 3\ntap mouse.left\ntap key.Z\n" +
        "look 0 0\nframes 12\ntap mouse.left\nlook 0 90\nframes 12\ntap mouse.left\nlook 0 180\nframes 12\ntap mouse.left\n" +
        "look 0 270\nframes 12\ntap mouse.left\nframes 10\n";

    /// <summary>
    /// Returns the program's exit code. Engine state is reset first so that a second call in one
    /// test starts afresh, and `{dir}` is filled in here, which is why interpolated scripts write
    /// it as `{{dir}}`.
    /// </summary>
    private int Run(string script, params string[] extra)
    {
        EngineReset.ResetAll();
        var file = Path.Combine(dir, "s.txt");
        File.WriteAllText(file, script.Replace("{dir}", dir));
        return Korvane.Program.Main(new[] { "--headless", "--script", file, "--store", Store, "--no-analytics", "--play" }.Concat(extra).ToArray());
    }

    private JsonNode Dump(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, name + ".json")))!;
    /// <summary>
    /// Compared as JSON text, so two dumps match only if the pieces agree in every written value
    /// and in order.
    /// </summary>
    private string Pieces(string name) => Dump(name)["pieces"]!.ToJsonString();
    private int Count(string name) => Dump(name)["pieces"]!.AsArray().Count;

    [Fact]
    public void A_copied_code_pastes_back_the_same_pieces_and_a_cut_or_newer_code_changes_nothing()
    {
        Assert.Equal(0, Run(Box + "copycode {dir}/code.txt\nframes 1\ndump {dir}/built.json\n"));
        var code = File.ReadAllText(Path.Combine(dir, "code.txt"));
        Assert.StartsWith("KVB1.", code);
        // Box makes five placing clicks: one after key.X, then four after key.Z at yaw 0, 90, 180
        // and 270.
        Assert.Equal(5, Count("built"));

        string newer = "KVB2" + code[4..];
        // The bad codes go first, while nothing is built, so a count of 0 shows that neither
        // placed a piece. One lacks its last three characters, the other differs only in its
        // prefix.
        Assert.Equal(0, Run($"frames 5\npastecode {code[..(code.Length - 3)]}\nframes 1\ndump {{dir}}/cut.json\npastecode {newer}\nframes 1\ndump {{dir}}/newer.json\n" +
            $"pastecode {code}\nframes 2\ndump {{dir}}/pasted.json\n"));
        Assert.Equal(0, Count("cut"));
        Assert.Equal(0, Count("newer"));
        var log = Dump("newer")["log"]!.AsArray().Select(l => (string)l!["text"]!).ToList();
        Assert.Contains(log, t => t.Contains("newer version"));
        Assert.Equal(Pieces("built"), Pieces("pasted"));
    }

    [Fact]
    public void The_Saved_Builds_page_asks_before_a_pasted_code_replaces_the_pieces()
    {
        Assert.Equal(0, Run(Box + "copycode\n" +
            // One more wall, so the paste has something to replace.
            "player 210 0 200 0\nlook 0 0\nframes 12\ntap mouse.left\nframes 5\ndump {dir}/more.json\n" +
            "tap key.Escape\nframes 2\nclick Saved Builds\nframes 2\nclick Paste build code\nframes 1\ndump {dir}/asked.json\n" +
            "click Yes\nframes 2\ndump {dir}/pasted.json\n"));
        Assert.Equal(6, Count("more"));
        Assert.Equal(6, Count("asked"));
        Assert.Contains(Dump("asked")["ui"]!.AsArray(), w => (string)w!["label"]! == "Yes");
        // Back from six to five: the paste replaces what stands. Adding to it would have given
        // eleven.
        Assert.Equal(5, Count("pasted"));
    }
}
