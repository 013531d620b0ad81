using System.Globalization;
using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Platform.Core;
using Korvane.Platform.Replay;
using Korvane.Platform.Storage;

namespace Korvane.Game.Saves;

/// <summary>The saved-builds folder beside the settings file: saving the scene's pieces into a new file, listing the
/// files newest first, loading and deleting one. What it reads from the folder goes through the session's replay, so a
/// replay sees the files the recorded session saw; while a replay plays nothing is written or deleted.</summary>
public static class SavedBuilds
{
    static SavedBuilds() => ResetRegistry.Register(() => Folder = null);

    /// <summary>The folder builds are saved in ("builds" beside the settings file); null: saving is off.</summary>
    public static string? Folder { get; set; }

    /// <summary>Saves every placed piece into a new file named after the local date and time; returns its path, or
    /// null when the folder cannot be written (the message is logged; nothing half-written is left behind).</summary>
    public static string? Save(PlayerBuilding pb)
    {
        if (ReplaySession.IsPlaying)
        {
            Debug.Log("Build not saved: a replay is playing.");
            Notices.Post("Build not saved: a replay is playing");
            return null;
        }
        if (Folder == null)
        {
            Debug.LogWarning("Build not saved: there is no folder for saved builds.");
            Notices.Post("Save failed: there is no folder for saved builds");
            return null;
        }
        var build = BuildCapture.Capture(pb);
        var folder = Folder;
        var now = DateTime.Now;
        string path = NewFileName(folder, now);
        try
        {
            // The name is taken only by the rename, which never replaces a file: a second game saving in the same second
            // gets the next free name.
            path = AtomicFile.WriteNew(n => FileName(folder, now, n), s => BuildFile.Write(s, build));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not save the build to {path}: {e.Message}");
            Notices.Post($"Save failed: {e.Message}");
            return null;
        }
        Debug.Log($"Saved build {path} ({build.pieces.Count} pieces).");
        Notices.Post(PieceCount("Build saved", build.pieces.Count));
        return path;
    }

    /// <summary>A notice's words for a number of pieces: "Build saved: 12 pieces", "Build saved: 1 piece".</summary>
    public static string PieceCount(string what, int pieces) =>
        string.Create(CultureInfo.InvariantCulture, $"{what}: {pieces:#,##0} piece{(pieces == 1 ? "" : "s")}");

    /// <summary>A file name for a save at this local time that is not taken yet ("2026-12-24_09-30-05.json", then "_2", ...).</summary>
    public static string NewFileName(string folder, DateTime local)
    {
        int n = 1;
        while (File.Exists(FileName(folder, local, n))) n++;
        return FileName(folder, local, n);
    }

    /// <summary>The <paramref name="n"/>th name for a save at this local time: the time, then "_2", "_3", ...</summary>
    public static string FileName(string folder, DateTime local, int n)
    {
        string stem = local.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        return Path.Combine(folder, n == 1 ? stem + ".json" : $"{stem}_{n}.json");
    }

    /// <summary>At start: removes the half-written files of saves cut short (a kill during F5, a full disk) that no
    /// running game is still writing.</summary>
    public static void RemoveStaleTemps()
    {
        if (Folder == null || ReplaySession.IsPlaying) return;
        int n = AtomicFile.RemoveStale(Folder);
        if (n > 0) Debug.Log($"Removed {n} unfinished save{(n == 1 ? "" : "s")} from {Folder}.");
    }

    /// <summary>Every build file of the folder, newest first. Only what is cheap is read (the name, size and time, and the
    /// first bytes for the time of the save and the piece count); a file is read whole only when it is loaded. A file
    /// whose first bytes are not those of a build says why.</summary>
    public static List<SavedBuildEntry> List()
    {
        var text = ReplaySession.ReadExternal("saved builds", () => ToJson(ListFolder()));
        return FromJson(text);
    }

