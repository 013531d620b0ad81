using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using System.Text;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Launcher;

/// <summary>The same script, store and build give the same snapshot, bit for bit, in one process and across processes.</summary>
public sealed class DeterminismTests : ProgramRun
{
    /// <summary>Over 5,000 frames of play: walls, floors, ramps walked onto while building them, roofs, jumps, turns,
    /// the pickaxe on fresh walls and traps on floors and walls, with dumps along the way.</summary>
    public static string Session(string dumpPrefix, int rounds = 9)
    {
        var s = new StringBuilder();
        s.AppendLine("frames 20");
        for (int r = 0; r < rounds; r++)
        {
            // Ramps in front while walking: the player climbs them as they appear, then jumps off.
            s.AppendLine("tap key.C").AppendLine("press key.W").AppendLine("press mouse.left").AppendLine("frames 120");
            s.AppendLine("release mouse.left").AppendLine("frames 30").AppendLine("tap key.Space").AppendLine("frames 40").AppendLine("release key.W");
            // Walls while backing away from them, then a trap on the last one.
            s.AppendLine("tap key.Z").AppendLine("press key.S").AppendLine("press mouse.left").AppendLine("frames 90");
            s.AppendLine("release mouse.left").AppendLine("release key.S").AppendLine("frames 5");
            s.AppendLine("tap key.Y").AppendLine("frames 5").AppendLine("tap mouse.left").AppendLine("frames 10");
            // Floors and roofs looking down a little, strafing.
            s.AppendLine("mouse 0 -25").AppendLine("tap key.X").AppendLine("press key.A").AppendLine("press mouse.left").AppendLine("frames 40");
            s.AppendLine("release mouse.left").AppendLine("tap key.Y").AppendLine("frames 5").AppendLine("tap mouse.left").AppendLine("frames 10");
            s.AppendLine("tap key.V").AppendLine("press mouse.left").AppendLine("frames 40").AppendLine("release mouse.left").AppendLine("release key.A").AppendLine("mouse 0 25");
            // A wall right in front, broken with the pickaxe.
            s.AppendLine("tap key.Z").AppendLine("tap mouse.left").AppendLine("frames 10").AppendLine("tap key.F").AppendLine("frames 5");
            for (int i = 0; i < 3; i++) s.AppendLine("tap mouse.left").AppendLine("frames 8");
            // Turn and walk on.
            s.AppendLine("tap key.Z").AppendLine($"mouse {(r % 3 == 0 ? 400 : -250)} 0").AppendLine("press key.W").AppendLine("frames 150").AppendLine("release key.W");
            s.AppendLine("frames 10").AppendLine($"dump {dumpPrefix}-{r}.json");
        }
        return s.ToString();
    }

    private static int FramesIn(string script)
    {
        int n = 0;
        foreach (var line in script.Split('\n'))
        {
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length == 2 && p[0] == "frames") n += int.Parse(p[1]);
            else if (p.Length == 2 && p[0] == "tap") n++;
        }
        return n;
    }

    private string[] Dumps(string prefix) =>
        Enumerable.Range(0, 9).Select(i => File.ReadAllText($"{prefix}-{i}.json")).ToArray();

    private string WriteScript(string name)
    {
        var path = Path.Combine(dir, name + ".txt");
        File.WriteAllText(path, Session(Path.Combine(dir, name)));
        return path;
    }

    [Fact]
    public void The_session_is_long_enough_and_builds_every_kind_of_piece()
    {
        Assert.True(FramesIn(Session("x")) >= 5000, $"{FramesIn(Session("x"))} frames");
        var script = WriteScript("probe");
        Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--play", "--no-analytics", "--script", script, "--store", Path.Combine(dir, "probe.json") }));
        var last = File.ReadAllText(Path.Combine(dir, "probe-8.json"));
        foreach (var type in new[] { "Wall", "Floor", "Ramp", "Roof" }) Assert.Contains($"\"type\": \"{type}\"", last);
        Assert.Contains("\"trapped\": [\n        true", last.Replace("\r", ""));
    }

    [Fact]
    public void Three_runs_in_one_process_give_identical_snapshots()
    {
        string[]? first = null;
        for (int run = 0; run < 3; run++)
        {
            EngineReset.ResetAll();
            var name = $"in{run}";
            var script = WriteScript(name);
            Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--play", "--no-analytics", "--script", script, "--store", Path.Combine(dir, name + ".json") }));
            Debug.CloseFile();
            var dumps = Dumps(Path.Combine(dir, name));
            if (first == null) { first = dumps; continue; }
            for (int i = 0; i < dumps.Length; i++) AssertSame(first[i], dumps[i], $"run {run}, dump {i}");
        }
    }

    [Fact]
    public void Three_processes_give_identical_snapshots()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "korvane.dll");
        string[]? first = null;
        for (int run = 0; run < 3; run++)
        {
            var name = $"p{run}";
            var script = WriteScript(name);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { exe, "--headless", "--play", "--no-analytics", "--script", script, "--store", Path.Combine(dir, name + ".json") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var errTask = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(240_000), "the run did not end");
            Assert.True(p.ExitCode == 0, errTask.Result);
            var dumps = Dumps(Path.Combine(dir, name));
            if (first == null) { first = dumps; continue; }
            for (int i = 0; i < dumps.Length; i++) AssertSame(first[i], dumps[i], $"process {run}, dump {i}");
        }
    }

    private static readonly System.Text.RegularExpressions.Regex RecordingLine = new(@"Recording this session to [^""]*");

    // The dumps name their own run's files in the log lines only through the script; the rest must match exactly.
    private static void AssertSame(string expected, string actual, string what)
    {
        // Each run records its own replay, which is named after the clock.
        expected = RecordingLine.Replace(expected, "Recording this session to <replay>");
        actual = RecordingLine.Replace(actual, "Recording this session to <replay>");
        if (expected == actual) return;
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        Assert.Fail($"{what} differs at line {i + 1}: '{(i < a.Length ? a[i].Trim() : "<end>")}' vs '{(i < b.Length ? b[i].Trim() : "<end>")}'");
    }
}
