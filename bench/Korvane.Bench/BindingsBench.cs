/*
 * Times a save-and-load round trip of one keyboard action set, then counts its allocations in a
 * second, untimed loop.
 */
using Korvane.Game.Input;
using Korvane.Platform.Hosting;

namespace Korvane.Bench;

/// <summary>Writing the keyboard set as stored text and reading it back, as a rebind and a settings page switch do.</summary>
public sealed class BindingsBench : IBench
{
    public string Name => "bindings";

    public void Run(string[] args)
    {
        EngineReset.ResetAll();
        var set = PlayerActions.CreateWithKeyboardBindings();
        string text = set.Save();
        // Loads back into the same set, so each pass saves what the previous one loaded; a refused
        // load throws instead of being timed.
        void RoundTrip()
        {
            text = set.Save();
            if (!set.Load(text)) throw new InvalidOperationException("the keyboard set did not read back");
        }
        double us = Stats.MedianMicros(RoundTrip, batches: 31, perBatch: 20_000, warmup: 20_000);
        // Read after the timed runs, so their warm-up allocations stay out of the average.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) RoundTrip();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 10_000.0;
        Stats.Print("bindings_roundtrip_us", us, "us");
        // Microseconds per second over the median: 4 us gives 250,000.
        Stats.Print("bindings_roundtrips_per_s", 1e6 / us, "/s");
        Stats.Print("bindings_text_bytes", text.Length, "B");
        Stats.Print("bindings_alloc_per_roundtrip", bytes, "B");
    }
}
