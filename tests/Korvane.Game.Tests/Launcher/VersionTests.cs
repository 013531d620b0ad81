using System.Text.RegularExpressions;
using Korvane.Platform.Core;

namespace Korvane.Game.Tests.Launcher;

/// <summary>The version comes from the project's build properties and shows where a player or a bug report looks.</summary>
public sealed class VersionTests : ProgramRun
{
    private static string RepoFile(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, name))) return Path.Combine(d.FullName, name);
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void The_version_option_prints_the_project_version_and_exits_0()
    {
        var declared = Regex.Match(File.ReadAllText(RepoFile("Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal(declared, BuildInfo.Version);
        var oldOut = Console.Out;
        var sw = new StringWriter();
        Console.SetOut(sw);
        try { Assert.Equal(0, Korvane.Program.Main(new[] { "--version" })); }
        finally { Console.SetOut(oldOut); }
        Assert.Equal($"korvane {declared}", sw.ToString().Trim());
        Assert.False(File.Exists(Path.Combine(dir, "korvane.log")));
    }

    [Fact]
    public void The_log_starts_with_the_version_and_the_platform()
    {
        Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--frames", "1", "--store", Store, "--no-analytics" }));
        using var log = new StreamReader(new FileStream(Path.Combine(dir, "korvane.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var first = log.ReadLine()!;
        Assert.EndsWith($" Korvane {BuildInfo.Version} ({BuildInfo.Platform}, .NET {Environment.Version})", first);
    }
}
