namespace Korvane.Game.Feedback;

/// <summary>What the Progress page draws, taken from the practice history: a drill's best and median time per day, and
/// the placing rate of each session. Days are the player's local calendar days.</summary>
public static class ProgressData
{
    /// <summary>One day of a drill: its best and median time, and how many runs.</summary>
    public readonly record struct Day(DateOnly day, float best, float median, int runs);

    /// <summary>The days with runs of the drill, oldest first; at most the last <paramref name="maxDays"/> of them.</summary>
    public static List<Day> DrillDays(IEnumerable<PracticeHistory.Entry> entries, string drill, int maxDays = 21)
    {
        var days = entries.Where(e => e.drill == drill && e.seconds is > 0)
            .GroupBy(e => DateOnly.FromDateTime(e.date.ToLocalTime()))
            .OrderBy(g => g.Key)
            .Select(g =>
            {
                var t = g.Select(e => e.seconds!.Value).OrderBy(x => x).ToArray();
                float median = t.Length % 2 == 1 ? t[t.Length / 2] : (t[t.Length / 2 - 1] + t[t.Length / 2]) / 2f;
                return new Day(g.Key, t[0], median, t.Length);
            }).ToList();
        return days.Count > maxDays ? days.GetRange(days.Count - maxDays, maxDays) : days;
    }

    /// <summary>Pieces placed per minute of each session (not the drill lines), oldest first; at most the last
    /// <paramref name="maxSessions"/>. Sessions shorter than ten seconds say nothing of a rate and are left out.</summary>
    public static List<(DateTime date, float perMinute)> SessionRates(IEnumerable<PracticeHistory.Entry> entries, int maxSessions = 40)
    {
        var list = entries.Where(e => e.drill == null && e.sessionSeconds >= 10f)
            .OrderBy(e => e.date).Select(e => (e.date.ToLocalTime(), e.placed / (e.sessionSeconds / 60f))).ToList();
        return list.Count > maxSessions ? list.GetRange(list.Count - maxSessions, maxSessions) : list;
    }

    /// <summary>A round top for an axis that holds <paramref name="max"/>: 1, 2, 2.5 or 5 times a power of ten.</summary>
    public static float NiceTop(float max)
    {
        if (!(max > 0) || !float.IsFinite(max)) return 1f;
        float p = MathF.Pow(10, MathF.Floor(MathF.Log10(max)));
        foreach (var m in new[] { 1f, 2f, 2.5f, 5f, 10f }) if (max <= m * p) return m * p;
        return 10 * p;
    }
}
