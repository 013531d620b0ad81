using System.Diagnostics;

namespace Korvane.Bench;

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Stats
{
    /// <summary>Median of a sample.</summary>
    public static double Median(IList<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        if (s.Length == 0) return double.NaN;
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>Median time of one call in microseconds: <paramref name="batches"/> batches of <paramref name="perBatch"/> calls after a warm-up.</summary>
    public static double MedianMicros(Action body, int batches = 21, int perBatch = 200, int warmup = 200)
    {
        for (int i = 0; i < warmup; i++) body();
        var samples = new double[batches];
        for (int b = 0; b < batches; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < perBatch; i++) body();
            samples[b] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / perBatch;
        }
        return Median(samples);
    }

    /// <summary>Prints one result line.</summary>
    public static void Print(string name, double value, string unit = "") =>
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.###}{(unit.Length > 0 ? " " + unit : "")}"));
}
