using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Korvane.Platform.Core;
using Korvane.Platform.Storage;

namespace Korvane;

/// <summary>What the game leaves behind when an exception escapes its frame loop: a `crash-TIME.txt` beside the log with
/// the exception, the recent log, the version, the platform and this session's replay, so a player can send one file
/// and the frame can be played again up to the crash.</summary>
internal static class CrashReport
{
    /// <summary>Log lines the report keeps, the latest last.</summary>
    public const int KeptLogLines = 200;

    /// <summary>Writes the report into <paramref name="folder"/>; returns its path, or null when it could not be written.</summary>
    public static string? Write(Exception e, string folder, string? replayPath, DateTime local)
    {
        string stem = "crash-" + local.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = new UTF8Encoding(false).GetBytes(Text(e, replayPath, local, Debug.Lines));
            // Made new and renamed without replacing: two games crashing in one second keep both reports.
            return AtomicFile.WriteNew(n => Path.Combine(folder, n == 1 ? stem + ".txt" : $"{stem}_{n}.txt"), s => s.Write(bytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    public static string Text(Exception e, string? replayPath, DateTime local, IReadOnlyList<LogLine> log)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Korvane crash report");
        sb.AppendLine(CultureInfo.InvariantCulture, $"time: {local:yyyy-MM-dd HH:mm:ss zzz}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"version: {BuildInfo.Version}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"platform: {BuildInfo.Platform} ({RuntimeInformation.OSDescription}), .NET {Environment.Version}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"frame: {Time.frameCount}");
        sb.AppendLine(replayPath != null ? $"replay: {replayPath}" : "replay: none (this session was not recorded)");
        sb.AppendLine();
        sb.AppendLine("exception:");
        sb.AppendLine(e.ToString());
        sb.AppendLine();
        int from = Math.Max(0, log.Count - KeptLogLines);
        sb.AppendLine(CultureInfo.InvariantCulture, $"last {log.Count - from} log lines:");
        for (int i = from; i < log.Count; i++)
        {
            var l = log[i];
            sb.Append(l.level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" }).AppendLine(l.text);
        }
        return sb.ToString();
    }

    /// <summary>Reports a crash: the log and the report get the whole exception, standard error one line naming the
    /// report (and the stack trace only when <paramref name="verbose"/>). Returns the exit code, 1.</summary>
    public static int Handle(Exception e, string folder, string? replayPath, bool verbose)
    {
        // The console gets one line, so the log line goes to the file only.
        bool toStdErr = Debug.ToStdErr;
        Debug.ToStdErr = false;
        Debug.LogError($"The game crashed at frame {Time.frameCount}: {e}");
        Debug.ToStdErr = toStdErr;
        var path = Write(e, folder, replayPath, DateTime.Now);
        string what = $"{e.GetType().Name}: {Quote.Text(e.Message)}";
        Console.Error.WriteLine(path != null
            ? $"korvane: the game crashed ({what}); the report is in {Quote.Path(path)}"
            : $"korvane: the game crashed ({what}); no report could be written in {Quote.Path(folder)}");
        if (verbose) Console.Error.WriteLine(e.ToString());
        return 1;
    }
}
