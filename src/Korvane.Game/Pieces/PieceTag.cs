namespace Korvane.Game.Pieces;

/// <summary>The tags of the four piece types' objects.</summary>
public static class PieceTag
{
    /// <summary>Walls.</summary>
    public const string Wall = "Wall";
    /// <summary>Floors.</summary>
    public const string Floor = "Floor";
    /// <summary>Ramps.</summary>
    public const string Ramp = "Ramp";
    /// <summary>Roofs.</summary>
    public const string Roof = "Roof";
}
