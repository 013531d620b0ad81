/*
 * Checks the layout of the touch controls by building the scene as on Android, setting a screen
 * size and interface scale, and comparing rectangles in pixels. AssertLayout does this for both
 * theories and leaves the scene running, so the scale test can go on to change the setting and
 * measure again.
 */
using System.Numerics;
using Korvane.Game.Scene;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Scene;

public class TouchHudTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void Every_control_is_inside_the_screen_clear_of_the_others_and_of_the_slot_bar(int w, int h) => AssertLayout(w, h, 1f);

    [Theory]
    [InlineData(1280, 720, 0.75f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(3840, 2160, 2f)]
    public void At_every_interface_scale_the_controls_stay_inside_and_clear(int w, int h, float scale)
    {
        AssertLayout(w, h, scale);
        // The controls shrink with the interface and keep their layout's size above 100 %.
        float used = Math.Min(1f, scale);
        Assert.Equal(used, TouchManager.controlScale);
        // Measured at the tested scale, then again at 1. At 0.75 the width must grow by 1 / 0.75;
        // at 1.5 the factor is 1 and the width must stay the same.
        var wall = TouchManager.Controls.First(c => c.name == "TouchWall");
        var r = wall.ScreenRect;
        Korvane.Game.Ui.GameSettings.TrySetNumber(Korvane.Game.Ui.GameSettings.UiScale, 1f);
        for (int i = 0; i < 2; i++) FrameLoop.RunFrame(1f / 60f);
        Assert.Equal(r.width / used, wall.ScreenRect.width, 2);
    }

    private static void AssertLayout(int w, int h, float scale)
    {
        EngineReset.ResetAll();
        // Set after the reset and before the scene is built, so that the build already sees a
        // touch platform.
        Application.platform = RuntimePlatform.Android;
        var parts = GameScene.Build(Vector3.Zero);
        TouchManager.ControlsEnabled = true;
        Screen.SetSizeInternal(w, h);
        Assert.True(Korvane.Game.Ui.GameSettings.TrySetNumber(Korvane.Game.Ui.GameSettings.UiScale, scale));
        // The new size and scale reach the controls through the frame loop, so frames must run
        // before the rectangles are read.
        for (int i = 0; i < 3; i++) FrameLoop.RunFrame(1f / 60f);

        var screen = new Rect(0, 0, w, h);
        var shown = new List<(string name, Rect r)>();
        foreach (var c in TouchManager.Controls)
        {
            var r = c.ScreenRect;
            Assert.True(r.width > 0 && r.x >= 0 && r.y >= 0 && r.xMax <= w && r.yMax <= h, $"{c.name} at {r} on {w}x{h}");
            // Track controls must lie inside the screen but may share space with others, so they
            // are left out of the overlap check.
            if (c is not TouchTrackControl) shown.Add((c.name, r));
        }
        var bar = parts.hud.canvas.transform.Find("BuildingBar")!.gameObject.GetComponent<RectTransform>()!.rect;
        shown.Add(("BuildingBar", bar));
        shown.Add(("TouchPause", parts.touch.pauseButton.GetComponent<RectTransform>()!.rect));
        // Starting j at i + 1 compares each pair once and no control with itself.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i].r, shown[j].r), $"{shown[i].name} {shown[i].r} overlaps {shown[j].name} {shown[j].r} on {w}x{h}");
        // The editor's bar leaves every mimic free to be dragged.
        var editorBar = parts.touch.editor.transform.Find("Bar")!.gameObject.GetComponent<RectTransform>()!.rect;
        Assert.True(Inside(screen, editorBar));
        foreach (var (name, r) in shown) Assert.False(Overlap(r, editorBar), $"{name} {r} under the editor's bar on {w}x{h}");
    }

    /// <summary>
    /// Strict comparison: rectangles that only share an edge, such as 0 to 10 and 10 to 20, do not
    /// overlap. Inside, in turn, accepts a shared edge.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
    private static bool Inside(Rect outer, Rect r) => r.x >= outer.x && r.y >= outer.y && r.xMax <= outer.xMax && r.yMax <= outer.yMax;
}
