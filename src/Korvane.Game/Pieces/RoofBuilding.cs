namespace Korvane.Game.Pieces;

/// <summary>A pyramid roof: four tiles that rise when switched off, one per corner.</summary>
public class RoofBuilding : SimpleEditableBuilding
{
    /// <summary>Tile mask to shape child; the floor's patterns with other child numbers.</summary>
    public static readonly IReadOnlyDictionary<int, int> toggled_to_state = Table(
        (3, 1), (12, 2), (2, 3), (1, 4), (8, 5), (4, 6), (13, 7), (14, 8), (11, 9), (7, 10), (6, 11), (9, 12),
        (5, 13), (10, 14), (15, 0));

    /// <inheritdoc />
    public override bool TryGetToggledByState(int mask, out int newState) => toggled_to_state.TryGetValue(mask, out newState);
}
