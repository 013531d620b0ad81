using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Launcher;

/// <summary>Runs of the executable's entry point in process: a fresh engine, a temporary folder for the store and
/// the files a run writes, and standard error captured.</summary>
public abstract class ProgramRun : IDisposable
{
    /// <summary>The run's temporary folder.</summary>
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-cli-" + Guid.NewGuid().ToString("N"));
    private readonly TextWriter oldErr = Console.Error;
    /// <summary>What the runs wrote to standard error.</summary>
    protected readonly StringWriter err = new();

    protected ProgramRun()
    {
        EngineReset.ResetAll();
        Directory.CreateDirectory(dir);
        Console.SetError(err);
    }

    public void Dispose()
    {
        Console.SetError(oldErr);
        Debug.ToStdErr = false;
        Debug.StdErrLevel = LogLevel.Warning;
        Debug.CloseFile();
        EngineReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The settings file the runs use.</summary>
    protected string Store => Path.Combine(dir, "settings.json");
}
