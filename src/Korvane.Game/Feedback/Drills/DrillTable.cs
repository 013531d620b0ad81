namespace Korvane.Game.Feedback.Drills;

/// <summary>The drills, in the order the Practice page lists them, with their medal times (seconds).</summary>
public static class DrillTable
{
    /// <summary>Every drill: rule, bronze, silver, gold, author.</summary>
    public static readonly DrillRow[] Rows =
    {
        new(() => new BoxRule(), 10f, 6f, 3.5f, 1.5f),
        new(() => new RampRushRule(5), 14f, 10f, 7f, 6f),
        new(() => new RampRushRule(10), 28f, 20f, 14f, 12.5f),
        new(() => new DoorCourseRule(), 40f, 28f, 18f, 10f),
        new(() => new TurningClimbRule(), 30f, 20f, 12f, 8f),
        new(() => new RetakeRule(), 20f, 13f, 8f, 3f),
    };

    /// <summary>The row of a drill's name, or null.</summary>
    public static DrillRow? Find(string name) => Array.Find(Rows, r => r.Name == name);
}
