namespace Korvane.Game.Feedback.Drills;

/// <summary>One drill of the table: how to make its rule and its medal times in seconds.</summary>
public sealed record DrillRow(Func<Drill> make, float bronze, float silver, float gold, float author)
{
    /// <summary>A rule of this row, for its name and texts.</summary>
    public Drill Sample { get; } = make();

    /// <summary>The drill's stored name.</summary>
    public string Name => Sample.Name;

    /// <summary>The medal a time earns: bronze, silver and gold at or under their times, the author's only under it.</summary>
    public Medal MedalFor(float seconds) =>
        !float.IsFinite(seconds) || seconds <= 0 ? Medal.None
        : seconds < author ? Medal.Author : seconds <= gold ? Medal.Gold : seconds <= silver ? Medal.Silver
        : seconds <= bronze ? Medal.Bronze : Medal.None;
}
