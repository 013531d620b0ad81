using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Scene;

namespace Korvane.Game.Feedback.Drills;

/// <summary>Retake: the wall in front is broken and replaced by the player's own, three times. After each retake the
/// drill takes the player's wall away and puts up a new one to break.</summary>
public sealed class RetakeRule : Drill
{
    /// <summary>Retakes to make.</summary>
    public const int Rounds = 3;

    private Building? target;
    private bool broken;

    /// <summary>Retakes made so far.</summary>
    public int done;

    /// <inheritdoc />
    public override string Name => "retake";
    /// <inheritdoc />
    public override string Title => "Retake";
    /// <inheritdoc />
    public override string Goal => "Pickaxe the wall ahead and put up your own, three times.";

    /// <summary>The contested slot: the cell edge in front of the start.</summary>
    public static Vector3 Slot(DrillContext c) => c.origin + new Vector3(0, c.sizeY * 0.5f, c.sizeX * 0.5f);

    /// <inheritdoc />
    public override void Setup(DrillContext c)
    {
        done = 0;
        broken = false;
        target = c.place(BuildingType.Wall, Slot(c), 0f);
    }

    /// <inheritdoc />
    public override void Observe(DrillContext c)
    {
        if (done >= Rounds) return;
        if (!broken)
        {
            broken = !target.Exists();
            return;
        }
        var own = c.At(BuildingType.Wall, Slot(c)).FirstOrDefault(b => !ReferenceEquals(b, target));
        if (own == null) return;
        done++;
        if (done >= Rounds) return;
        EngineObject.Destroy(own.gameObject);
        c.pieces.Remove(own);
        broken = false;
        target = c.place(BuildingType.Wall, Slot(c), 0f);
        if (target != null) c.pieces.Add(target);
    }

    /// <inheritdoc />
    public override bool IsDone(DrillContext c) => done >= Rounds;
}
