/*
 * Draws a refused input field in a real window and looks for red pixels in the screenshot. The
 * panel behind the field is black, so red outside the field's rectangle has to come from the
 * refusal. The sample points are worked out from the field's ScreenRect, in which y grows
 * downwards like the rows of the screenshot.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using Color = Korvane.Platform.Rendering.Color;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>A refused field as the window draws it: the red outline round it and the reason beside it, outside the
/// field's own clipped text area.</summary>
public class RefusedFieldRenderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-refused-" + Guid.NewGuid().ToString("N"));

    public RefusedFieldRenderTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Loose limits let blended text and outline pixels count; black fails on red, and white fails
    /// on green and blue.
    /// </summary>
    private static bool Reddish((int r, int g, int b) c) => c.r > 180 && c.g < 140 && c.b < 140;

    [WindowFact]
    public void The_outline_and_the_reason_show_outside_the_field()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.CreateCanvas("Menu");
        UiFactory.CreatePanel(canvas.transform, "Back", Color.black);
        var field = WidgetFactory.CreateInputField(canvas.transform, "Field", "Field", Vector2.Zero, new Vector2(300, 200), new Vector2(200, 40));
        field.text = "abc";
        field.SetRefusal("Not a number, not a number, not a number");
        var shot = WindowShot.Take(Path.Combine(dir, "refused.png"));
        var r = field.ScreenRect;
        Assert.True(Reddish(WindowShot.At(shot, (int)r.x - 2, (int)r.center.Y)), $"no outline left of the field: {WindowShot.At(shot, (int)r.x - 2, (int)r.center.Y)}");
        Assert.True(Reddish(WindowShot.At(shot, (int)r.center.X, (int)r.yMax + 1)), "no outline under the field");
        bool reason = false;
        // Searches the 250 pixels left of the field but stops 8 short of it, so the outline cannot
        // pass for the reason text. Both loops end at the first hit.
        for (int x = (int)r.x - 250; x < r.x - 8 && !reason; x++)
            for (int y = (int)r.y + 8; y < r.yMax - 8 && !reason; y++)
                reason = Reddish(WindowShot.At(shot, x, y));
        Assert.True(reason, "no reason line beside the field");
    }
}
