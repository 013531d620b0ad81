using System.Numerics;
using Korvane.Game.Pieces;

namespace Korvane.Game.Saves;

/// <summary>The shape record a saved piece shows.</summary>
public static class SavedShapes
{
    /// <summary>The record for the saved shape: the one its tiles stand for (a ramp's shared record), else a new one
    /// for the saved child index, rotation and scale.</summary>
    public static BuildingShapeState StateFor(SavedPiece p)
    {
        if (p.shapeRotation != null && SavedTiles.StateOf(p) is { } shared) return shared;
        if (p.shapeRotation is Vector3 r && p.shapeScale is Vector3 s) return new BuildingShapeState(p.shape, r, s);
        return new BuildingShapeState(p.shape);
    }
}
