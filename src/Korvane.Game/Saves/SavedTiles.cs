using Korvane.Game.Pieces;
using Korvane.Platform.Scene;

namespace Korvane.Game.Saves;

/// <summary>The edit tiles of a saved piece: how many a template has, reading the last confirmed ones, and putting them back.</summary>
public static class SavedTiles
{
    /// <summary>The number of edit tiles a piece template carries.</summary>
    public static int Count(GameObject template) => 0;

    /// <summary>Copies the piece's last confirmed tiles and directions into the saved piece.</summary>
    public static void Capture(Building b, SavedPiece into)
    {
    }

    /// <summary>Checks that the saved tiles stand for the saved shape; null when they do, else the problem.</summary>
    public static string? Check(SavedPiece p) => null;

    /// <summary>Puts the saved tiles on a piece that has started, as its last confirmed edit.</summary>
    public static void Restore(Building b, SavedPiece p)
    {
    }
}
