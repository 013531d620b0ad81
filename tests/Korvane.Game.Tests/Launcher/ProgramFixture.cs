using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Launcher;

/// <summary>Runs of the whole program in this process: a fresh engine, a temporary folder for stores and scripts, and
/// the program's standard error captured.</summary>
public abstract class ProgramFixture : IDisposable
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-program-" + Guid.NewGuid().ToString("N"));
    private readonly TextWriter oldErr = Console.Error;
    protected readonly StringWriter err = new();

    protected ProgramFixture()
    {
        EngineReset.ResetAll();
        Directory.CreateDirectory(dir);
        Console.SetError(err);
    }

    /// <summary>The settings file of the runs.</summary>
    protected string Store => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        Console.SetError(oldErr);
        Debug.ToStdErr = false;
        Debug.CloseFile();
        EngineReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
