/*
 * Runs the whole program in-process, headless for three frames, once with --verbose and once
 * without, and compares what reaches a captured standard error with what reaches the log file.
 * Console.Error and the Debug switches are static and outlive a test, so the constructor redirects
 * the one and Dispose sets both back after each case.
 */
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Launcher;

/// <summary>A run shows informational lines on standard error only with --verbose; the log file has them either way.</summary>
public sealed class VerboseOptionTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-verbose-" + Guid.NewGuid().ToString("N"));
    private readonly TextWriter oldErr = Console.Error;
    private readonly StringWriter err = new();

    public VerboseOptionTests()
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
        // The log lies inside dir, so it is closed before the folder is deleted. An IOException
        // from the delete is ignored and leaves the folder behind.
        Debug.CloseFile();
        EngineReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Informational_lines_reach_standard_error_only_when_verbose(bool verbose)
    {
        var store = Path.Combine(dir, "settings.json");
        var args = new List<string> { "--headless", "--frames", "3", "--store", store, "--no-analytics" };
        if (verbose) args.Add("--verbose");
        Assert.Equal(0, Korvane.Program.Main(args.ToArray()));
        // The device tracker writes this plain line when the game starts.
        Assert.Equal(verbose, err.ToString().Contains("Device Connected: KeyboardMouse"));
        // The log may still be open for writing, so the reader has to share write access.
        using var log = new StreamReader(new FileStream(Path.Combine(dir, "korvane.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Contains("Device Connected: KeyboardMouse", log.ReadToEnd());
    }
}
