/*
 * Feeds the program unusual files, leftovers, replays and a full disk, and checks exit codes,
 * messages and what remains in its folders. Most tests call Program.Main in this process through
 * Run, with Script writing the script files; the full-disk test starts the built program as a
 * process of its own, since it needs a private mount. The replay tests first record a headless
 * run, pick up the single .kvr file it leaves in Replays, and play that back in a second run.
 * Tests that rely on Linux tools or paths return early on other systems.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Launcher;

/// <summary>The program with files that are no files, a full disk, what killed runs leave behind, and replays that
/// must show the recorded run without touching the viewer's clipboard, browser or files.</summary>
public sealed class OutsideFilesRunTests : ProgramRun
{
    /// <summary>
    /// Both folders lie beside the settings file, where the program keeps its replays and builds
    /// when it is started with --store.
    /// </summary>
    private string Replays => Path.Combine(dir, "replays");
    private string Builds => Path.Combine(dir, "builds");

    private string Script(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text.Replace("{dir}", dir));
        return path;
    }

    /// <summary>
    /// Puts the store and analytics options after the test's own arguments, so each run started
    /// here works in the temporary folder.
    /// </summary>
    private int Run(params string[] args)
    {
        EngineReset.ResetAll();
        return Korvane.Program.Main(args.Concat(new[] { "--store", Store, "--no-analytics" }).ToArray());
    }

    /// <summary>
    /// Counts down from 4000000 to the first number without a folder in /proc, which is a process
    /// id that nothing is using at that moment. It needs Linux.
    /// </summary>
    private static int DeadPid()
    {
        for (int pid = 4_000_000; ; pid--)
            if (!Directory.Exists($"/proc/{pid}")) return pid;
    }

    [Theory]
    [InlineData("--load-build", "/dev/zero")]
    [InlineData("--load-build", "fifo")]
    [InlineData("--replay", "/dev/zero")]
    [InlineData("--replay", "fifo")]
    public void A_device_or_a_pipe_as_a_build_or_replay_stops_the_start_with_one_message(string option, string file)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The word fifo in the test data only stands for a pipe; the real one is made in the
        // temporary folder and its path takes the word's place.
        if (file == "fifo")
        {
            file = Path.Combine(dir, "fifo");
            using var p = Process.Start("mkfifo", file)!;
            p.WaitForExit();
        }
        // Opening a pipe that has no writer blocks, so the start runs on a task and a hang becomes
        // a failure after 30 seconds instead of stopping the whole test run.
        var run = Task.Run(() => Run("--headless", option, file));
        Assert.True(run.Wait(30_000), "the start blocked");
        Assert.Equal(2, run.Result);
        var text = err.ToString();
        Assert.Contains("not a regular file", text);
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_start_removes_the_unfinished_saves_of_killed_runs_and_keeps_the_twenty_newest_damaged_replays()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Builds);
        Directory.CreateDirectory(Replays);
        // The name of an unfinished save ends in the id of the process that was writing it. An id
        // that is not running marks the file as abandoned.
        var stale = Path.Combine(Builds, $"2026-01-01_00-00-00.json{AtomicFile.TempMark}{DeadPid()}");
        File.WriteAllText(stale, "{\"version\":1,\"pieces\":[");
        for (int i = 0; i < 25; i++)
        {
            var old = Path.Combine(Replays, $"2026-01-01_00-00-{i:00}.kvr.damaged");
            File.WriteAllText(old, "x");
            // The files are created almost together, so their age is set by hand: number 0 is the
            // oldest and number 24 the newest.
            File.SetLastWriteTimeUtc(old, new DateTime(2026, 1, 1, 0, 0, i, DateTimeKind.Utc));
        }
        // This unfinished recording cannot be read as a replay and is expected to become a damaged
        // one. That makes 26, so the six oldest, seconds 00 to 05, must go and 05 is the last one
        // removed.
        File.WriteAllText(Path.Combine(Replays, "2026-02-01_00-00-00.kvr.part"), "not a replay");
        Assert.Equal(0, Run("--headless", "--frames", "2"));
        Assert.False(File.Exists(stale));
        var damaged = Directory.GetFiles(Replays, "*.damaged").Select(Path.GetFileName).ToList();
        Assert.Equal(20, damaged.Count);
        Assert.Contains("2026-02-01_00-00-00.kvr.damaged", damaged);
        Assert.DoesNotContain("2026-01-01_00-00-05.kvr.damaged", damaged);
    }

    [Fact]
    public void A_replay_pastes_the_text_the_recorded_player_pasted_not_the_viewers_clipboard()
    {
        var rec = Path.Combine(dir, "rec.json");
        var script = Script("paste.txt", "frames 2\nclick Settings\nclick Horizontal sensitivity\npress key.LeftControl\ntap key.V\n" +
            "release key.LeftControl\ntap key.Enter\nframes 2\ndump {dir}/rec.json\n");
        // The clipboard is set between the reset and the start, so Main is called directly: Run
        // would reset the engine again after the text was set.
        EngineReset.ResetAll();
        Clipboard.text = "0.3";
        Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--script", script, "--store", Store, "--no-analytics" }));
        Assert.Equal(0.3, (double)JsonNode.Parse(File.ReadAllText(rec))!["settings"]!["sensitivityX"]!, 4);

        var replay = Directory.GetFiles(Replays, "*.kvr").Single();
        EngineReset.ResetAll();
        // A different text from the recorded 0.3, so a paste that read the viewer's clipboard
        // would give 1.9.
        Clipboard.text = "1.9";
        // Far more frames than the recording has, so the dump is taken after the recorded paste
        // has been played.
        var watch = Script("watch.txt", "frames 100000\ndump {dir}/play.json\n");
        Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--replay", replay, "--script", watch, "--store", Store, "--no-analytics" }));
        Assert.Equal(0.3, (double)JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "play.json")))!["settings"]!["sensitivityX"]!, 4);
    }

    [Fact]
    public void A_replay_in_the_window_shows_the_links_the_recorded_player_clicked_without_opening_them()
    {
        if (!OperatingSystem.IsLinux()) return;
        // EnsureDisplay returns null when a display can be used and otherwise the reason why not,
        // which is printed as the test is skipped.
        if (WindowHost.EnsureDisplay() is { } why) { Console.WriteLine($"skipped: {why}"); return; }
        var fake = Path.Combine(dir, "bin");
        Directory.CreateDirectory(fake);
        var marker = Path.Combine(dir, "opened.txt");
        // Stands in for the system's link opener and appends its arguments to the marker file, so
        // the file exists only if something started it.
        File.WriteAllText(Path.Combine(fake, "xdg-open"), $"#!/bin/sh\necho \"$@\" >> {marker}\n");
        // These bits are rwxr-xr-x; without the execute bits the script could not be started as a
        // command.
        File.SetUnixFileMode(Path.Combine(fake, "xdg-open"), (UnixFileMode)0b111_101_101);
        Assert.Equal(0, Run("--headless", "--script", Script("link.txt", "frames 2\nclick Updates\nframes 2\n")));
        Assert.Contains("https://korvane.example/", Application.OpenedUrls.Single());
        var replay = Directory.GetFiles(Replays, "*.kvr").Single();
        var path = Environment.GetEnvironmentVariable("PATH");
        // The fake folder comes first, so its xdg-open is found before a real one. PATH belongs to
        // the whole test process, hence the restore in the finally block.
        Environment.SetEnvironmentVariable("PATH", fake + ":" + path);
        try { Assert.Equal(0, Run("--replay", replay, "--script", Script("watch.txt", "frames 100000\nquit\n"))); }
        finally { Environment.SetEnvironmentVariable("PATH", path); }
        Assert.Single(Application.OpenedUrls);
        // A started opener would write its marker in its own time, so the check waits a moment
        // before looking.
        Thread.Sleep(300);
        Assert.False(File.Exists(marker), "the browser was started during playback");
    }

    [Fact]
    public void A_full_disk_gives_messages_and_exit_code_0_never_a_stack_trace()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/unshare")) return;
        var mnt = Path.Combine(dir, "full");
        Directory.CreateDirectory(mnt);
        // The script lies outside the small mount and stays readable, while the settings, builds
        // and replays are sent to the full disk.
        var script = Script("full.txt", "frames 10\ntap mouse.left\nframes 5\ntap key.F5\nframes 3\ntap key.Escape\nframes 2\nclick Settings\n" +
            "click Horizontal sensitivity\ntype 0.41\ntap key.Enter\nframes 3\n");
        var game = $"dotnet {Path.Combine(AppContext.BaseDirectory, "korvane.dll")} --headless --play --store {mnt}/settings.json --script {script}";
        // A private mount of a tiny file system, filled before the game starts.
        var psi = new ProcessStartInfo("/usr/bin/unshare") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The shell fills a 64k file system by writing up to 100k, then runs the game. Code 99
        // reports a failed mount, and the game's own code is kept in a variable because ls would
        // replace it. The listing is made inside, since the mount cannot be seen from the test
        // process.
        foreach (var a in new[] { "--map-root-user", "--mount", "sh", "-c",
            $"mount -t tmpfs -o size=64k none {mnt} || exit 99; dd if=/dev/zero of={mnt}/fill bs=1k count=100 2>/dev/null; {game}; " +
            $"code=$?; echo LEFT; ls -a {mnt} {mnt}/builds {mnt}/replays; exit $code" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end;
        // reading them in turn could leave the child blocked on a full pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000));
        if (p.ExitCode == 99 || stderr.Result.Contains("unshare:")) { Console.WriteLine($"skipped: no private mount ({stderr.Result.Trim()})"); return; }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
        // .NET starts each line of a stack trace with this text.
        Assert.DoesNotContain("   at ", stderr.Result);
        Assert.DoesNotContain("Exception", stderr.Result);
        Assert.Contains("No space left on device", stderr.Result);
        // Nothing half-written is left behind.
        var left = stdout[(stdout.IndexOf("LEFT") + 4)..];
        Assert.DoesNotContain(".part", left);
        Assert.DoesNotContain(".tmp", left);
    }
}
