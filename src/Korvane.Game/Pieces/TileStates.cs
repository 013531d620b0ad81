namespace Korvane.Game.Pieces;

/// <summary>Each edit tile's on/off state and direction as recorded at one moment, to be written back later; a piece
/// keeps one for its last confirmed shape and the path editor one more for its last completed sweep.</summary>
internal sealed class TileStates
{
    private bool[] on = Array.Empty<bool>();
    private ToggleDirection[] directions = Array.Empty<ToggleDirection>();

    /// <summary>Records every tile's state and direction.</summary>
    public void Record(ToggleableBuildingPart[] tiles)
    {
        if (on.Length != tiles.Length)
        {
            on = new bool[tiles.Length];
            directions = new ToggleDirection[tiles.Length];
        }
        for (int i = 0; i < tiles.Length; i++)
        {
            on[i] = tiles[i].IsToggled;
            directions[i] = tiles[i].Direction;
        }
    }

    /// <summary>Writes the recorded states back through the tile setters, so the tiles repaint.</summary>
    public void Restore(ToggleableBuildingPart[] tiles)
    {
        for (int i = 0; i < tiles.Length; i++)
        {
            tiles[i].IsToggled = on[i];
            tiles[i].Direction = directions[i];
        }
    }

    /// <summary>Copies of the recorded states.</summary>
    public (bool[] on, ToggleDirection[] directions) Copy() => ((bool[])on.Clone(), (ToggleDirection[])directions.Clone());

    /// <summary>Takes saved states as the recorded ones; the caller has checked they are one per tile.</summary>
    public void Set(bool[] savedOn, ToggleDirection[] savedDirections)
    {
        Array.Copy(savedOn, on, savedOn.Length);
        Array.Copy(savedDirections, directions, savedDirections.Length);
    }
}
