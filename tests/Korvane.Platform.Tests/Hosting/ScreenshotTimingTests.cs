/*
 * Proves the order of script lines and screenshots by colour. A red panel over a black one is
 * shown only while K is held, and the script takes one screenshot just before pressing K and one
 * two frames after. The script's hooks run around each frame of WindowHost.Run, and the pictures
 * are read back once it has returned.
 */
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using Color = Korvane.Platform.Rendering.Color;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>A script's `screenshot` shows the state at its own line, not the input of the lines after it.</summary>
public class ScreenshotTimingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTimingTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    // Fills the screen red while K is held.
    private sealed class RedWhileK : Behaviour
    {
        public Image? image;
        /// <summary>
        /// Set anew on each update, so the panel follows the key both ways; until the test assigns
        /// the image there is nothing to switch.
        /// </summary>
        public override void Update() { if (image != null) image.enabled = RawInput.Current.Key(Key.K); }
    }

    [WindowFact]
    public void A_screenshot_is_the_frame_before_the_next_lines_input()
    {
        var canvas = UiFactory.CreateCanvas("Test");
        UiFactory.CreatePanel(canvas.transform, "Back", Color.black);
        var red = UiFactory.CreatePanel(canvas.transform, "Red", Color.red);
        canvas.gameObject.AddComponent<RedWhileK>().image = red;
        string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
        // The press directly follows the first screenshot, so a capture taken too late would show
        // red instead of black.
        var script = ScriptRunner.Parse($"frames 3\nscreenshot {before}\npress key.K\nframes 2\nscreenshot {after}\nrelease key.K\nframes 1", "shot.txt");
        script.Hooks.Screenshot = WindowHost.RequestScreenshot;
        // The script asks for 6 frames in all; 40 is only a ceiling.
        Assert.Equal(0, WindowHost.Run(new WindowHostOptions { vsync = false, beforeFrame = script.BeforeFrame, afterFrame = script.AfterFrame, maxFrames = 40 }));
        Assert.Equal((0, 0, 0), WindowShot.At(WindowHost.ReadPng(before), 100, 100));
        Assert.Equal((255, 0, 0), WindowShot.At(WindowHost.ReadPng(after), 100, 100));
    }
}
