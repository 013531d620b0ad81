using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Platform.Core;

namespace Korvane.Platform.Storage;

/// <summary>The per-user key-value store of integers, floats and strings, kept in one JSON file.</summary>
public static class SettingsStore
{
    private enum Kind { Int, Float, String }
    private readonly record struct Entry(Kind kind, int i, float f, string? s);

    private static readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private static string? path;
    private static bool dirty;
    private static bool writeWarned;

    /// <summary>The file in use, or null for a store kept in memory only.</summary>
    public static string? FilePath => path;

    /// <summary>Saves written so far (for tests of the save rhythm).</summary>
    public static int SaveCount { get; private set; }

    /// <summary>The default file: $KORVANE_STORE, else the user's config folder.</summary>
    public static string DefaultPath()
    {
        var env = Environment.GetEnvironmentVariable("KORVANE_STORE");
        if (!string.IsNullOrEmpty(env)) return env;
        return Path.Combine(DataFolder(), "settings.json");
    }

    /// <summary>The folder for settings, log and analytics.</summary>
    public static string DataFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "korvane");
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".config") : xdg, "korvane");
    }

    /// <summary>Opens a store file (null: memory only). A file that cannot be read is moved aside and the store starts empty.</summary>
    public static void Open(string? file)
    {
        values.Clear();
        dirty = false;
        writeWarned = false;
        SaveCount = 0;
        path = file == null ? null : Path.GetFullPath(file);
        if (path == null || !File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings store {path} cannot be read ({e.Message}); using defaults and leaving the file alone.");
            path = null; // never overwrite what we could not read
            return;
        }
        if (!TryParse(text, out var read, out var why))
        {
            MoveAside(why);
            return;
        }
        foreach (var kv in read) values[kv.Key] = kv.Value;
    }

    private static void MoveAside(string why)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(path!, aside);
            Debug.LogWarning($"Settings store {path} is unreadable ({why}); kept it as {aside} and started with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings store {path} is unreadable ({why}) and cannot be moved aside ({e.Message}); using defaults without saving.");
            path = null;
        }
    }

    private static bool TryParse(string text, out Dictionary<string, Entry> result, out string why)
    {
        result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object) { why = $"value of \"{p.Name}\" is not an object"; return false; }
                using var it = v.EnumerateObject();
                if (!it.MoveNext()) { why = $"value of \"{p.Name}\" is empty"; return false; }
                var member = it.Current;
                if (it.MoveNext()) { why = $"value of \"{p.Name}\" has more than one member"; return false; }
                switch (member.Name)
                {
                    case "int" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i):
                        result[p.Name] = new Entry(Kind.Int, i, 0, null); break;
                    case "float" when member.Value.ValueKind == JsonValueKind.Number:
                        result[p.Name] = new Entry(Kind.Float, 0, (float)member.Value.GetDouble(), null); break;
                    case "string" when member.Value.ValueKind == JsonValueKind.String:
                        result[p.Name] = new Entry(Kind.String, 0, 0, member.Value.GetString()); break;
                    default:
                        why = $"value of \"{p.Name}\" is not {{\"int\"|\"float\"|\"string\": ...}}"; return false;
                }
            }
            return true;
        }
        catch (JsonException e) { why = e.Message; return false; }
    }

    /// <summary>The stored integer, or the default when absent or of another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.i : defaultValue;
    /// <summary>The stored float, or the default when absent or of another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.f : defaultValue;
    /// <summary>The stored string, or the default when absent or of another type.</summary>
    public static string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    /// <summary>Stores an integer.</summary>
    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    /// <summary>Stores a float.</summary>
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    /// <summary>Stores a string.</summary>
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    private static void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(e)) return;
        values[key] = e;
        dirty = true;
    }

    /// <summary>The value stored under a key as it is kept (an int, a float or a string), or null.</summary>
    public static object? Get(string key) => !values.TryGetValue(key, out var e) ? null
        : e.kind switch { Kind.Int => e.i, Kind.Float => e.f, _ => e.s };

    /// <summary>True when the key holds any value.</summary>
    public static bool HasKey(string key) => values.ContainsKey(key);
    /// <summary>Removes one key.</summary>
    public static void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    /// <summary>Removes every key.</summary>
    public static void DeleteAll() { if (values.Count > 0) { values.Clear(); dirty = true; } }
    /// <summary>The stored keys.</summary>
    public static IEnumerable<string> Keys => values.Keys;

    /// <summary>True when something changed since the last save.</summary>
    public static bool IsDirty => dirty;

    /// <summary>Writes the file if anything changed; the frame end and quitting call it.</summary>
    public static void SaveIfDirty() { if (dirty) Save(); }

    /// <summary>Writes the file atomically: a temporary file, flushed, then renamed over the old one.</summary>
    public static void Save()
    {
        dirty = false;
        if (path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialize();
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeWarned) Debug.LogWarning($"Settings store {path} cannot be written ({e.Message}); settings are kept for this run only.");
            writeWarned = true;
        }
    }

    private static byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(kv.Key);
                w.WriteStartObject();
                switch (kv.Value.kind)
                {
                    case Kind.Int: w.WriteNumber("int", kv.Value.i); break;
                    case Kind.Float:
                        // Round-trip text for the float, so a value read back is bit-identical.
                        w.WritePropertyName("float");
                        var f = kv.Value.f;
                        if (float.IsFinite(f)) w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                        else w.WriteNumberValue(0);
                        break;
                    default: w.WriteString("string", kv.Value.s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
