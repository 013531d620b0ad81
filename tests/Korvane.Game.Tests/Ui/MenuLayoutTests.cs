/*
 * Walks one MenuRig through the main, settings, keyboard bindings and controller bindings pages at
 * two window sizes, running frames after each change before AssertFits reads the widgets'
 * rectangles.
 */
using Korvane.Platform.Core;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Ui;

/// <summary>Every page of the menu fits the window: widgets inside the screen and none on top of another.</summary>
public class MenuLayoutTests
{
    internal static void AssertFits(string page, int w, int h)
    {
        var widgets = UiTree.UsableWidgets();
        Assert.NotEmpty(widgets);
        foreach (var (a, _) in widgets)
        {
            var r = a.ScreenRect;
            // && binds before ||, so a widget inside a ScrollRect passes wherever it lies, while
            // any other needs all four edges on the screen; touching the edge is allowed.
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= w && r.yMax <= h || a.GetComponentInParent<ScrollRect>() != null,
                $"{page} at {w}x{h}: '{a.Label}' {r} leaves the screen");
        }
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
            {
                // Zero width or height means the two at most touch: widgets spanning x 0 to 100
                // and 100 to 200 share an edge and pass.
                var o = UiTree.Intersect(widgets[i].visible, widgets[j].visible);
                Assert.True(o.width <= 0 || o.height <= 0, $"{page} at {w}x{h}: '{widgets[i].widget.Label}' overlaps '{widgets[j].widget.Label}'");
            }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Each_page_fits_the_window_without_overlaps(int w, int h)
    {
        var r = new MenuRig();
        Screen.SetResolution(w, h, false);
        Frames();
        AssertFits("main", w, h);
        r.menu.pages.ShowSettings(); Frames();
        AssertFits("settings", w, h);
        r.menu.pages.ShowKeyBindings(); Frames();
        AssertFits("keyboard bindings", w, h);
        ConnectPad();
        // The pad press makes the controller the active device, which decides the panel
        // ShowKeyBindings opens below.
        TapPad(Korvane.Platform.Input.PadControl.RightBumper);
        r.menu.pause.PauseGame();
        r.menu.pages.ShowKeyBindings(); Frames();
        Assert.Equal(Korvane.Game.Ui.SettingsPanelSwitcher.Panel.Controller, r.menu.switcher.currentPanel);
        AssertFits("controller bindings", w, h);
    }
}
