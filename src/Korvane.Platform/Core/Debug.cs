using System.Text;

namespace Korvane.Platform.Core;

/// <summary>The game's log: standard error, the korvane.log file, and a memory of recent lines for snapshots and tests.</summary>
public static class Debug
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static FileStream? stream;
    private static readonly List<LogLine> sinceDump = new();
    private static readonly List<LogLine> all = new();

    /// <summary>Write lines to standard error too; the hosts turn it on, tests leave it off.</summary>
    public static bool ToStdErr { get; set; }

    /// <summary>The lowest level written to standard error: warnings and errors unless the game runs verbose.</summary>
    public static LogLevel StdErrLevel { get; set; } = LogLevel.Warning;

    /// <summary>Name of the log file in its folder; the previous run's file is kept beside it with ".1" added.</summary>
    public const string FileName = "korvane.log";

    /// <summary>Size at which the log file stops growing; the memory log and standard error go on.</summary>
    public static long MaxFileBytes { get; set; } = 4L << 20;

    private static long fileBytes;
    private static bool fileFull;

    /// <summary>Most games that may log side by side in one folder; a further one logs to memory and standard error only.</summary>
    public const int MaxGamesPerFolder = 8;

    private static FileStream? folderLock;

    /// <summary>The log file in use, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Starts a fresh log file in a folder, keeping the previous run's as korvane.log.1; failures leave the log in
    /// memory only. A game that finds another one logging in the folder takes the next free name (korvane-2.log, ...), so
    /// neither file is cut short or overwritten.</summary>
    public static void OpenFile(string folder)
    {
        lock (gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(folder);
                for (int n = 1; n <= MaxGamesPerFolder && folderLock == null; n++)
                {
                    string stem = n == 1 ? "korvane" : $"korvane-{n}";
                    try
                    {
                        // Held for the whole run: a second game cannot take the same name while this one lives.
                        folderLock = new FileStream(Path.Combine(folder, stem + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                    }
                    catch (IOException) when (n < MaxGamesPerFolder) { continue; }
                    var path = Path.Combine(folder, stem + ".log");
                    if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                    OpenStream(path);
                    if (n > 1) Write(LogLevel.Info, $"Another game is running in {folder}; this one logs to {path}.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseFileLocked();
                StdErr($"warning: cannot write the log file in {folder}: {e.Message}");
            }
        }
    }

    // No buffer of its own: a failed write leaves nothing behind that closing would try again.
    private static void OpenStream(string path)
    {
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 1);
        file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        FilePath = path;
        fileBytes = 0;
        fileFull = false;
    }

    /// <summary>Closes the log file; a disk that refuses the last lines is not an error.</summary>
    public static void CloseFile() { lock (gate) CloseFileLocked(); }

    private static void CloseFileLocked()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        folderLock?.Dispose();
        file = null;
        stream = null;
        folderLock = null;
        FilePath = null;
    }

    // Standard error may be a full disk or a closed pipe too.
    private static void StdErr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>An informational line.</summary>
    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    /// <summary>A warning line.</summary>
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    /// <summary>An error line.</summary>
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    /// <summary>An exception as an error line.</summary>
    public static void LogException(Exception e) => Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}");

    /// <summary>Writes one line at a level.</summary>
    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (gate)
        {
            sinceDump.Add(line);
            all.Add(line);
            if (all.Count > 10000) all.RemoveRange(0, 5000);
            if (sinceDump.Count > 10000) sinceDump.RemoveRange(0, 5000);
            string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            if (ToStdErr && level >= StdErrLevel) StdErr(prefix + text);
            if (file != null && !fileFull) WriteFile($"{DateTime.UtcNow:O} {prefix}{text}");
        }
    }

    private static void WriteFile(string entry)
    {
        try
        {
            // Counted in characters: close enough to bytes for a limit of a few megabytes.
            if (fileBytes + entry.Length + 1 > MaxFileBytes)
            {
                fileFull = true;
                file!.WriteLine($"{DateTime.UtcNow:O} warning: the log file reached {MaxFileBytes} bytes; later lines are not written to it");
                return;
            }
            file!.WriteLine(entry);
            fileBytes += entry.Length + 1;
        }
        // A file past the file system's largest size fails with an argument error, not an IO error.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A full disk: the file keeps what it holds, memory and standard error go on.
            fileFull = true;
            StdErr($"warning: the log file cannot be written any more: {e.Message}");
        }
    }

    /// <summary>Lines written since the last call (the snapshot's log), then forgets them.</summary>
    public static List<LogLine> TakeSinceDump() { lock (gate) { var l = new List<LogLine>(sinceDump); sinceDump.Clear(); return l; } }

    /// <summary>Every line kept in memory.</summary>
    public static List<LogLine> Lines { get { lock (gate) return new List<LogLine>(all); } }

    /// <summary>True when some kept line equals the text.</summary>
    public static bool Contains(string text) { lock (gate) return all.Exists(l => l.text == text); }

    /// <summary>Forgets the lines in memory.</summary>
    public static void ClearMemory() { lock (gate) { all.Clear(); sinceDump.Clear(); } }
}

/// <summary>One log line.</summary>
public readonly record struct LogLine(LogLevel level, string text);
