namespace Korvane.Game.Pieces;

/// <summary>The direction an edit tile shows: none for corner tiles, or an arrow state of an edge tile.</summary>
public enum ToggleDirection
{
    /// <summary>Not an arrow tile.</summary>
    NONE = 0,
    /// <summary>An arrow tile showing no arrow.</summary>
    EMPTY = 1,
    /// <summary>Arrow pointing left (column - 1).</summary>
    LEFT = 2,
    /// <summary>Arrow pointing right (column + 1).</summary>
    RIGHT = 3,
    /// <summary>Arrow pointing up (row - 1).</summary>
    UP = 4,
    /// <summary>Arrow pointing down (row + 1).</summary>
    DOWN = 5,
}
