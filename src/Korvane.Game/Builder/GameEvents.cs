using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Game.Builder;

/// <summary>The hub the game's code tells about its moments of play (one call where they happen); the sound and the
/// practice stats listen. Raising costs nothing when nobody listens.</summary>
public static class GameEvents
{
    static GameEvents() => ResetRegistry.Register(Reset);

    /// <summary>Called for every raised event, in the order listeners were added.</summary>
    public static event Action<GameEventInfo>? Raised;

    private static int quiet;

    /// <summary>Tells the listeners that something happened (not while a <see cref="Quiet"/> scope is open).</summary>
    public static void Raise(GameEvent kind, Vector3? position = null, BuildingType? pieceType = null, GameObject? source = null)
    {
        if (quiet == 0) Raised?.Invoke(new GameEventInfo(kind, position, pieceType, source));
    }

    /// <summary>Holds every event back until the returned scope is disposed: for work that goes through the player's
    /// operations without being play, such as loading a saved build (no sound, no stats).</summary>
    public static IDisposable Quiet()
    {
        quiet++;
        return new QuietScope();
    }

    private sealed class QuietScope : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            quiet--;
        }
    }

    /// <summary>Drops every listener and open quiet scope, for a new scene.</summary>
    public static void Reset()
    {
        Raised = null;
        quiet = 0;
    }
}
