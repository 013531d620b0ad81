namespace Korvane.Platform.Core;

/// <summary>The run's one random source, seeded once so that a run can be repeated exactly.</summary>
public static class RandomSource
{
    /// <summary>The seed a run uses when none is given.</summary>
    public const int DefaultSeed = 20261224;

    /// <summary>The seed of the current run.</summary>
    public static int Seed { get; private set; } = DefaultSeed;

    /// <summary>The generator every random choice of the game draws from.</summary>
    public static Random Shared { get; private set; } = new(DefaultSeed);

    /// <summary>Starts the sequence again from a seed.</summary>
    public static void Reset(int seed = DefaultSeed)
    {
        Seed = seed;
        Shared = new Random(seed);
    }
}
