namespace Korvane.Game.Feedback.Drills;

/// <summary>The drills, in the order the Practice page lists them, with their medal times (seconds).</summary>
public static class DrillTable
{
    /// <summary>Every drill: rule, bronze, silver, gold, author.</summary>
    public static readonly DrillRow[] Rows =
    {
        new(() => new BoxRule(), 10f, 6f, 3.5f, 1.5f),
        new(() => new RampRushRule(5), 16f, 11f, 8f, 6f),
        new(() => new RampRushRule(10), 32f, 22f, 16f, 12f),
        new(() => new DoorCourseRule(), 45f, 32f, 24f, 18f),
        new(() => new TurningClimbRule(), 40f, 28f, 20f, 15f),
        new(() => new RetakeRule(), 24f, 16f, 11f, 8f),
    };

    /// <summary>The row of a drill's name, or null.</summary>
    public static DrillRow? Find(string name) => Array.Find(Rows, r => r.Name == name);
}
