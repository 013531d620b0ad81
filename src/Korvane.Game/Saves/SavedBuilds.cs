using System.Globalization;
using Korvane.Game.Builder;
using Korvane.Game.Feedback;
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
        string path = NewFileName(Folder, DateTime.Now);
        try
        {
            AtomicFile.Write(path, s => BuildFile.Write(s, build));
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
        string stem = local.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".json");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}_{n}.json");
        return path;
    }

    /// <summary>Every build file of the folder, newest first; a file that does not read as a build says why.</summary>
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
            var entry = new SavedBuildEntry { path = f };
            try
            {
                var build = BuildFile.Read(f);
                entry.pieces = build.pieces.Count;
                entry.saved = build.saved == default ? File.GetLastWriteTimeUtc(f) : build.saved;
            }
            catch (BuildFileException e)
            {
                entry.problem = e.Message;
                entry.saved = File.GetLastWriteTimeUtc(f);
            }
            list.Add(entry);
        }
        list.Sort((a, b) => b.saved != a.saved ? b.saved.CompareTo(a.saved) : string.CompareOrdinal(b.path, a.path));
        return list;
    }

    private static string ToJson(List<SavedBuildEntry> list)
    {
        var a = new JsonArray();
        foreach (var e in list)
            a.Add(new JsonObject { ["path"] = e.path, ["saved"] = e.saved.Ticks, ["pieces"] = e.pieces, ["problem"] = e.problem });
        return a.ToJsonString();
    }

    private static List<SavedBuildEntry> FromJson(string? text)
    {
        var list = new List<SavedBuildEntry>();
        if (text == null) return list;
        foreach (var n in JsonNode.Parse(text)!.AsArray())
            list.Add(new SavedBuildEntry
            {
                path = (string)n!["path"]!,
                saved = new DateTime((long)n["saved"]!, DateTimeKind.Utc),
                pieces = (int)n["pieces"]!,
                problem = (string?)n["problem"],
            });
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
            Notices.Post(PieceCount("Build loaded", placed.Count));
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
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return $"\0{path}: build file not found";
            if (info.Length > BuildFile.MaxFileBytes) return $"\0{path}: file is too large for a build ({info.Length} bytes)";
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"\0{path}: cannot read the build file: {e.Message}";
        }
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
