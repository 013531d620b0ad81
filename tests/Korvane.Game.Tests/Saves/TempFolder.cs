namespace Korvane.Game.Tests.Saves;

/// <summary>A test class with a temporary folder of its own (for saved builds), removed afterwards.</summary>
public abstract class TempFolder : IDisposable
{
    /// <summary>The folder; not created until a test needs it.</summary>
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-saves-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
