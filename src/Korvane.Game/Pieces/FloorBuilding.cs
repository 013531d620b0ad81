namespace Korvane.Game.Pieces;

/// <summary>A floor: four tiles, one per quarter.</summary>
public class FloorBuilding : SimpleEditableBuilding
{
    /// <summary>Tile mask to shape child; every pattern but all-off has a shape.</summary>
    public static readonly IReadOnlyDictionary<int, int> toggled_to_state = Table(
        (14, 1), (13, 2), (11, 3), (7, 4), (5, 5), (10, 6), (12, 7), (3, 8), (1, 9), (2, 10), (4, 11), (8, 12),
        (6, 13), (9, 14), (15, 0));

    /// <inheritdoc />
    public override bool TryGetToggledByState(int mask, out int newState) => toggled_to_state.TryGetValue(mask, out newState);
}
