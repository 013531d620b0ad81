/*
 * Checks the project's version where it surfaces: on the console, in the first log line and in the
 * pause menu. The first test ties BuildInfo.Version to the value declared in the build properties,
 * and the other two then compare against BuildInfo. The two program tests call Main inside the
 * test process and look for the log in the folder inherited from ProgramRun.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Korvane.Game.Tests.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Launcher;

/// <summary>The version comes from the project's build properties and shows where a player or a bug report looks.</summary>
public sealed class VersionTests : ProgramRun
{
    private static string RepoFile(string name)
    {
        // Climbs from the folder of the test binaries and takes the nearest ancestor that holds
        // the file. Parent is null above the root, which ends the climb in the exception.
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
        // Console.Out belongs to the whole process, so the old writer must come back even when the
        // assertion fails.
        Console.SetOut(sw);
        try { Assert.Equal(0, Korvane.Program.Main(new[] { "--version" })); }
        finally { Console.SetOut(oldOut); }
        Assert.Equal($"korvane {declared}", sw.ToString().Trim());
        // Asking for the version must leave no log behind.
        Assert.False(File.Exists(Path.Combine(dir, "korvane.log")));
    }

    [Fact]
    public void The_log_starts_with_the_version_and_the_platform()
    {
        Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--frames", "1", "--store", Store, "--no-analytics" }));
        // Sharing ReadWrite lets this open succeed while a writer still holds the log.
        using var log = new StreamReader(new FileStream(Path.Combine(dir, "korvane.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var first = log.ReadLine()!;
        Assert.EndsWith($" Korvane {BuildInfo.Version} ({BuildInfo.Platform}, .NET {Environment.Version})", first);
    }

    [Fact]
    public void The_pause_menu_shows_the_version_in_its_bottom_right_corner()
    {
        var rig = new MenuRig();
        var label = GameObject.Find("Version");
        Assert.NotNull(label);
        Assert.True(label!.activeInHierarchy);
        Assert.Equal($"Korvane {BuildInfo.Version}", label.GetComponent<Text>()!.text);
        Assert.Equal(new Vector2(1, 1), label.GetComponent<RectTransform>()!.anchorMin);
        // It belongs to the menu: hidden while the game runs.
        rig.menu.pause.ResumeNow();
        MenuRig.Frames(2);
        Assert.False(label.activeInHierarchy);
    }
}
