using Korvane.Platform.Core;

namespace Korvane.Game.Feedback;

/// <summary>Short messages to the player about what an action did; the HUD shows the latest few.</summary>
public static class Notices
{
    /// <summary>How many notices are kept for showing.</summary>
    public const int Kept = 3;

    private static readonly List<string> shown = new();

    static Notices() => ResetRegistry.Register(() => shown.Clear());

    /// <summary>Shows a notice (the oldest goes once more than <see cref="Kept"/> are shown).</summary>
    public static void Post(string text)
    {
        shown.Add(text);
        if (shown.Count > Kept) shown.RemoveAt(0);
        Debug.Log($"Notice: {text}");
    }

    /// <summary>The notices shown now, oldest first.</summary>
    public static IReadOnlyList<string> Shown => shown;
}
