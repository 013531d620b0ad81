using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;

namespace Korvane.Game.Feedback;

/// <summary>The hub the game's code tells about its moments of play (one call where they happen); the sound and the
/// practice stats listen. Raising costs nothing when nobody listens.</summary>
public static class GameEvents
{
    static GameEvents() => ResetRegistry.Register(Reset);

    /// <summary>Called for every raised event, in the order listeners were added.</summary>
    public static event Action<GameEventInfo>? Raised;

    /// <summary>Tells the listeners that something happened.</summary>
    public static void Raise(GameEvent kind, Vector3? position = null, BuildingType? pieceType = null) =>
        Raised?.Invoke(new GameEventInfo(kind, position, pieceType));

    /// <summary>Drops every listener, for a new scene.</summary>
    public static void Reset() => Raised = null;
}
