using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;

namespace Korvane.Game.Saves;

/// <summary>The slots a load has filled so far, by the player's own occupancy rule
/// (<see cref="PlayerBuilding.OccupancyRule"/>): a piece whose slot already holds a piece of a conflicting kind is one
/// the player could not have placed there. A hash of cells as large as the rule's tolerance, so each check looks at the
/// 27 cells around a piece instead of asking the physics.</summary>
public sealed class TakenSlots
{
    private readonly Dictionary<(int mask, int x, int y, int z), List<Vector3>> cells = new();

    /// <summary>True when the slot of a piece of <paramref name="type"/> at <paramref name="position"/> is free; it is then
    /// taken.</summary>
    public bool TryTake(BuildingType type, Vector3 position)
    {
        var (mask, t) = PlayerBuilding.OccupancyRule(type);
        int cx = Cell(position.X, t.X), cy = Cell(position.Y, t.Y), cz = Cell(position.Z, t.Z);
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!cells.TryGetValue((mask, cx + dx, cy + dy, cz + dz), out var list)) continue;
                    foreach (var p in list)
                    {
                        var d = Vector3.Abs(p - position);
                        if (d.X < t.X && d.Y < t.Y && d.Z < t.Z) return false;
                    }
                }
        var key = (mask, cx, cy, cz);
        if (!cells.TryGetValue(key, out var here)) cells[key] = here = new List<Vector3>(1);
        here.Add(position);
        return true;
    }

    // Positions are within ±100,000 and tolerances at least 0.3, so a cell index fits an int.
    private static int Cell(float v, float size) => (int)MathF.Floor(v / size);
}
