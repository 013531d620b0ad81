/*
 * Checks how UI rectangles are placed from anchors, pivot, position and size, how screen points
 * are tested against them, and when a canvas counts as live. One test calls the layout function
 * directly with a fixed parent; the others build elements through UiFactory and read the results.
 * Expected numbers assume a 1280 by 720 screen after the engine reset, with y growing downwards.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Ui;

public class RectLayoutTests
{
    public RectLayoutTests() => EngineReset.ResetAll();

    // Parent 1280 × 720 at the origin; origin top left, y down.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 20, 20, 630, 350, 20, 20)]        // crosshair in the centre
    [InlineData(1, 0, 1, 0, 1, 0, -10, 10, 120, 30, 1150, 10, 120, 30)]                     // top-right counter
    [InlineData(0.5f, 1, 0.5f, 1, 0.5f, 1, 0, -20, 600, 80, 340, 620, 600, 80)]             // bottom bar
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 1280, 720)]                       // stretch
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40, 20, 20, 1240, 680)]                 // stretch with a margin
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 50, 0, 670, 1280, 50)]                         // strip along the bottom
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float amx, float amy, float axx, float axy, float px, float py, float posx, float posy, float sx, float sy,
        float x, float y, float w, float h)
    {
        // Size is added to the span between the anchors, and the pivot is the point of the
        // rectangle that lands on the anchor plus position. For the bottom bar, x is 640 - 300 =
        // 340 and y is 720 - 20 - 80 = 620. For the stretch with a margin, the width is 1280 - 40
        // = 1240.
        var r = RectTransform.Layout(new Rect(0, 0, 1280, 720), new(amx, amy), new(axx, axy), new(px, py), new(posx, posy), new(sx, sy));
        Assert.Equal(new Rect(x, y, w, h), r);
    }

    [Fact]
    public void Children_lay_out_inside_their_parents_and_the_top_follows_the_screen()
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var bar = UiFactory.CreateRect(canvas.transform, "Bar", new(0.5f, 1), new(0.5f, 1), new(0, -10), new(600, 100), new(0.5f, 1));
        var slot = UiFactory.CreateImage(bar.transform, "Slot0", Color.white, new(0, 0), new(10, 10), new(80, 80));
        var label = UiFactory.CreateText(slot.transform, "Key", "Q", 14, Color.white, TextAnchor.LowerRight, new(1, 1), new(-4, -2), new(30, 20));
        Assert.Equal(new Rect(340, 610, 600, 100), bar.rect);
        Assert.Equal(new Rect(350, 620, 80, 80), slot.GetComponent<RectTransform>()!.rect);
        // The corner (1, 1) acts as both anchor and pivot: the slot ends at (430, 700), so x is
        // 430 - 4 - 30 = 396 and y is 700 - 2 - 20 = 678.
        Assert.Equal(new Rect(396, 678, 30, 20), label.GetComponent<RectTransform>()!.rect);
        Screen.SetSizeInternal(1920, 1080);
        // The bar has moved with no layout call in between: x is 960 - 300 = 660 and y is 1080 -
        // 10 - 100 = 970.
        Assert.Equal(new Rect(660, 970, 600, 100), bar.rect);
    }

    [Fact]
    public void Screen_points_are_tested_against_the_rectangle_with_the_far_edges_outside()
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var img = UiFactory.CreateImage(canvas.transform, "Button", Color.white, new(0, 0), new(100, 50), new(200, 100));
        var rt = img.GetComponent<RectTransform>()!;
        // The rectangle covers x from 100 up to but not including 300, and y from 50 up to 150, so
        // elements that touch never share a point.
        Assert.True(RectTransform.RectangleContainsScreenPoint(rt, new Vector2(100, 50)));
        Assert.True(RectTransform.RectangleContainsScreenPoint(rt, new Vector2(299, 149)));
        Assert.False(RectTransform.RectangleContainsScreenPoint(rt, new Vector2(300, 100)));
        Assert.False(RectTransform.RectangleContainsScreenPoint(rt, new Vector2(99, 100)));
        // Local points count from the top-left corner: (150 - 100, 75 - 50).
        Assert.Equal(new Vector2(50, 25), RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(150, 75)));
    }

    [Fact]
    public void Canvases_are_known_while_enabled_on_active_objects()
    {
        var a = UiFactory.CreateCanvas("A", 5);
        Assert.Contains(a, Canvas.Live);
        a.gameObject.SetActive(false);
        Assert.DoesNotContain(a, Canvas.Live);
        // Active again before the canvas is disabled, so the next check depends on enabled alone.
        a.gameObject.SetActive(true);
        a.enabled = false;
        Assert.DoesNotContain(a, Canvas.Live);
        Assert.Equal(5, a.sortingOrder);
        // The order passed to CreateCanvas also becomes the layer of its object.
        Assert.Equal(5, a.gameObject.layer);
    }
}
