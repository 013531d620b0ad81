using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Platform.Core;
using Korvane.Platform.Replay;
using Korvane.Platform.Storage;

namespace Korvane.Game.Feedback;

/// <summary>"practice-history.jsonl" beside the settings: one JSON line per session and per drill run. Lines are only
/// ever appended; a line that does not parse is skipped with one warning and left as it is. Past
/// <see cref="MaxLines"/> lines the file is cut to its last <see cref="MaxLines"/> when a session starts.</summary>
public static class PracticeHistory
{
    /// <summary>The file's name.</summary>
    public const string FileName = "practice-history.jsonl";
    /// <summary>Most lines kept.</summary>
    public const int MaxLines = 10_000;
    /// <summary>Largest file read (far more than <see cref="MaxLines"/> lines need).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private static readonly HashSet<string> warned = new();

    static PracticeHistory() => ResetRegistry.Register(() => warned.Clear());

    /// <summary>One line: a session (drill null) or a drill run.</summary>
    public sealed record Entry(DateTime date, float sessionSeconds, int placed, float placedPerMinute, int edits, string? drill, float? seconds);

    /// <summary>Where the file is: beside the settings file, or null for a store kept in memory.</summary>
    public static string? PathNow =>
        SettingsStore.FilePath is string s ? System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(s)) ?? ".", FileName) : null;

    /// <summary>The line of an entry.</summary>
    public static string Line(Entry e)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"date\":\"").Append(e.date.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", c)).Append('"');
        sb.Append(",\"sessionSeconds\":").Append(e.sessionSeconds.ToString("0.##", c));
        sb.Append(",\"placed\":").Append(e.placed.ToString(c));
        sb.Append(",\"placedPerMinute\":").Append(e.placedPerMinute.ToString("0.##", c));
        sb.Append(",\"edits\":").Append(e.edits.ToString(c));
        if (e.drill != null) sb.Append(",\"drill\":").Append(JsonSerializer.Serialize(e.drill));
        if (e.seconds is float t) sb.Append(",\"seconds\":").Append(t.ToString("R", c));
        return sb.Append('}').ToString();
    }

    /// <summary>Reads one line; null when it is not an entry.</summary>
    public static Entry? Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            if (!r.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String
                || !DateTime.TryParse(d.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
                return null;
            float Num(string name, float max)
            {
                if (!r.TryGetProperty(name, out var v)) return 0;
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var x) || !double.IsFinite(x) || x < 0 || x > max) throw new FormatException(name);
                return (float)x;
            }
            string? drill = null;
            if (r.TryGetProperty("drill", out var dr))
            {
                if (dr.ValueKind != JsonValueKind.String || dr.GetString()!.Length is 0 or > 64) return null;
                drill = dr.GetString();
            }
            float? seconds = r.TryGetProperty("seconds", out _) ? Num("seconds", 1e6f) : null;
            if (drill != null && seconds is not > 0) return null;
            return new Entry(date, Num("sessionSeconds", 1e8f), (int)Num("placed", 1e8f), Num("placedPerMinute", 1e5f), (int)Num("edits", 1e8f), drill, seconds);
        }
        catch (Exception e) when (e is JsonException or FormatException) { return null; }
    }

    /// <summary>Every entry of the file, oldest first; lines that do not parse are skipped with one warning.</summary>
    public static List<Entry> Read(string? path = null)
    {
        var list = new List<Entry>();
        path ??= PathNow;
        if (path == null) return list;
        string? text;
        try { text = File.Exists(path) ? BoundedFile.ReadText(path, MaxBytes) : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{Quote.Path(path)}: cannot read the practice history: {Quote.Text(e.Message)}");
            return list;
        }
        if (text == null)
        {
            Debug.LogWarning($"{Quote.Path(path)}: the practice history is larger than {MaxBytes / (1024 * 1024)} MB; it is not read.");
            return list;
        }
        int bad = 0, first = 0;
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            var e = Parse(line);
            if (e == null) { if (bad++ == 0) first = n; continue; }
            list.Add(e);
        }
        // One warning per file and session: the page reads the file each time it is shown.
        if (bad > 0 && warned.Add(path)) Debug.LogWarning($"{Quote.Path(path)}: {bad} line{(bad == 1 ? "" : "s")} of the practice history could not be read (first: line {first}); skipped.");
        return list;
    }

    /// <summary>Adds an entry at the end of the file. A replay writes nothing; a file that cannot be written is warned of.</summary>
    public static void Append(Entry e, string? path = null)
    {
        path ??= PathNow;
        if (path == null || ReplaySession.IsPlaying) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(path, Line(e) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{Quote.Path(path)}: cannot add to the practice history: {Quote.Text(ex.Message)}");
        }
    }

    /// <summary>Cuts the file to its last <see cref="MaxLines"/> lines if it holds more; the lines kept are copied as
    /// they are. Returns the lines dropped.</summary>
    public static int Trim(string? path = null)
    {
        path ??= PathNow;
        if (path == null || ReplaySession.IsPlaying || !File.Exists(path)) return 0;
        try
        {
            var text = BoundedFile.ReadText(path, MaxBytes);
            if (text == null) return 0;
            var lines = text.Split('\n');
            int count = lines.Length - (lines[^1].Length == 0 ? 1 : 0);
            if (count <= MaxLines) return 0;
            int drop = count - MaxLines;
            AtomicFile.Write(path, s =>
            {
                using var w = new StreamWriter(s, new UTF8Encoding(false), 1 << 16, leaveOpen: true);
                for (int i = drop; i < count; i++) { w.Write(lines[i]); w.Write('\n'); }
            });
            return drop;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{Quote.Path(path)}: cannot trim the practice history: {Quote.Text(e.Message)}");
            return 0;
        }
    }
}
