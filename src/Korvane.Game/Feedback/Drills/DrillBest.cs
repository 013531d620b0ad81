using System.Globalization;
using Korvane.Platform.Core;
using Korvane.Platform.Storage;

namespace Korvane.Game.Feedback.Drills;

/// <summary>Best drill times in the store: "drillBest.NAME", float seconds. The box drill's old "bestBoxTime" is read
/// when its new key is absent, moved over, and still written, so an older game keeps seeing it.</summary>
public static class DrillBest
{
    /// <summary>The stored key of a drill's best time.</summary>
    public static string Key(string drill) => "drillBest." + drill;

    /// <summary>The box drill's key from before there were several drills.</summary>
    public const string OldBoxKey = "bestBoxTime";

    private static readonly HashSet<string> warned = new();

    static DrillBest() => ResetRegistry.Register(() => warned.Clear());

    /// <summary>A stored best time: a positive finite float, else null. Anything else stored under the key (an int, a
    /// string, zero, a negative or endless number) is ignored, with one warning per key.</summary>
    public static float? ReadTime(string key)
    {
        var v = SettingsStore.Get(key);
        if (v == null) return null;
        if (v is float f && float.IsFinite(f) && f > 0) return f;
        if (warned.Add(key))
        {
            string shown = v is float g ? g.ToString(CultureInfo.InvariantCulture) : v is string s ? $"the text \"{Quote.Text(s)}\"" : $"the whole number {v}";
            Debug.LogWarning($"Settings store: \"{Quote.Text(key)}\" holds {shown}, which is not a best time; it is ignored.");
        }
        return null;
    }

    /// <summary>The best time of a drill, or null; the box drill falls back to the old key and moves it over.</summary>
    public static float? Get(string drill)
    {
        var best = ReadTime(Key(drill));
        if (best != null || drill != "box") return best;
        var old = ReadTime(OldBoxKey);
        if (old is float o && !SettingsStore.HasKey(Key(drill))) SettingsStore.SetFloat(Key(drill), o);
        return old;
    }

    /// <summary>Stores a new best time (the box drill under both keys).</summary>
    public static void Set(string drill, float seconds)
    {
        SettingsStore.SetFloat(Key(drill), seconds);
        if (drill == "box") SettingsStore.SetFloat(OldBoxKey, seconds);
    }
}
