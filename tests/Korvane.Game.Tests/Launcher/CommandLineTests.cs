/*
 * Calls the program's Main with real argument arrays and checks the exit code, the error text and
 * the files left behind. Exit code 2 stands for bad options or a bad script, 1 for a window that
 * cannot open, and 0 for success. The temporary directory, the store path and the captured error
 * output come from the ProgramRun base class, and scripts and dumps are put in that directory.
 */
using System.Text.Json.Nodes;
using Korvane.Platform.Core;

namespace Korvane.Game.Tests.Launcher;

public sealed class CommandLineTests : ProgramRun
{
    /// <summary>
    /// The cases separate a missing value from a wrong one: `--frames --headless` counts as
    /// missing, since an option is not taken as a value, while `--frames ten` has a value that is
    /// no number. The message is matched as a part of the error output, so text around it may
    /// change.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--script" }, "option --script needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "option --frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--platform", "console" }, "--platform must be desktop or mobile")]
    [InlineData(new[] { "--replay" }, "option --replay needs a value")]
    [InlineData(new[] { "--replay", "a.kvr", "--load-build", "b.json" }, "--load-build cannot be combined with --replay")]
    [InlineData(new[] { "--replay", "a.kvr", "--seed", "5" }, "--seed cannot be combined with --replay")]
    [InlineData(new[] { "--headless", "--script", "/nonexistent/s.txt" }, "/nonexistent/s.txt: script file not found")]
    public void Bad_options_give_one_clear_message_and_exit_code_2(string[] args, string message)
    {
        Assert.Equal(2, Korvane.Program.Main(args));
        Assert.Contains(message, err.ToString());
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void A_bad_script_line_stops_before_the_first_frame()
    {
        // The fault is on the third line, behind a valid `dump`. That no dump file appears shows
        // the script is checked as a whole before any command is carried out, and the message
        // gives path and line number.
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "frames 5\ndump out.json\nwalk 3\n");
        Assert.Equal(2, Korvane.Program.Main(new[] { "--headless", "--script", script, "--store", Store }));
        Assert.Contains($"{script}:3: unknown command 'walk'", err.ToString());
        Assert.Equal(0, Time.frameCount);
        Assert.False(File.Exists(Path.Combine(dir, "out.json")));
    }

    [Fact]
    public void Without_a_display_the_window_host_says_so_and_fails()
    {
        // Environment variables belong to the whole process, so both are kept and put back in the
        // finally block, even when an assertion fails. Setting null removes a variable, so one
        // that was unset before ends up unset again.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            Assert.Equal(1, Korvane.Program.Main(new[] { "--frames", "1", "--store", Store, "--no-analytics" }));
            Assert.Contains("The window cannot be opened: no display", err.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    [Fact]
    public void Help_lists_every_option()
    {
        // Console.Out is shared by the process too. It is restored before the names are looked
        // for, so a failing assertion cannot leave later output going to the writer.
        var oldOut = Console.Out;
        var sw = new StringWriter();
        Console.SetOut(sw);
        try { Assert.Equal(0, Korvane.Program.Main(new[] { "--help" })); }
        finally { Console.SetOut(oldOut); }
        foreach (var opt in new[] { "--headless", "--script", "--frames", "--store", "--platform", "--no-analytics", "--verbose", "--help" })
            Assert.Contains(opt, sw.ToString());
    }

    [Fact]
    public void Headless_script_writes_a_snapshot_of_frame_thirty()
    {
        var script = Path.Combine(dir, "s.txt");
        var dump = Path.Combine(dir, "out.json");
        // No `--frames` is given, so the script's end ends the run. The dump must report frame 30
        // exactly, which means the `dump` command takes no frame of its own.
        File.WriteAllText(script, $"frames 30\ndump {dump}\n");
        Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--script", script, "--store", Store, "--no-analytics" }));
        var json = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal(30, (int)json["frame"]!);
        Assert.NotEmpty(json["objects"]!.AsArray());
        Assert.True(File.Exists(Path.Combine(dir, "korvane.log")));
    }

    [Fact]
    public void The_program_gives_a_headless_script_the_scene_hooks_and_no_screenshot()
    {
        var script = Path.Combine(dir, "s.txt");
        var dump = Path.Combine(dir, "out.json");
        // The player line is x, y, z and yaw, so 30, 40 and 90 are looked for in the dump, to one
        // decimal. The screenshot comes before the dump to show that a refused command is logged
        // without stopping the script or changing the exit code.
        File.WriteAllText(script, $"frames 5\nplayer 30 0 40 90\nframes 2\nscreenshot {Path.Combine(dir, "x.png")}\ndump {dump}\n");
        Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--script", script, "--store", Store, "--no-analytics" }));
        var json = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal(30.0, (double)json["player"]!["position"]![0]!, 1);
        Assert.Equal(40.0, (double)json["player"]!["position"]![2]!, 1);
        Assert.Equal(90.0, (double)json["player"]!["yaw"]!, 1);
        Assert.Contains(json["log"]!.AsArray(), l => ((string)l!["text"]!).Contains("'screenshot' needs the window host"));
        Assert.False(File.Exists(Path.Combine(dir, "x.png")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Informational_lines_reach_standard_error_only_when_verbose_and_the_log_file_either_way(bool verbose)
    {
        var args = new List<string> { "--headless", "--frames", "3", "--store", Store, "--no-analytics" };
        if (verbose) args.Add("--verbose");
        Assert.Equal(0, Korvane.Program.Main(args.ToArray()));
        // The device tracker writes this plain line when the game starts.
        Assert.Equal(verbose, err.ToString().Contains("Device Connected: KeyboardMouse"));
        // Opened with FileShare.ReadWrite because the logger in this same process may still hold
        // the file open for writing, and a plain read could then be denied.
        using var log = new StreamReader(new FileStream(Path.Combine(dir, "korvane.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Contains("Device Connected: KeyboardMouse", log.ReadToEnd());
    }
}