    private static List<SavedBuildEntry> ListFolder()
    {
        var list = new List<SavedBuildEntry>();
        if (Folder == null || !Directory.Exists(Folder)) return list;
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(Folder, "*.json").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot list the saved builds in {Folder}: {e.Message}");
            return list;
        }
        foreach (var f in files)
        {
            var info = new FileInfo(f);
            var entry = new SavedBuildEntry { path = f };
            try { entry.size = info.Length; entry.saved = info.LastWriteTimeUtc; }
            catch (IOException) { }
            var (saved, count, problem) = BuildFile.ReadHead(f);
            if (saved is DateTime t) entry.saved = t;
            entry.pieces = problem != null ? 0 : count ?? -1;
            entry.problem = problem;
            list.Add(entry);
        }
        list.Sort((a, b) => b.saved != a.saved ? b.saved.CompareTo(a.saved) : string.CompareOrdinal(b.path, a.path));
        return list;
    }

    private static string ToJson(List<SavedBuildEntry> list)
    {
        var a = new JsonArray();
        foreach (var e in list)
            a.Add(new JsonObject { ["path"] = e.path, ["saved"] = e.saved.Ticks, ["pieces"] = e.pieces, ["size"] = e.size, ["problem"] = e.problem });
        return a.ToJsonString();
    }

    // A listing read back, also from a replay, which may be damaged or crafted: anything that is not a list of entries
    // gives one message and no rows.
    private static List<SavedBuildEntry> FromJson(string? text)
    {
        var list = new List<SavedBuildEntry>();
        if (text == null) return list;
        try
        {
            if (JsonNode.Parse(text) is not JsonArray rows) throw new FormatException("not a list");
            foreach (var n in rows)
            {
                if (n is not JsonObject o || o["path"] is not JsonValue path || o["saved"] is not JsonValue saved || o["pieces"] is not JsonValue pieces)
                    throw new FormatException("an entry lacks its path, time or piece count");
                long ticks = saved.GetValue<long>();
                if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new FormatException($"time {ticks} is out of range");
                list.Add(new SavedBuildEntry
                {
                    path = path.GetValue<string>(),
                    saved = new DateTime(ticks, DateTimeKind.Utc),
                    pieces = pieces.GetValue<int>(),
                    size = o["size"] is JsonValue size ? size.GetValue<long>() : 0,
                    problem = o["problem"] is JsonValue problem ? problem.GetValue<string>() : null,
                });
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning($"The list of saved builds is damaged ({Quote.Text(e.Message)}); no saved builds are shown.");
            list.Clear();
        }
        return list;
    }

    /// <summary>Reads, checks and places a build file in place of the scene's pieces. A bad file is refused as a whole
    /// with one message naming it and the problem (logged and returned); the scene is then left as it was.</summary>
    public static string? Load(string path, PlayerBuilding pb)
    {
        try
        {
            // Read through the replay: a replay loads the text the recorded session loaded.
            var text = ReplaySession.ReadExternal("build " + path, () => ReadForLoad(path));
            if (text == null || text.StartsWith('\0')) throw new BuildFileException(text?[1..] ?? $"{path}: cannot read the build file");
            var placed = BuildLoader.Replace(BuildFile.Parse(text, path), pb, path);
            int skipped = BuildLoader.LastSkipped;
            Notices.Post(PieceCount("Build loaded", placed.Count) + (skipped == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"; {skipped:#,##0} left out (slot taken)")));
            return null;
        }
        catch (BuildFileException e)
        {
            Debug.LogError($"Build not loaded: {e.Message}");
            Notices.Post($"Load failed: {e.Message}");
            return e.Message;
        }
    }

    // The file's text, or its problem after a NUL (a build file never starts with one).
    private static string ReadForLoad(string path)
    {
        try { return BoundedFile.Utf8(BuildFile.ReadBytes(path)); }
        catch (BuildFileException e) { return "\0" + e.Message; }
    }

    /// <summary>Deletes a saved build; false (with a logged message) when it cannot be deleted.</summary>
    public static bool Delete(string path)
    {
        if (ReplaySession.IsPlaying)
        {
            Debug.Log("Saved build not deleted: a replay is playing.");
            return true;
        }
        try
        {
            File.Delete(path);
            Debug.Log($"Deleted saved build {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not delete the saved build {path}: {e.Message}");
            return false;
        }
    }
}
