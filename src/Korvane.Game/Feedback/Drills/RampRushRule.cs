using Korvane.Game.Builder;
using Korvane.Game.Pieces;

namespace Korvane.Game.Feedback.Drills;

/// <summary>Ramp rush: standing on a ramp of the given storey (five, or ten for the long version).</summary>
public sealed class RampRushRule : Drill
{
    /// <summary>The storey whose ramp the player must stand on (1: the ramp off the ground).</summary>
    public readonly int storeys;

    /// <summary>A ramp rush to the given storey.</summary>
    public RampRushRule(int storeys) => this.storeys = storeys;

    /// <inheritdoc />
    public override string Name => storeys == 5 ? "ramp-rush" : $"ramp-rush-{storeys}";
    /// <inheritdoc />
    public override string Title => storeys == 5 ? "Ramp rush" : $"Ramp rush {storeys}";
    /// <inheritdoc />
    public override string Goal => $"Stand on a ramp {storeys} storeys up.";

    /// <inheritdoc />
    public override bool IsDone(DrillContext c)
    {
        if (!c.grounded) return false;
        float x = PlayerBuilding.RoundEven(c.feet.X / c.sizeX) * c.sizeX, z = PlayerBuilding.RoundEven(c.feet.Z / c.sizeX) * c.sizeX;
        float bottom = (storeys - 1) * c.sizeY;
        // The feet lie on the ramp's slope: between its foot and its top, with a little slack for the capsule.
        if (c.feet.Y < bottom - 0.1f || c.feet.Y > bottom + c.sizeY + 0.5f) return false;
        return c.Has(BuildingType.Ramp, new(x, bottom + c.sizeY * 0.5f, z));
    }
}
