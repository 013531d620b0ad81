using Korvane.Platform.Hosting;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>Screenshots of the window host for tests: run a few script lines, save the frame, read its pixels back.</summary>
internal static class WindowShot
{
    /// <summary>Runs the script lines, then saves the next frame at the path and returns its pixels (rows from the top).</summary>
    public static (int w, int h, byte[] rgba) Take(string path, string before = "frames 3")
    {
        var script = ScriptRunner.Parse($"{before}\nscreenshot {path}\nframes 1", "window-test");
        script.Hooks.Screenshot = WindowHost.RequestScreenshot;
        Assert.Equal(0, WindowHost.Run(new WindowHostOptions { vsync = false, beforeFrame = script.BeforeFrame, afterFrame = script.AfterFrame, maxFrames = 40 }));
        Assert.True(File.Exists(path), "no screenshot written");
        return WindowHost.ReadPng(path);
    }

    /// <summary>The colour of one pixel.</summary>
    public static (int r, int g, int b) At((int w, int h, byte[] px) s, int x, int y)
    {
        int o = (y * s.w + x) * 4;
        return (s.px[o], s.px[o + 1], s.px[o + 2]);
    }
}
