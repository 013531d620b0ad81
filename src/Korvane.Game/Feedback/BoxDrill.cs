using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Scene;

namespace Korvane.Game.Feedback;

/// <summary>The box drill's finish rule: the player stands in one grid cell closed by four walls on its edges, a floor
/// under them and a floor or roof above, all placed and unedited (an edit opens a door, a window or a hole).</summary>
public static class BoxDrill
{
    /// <summary>How far a piece may sit from its slot and still count.</summary>
    public const float SlotTolerance = 0.25f;

    /// <summary>True when the pieces close the cell the feet stand in; <paramref name="pieces"/> are the scene's pieces
    /// (previews and pieces on the building layer are skipped).</summary>
    public static bool IsEnclosed(Vector3 feet, IEnumerable<Building> pieces, float sizeX = 5f, float sizeY = 3.5f)
    {
        var (cx, level, cz) = CellOf(feet, sizeX, sizeY);
        float h = sizeX * 0.5f;
        var walls = new[]
        {
            new Vector3(cx, level + sizeY * 0.5f, cz + h), new Vector3(cx, level + sizeY * 0.5f, cz - h),
            new Vector3(cx + h, level + sizeY * 0.5f, cz), new Vector3(cx - h, level + sizeY * 0.5f, cz),
        };
        var under = new Vector3(cx, level, cz);
        var above = new Vector3(cx, level + sizeY, cz);
        int found = 0; // bits 0-3 walls, 4 under, 5 above
        foreach (var b in pieces)
        {
            if (!Counts(b)) continue;
            var p = b.transform.position;
            switch (b.buildingType)
            {
                case BuildingType.Wall:
                    for (int i = 0; i < 4; i++) if (Near(p, walls[i])) found |= 1 << i;
                    break;
                case BuildingType.Floor:
                    if (Near(p, under)) found |= 1 << 4;
                    if (Near(p, above)) found |= 1 << 5;
                    break;
                case BuildingType.Roof:
                    if (Near(p, above)) found |= 1 << 5;
                    break;
            }
        }
        return found == 0b111111;
    }

    /// <summary>The centre of the cell the feet stand in, at its floor's level (x, y, z).</summary>
    public static (float x, float level, float z) CellOf(Vector3 feet, float sizeX = 5f, float sizeY = 3.5f) => (
        PlayerBuilding.RoundEven(feet.X / sizeX) * sizeX,
        // Feet stand a little above the floor's level; half a metre of slack also covers a small hop.
        MathF.Floor((feet.Y + 0.5f) / sizeY) * sizeY,
        PlayerBuilding.RoundEven(feet.Z / sizeX) * sizeX);

    private static bool Counts(Building b) =>
        b.Exists() && b.gameObject.activeInHierarchy && b.gameObject.layer != Layer.Building && !b.IsEdited();

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= SlotTolerance * SlotTolerance;
}
