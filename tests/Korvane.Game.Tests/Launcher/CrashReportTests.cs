using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Replay;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Launcher;

/// <summary>An exception that escapes the frame loop leaves a crash report beside the log and a replay that plays up to
/// the crash, prints one line, and exits with code 1.</summary>
public sealed class CrashReportTests : ProgramRun
{
    private const int CrashFrame = 37;

    private sealed class Crasher : Behaviour
    {
        public override void Update()
        {
            if (Time.frameCount == CrashFrame) throw new InvalidOperationException("injected fault in a frame hook");
        }
    }

    private int Run(bool window, bool verbose, params string[] extra)
    {
        EngineReset.ResetAll();
        // A behaviour's exception escapes the frame, as one from the engine's own steps would.
        SceneGraph.RethrowHookExceptions = true;
        GameHost.SceneLoaded = () => new GameObject("Crasher").AddComponent<Crasher>();
        try { return RunProgram(window, verbose, extra); }
        finally
        {
            SceneGraph.RethrowHookExceptions = false;
            GameHost.SceneLoaded = null;
        }
    }

    private int RunProgram(bool window, bool verbose, string[] extra)
    {
        var args = new List<string> { "--store", Store, "--no-analytics", "--play" };
        if (!window) args.Add("--headless");
        if (verbose) args.Add("--verbose");
        args.AddRange(extra);
        return Korvane.Program.Main(args.ToArray());
    }

    private string[] Reports() => Directory.GetFiles(dir, "crash-*.txt");

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_crash_writes_the_report_and_a_replay_that_reaches_the_crash_frame(bool window, bool verbose)
    {
        if (window && WindowHost.EnsureDisplay() is { } why)
        {
            Console.WriteLine($"window case skipped: {why}");
            return;
        }
        Assert.Equal(1, Run(window, verbose, "--frames", "200"));

        var report = Assert.Single(Reports());
        var text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: injected fault in a frame hook", text);
        Assert.Contains($"version: {BuildInfo.Version}", text);
        Assert.Contains($"platform: {BuildInfo.Platform}", text);
        Assert.Contains($"frame: {CrashFrame}", text);
        // The recent log comes along, ending with the crash itself.
        Assert.Contains("Random seed:", text);
        Assert.Contains($"The game crashed at frame {CrashFrame}", text);

        // One console line names the report; the stack trace only when verbose.
        var console = err.ToString();
        var line = Assert.Single(console.Split('\n'), l => l.Contains("crashed"));
        Assert.Contains(report, line);
        Assert.Equal(verbose, console.Contains("   at "));

        // The replay was flushed before the report: it holds every frame up to the crash, and playing it crashes
        // again at the same frame.
        var replayLine = text.Split('\n').Single(l => l.StartsWith("replay: ", StringComparison.Ordinal));
        var replay = replayLine["replay: ".Length..].Trim();
        Assert.StartsWith(Path.Combine(dir, "replays"), replay);
        Assert.Equal(CrashFrame, ReplayFile.Load(replay).FrameCount);
        File.Delete(report);
        Assert.Equal(1, Run(window: false, verbose: false, "--replay", replay));
        Assert.Contains($"frame: {CrashFrame}", File.ReadAllText(Assert.Single(Reports())));
    }

    [Fact]
    public void The_report_keeps_only_the_last_lines_of_the_log()
    {
        var log = Enumerable.Range(0, 500).Select(i => new LogLine(i % 50 == 0 ? LogLevel.Warning : LogLevel.Info, $"line {i}")).ToList();
        var text = CrashReport.Text(new InvalidOperationException("x"), null, new DateTime(2027, 1, 2, 10, 0, 0), log);
        Assert.Contains($"last {CrashReport.KeptLogLines} log lines:", text);
        Assert.DoesNotContain("line 299\n", text.Replace("\r", ""));
        Assert.Contains("line 300\n", text.Replace("\r", ""));
        Assert.Contains("warning: line 450", text);
        Assert.EndsWith("line 499", text.TrimEnd());
        Assert.Contains("replay: none", text);
    }
}
