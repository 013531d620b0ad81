using Korvane.Game.Builder;
using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>The one way the pieces reach the building controller.</summary>
public static class PieceHost
{
    /// <summary>The scene's controller, destroyed or not; null before one woke.</summary>
    public static IPieceHost? Current => PlayerBuilding.instance;

    /// <summary>The scene's controller while it is not destroyed.</summary>
    public static IPieceHost? Live => PlayerBuilding.instance.Exists() ? PlayerBuilding.instance : null;
}
