using System.Diagnostics;
using System.Text.RegularExpressions;
using Korvane.Platform.Storage;

namespace Korvane.Game.Tests.Launcher;

/// <summary>Two game processes on one settings folder at the same time: every build, replay and setting of both is
/// kept, and each has a log of its own.</summary>
public sealed class TwoGamesTests : ProgramRun
{
    private const int Saves = 40;

    // Places a wall, saves it again and again (several saves a second), then changes one setting through the menu.
    private string Script(string name, string setting, string value)
    {
        var lines = new List<string> { "frames 10", "tap mouse.left", "frames 5" };
        for (int i = 0; i < Saves; i++) lines.AddRange(new[] { "tap key.F5", "frames 30" });
        lines.AddRange(new[] { "tap key.Escape", "frames 2", "click Settings", $"click {setting}", $"type {value}", "tap key.Enter", "frames 3" });
        var path = Path.Combine(dir, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    private Process Start(string script)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "korvane.dll"), "--headless", "--play", "--no-analytics", "--store", Store, "--script", script })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static readonly Regex Saved = new(@"Saved build (\S+\.json) ");

    [Fact]
    public void Two_games_saving_in_the_same_second_keep_every_build_replay_and_setting()
    {
        string a = Script("a.txt", "Horizontal sensitivity", "0.37"), b = Script("b.txt", "Vertical sensitivity", "0.53");
        for (int trial = 1; ; trial++)
        {
            foreach (var d in new[] { "builds", "replays" }) if (Directory.Exists(Path.Combine(dir, d))) Directory.Delete(Path.Combine(dir, d), true);
            foreach (var f in Directory.GetFiles(dir, "*.log*").Append(Store)) File.Delete(f);
            using var one = Start(a);
            using var two = Start(b);
            var errs = new[] { one.StandardError.ReadToEndAsync(), two.StandardError.ReadToEndAsync() };
            foreach (var p in new[] { one, two })
            {
                p.StandardOutput.ReadToEnd();
                Assert.True(p.WaitForExit(120_000), "a game did not end");
                Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errs[0].Result}{errs[1].Result}");
            }
            Assert.Equal("", errs[0].Result + errs[1].Result);

            // Each game logs to a file of its own, and each names every build it saved.
            var logs = new[] { "korvane.log", "korvane-2.log" }.Select(n => File.ReadAllText(Path.Combine(dir, n))).ToArray();
            var named = logs.Select(l => Saved.Matches(l).Select(m => m.Groups[1].Value).ToList()).ToArray();
            Assert.All(named, n => Assert.Equal(Saves, n.Count));
            var files = Directory.GetFiles(Path.Combine(dir, "builds"));
            Assert.Equal(2 * Saves, files.Length);
            Assert.Equal(files.Order(), named[0].Concat(named[1]).Order());
            Assert.All(files, f => Assert.Contains("\"count\":1", File.ReadAllText(f)));

            var replays = Directory.GetFiles(Path.Combine(dir, "replays"));
            Assert.Equal(2, replays.Length);
            Assert.All(replays, r => Assert.EndsWith(".kvr", r));

            SettingsStore.Open(Store);
            Assert.Equal(0.37f, SettingsStore.GetFloat("sensitivityX"));
            Assert.Equal(0.53f, SettingsStore.GetFloat("sensitivityY"));

            // The point is two saves in one second; a start far apart proves nothing, so it is tried again.
            static string Second(string f) => Path.GetFileName(f)[..19];
            if (named[0].Select(Second).Intersect(named[1].Select(Second)).Any()) break;
            Assert.True(trial < 5, "the two games never saved in the same second");
        }
    }
}
