using System.Text.Json;

namespace Korvane.Platform.Core;

/// <summary>Custom events with named string values, appended as JSON lines to a local file; nothing leaves the machine.</summary>
public static class Analytics
{
    private static string? path;
    private static readonly List<(string name, Dictionary<string, string> values)> recent = new();

    /// <summary>False under --no-analytics: events are dropped.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The file events go to, or null for memory only.</summary>
    public static string? FilePath { get => path; set => path = value; }

    /// <summary>Size at which the file is started afresh, the full one kept beside it with ".1" added.</summary>
    public static long MaxFileBytes { get; set; } = 1L << 20;

    /// <summary>Events sent in this process, oldest first (at most 1,000 kept).</summary>
    public static IReadOnlyList<(string name, Dictionary<string, string> values)> Recent => recent;

    /// <summary>Sends one event.</summary>
    public static void CustomEvent(string name, IDictionary<string, string>? values = null)
    {
        if (!Enabled) return;
        var v = values == null ? new Dictionary<string, string>() : new Dictionary<string, string>(values);
        recent.Add((name, v));
        if (recent.Count > 1000) recent.RemoveAt(0);
        if (path == null) return;
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, object> { ["time"] = DateTime.UtcNow.ToString("O"), ["event"] = name, ["values"] = v });
            var info = new FileInfo(path);
            if (info.Exists && info.Length + line.Length + 1 > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Analytics: cannot write {path}: {e.Message}");
            path = null;
        }
    }

    /// <summary>Forgets recent events and the file; for tests.</summary>
    public static void Reset() { recent.Clear(); path = null; Enabled = true; MaxFileBytes = 1L << 20; }
}
