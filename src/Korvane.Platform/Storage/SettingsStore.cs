using System.Globalization;
using System.Text.Json;
using Korvane.Platform.Core;

namespace Korvane.Platform.Storage;

/// <summary>The per-user key-value store of integers, floats and strings, kept in one JSON file.</summary>
public static class SettingsStore
{
    private enum Kind { Int, Float, String }
    private readonly record struct Entry(Kind kind, int i, float f, string? s);

    private static readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    // What this game changed since its last save (null: deleted), so a save changes only those keys in the file as it
    // is then: another game on the same file keeps the keys it wrote meanwhile.
    private static readonly Dictionary<string, Entry?> changed = new(StringComparer.Ordinal);
    private static bool clearedAll;
    private static string? path;
    // Where saves go: the file itself, or the final target when the store is a symbolic link.
    private static string? writePath;
    private static bool readOnly;
    private static bool dirty;
    private static bool writeWarned;

    /// <summary>The file in use, or null for a store kept in memory only.</summary>
    public static string? FilePath => path;

    /// <summary>True when the store file is read-only: values change for this run only and nothing is written.</summary>
    public static bool IsReadOnly => readOnly;

    /// <summary>Saves written so far (for tests of the save rhythm).</summary>
    public static int SaveCount { get; private set; }

