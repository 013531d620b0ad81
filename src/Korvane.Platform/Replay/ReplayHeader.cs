namespace Korvane.Platform.Replay;

/// <summary>What a recorded run depends on besides its input: the random seed, every stored setting and binding at
/// start, and named texts the game adds (the platform, the build it started with, ...).</summary>
public sealed class ReplayHeader
{
    /// <summary>The seed of the run's random source.</summary>
    public int seed;
    /// <summary>The settings store at start: key and value (an int, a float or a string), in key order.</summary>
    public List<KeyValuePair<string, object>> store = new();
    /// <summary>Named texts of the game, in key order.</summary>
    public SortedDictionary<string, string> attachments = new(StringComparer.Ordinal);
}
