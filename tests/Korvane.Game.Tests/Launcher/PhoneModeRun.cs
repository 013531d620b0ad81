using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Launcher;

/// <summary>Runs of the game as the executable runs it, headless under `--platform mobile`, with the snapshot
/// helpers that let a script touch a control wherever the layout puts it.</summary>
public abstract class PhoneModeRun : ProgramRun
{
    /// <summary>Runs a script (with {dir} for the test folder) and returns the dumps it wrote, by file name.</summary>
    protected Dictionary<string, JsonNode> Run(string script)
    {
        EngineReset.ResetAll();
        var path = Path.Combine(dir, "s.txt");
        File.WriteAllText(path, script.Replace("{dir}", dir));
        foreach (var f in Directory.GetFiles(dir, "*.json")) if (f != Store) File.Delete(f);
        Assert.True(0 == Korvane.Program.Main(new[] { "--headless", "--platform", "mobile", "--play", "--script", path, "--store", Store, "--no-analytics" }), err.ToString());
        var dumps = new Dictionary<string, JsonNode>();
        foreach (var f in Directory.GetFiles(dir, "*.json"))
            if (f != Store) dumps[Path.GetFileNameWithoutExtension(f)] = JsonNode.Parse(File.ReadAllText(f))!;
        return dumps;
    }

    protected static JsonNode Control(JsonNode dump, string name) =>
        dump["touch"]!["controls"]!.AsArray().First(c => (string)c!["name"]! == name)!;

    /// <summary>The middle of a control on the screen, in the script's numbers.</summary>
    protected static string Centre(JsonNode dump, string name, float dx = 0, float dy = 0)
    {
        var r = Control(dump, name)["screenRect"]!.AsArray().Select(v => (float)v!).ToArray();
        return F(r[0] + r[2] / 2 + dx) + " " + F(r[1] + r[3] / 2 + dy);
    }

    protected static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    protected JsonNode Probe() => Run("frames 3\ndump {dir}/probe.json\n")["probe"];

    protected static Vector3 Position(JsonNode dump)
    {
        var p = dump["player"]!["position"]!.AsArray();
        return new Vector3((float)p[0]!, (float)p[1]!, (float)p[2]!);
    }

    protected static int Pieces(JsonNode dump, string type = "Wall") => dump["pieces"]!.AsArray().Count(p => (string)p!["type"]! == type);

    protected static IEnumerable<string> Log(JsonNode dump) => dump["log"]!.AsArray().Select(l => (string)l!["text"]!);
}
