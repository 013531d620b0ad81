using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Ui;

/// <summary>The canvases' scale: offsets, sizes and letters grow, anchors stay on the screen, and a scroll view's
/// offset (in screen pixels) still ends at its last row.</summary>
public class CanvasScaleTests
{
    public CanvasScaleTests() => EngineReset.ResetAll();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(2f)]
    public void Rectangles_grow_from_their_anchors_and_letters_with_them(float s)
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var bar = UiFactory.CreateRect(canvas.transform, "Bar", new(0.5f, 1), new(0.5f, 1), new(0, -10), new(600, 100), new(0.5f, 1));
        var slot = UiFactory.CreateImage(bar.transform, "Slot0", Color.white, new(0, 0), new(10, 10), new(80, 80));
        var label = UiFactory.CreateText(slot.transform, "Key", "Q", 14, Color.white, TextAnchor.LowerRight, new(1, 1), new(-4, -2), new(30, 20));
        var stretch = UiFactory.CreateRect(canvas.transform, "Shade", Vector2.Zero, Vector2.One, Vector2.Zero, new(-40, -40));
        Canvas.scaleFactor = s;
        // The bar hangs from the bottom centre: its width and lift grow, its centre stays.
        Assert.Equal(new Rect(640 - 300 * s, 720 - 110 * s, 600 * s, 100 * s), bar.rect);
        Assert.Equal(new Rect(640 - 290 * s, 720 - 100 * s, 80 * s, 80 * s), slot.GetComponent<RectTransform>()!.rect);
        Assert.Equal((int)MathF.Round(14 * s), label.pixelSize);
        // A stretched rectangle keeps the screen; only its margin grows.
        Assert.Equal(new Rect(20 * s, 20 * s, 1280 - 40 * s, 720 - 40 * s), stretch.rect);
    }

    [Fact]
    public void A_scroll_view_at_double_scale_scrolls_to_its_last_row()
    {
        var canvas = UiFactory.CreateCanvas("Menu");
        Canvas.scaleFactor = 2f;
        var view = WidgetFactory.CreateScrollView(canvas.transform, "List", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(300, 200), 20 * 40);
        var last = WidgetFactory.CreateButton(view.content!.transform, "Row19", "Row 19", new Vector2(0.5f, 0), new Vector2(0, 19 * 40), new Vector2(280, 36));
        Assert.Equal(2 * (800 - 200), view.MaxOffset);
        view.verticalOffset = view.MaxOffset;
        Assert.Equal(view.ViewRect.yMax, last.ScreenRect.yMax + 2 * 4, 3);
        view.verticalOffset = 0;
        view.EnsureVisible(last.ScreenRect);
        Assert.True(last.ScreenRect.yMax <= view.ViewRect.yMax + 1e-3f && last.ScreenRect.yMin >= view.ViewRect.yMin - 1e-3f);
    }
}
