using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Scene;

namespace Korvane.Game.Feedback.Drills;

/// <summary>Door course: five walls stand in a row ahead; each must be edited and walked through, front to back.</summary>
public sealed class DoorCourseRule : Drill
{
    /// <summary>Walls in the row.</summary>
    public const int Walls = 5;

    private readonly Building?[] walls = new Building?[Walls];
    private readonly bool[] crossed = new bool[Walls];

    /// <inheritdoc />
    public override string Name => "door-course";
    /// <inheritdoc />
    public override string Title => "Door course";
    /// <inheritdoc />
    public override string Goal => "Cut a door in each of the five walls and walk through them.";

    /// <summary>The row's walls, nearest first (null before the set-up).</summary>
    public IReadOnlyList<Building?> Row => walls;
    /// <summary>Which walls were walked through.</summary>
    public IReadOnlyList<bool> Crossed => crossed;

    /// <summary>Where wall <paramref name="i"/> stands: on the cell edges ahead of the start, one cell apart.</summary>
    public static Vector3 WallSlot(DrillContext c, int i) => c.origin + new Vector3(0, c.sizeY * 0.5f, c.sizeX * (0.5f + i));

    /// <inheritdoc />
    public override void Setup(DrillContext c)
    {
        for (int i = 0; i < Walls; i++)
        {
            walls[i] = c.place(BuildingType.Wall, WallSlot(c, i), 0f);
            crossed[i] = false;
        }
    }

    /// <inheritdoc />
    public override void Observe(DrillContext c)
    {
        for (int i = 0; i < Walls; i++)
        {
            if (crossed[i]) continue;
            var at = WallSlot(c, i);
            // The feet went from before the wall to behind it within its width, and not over it.
            if (c.previousFeet.Z < at.Z && c.feet.Z >= at.Z && MathF.Abs(c.feet.X - at.X) < c.sizeX * 0.5f && c.feet.Y < at.Y) crossed[i] = true;
        }
    }

    /// <inheritdoc />
    public override bool IsDone(DrillContext c)
    {
        for (int i = 0; i < Walls; i++)
            if (!crossed[i] || !walls[i].Exists() || !walls[i]!.IsEdited()) return false;
        return true;
    }
}
