using Korvane.Platform.Core;

namespace Korvane.Game.Feedback;

/// <summary>Short notices that tell the player what an action did ("Build saved: 12 pieces"): each shows for a while at
/// the top of the screen and fades, at most three at once, newest last. They age by unscaled time, so a paused game's
/// menu still clears them.</summary>
public static class Notices
{
    /// <summary>Seconds a notice shows, its fade included.</summary>
    public const float Lifetime = 2.5f;
    /// <summary>Seconds at the end of its life over which a notice fades out.</summary>
    public const float FadeSeconds = 0.5f;
    /// <summary>Most notices shown at once; a new one pushes the oldest out.</summary>
    public const int MaxShown = 3;

    private static readonly List<(string text, float at)> items = new();
    private static readonly List<string> shown = new();

    static Notices() => ResetRegistry.Register(Clear);

    /// <summary>Shows a notice now; the same text as the newest one only renews it, so a repeated action does not fill
    /// the stack with copies.</summary>
    public static void Post(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        Prune();
        float now = Time.unscaledTime;
        if (items.Count > 0 && items[^1].text == text) items.RemoveAt(items.Count - 1);
        items.Add((text, now));
        while (items.Count > MaxShown) items.RemoveAt(0);
    }

    /// <summary>The notices showing now, oldest first.</summary>
    public static IReadOnlyList<string> Shown
    {
        get
        {
            Prune();
            shown.Clear();
            foreach (var i in items) shown.Add(i.text);
            return shown;
        }
    }

    /// <summary>How opaque the shown notice at an index is now: 1 until its fade starts, then down to 0.</summary>
    public static float Opacity(int index)
    {
        Prune();
        if (index < 0 || index >= items.Count) return 0f;
        float left = items[index].at + Lifetime - Time.unscaledTime;
        return Math.Clamp(left / FadeSeconds, 0f, 1f);
    }

    /// <summary>Removes every notice.</summary>
    public static void Clear() => items.Clear();

    // A notice posted "later" than now comes from a clock that was reset; it is dropped with the expired ones.
    private static void Prune()
    {
        float now = Time.unscaledTime;
        items.RemoveAll(i => now - i.at >= Lifetime || i.at > now);
    }
}
