namespace Korvane.Platform.Core;

/// <summary>The game's class-level state that a new scene puts back to its start: each type registers its reset
/// from its static constructor (so it is listed before its state can change), and the engine reset calls them all.</summary>
public static class ResetRegistry
{
    private static readonly List<Action> resets = new();

    /// <summary>Adds a reset that every engine reset calls, in registration order; the same one twice counts once.</summary>
    public static void Register(Action reset)
    {
        lock (resets) if (!resets.Contains(reset)) resets.Add(reset);
    }

    /// <summary>Calls every registered reset.</summary>
    internal static void RunAll()
    {
        Action[] now;
        lock (resets) now = resets.ToArray();
        foreach (var r in now) r();
    }
}