    /// <summary>True when the path names a device, a pipe, a socket or a folder, which can never be a store file.</summary>
    public static bool NamesSpecialFile(string file)
    {
        try { return FileKind.IsSpecial(Path.GetFullPath(file)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException) { return false; }
    }

    /// <summary>The default file: $KORVANE_STORE, else the user's config folder.</summary>
    public static string DefaultPath()
    {
        var env = Environment.GetEnvironmentVariable("KORVANE_STORE");
        if (!string.IsNullOrEmpty(env)) return env;
        return Path.Combine(DataFolder(), "settings.json");
    }

    /// <summary>The folder for settings, log, analytics, builds and replays: the platform's usual per-user place.</summary>
    public static string DataFolder() => DataFolderFor(
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux",
        Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The data folder on an operating system ("windows", "macos", anything else: XDG), given the
    /// XDG_CONFIG_HOME variable, the home folder and Windows' roaming application-data folder.</summary>
    internal static string DataFolderFor(string os, string? xdgConfigHome, string home, string appData) => os switch
    {
        "windows" => Path.Combine(appData, "Korvane"),
        // .NET's ApplicationData is ~/.config on macOS; the Mac's own place is Application Support.
        "macos" => Path.Combine(home, "Library", "Application Support", "Korvane"),
        // XDG asks for an absolute path; a relative one is ignored.
        _ => Path.Combine(string.IsNullOrEmpty(xdgConfigHome) || !Path.IsPathRooted(xdgConfigHome) ? Path.Combine(home, ".config") : xdgConfigHome, "korvane"),
    };

    /// <summary>Opens a store file (null: memory only). A file that cannot be read is moved aside and the store starts empty.</summary>
    public static void Open(string? file)
    {
        values.Clear();
        changed.Clear();
        clearedAll = false;
        dirty = false;
        writeWarned = false;
        readOnly = false;
        SaveCount = 0;
        path = writePath = null;
        if (file == null) return;
        try
        {
            path = Path.GetFullPath(file);
            writePath = FinalTarget(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings store {Quote.Path(file)} is not a usable path ({e.Message}); settings are kept for this run only.");
            path = writePath = null;
            return;
        }
        if (FileKind.IsSpecial(writePath))
        {
            Debug.LogWarning($"Settings store {Quote.Path(path)} is not a regular file; settings are kept for this run only.");
            path = writePath = null;
            return;
        }
        using (Lock(writePath))
        {
            // Under the lock: a temporary file is stale only when no other game is saving.
            RemoveStaleTemp(path);
            if (writePath != path) RemoveStaleTemp(writePath);
        }
        if (!File.Exists(writePath)) return;
        if (!IsWritable(writePath))
        {
            readOnly = true;
            Debug.LogWarning($"Settings store {Quote.Path(path)} is read-only; changes are kept for this run only.");
        }
        string? text;
        try { text = BoundedFile.ReadText(writePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings store {Quote.Path(path)} cannot be read ({e.Message}); using defaults and leaving the file alone.");
            path = writePath = null; // never overwrite what we could not read
            return;
        }
        if (text == null)
        {
            Debug.LogWarning($"Settings store {Quote.Path(path)} is larger than {BoundedFile.DefaultLimit / (1024 * 1024)} MB; using defaults and leaving the file alone.");
            path = writePath = null;
            return;
        }
        if (!TryParse(text, out var read, out var why))
        {
            if (readOnly)
            {
                Debug.LogWarning($"Settings store {Quote.Path(path)} is unreadable ({Quote.Text(why)}) and read-only; using defaults and leaving it alone.");
                path = writePath = null;
            }
            else MoveAside(why);
            return;
        }
        foreach (var kv in read) values[kv.Key] = kv.Value;
    }

    // A store that is a symbolic link is read and written through to the file it finally points to, so the link stays.
    private static string FinalTarget(string file)
    {
        var info = new FileInfo(file);
        if (info.LinkTarget == null) return file;
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target == null ? file : Path.GetFullPath(target.FullName);
    }

    // A temporary file left by a killed run or a full disk; a link planted there is removed, never followed.
    private static void RemoveStaleTemp(string file)
    {
        var tmp = new FileInfo(file + ".tmp");
        if (!tmp.Exists && tmp.LinkTarget == null) return;
        try { tmp.Delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings store: cannot remove the stale {tmp.FullName} ({e.Message}).");
        }
    }

    // Saves replace the file by renaming over it, which the folder allows even when the file itself is read-only, so
    // the file's own state is asked: the owner's write bit (what the user meant, even for root, whom the system lets
    // through) and whether this user may open it for writing.
    private static bool IsWritable(string file)
    {
        if (OperatingSystem.IsWindows()) { if ((File.GetAttributes(file) & FileAttributes.ReadOnly) != 0) return false; }
        else if ((File.GetUnixFileMode(file) & UnixFileMode.UserWrite) == 0) return false;
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void MoveAside(string why)
    {
        // Through a link, the file it points to is what goes aside; the link then points to the next save.
        var aside = $"{writePath}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(writePath!, aside);
            Debug.LogWarning($"Settings store {Quote.Path(path)} is unreadable ({Quote.Text(why)}); kept it as {aside} and started with defaults.");
            KeepNewest(writePath!, KeptCorrupt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings store {Quote.Path(path)} is unreadable ({why}) and cannot be moved aside ({e.Message}); using defaults without saving.");
            path = writePath = null;
        }
    }

    /// <summary>Unreadable store files kept aside; older ones are removed when another goes aside.</summary>
    public const int KeptCorrupt = 20;

    private static void KeepNewest(string file, int kept)
    {
        var dir = Path.GetDirectoryName(file)!;
        try
        {
            // The names end in the time they went aside, so they sort by it.
            var old = Directory.GetFiles(dir, Path.GetFileName(file) + ".corrupt-*").OrderByDescending(f => f, StringComparer.Ordinal).Skip(kept);
            foreach (var f in old) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings store: cannot remove old unreadable copies in {dir} ({e.Message}).");
        }
    }

    private static bool TryParse(string text, out Dictionary<string, Entry> result, out string why, bool quiet = false)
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
                    case "int" when member.Value.ValueKind == JsonValueKind.Number:
                        if (member.Value.TryGetInt32(out var i)) result[p.Name] = new Entry(Kind.Int, i, 0, null);
                        else if (!quiet) BadNumber(p.Name, member.Value);
                        break;
                    case "float" when member.Value.ValueKind == JsonValueKind.Number:
                        // A float that does not fit (1e39, 1e400) would make every value derived from it infinite.
                        if (member.Value.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                            result[p.Name] = new Entry(Kind.Float, 0, (float)d, null);
                        else if (!quiet) BadNumber(p.Name, member.Value);
                        break;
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

    private static void BadNumber(string key, JsonElement value) =>
        Debug.LogWarning($"Settings store: \"{Quote.Text(key)}\" holds {Quote.Text(value.GetRawText())}, which does not fit; it is treated as absent.");

    /// <summary>The stored integer, or the default when absent or of another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.i : defaultValue;
    /// <summary>The stored float, or the default when absent or of another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.f : defaultValue;
    /// <summary>The stored string, or the default when absent or of another type.</summary>
    public static string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    /// <summary>Stores an integer.</summary>
    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    /// <summary>Stores a float; a value that is not finite is refused with a warning and the old value stays.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogWarning($"Settings store: refused to store {value.ToString(CultureInfo.InvariantCulture)} under \"{Quote.Text(key)}\".");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }
    /// <summary>Stores a string.</summary>
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    private static void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(e)) return;
        values[key] = e;
        changed[key] = e;
        dirty = true;
    }

    /// <summary>The value stored under a key as it is kept (an int, a float or a string), or null.</summary>
    public static object? Get(string key) => !values.TryGetValue(key, out var e) ? null
        : e.kind switch { Kind.Int => e.i, Kind.Float => e.f, _ => e.s };

    /// <summary>True when the key holds any value.</summary>
    public static bool HasKey(string key) => values.ContainsKey(key);
    /// <summary>Removes one key.</summary>
    public static void DeleteKey(string key) { if (values.Remove(key)) { changed[key] = null; dirty = true; } }
    /// <summary>Removes every key.</summary>
    public static void DeleteAll() { if (values.Count > 0) { values.Clear(); changed.Clear(); clearedAll = true; dirty = true; } }
    /// <summary>The stored keys.</summary>
    public static IEnumerable<string> Keys => values.Keys;

    /// <summary>True when something changed since the last save.</summary>
    public static bool IsDirty => dirty;

    /// <summary>Writes the file if anything changed; the frame end and quitting call it.</summary>
    public static void SaveIfDirty() { if (dirty) Save(); }

    /// <summary>Writes the file atomically: a new temporary file beside it, flushed, then renamed over the old one.
    /// The keys this game changed are written into the file as it is now, so another game's saves in between are kept.
    /// A read-only store is never written.</summary>
    public static void Save()
    {
        dirty = false;
        if (path == null || writePath == null || readOnly) return;
        var tmp = writePath + ".tmp";
        bool created = false;
        IDisposable? held = null;
        try
        {
            var dir = Path.GetDirectoryName(writePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            held = Lock(writePath);
            // CreateNew refuses an existing name, a symbolic link included, so nothing planted there is followed.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                var bytes = Serialize(Merged());
                fs.Write(bytes);
                fs.Flush(true);
            }
            if (!OperatingSystem.IsWindows() && File.Exists(writePath)) File.SetUnixFileMode(tmp, File.GetUnixFileMode(writePath));
            File.Move(tmp, writePath, true);
            created = false;
            changed.Clear();
            clearedAll = false;
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeWarned) Debug.LogWarning($"Settings store {Quote.Path(path)} cannot be written ({e.Message}); settings are kept for this run only.");
            writeWarned = true;
        }
        finally
        {
            // A full disk leaves a partial temporary file: remove it, but only if this save made it.
            if (created) try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            held?.Dispose();
        }
    }

    // The file's values as they are now, with this game's changes put in; this game's values when the file is gone or
    // cannot be read.
    private static Dictionary<string, Entry> Merged()
    {
        if (clearedAll || !File.Exists(writePath)) return values;
        string? text;
        try { text = BoundedFile.ReadText(writePath!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return values; }
        if (text == null || !TryParse(text, out var disk, out _, quiet: true)) return values;
        foreach (var (key, e) in changed)
        {
            if (e is Entry v) disk[key] = v;
            else disk.Remove(key);
        }
        return disk;
    }

    /// <summary>Longest wait for another game's save to finish.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    // Two games on one store take turns at reading and writing it: a lock file beside it, held while a save runs. It is
    // never removed (a game waiting on the old file would otherwise take a lock nobody else sees). Without a lock in time
    // (a folder that takes no new file, a game stuck in a save) the save goes on without it.
    private static IDisposable? Lock(string file)
    {
        var lockPath = file + ".lock";
        var until = DateTime.UtcNow + LockWait;
        while (true)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (UnauthorizedAccessException) { return null; }
            // Held by another game's save (the file is there): wait for it; anything else (no folder) gives up at once.
            catch (IOException) when (DateTime.UtcNow < until && File.Exists(lockPath)) { Thread.Sleep(2); }
            catch (IOException) { return null; }
        }
    }

    private static byte[] Serialize(Dictionary<string, Entry> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in entries.OrderBy(k => k.Key, StringComparer.Ordinal))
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
                        w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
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
