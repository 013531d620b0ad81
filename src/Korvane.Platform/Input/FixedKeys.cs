using Korvane.Platform.Core;

namespace Korvane.Platform.Input;

/// <summary>The keys that sit outside every action set: the debug view and the replay viewer's keys, plus whatever
/// the game adds. Each has a name, a default and the key in use; the game may rebind them and stores them itself, so
/// the action sets' stored texts never change for them.</summary>
public static class FixedKeys
{
    /// <summary>The debug view's switch.</summary>
    public const string DebugView = "debugView";
    /// <summary>Pauses and resumes a replay.</summary>
    public const string ReplayPause = "replayPause";
    /// <summary>One frame back in a paused replay.</summary>
    public const string ReplayStepBack = "replayStepBack";
    /// <summary>One frame on in a paused replay.</summary>
    public const string ReplayStepForward = "replayStepForward";
    /// <summary>The replay speed keys, slowest first (0.25×, 1×, 2×, 4×).</summary>
    public static readonly string[] ReplaySpeeds = { "replaySpeed1", "replaySpeed2", "replaySpeed3", "replaySpeed4" };

    private static readonly List<(string name, Key key)> defaults = new()
    {
        (DebugView, Key.F3), (ReplayPause, Key.Space), (ReplayStepBack, Key.LeftArrow), (ReplayStepForward, Key.RightArrow),
        (ReplaySpeeds[0], Key.Num1), (ReplaySpeeds[1], Key.Num2), (ReplaySpeeds[2], Key.Num3), (ReplaySpeeds[3], Key.Num4),
    };
    private static readonly Dictionary<string, Key> current = new();

    static FixedKeys() => ResetRegistry.Register(Reset);

    /// <summary>Every fixed key's name with its default, engine keys first.</summary>
    public static IReadOnlyList<(string name, Key key)> All => defaults;

    /// <summary>Adds a fixed key of the game's own; a name already known keeps its first default.</summary>
    public static void Define(string name, Key defaultKey)
    {
        if (defaults.Exists(d => d.name == name)) return;
        defaults.Add((name, defaultKey));
    }

    /// <summary>The default of a fixed key, or <see cref="Key.None"/> for an unknown name.</summary>
    public static Key Default(string name)
    {
        foreach (var d in defaults) if (d.name == name) return d.key;
        return Key.None;
    }

    /// <summary>The key in use for a name.</summary>
    public static Key Get(string name) => current.TryGetValue(name, out var k) ? k : Default(name);

    /// <summary>Binds a fixed key; <see cref="Key.None"/> or an unknown name changes nothing. Returns whether it took.</summary>
    public static bool Set(string name, Key key)
    {
        if (key == Key.None || (uint)key >= KeyNames.Count || Default(name) == Key.None) return false;
        current[name] = key;
        return true;
    }

    /// <summary>The other fixed key that uses a key, or null.</summary>
    public static string? UsedBy(Key key, string except)
    {
        foreach (var d in defaults) if (d.name != except && Get(d.name) == key) return d.name;
        return null;
    }

    /// <summary>True when a fixed key went down this frame.</summary>
    public static bool WasPressed(string name)
    {
        var k = Get(name);
        return RawInput.Current.Key(k) && !RawInput.Previous.Key(k);
    }

    /// <summary>Every fixed key back to its default (the game's definitions stay known).</summary>
    public static void Reset() => current.Clear();
}
