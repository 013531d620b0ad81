using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Storage;

namespace Korvane;

/// <summary>The game's entry point: parses the command line, prepares the store and log, loads the scene and runs a host.</summary>
public static class Program
{
    /// <summary>Runs the game; exit code 2 for bad options or scripts.</summary>
    public static int Main(string[] args)
    {
        StartupTimes.Mark("main");
        WindowsConsole.AttachToParent();
        CommandLine o;
        try { o = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"korvane: {e.Message}");
            return 2;
        }
        if (o.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (o.Version) { Console.WriteLine($"korvane {BuildInfo.Version}"); return 0; }

        ScriptRunner? script = null;
        if (o.Script != null)
        {
            try { script = ScriptRunner.Load(o.Script); }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"korvane: {e.Message}");
                return 2;
            }
        }

        string storePath = o.Store ?? SettingsStore.DefaultPath();
        // The log goes beside the store, so a device or a folder as the store would put files in /dev or elsewhere.
        if (SettingsStore.NamesSpecialFile(storePath))
        {
            Console.Error.WriteLine($"korvane: the settings store must be a regular file, got '{Quote.Path(storePath)}'");
            return 2;
        }
        string dataFolder = o.Store != null || Environment.GetEnvironmentVariable("KORVANE_STORE") is { Length: > 0 }
            ? Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? "."
            : SettingsStore.DataFolder();

        Debug.ToStdErr = true;
        Debug.StdErrLevel = o.Verbose ? LogLevel.Info : LogLevel.Warning;
        Debug.OpenFile(dataFolder);
        Debug.Log(BuildInfo.Describe());
        // Headless runs repeat exactly by default; a window run takes the clock unless told otherwise. The seed is
        // logged either way, so any run can be repeated.
        int seed = o.Seed ?? (o.Headless ? RandomSource.DefaultSeed : unchecked((int)DateTime.UtcNow.Ticks));
        RandomSource.Reset(seed);
        Debug.Log($"Random seed: {seed}");
        Application.platform = o.Mobile ? RuntimePlatform.Android : RuntimePlatform.Standalone;
        Analytics.Enabled = !o.NoAnalytics;
        if (!o.NoAnalytics) Analytics.FilePath = Path.Combine(dataFolder, "analytics.jsonl");
        // A replay runs on the recorded settings alone: the player's file is neither read nor written.
        SettingsStore.Open(o.Replay != null ? null : storePath);
        try
        {
            return GameHost.Run(o, script, Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? ".");
        }
        catch (ScriptException e)
        {
            // A script command that cannot run (a click on a widget that is not there) stops the run like a bad line.
            Console.Error.WriteLine($"korvane: {e.Message}");
            return 2;
        }
        catch (Exception e) when (!System.Diagnostics.Debugger.IsAttached)
        {
            // The host's own clean-up has run by now: the window is closed and the session's replay is flushed.
            return CrashReport.Handle(e, dataFolder, GameHost.RecordingPath, o.Verbose);
        }
        finally
        {
            Korvane.Game.Feedback.PracticeStats.EndSession();
            SettingsStore.SaveIfDirty();
            Debug.CloseFile();
        }
    }
}
