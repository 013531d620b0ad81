using Korvane.Platform.App;

namespace Korvane;

/// <summary>Starts the window host with the game's scene.</summary>
internal static class WindowLauncher
{
    /// <summary>Runs the window host; returns the exit code.</summary>
    public static int Run(ScriptRunner? script, int? frames)
    {
        Console.Error.WriteLine("korvane: the window host is not in this build yet; use --headless");
        return 1;
    }
}
