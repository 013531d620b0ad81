using Korvane.Game.Pieces;

namespace Korvane.Game.Feedback.Drills;

/// <summary>Turning climb: four storeys up inside one column, each storey walled on all four sides with a ramp in it
/// and a floor over it.</summary>
public sealed class TurningClimbRule : Drill
{
    /// <summary>Storeys to climb.</summary>
    public const int Storeys = 4;

    /// <inheritdoc />
    public override string Name => "turning-climb";
    /// <inheritdoc />
    public override string Title => "Turning climb";
    /// <inheritdoc />
    public override string Goal => "Four storeys up in your own walls: walls, ramp, floor, repeat.";

    /// <inheritdoc />
    public override bool IsDone(DrillContext c)
    {
        if (!c.grounded) return false;
        var (x, level, z) = BoxDrill.CellOf(c.feet, c.sizeX, c.sizeY);
        if (level < Storeys * c.sizeY - 0.01f) return false;
        for (int k = 0; k < Storeys; k++)
        {
            float at = k * c.sizeY;
            if (!c.Walled(x, at, z)) return false;
            if (!c.Has(BuildingType.Ramp, new(x, at + c.sizeY * 0.5f, z))) return false;
            if (!c.Has(BuildingType.Floor, new(x, at + c.sizeY, z))) return false;
        }
        return true;
    }
}
