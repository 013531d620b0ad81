/*
 * Checks the limit on window sizes twice: the clamping function alone against a table, then a real
 * window whose size a behaviour keeps changing. AskForSize runs inside the host's frames, records
 * the current size and then asks for the next one, so the test reads its list only after Run has
 * returned.
 */
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>Window sizes asked for by scripts or the game are kept to what the display takes (the window system
/// aborts at 32768, refuses 100000 and crashes at 2147483647).</summary>
public class WindowSizeTests
{
    /// <summary>
    /// Each side is clamped on its own: at least 1, at most the monitor's side and at most 16384,
    /// so int.MinValue by 300 gives 1 by 300.
    /// </summary>
    [Theory]
    [InlineData(640, 480, 1920, 1080, 640, 480)]
    [InlineData(32768, 32768, 1920, 1080, 1920, 1080)]
    [InlineData(100000, 720, 1280, 720, 1280, 720)]
    [InlineData(int.MaxValue, int.MaxValue, 1280, 720, 1280, 720)]
    [InlineData(0, -5, 1280, 720, 1, 1)]
    [InlineData(int.MinValue, 300, 1280, 720, 1, 300)]
    [InlineData(50000, 50000, 0, 0, 16384, 16384)]   // the monitor's size unknown: the script's limit holds
    [InlineData(20000, 20000, 40000, 40000, 16384, 16384)]
    public void Sizes_are_clamped_to_the_display(int w, int h, int monitorW, int monitorH, int expectW, int expectH)
        => Assert.Equal((expectW, expectH), WindowHost.ClampToDisplay(w, h, monitorW, monitorH));

    private sealed class AskForSize : Behaviour
    {
        public int frames;
        public (int w, int h)[] asks = Array.Empty<(int, int)>();
        public readonly List<(int w, int h)> seen = new();
        public override void Update()
        {
            // Recorded before the ask below, so an entry can show only the effect of earlier asks.
            seen.Add((Screen.width, Screen.height));
            if (frames < asks.Length) Screen.SetResolution(asks[frames].w, asks[frames].h, false);
            frames++;
        }
    }

    [WindowFact]
    public void A_window_asked_for_absurd_sizes_stays_open_within_the_display()
    {
        EngineReset.ResetAll();
        var asker = new GameObject("asker").AddComponent<AskForSize>();
        asker.asks = new[] { (32768, 32768), (0, 0), (100000, 100000), (int.MaxValue, int.MaxValue), (640, 400) };
        Assert.Equal(0, WindowHost.Run(new WindowHostOptions { vsync = false, maxFrames = 12 }));
        Assert.Equal(12, asker.frames);
        // The first entry precedes every ask and is skipped.
        foreach (var (w, h) in asker.seen.Skip(1)) Assert.True(w >= 1 && h >= 1 && w <= 16384 && h <= 16384, $"{w} x {h}");
        Assert.Equal((640, 400), asker.seen[^1]);
        EngineReset.ResetAll();
    }
}
