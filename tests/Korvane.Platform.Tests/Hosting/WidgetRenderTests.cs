/*
 * Builds small menus, draws them in a real window and judges them by the colours of single pixels
 * in a screenshot. A test makes the canvas and widgets first, then Shoot runs the window host and
 * returns the picture, and At reads it at places worked out from the widgets' own screen rects.
 * The black panel behind the widgets gives a known background.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using Color = Korvane.Platform.Rendering.Color;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>The widgets as the window draws them: scroll clipping, a field's selection and the controller's focus outline.</summary>
public class WidgetRenderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-widgets-" + Guid.NewGuid().ToString("N"));

    public WidgetRenderTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private (int w, int h, byte[] rgba) Shoot(string before = "frames 3") => WindowShot.Take(Path.Combine(dir, "ui.png"), before);

    /// <summary>
    /// Screen rects are floats; the casts drop the fraction to get a pixel.
    /// </summary>
    private static (int r, int g, int b) At((int w, int h, byte[] px) s, float x, float y) => WindowShot.At(s, (int)x, (int)y);

    [WindowFact]
    public void Rows_outside_a_scroll_view_are_clipped_a_field_shows_its_selection_and_the_focus_has_an_outline()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.CreateCanvas("Menu");
        UiFactory.CreatePanel(canvas.transform, "Back", Color.black);
        var view = WidgetFactory.CreateScrollView(canvas.transform, "List", new Vector2(0, 0), new Vector2(0, 0), new Vector2(250, 150), new Vector2(300, 200), 600);
        // Rows are 50 high at a step of 60, so the ten of them fill the content's 600 and run well
        // past the view's 200.
        for (int i = 0; i < 10; i++)
            UiFactory.CreateImage(view.content!.transform, $"Row{i}", Color.red, new Vector2(0, 0), new Vector2(0, i * 60), new Vector2(300, 50));
        var field = WidgetFactory.CreateInputField(canvas.transform, "Field", "Field", new Vector2(0, 0), new Vector2(700, 100), new Vector2(300, 40));
        field.text = "0.28";
        var button = WidgetFactory.CreateButton(canvas.transform, "Go", "Go", new Vector2(0, 0), new Vector2(700, 300), new Vector2(200, 40));
        var es = EventSystem.current!;
        es.SetSelected(field); // a pointer's focus: the edit starts with all selected
        var shot = Shoot();

        var view0 = view.ViewRect;
        Assert.Equal((255, 0, 0), At(shot, view0.x + 20, view0.y + 20));          // first row, inside the view
        Assert.Equal((0, 0, 0), At(shot, view0.x + 20, view0.yMax + 30));         // a row below the view is clipped
        // Looks for a clear blue near the field's left end, not an exact shade, so the selection's
        // colour may be tuned a little.
        var (r, g, b) = At(shot, field.ScreenRect.x + 14, field.ScreenRect.center.Y);
        Assert.True(b > r + 40 && b > 120, $"selection not drawn: {(r, g, b)}");

        // The reset drops the first menu, so the widgets are made anew and the old references are
        // of no use. The second shot overwrites the first file, whose pixels are already in
        // memory.
        EngineReset.ResetAll();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        canvas = UiFactory.CreateCanvas("Menu");
        UiFactory.CreatePanel(canvas.transform, "Back", Color.black);
        button = WidgetFactory.CreateButton(canvas.transform, "Go", "Go", new Vector2(0, 0), new Vector2(700, 300), new Vector2(200, 40));
        // The controller's first press shows the focus on the first widget.
        shot = Shoot("pad connect xbox\nframes 3\ntap pad.DPadDown\nframes 1");
        Assert.Same(button, EventSystem.current!.selected);
        // Two pixels left of the button lies the black panel, so a strong yellow there has to be
        // the outline.
        var (fr, fg, fb) = At(shot, button.ScreenRect.x - 2, button.ScreenRect.center.Y);
        Assert.True(fr > 200 && fg > 150 && fb < 120, $"no focus outline: {(fr, fg, fb)}");
    }

    /// <summary>
    /// Takes a strong red with some blending, such as (200, 90, 90), but not white, nor the yellow
    /// focus outline, whose green is above 150 in the test above.
    /// </summary>
    private static bool Reddish((int r, int g, int b) c) => c.r > 180 && c.g < 140 && c.b < 140;

    [WindowFact]
    public void A_refused_field_shows_its_outline_and_reason_outside_its_clipped_text()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.CreateCanvas("Menu");
        UiFactory.CreatePanel(canvas.transform, "Back", Color.black);
        var field = WidgetFactory.CreateInputField(canvas.transform, "Field", "Field", Vector2.Zero, new Vector2(300, 200), new Vector2(200, 40));
        field.text = "abc";
        field.SetRefusal("Not a number, not a number, not a number");
        var shot = Shoot();
        var r = field.ScreenRect;
        Assert.True(Reddish(WindowShot.At(shot, (int)r.x - 2, (int)r.center.Y)), $"no outline left of the field: {WindowShot.At(shot, (int)r.x - 2, (int)r.center.Y)}");
        Assert.True(Reddish(WindowShot.At(shot, (int)r.center.X, (int)r.yMax + 1)), "no outline under the field");
        bool reason = false;
        // Searches up to 250 pixels left of the field and stops at the first reddish one. Staying
        // 8 pixels clear of the field's edge keeps the outline, which lies about 2 pixels out,
        // from being taken for the text.
        for (int x = (int)r.x - 250; x < r.x - 8 && !reason; x++)
            for (int y = (int)r.y + 8; y < r.yMax - 8 && !reason; y++)
                reason = Reddish(WindowShot.At(shot, x, y));
        Assert.True(reason, "no reason line beside the field");
    }
}
