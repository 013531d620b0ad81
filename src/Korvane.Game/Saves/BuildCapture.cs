using Korvane.Game.Builder;
using Korvane.Game.Pieces;

namespace Korvane.Game.Saves;

/// <summary>Reads the placed pieces of the scene into a build, in the order the "pieces" snapshot lists them.</summary>
public static class BuildCapture
{
    /// <summary>The scene's placed pieces as a build saved now.</summary>
    public static SavedBuild Capture(PlayerBuilding pb)
    {
        var build = new SavedBuild { saved = DateTime.UtcNow };
        foreach (var b in PlacedPieces.InScene(pb)) build.pieces.Add(Capture(b, pb));
        return build;
    }

    /// <summary>One piece: pose, shown shape, last confirmed tiles, health, colour and traps.</summary>
    public static SavedPiece Capture(Building b, PlayerBuilding pb)
    {
        var t = b.transform;
        var shape = b.ShapeState;
        var p = new SavedPiece
        {
            type = b.buildingType,
            position = t.position,
            euler = t.eulerAngles,
            shape = shape.ChildIndex,
            shapeRotation = shape.Rotation,
            shapeScale = shape.Scale,
            health = b.health,
            hitColour = b.health <= 50 && PlacedPieces.ColorOf(b.gameObject) == pb.buildingHitColor,
            trapPositive = b.isPositiveSideTrapped,
            trapNegative = b.isNegativeSideTrapped,
            decorated = b is WallBuilding { PutAd: true },
        };
        SavedTiles.Capture(b, p);
        return p;
    }
}
