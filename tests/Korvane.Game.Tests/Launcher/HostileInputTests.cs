/*
 * Feeds the program hostile arguments, scripts, stored values and displays, and checks how it
 * ends. Most cases call Program.Main in this process and read the captured error text, the log
 * lines or a dumped snapshot. The display case starts a virtual X server and the game as separate
 * processes, because it needs its own DISPLAY and a real exit code.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Debug = Korvane.Platform.Core.Debug;

namespace Korvane.Game.Tests.Launcher;

/// <summary>The whole program against bad command lines, stores and displays: one message and exit code 2 (1 for a
/// display that cannot take a window), never a stack trace or a crash on start.</summary>
public sealed class HostileInputTests : ProgramRun
{
    /// <summary>
    /// The file /dev/zero never ends and reports no useful length, so the size limit has to hold
    /// while reading. The seed 99999999999 is all digits but lies beyond the 32-bit limit of
    /// 2,147,483,647. The escape character in the last option must come back as the visible text
    /// \e, so that it cannot act on the terminal.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--store", "" }, "--store needs a file path")]
    [InlineData(new[] { "--headless", "--script", "" }, "--script needs a file path")]
    [InlineData(new[] { "--headless", "--store", "a\0b" }, "--store path contains a NUL byte")]
    [InlineData(new[] { "--headless", "--script", "a\0b" }, "--script path contains a NUL byte")]
    [InlineData(new[] { "--headless", "--script", "/dev/zero" }, "larger than 16 MB")]
    [InlineData(new[] { "--headless", "--store", "/tmp" }, "the settings store must be a regular file")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--\u001b[31mred" }, "unknown option '--\\e[31mred'")]
    public void Bad_arguments_give_one_message_and_exit_code_2(string[] args, string message)
    {
        // The file exists only on Unix-like systems; elsewhere the case passes without checking
        // anything.
        if (args.Contains("/dev/zero") && !File.Exists("/dev/zero")) return;
        Assert.Equal(2, Korvane.Program.Main(args));
        var text = err.ToString();
        Assert.Contains(message, text);
        // One non-empty line means one message, with no stack trace or second complaint behind it.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain(text, c => c == '\0' || c == '\u001b');
        Assert.Equal(0, Time.frameCount);
    }

    [Theory]
    [InlineData("dump out\0.json")]
    [InlineData("screenshot shot\0.png")]
    public void A_nul_byte_in_a_script_path_stops_before_the_first_frame(string line)
    {
        var script = Path.Combine(dir, "s.txt");
        // The bad path comes after "frames 2", so a frame count of 0 shows that paths are checked
        // when the script is read and not when the command runs.
        File.WriteAllText(script, $"frames 2\n{line}\n");
        Assert.Equal(2, Korvane.Program.Main(new[] { "--headless", "--script", script, "--store", Store }));
        Assert.Contains("NUL byte", err.ToString());
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void The_seed_is_logged_fixed_by_default_headless_and_taken_from_the_command_line()
    {
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, $"frames 2\ndump {Path.Combine(dir, "a.json")}\n");
        Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--play", "--no-analytics", "--script", script, "--store", Store }));
        Assert.Contains(Debug.Lines, l => l.text == $"Random seed: {RandomSource.DefaultSeed}");
        // The first run leaves its log file open and its state in static fields, so both are
        // cleared before the second run starts in the same process.
        Debug.CloseFile();
        EngineReset.ResetAll();
        Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--no-analytics", "--seed", "-42", "--script", script, "--store", Store }));
        Assert.Contains(Debug.Lines, l => l.text == "Random seed: -42");
        Assert.Equal(-42, RandomSource.Seed);
    }

    /// <summary>
    /// The largest float is about 3.4e38. The value 1e39 is past it but fits a double, 1e400 fits
    /// neither, and 3e38 fits until it is multiplied by a mouse movement. The last pair is valid on
    /// its own, but its ratio of 1e60 is not a float.
    /// </summary>
    [Theory]
    [InlineData("""{"sensitivityX": {"float": 1e39}}""")]
    [InlineData("""{"sensitivityX": {"float": 1e400}}""")]
    [InlineData("""{"sensitivityX": {"float": -1e39}, "sensitivityY": {"float": -1e39}}""")]
    [InlineData("""{"sensitivityX": {"float": 3e38}, "sensitivityY": {"float": 3e38}}""")]
    [InlineData("""{"sensitivityX": {"float": 1e30}, "sensitivityY": {"float": 1e-30}}""")]
    public void A_stored_sensitivity_of_any_size_never_crashes_a_start_or_a_look(string store)
    {
        File.WriteAllText(Store, store);
        var script = Path.Combine(dir, "s.txt");
        var dump = Path.Combine(dir, "d.json");
        File.WriteAllText(script, $"frames 5\nmouse 300 -200\nframes 1\nmouse -7000 9000\npress key.W\nframes 30\ndump {dump}\n");
        // The second run uses the same store file, so it also covers whatever the first run may
        // have written back.
        for (int run = 0; run < 2; run++)
        {
            EngineReset.ResetAll();
            Assert.Equal(0, Korvane.Program.Main(new[] { "--headless", "--play", "--no-analytics", "--script", script, "--store", Store }));
            Debug.CloseFile();
            Assert.DoesNotContain(Debug.Lines, l => l.level == LogLevel.Error);
            var snap = JsonNode.Parse(File.ReadAllText(dump))!;
            // JSON has no number for NaN or infinity, so a null here means that the camera value
            // is missing or was not written as a number.
            foreach (var key in new[] { "mouseX", "mouseY" }) Assert.NotNull(snap["camera"]![key]);
            foreach (var v in snap["player"]!["position"]!.AsArray()) Assert.NotNull(v);
        }
    }

    [Fact]
    public void A_display_without_opengl_is_reported_like_a_missing_one()
    {
        // Without Linux and Xvfb the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        // The server picks a free display and says which; -terminate ends it (removing its lock) once the game has gone.
        var xvfb = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-extension", "GLX", "-nolisten", "tcp", "-terminate" })
            xvfb.ArgumentList.Add(a);
        using var server = Process.Start(xvfb)!;
        // The handler drops the text, but reading it keeps the pipe from filling up and blocking
        // the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            // Because of "-displayfd 1" the server writes its display number to standard output
            // once it is ready. Reading it asynchronously allows the ten-second limit, where a
            // plain ReadLine could hang.
            var line = server.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(10_000), "Xvfb named no display");
            int n = int.Parse(line.Result!.Trim());
            var game = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            game.Environment["DISPLAY"] = $":{n}";
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "korvane.dll"), "--frames", "3", "--store", Store, "--no-analytics" })
                game.ArgumentList.Add(a);
            using var p = Process.Start(game)!;
            // Standard error is read in the background while standard output is read to its end.
            // Reading them one after the other could deadlock if the game filled the pipe nobody
            // was reading.
            var stderr = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("The window cannot be opened: the display", stderr.Result);
            Assert.Contains("no OpenGL (GLX) support", stderr.Result);
        }
        finally
        {
            // A killed server leaves its lock behind; SIGTERM lets it clean up.
            if (!server.HasExited)
            {
                using (var term = Process.Start("kill", new[] { "-TERM", server.Id.ToString() })) term.WaitForExit();
                // Kill is the last resort, after the server has had five seconds to end by itself.
                if (!server.WaitForExit(5000)) server.Kill();
            }
        }
    }
}
