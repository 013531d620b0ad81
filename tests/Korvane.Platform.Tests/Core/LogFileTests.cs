/*
 * Checks what Debug writes to its file, to memory and to standard error. Debug's settings and
 * lines are static and outlive a test, so each test gets a new folder and a captured Console.Error
 * from the constructor, and Dispose puts the shared state back. The file tests go through
 * OpenFile, Log and CloseFile, one such round standing for one run of the game, and then read the
 * results from disk.
 */
using Korvane.Platform.Core;

namespace Korvane.Platform.Tests.Core;

/// <summary>The log file starts afresh each run, keeps the previous run beside it and stops growing at its limit;
/// standard error shows warnings and errors unless the level is lowered.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-log-" + Guid.NewGuid().ToString("N"));
    private readonly TextWriter oldErr = Console.Error;
    private readonly StringWriter err = new();
    private string LogPath => Path.Combine(dir, Debug.FileName);

    public LogFileTests()
    {
        Directory.CreateDirectory(dir);
        Console.SetError(err);
    }

    /// <summary>
    /// Runs after each test case, failed ones too. The file is closed before its folder is deleted,
    /// and a folder that cannot be removed does not fail the test.
    /// </summary>
    public void Dispose()
    {
        Console.SetError(oldErr);
        Debug.CloseFile();
        Debug.ToStdErr = false;
        Debug.StdErrLevel = LogLevel.Warning;
        Debug.MaxFileBytes = 4L << 20;
        Debug.ClearMemory();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sharing read and write lets this open a log that a writer still has open. Empty entries are
    /// dropped, so the final newline does not count as a line.
    /// </summary>
    private static string[] Read(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(fs);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_run_starts_a_fresh_file_and_keeps_only_the_previous_run()
    {
        // Three runs are needed to show that the older copy is replaced: after the second, ".1"
        // holds "first run"; after the third it holds "second run" and "first run" is gone.
        foreach (var run in new[] { "first", "second", "third" })
        {
            Debug.OpenFile(dir);
            Debug.Log($"{run} run");
            Debug.CloseFile();
        }
        var now = Read(LogPath);
        var before = Read(LogPath + ".1");
        Assert.Single(now);
        Assert.EndsWith("third run", now[0]);
        Assert.Single(before);
        Assert.EndsWith("second run", before[0]);
        Assert.False(File.Exists(LogPath + ".2"));
    }

    [Fact]
    public void The_file_stops_at_its_limit_with_one_warning_while_memory_keeps_every_line()
    {
        // The 500 lines below come to over 12,000 characters, so this limit is passed about a
        // third of the way or sooner.
        Debug.MaxFileBytes = 4000;
        Debug.OpenFile(dir);
        for (int i = 0; i < 500; i++) Debug.Log($"vel: ({i}.00, 0.00, 0.00)");
        Debug.CloseFile();
        long size = new FileInfo(LogPath).Length;
        // The upper bound leaves 200 bytes for the warning that goes in last; the lower one
        // catches a file that stops far too early.
        Assert.InRange(size, 3000, 4000 + 200);
        var lines = Read(LogPath);
        Assert.Single(lines, l => l.Contains("the log file reached 4000 bytes"));
        Assert.EndsWith("the log file reached 4000 bytes; later lines are not written to it", lines[^1]);
        Assert.Equal(500, Debug.Lines.Count(l => l.text.StartsWith("vel:")));
    }

    [Theory]
    [InlineData(LogLevel.Warning, false, true, true)]
    [InlineData(LogLevel.Info, true, true, true)]
    [InlineData(LogLevel.Error, false, false, true)]
    public void Standard_error_shows_the_levels_from_its_lowest_on(LogLevel lowest, bool info, bool warning, bool error)
    {
        Debug.ToStdErr = true;
        Debug.StdErrLevel = lowest;
        Debug.Log("an info line");
        Debug.LogWarning("a warning line");
        Debug.LogError("an error line");
        var text = err.ToString();
        // With Warning as the lowest level, the info line must be missing while the other two
        // appear with their prefixes.
        Assert.Equal(info, text.Contains("an info line"));
        Assert.Equal(warning, text.Contains("warning: a warning line"));
        Assert.Equal(error, text.Contains("error: an error line"));
        Assert.True(Debug.Contains("an info line"), "the memory log keeps every level");
    }

    [Fact]
    public void A_second_game_in_the_folder_logs_to_a_file_of_its_own_and_leaves_the_first_one_alone()
    {
        Debug.OpenFile(dir);
        Debug.Log("first game");
        Debug.CloseFile();
        // The first game still runs: it holds the folder's log name.
        using (new FileStream(Path.Combine(dir, "korvane.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // Two runs show that the second name rotates as well: run 0 ends up in
            // "korvane-2.log.1" and run 1 in "korvane-2.log".
            for (int run = 0; run < 2; run++)
            {
                Debug.OpenFile(dir);
                Debug.Log($"second game, run {run}");
                Debug.CloseFile();
            }
        }
        // A single line here means the second game neither appended to the first game's file nor
        // replaced it.
        Assert.EndsWith("first game", Assert.Single(Read(LogPath)));
        Assert.False(File.Exists(LogPath + ".1"));
        Assert.EndsWith("second game, run 1", Read(Path.Combine(dir, "korvane-2.log"))[^1]);
        Assert.EndsWith("second game, run 0", Read(Path.Combine(dir, "korvane-2.log.1"))[^1]);
    }
}
