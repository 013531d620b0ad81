using System.Globalization;
using Korvane.Platform.Core;
using Korvane.Platform.Replay;
using Korvane.Platform.Storage;

namespace Korvane;

/// <summary>What a session's replay holds besides its input, and the replays folder: the header of a new recording,
/// putting a recorded header back before a replay's scene is built, and keeping the last replays.</summary>
internal static class SessionReplay
{
    /// <summary>Replays kept in the folder; older ones go when a session ends.</summary>
    public const int Kept = 20;
    /// <summary>Attachment names.</summary>
    public const string PlatformKey = "platform", PlayKey = "play", BuildKey = "build", BuildNameKey = "build-name";

    /// <summary>The header of a run starting now: its seed, every stored value, the platform, whether it started running
    /// (past the start prompt) and the starting build.</summary>
    public static ReplayHeader Header(string? buildText, string? buildName, bool play)
    {
        var h = new ReplayHeader { seed = RandomSource.Seed };
        foreach (var key in SettingsStore.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (SettingsStore.Get(key) is { } v) h.store.Add(new(key, v));
        h.attachments[PlatformKey] = Application.platform.ToString();
        h.attachments[PlayKey] = play ? "1" : "0";
        if (buildText != null)
        {
            h.attachments[BuildKey] = buildText;
            h.attachments[BuildNameKey] = buildName ?? "";
        }
        return h;
    }

    /// <summary>Before a replay's scene is built: the recorded seed, a memory-only store holding the recorded values
    /// (the player's own file is neither read nor written) and the recorded platform.</summary>
    public static void Apply(ReplayHeader h)
    {
        RandomSource.Reset(h.seed);
        SettingsStore.Open(null);
        foreach (var (key, value) in h.store)
        {
            switch (value)
            {
                case int i: SettingsStore.SetInt(key, i); break;
                case float f: SettingsStore.SetFloat(key, f); break;
                default: SettingsStore.SetString(key, (string)value); break;
            }
        }
        if (h.attachments.TryGetValue(PlatformKey, out var p) && Enum.TryParse<RuntimePlatform>(p, out var platform))
            Application.platform = platform;
    }

    /// <summary>Whether the recorded run started running rather than behind the start prompt.</summary>
    public static bool StartsRunning(ReplayHeader h) => h.attachments.GetValueOrDefault(PlayKey) == "1";

    /// <summary>The <paramref name="n"/>th file name in the replays folder for a session starting at this local time:
    /// the time, then "_2", "_3", ...; the recorder takes the first one it can make new.</summary>
    public static string PathFor(string folder, DateTime local, int n)
    {
        string stem = local.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        return Path.Combine(folder, n == 1 ? stem + ".kvr" : $"{stem}_{n}.kvr");
    }

    /// <summary>Damaged leftovers (`NAME.kvr.damaged`) kept; older ones go when another is kept.</summary>
    public const int KeptDamaged = 20;

    /// <summary>Turns the files of sessions that ended abruptly (`NAME.kvr.part`, not open in another game) into replays
    /// of the frames they hold; one that cannot be read at all is kept aside as `NAME.kvr.damaged`.</summary>
    public static void RecoverLeftovers(string folder)
    {
        string[] parts;
        try { parts = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.kvr.part") : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var part in parts)
        {
            // A pipe would block the open below, a device never ends.
            if (FileKind.IsSpecial(part)) continue;
            try
            {
                // A game still recording holds its file open for writing.
                using (new FileStream(part, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            var path = part[..^".part".Length];
            try
            {
                int frames = ReplayFile.Recover(part, path, out var written);
                File.Delete(part);
                Debug.Log($"Recovered the replay of a session that ended abruptly: {written} ({frames} frames).");
            }
            catch (ReplayFormatException e)
            {
                Debug.LogWarning($"The replay left by a session that ended abruptly cannot be read ({e.Message}); kept as {path}.damaged");
                try { File.Move(part, path + ".damaged", true); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
                KeepNewest(folder, "*.kvr.damaged", KeptDamaged);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Could not recover {part}: {e.Message}");
            }
        }
    }

    /// <summary>Deletes all but the newest <see cref="Kept"/> replays of the folder (names sort by time).</summary>
    public static void Prune(string folder) => KeepNewest(folder, "*.kvr", Kept);

    private static void KeepNewest(string folder, string pattern, int kept)
    {
        try
        {
            var files = Directory.GetFiles(folder, pattern).OrderByDescending(f => File.GetLastWriteTimeUtc(f)).ThenByDescending(f => f, StringComparer.Ordinal).ToList();
            foreach (var old in files.Skip(kept)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not tidy the replays in {folder}: {e.Message}");
        }
    }
}
