/*
 * Publishes two programs with the dotnet CLI, launches them in turn and prints the median start-up
 * time of each and their ratio. The programs time themselves: each writes lines to its error
 * stream, which Start matches with the Line pattern to get the seconds. Run therefore depends on a
 * text format shared by the embedded bare program, the game and that pattern. Both publishes must
 * succeed before the first start, and a failed publish or a start without a first-frame line
 * throws and ends the bench. The work folder holds sources, outputs and the game's store, and is
 * deleted at the end unless the caller chose it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Korvane.Platform.Hosting;

namespace Korvane.Bench;

/// <summary>Start-up against the window library's own: builds, in this run, a bare Raylib-cs program that opens a
/// 1280 × 720 window and draws one frame, and the game's release publish, both self-contained and ReadyToRun for
/// this machine; starts each five times, alternating, and compares the seconds from process start to the first frame
/// on screen (both report it the same way). Options: --runs N, --keep DIR (build there and leave it).</summary>
public sealed class StartupBench : IBench
{
    public string Name => "startup";

    /// <summary>
    /// The line it writes must keep matching the Line pattern, including the exact words "first
    /// frame" and a dot as decimal separator, which FormattableString.Invariant guarantees. The
    /// clock is read after EndDrawing, so the figure includes opening the window and drawing the
    /// frame.
    /// </summary>
    private const string BareProgram = """
        using System.Diagnostics;
        using Raylib_cs;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("bare", 20, 20, 20, Color.Black);
        Raylib.EndDrawing();
        double s = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.Error.WriteLine(FormattableString.Invariant($"startup: first frame {s:0.000} s after process start"));
        Raylib.CloseWindow();
        """;

    /// <summary>
    /// No assembly name is set, so the executable takes the project file's name; Run writes this
    /// text to Bare.csproj and later starts "Bare".
    /// </summary>
    private static string BareProject(string rid) => $"""
        <Project Sdk="Microsoft.NET.Sdk">
          <PropertyGroup>
            <OutputType>Exe</OutputType>
            <TargetFramework>net10.0</TargetFramework>
            <ImplicitUsings>enable</ImplicitUsings>
            <InvariantGlobalization>true</InvariantGlobalization>
            <RuntimeIdentifier>{rid}</RuntimeIdentifier>
            <SelfContained>true</SelfContained>
            <PublishReadyToRun>true</PublishReadyToRun>
          </PropertyGroup>
          <ItemGroup>
            <PackageReference Include="Raylib-cs" Version="7.0.2" />
          </ItemGroup>
        </Project>
        """;

    public void Run(string[] args)
    {
        int runs = 5;
        string? keep = null;
        // An option in last place without its value is ignored, as is an unknown argument; a run
        // count that is not a number throws. With --runs 0 both samples stay empty and the medians
        // print as NaN.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--keep" && i + 1 < args.Length) keep = Path.GetFullPath(args[++i]);
        }
        // A non-null result is the reason there is no display to open a window on; the bench then
        // reports it and returns before building anything.
        var why = WindowHost.EnsureDisplay();
        if (why != null) { Console.Error.WriteLine($"startup: skipped, {why}"); return; }
        if (!OperatingSystem.IsLinux()) { Console.Error.WriteLine("startup: skipped, the bench builds for linux-x64"); return; }
        const string rid = "linux-x64";
        string root = RepoRoot();
        string work = keep ?? Path.Combine(Path.GetTempPath(), "korvane-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            string bareSrc = Path.Combine(work, "bare-src"), bareOut = Path.Combine(work, "bare"), gameOut = Path.Combine(work, "game");
            Directory.CreateDirectory(bareSrc);
            File.WriteAllText(Path.Combine(bareSrc, "Bare.csproj"), BareProject(rid));
            File.WriteAllText(Path.Combine(bareSrc, "Program.cs"), BareProgram);
            // An empty props file stops the repository's build settings from reaching a bare program built inside it.
            File.WriteAllText(Path.Combine(bareSrc, "Directory.Build.props"), "<Project />");
            Dotnet($"publish \"{bareSrc}\" -c Release -o \"{bareOut}\" -nologo -v:q");
            Dotnet($"publish \"{Path.Combine(root, "src", "Korvane", "Korvane.csproj")}\" -p:PublishProfile=release -r {rid} -o \"{gameOut}\" -nologo -v:q");

            // Each game start gets this same path, so the warm-up and the measured runs share one
            // store.
            string store = Path.Combine(work, "store", "settings.json");
            var bare = new List<double>();
            var game = new List<double>();
            var phases = new Dictionary<string, List<double>>();
            // One start of each first, unmeasured: the files come into the page cache for both alike.
            Start(Path.Combine(bareOut, "Bare"), Array.Empty<string>(), null);
            Start(Path.Combine(gameOut, "korvane"), new[] { "--frames", "1", "--store", store, "--no-analytics" }, null);
            for (int r = 0; r < runs; r++)
            {
                // Taking turns spreads a slow spell of the machine over both samples instead of
                // loading it onto one program.
                bare.Add(Start(Path.Combine(bareOut, "Bare"), Array.Empty<string>(), null));
                game.Add(Start(Path.Combine(gameOut, "korvane"), new[] { "--frames", "1", "--store", store, "--no-analytics" }, phases));
            }
            Console.Error.WriteLine(FormattableString.Invariant($"startup: bare {string.Join(" ", bare.Select(x => x.ToString("0.000")))}; game {string.Join(" ", game.Select(x => x.ToString("0.000")))}"));
            foreach (var (name, xs) in phases)
                Stats.Print($"startup_game_{name}_s", Stats.Median(xs), "s");
            // Medians keep one slow start from shifting the result. With 0.400 s for the bare
            // program and 0.600 s for the game, the ratio prints as 1.5; above 1 the game is
            // slower.
            double b = Stats.Median(bare), g = Stats.Median(game);
            Stats.Print("startup_bare_s", b, "s");
            Stats.Print("startup_game_s", g, "s");
            Stats.Print("startup_ratio_to_bare", g / b);
        }
        finally
        {
            // Only the generated temporary folder is removed, also after a failure. An IOException
            // here is swallowed so that it does not replace the bench's own result or exception.
            if (keep == null) try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Group 1 is the milestone's name, group 2 its seconds: "startup: first frame 0.412 s after
    /// process start" gives "first frame" and "0.412". Other lines on the error stream do not match
    /// and are skipped.
    /// </summary>
    private static readonly Regex Line = new(@"^startup: (.+?) ([0-9.]+) s", RegexOptions.Compiled);

    // Starts a program with KORVANE_REPORT_STARTUP=1 and returns its first frame's time; notes the other milestones.
    private static double Start(string exe, string[] args, Dictionary<string, List<double>>? phases)
    {
        // Redirecting the streams and setting an environment variable for the child both require
        // UseShellExecute to be false.
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["KORVANE_REPORT_STARTUP"] = "1";
        using var p = Process.Start(psi)!;
        // Drains standard output in the background; otherwise a child that fills that pipe would
        // block while the next line waits for its error stream to close.
        p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // NaN marks "not reported yet", so a missing first frame is told apart from any parsed
        // time.
        double first = double.NaN;
        foreach (var line in err.Split('\n'))
        {
            var m = Line.Match(line.Trim());
            if (!m.Success) continue;
            double s = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (m.Groups[1].Value == "first frame") first = s;
            else if (phases != null)
            {
                // The name becomes part of a result name in Run, so spaces turn into underscores.
                // Starts that pass null for phases leave these milestones out.
                string key = m.Groups[1].Value.Replace(' ', '_');
                if (!phases.TryGetValue(key, out var l)) phases[key] = l = new List<double>();
                l.Add(s);
            }
        }
        if (double.IsNaN(first)) throw new InvalidOperationException($"{exe} reported no first frame (exit {p.ExitCode}): {err}");
        return first;
    }

    /// <summary>
    /// Runs the CLI to its end and throws on a non-zero exit code, with both streams in the
    /// message. One stream is read asynchronously while the other is read to its end, so neither
    /// pipe can fill up and stall the build.
    /// </summary>
    private static void Dotnet(string arguments)
    {
        var psi = new ProcessStartInfo("dotnet", arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var outText = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet {arguments} failed: {outText.Result}{err}");
    }

    /// <summary>
    /// Climbs from the folder the bench runs in to the nearest parent holding Korvane.slnx, so the
    /// result does not depend on the current directory.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository (Korvane.slnx) was not found above the bench");
    }
}
