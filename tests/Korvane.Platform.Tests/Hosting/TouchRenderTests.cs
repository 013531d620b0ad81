/*
 * Draws a touch button and a stick over a black backdrop in the window and judges them by the
 * brightness or colour of single pixels. Build resets the engine and makes the scene anew before
 * each Shoot, so the cases differ by one change: a touch, a tint or the controls switched off. The
 * sample points come from the first scene's ScreenRect values and are reused, which works because
 * Build lays the controls out the same way each time.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Ui;
using Color = Korvane.Platform.Rendering.Color;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>On-screen controls as the window draws them: sprites where the layer puts them, the knob over the ring,
/// the pressed look brighter than the idle one, the tint that game code sets, and nothing while switched off.</summary>
public class TouchRenderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-touch-" + Guid.NewGuid().ToString("N"));
    private TouchButtonControl button = null!;
    private TouchStickControl stick = null!;

    public TouchRenderTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    /// <summary>
    /// An IOException is swallowed so that a file still in use does not fail a test that has
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// The black panel sits on canvas 0 and the controls on canvas 20, so light at a sample point
    /// comes from the controls. ControlsEnabled is static and is switched on again here because the
    /// last case turns it off.
    /// </summary>
    private void Build()
    {
        EngineReset.ResetAll();
        var back = UiFactory.CreateCanvas("Back", 0);
        UiFactory.CreatePanel(back.transform, "Black", Color.black);
        var layer = UiFactory.CreateCanvas("TouchLayer", 20);
        layer.gameObject.AddComponent<TouchManager>();
        TouchManager.ControlsEnabled = true;
        var b = new GameObject("Jump");
        b.transform.SetParent(layer.transform, false);
        button = b.AddComponent<TouchButtonControl>();
        var s = new GameObject("Move");
        s.transform.SetParent(layer.transform, false);
        stick = s.AddComponent<TouchStickControl>();
    }

    private (int w, int h, byte[] px) Shoot(string before = "frames 3") => WindowShot.Take(Path.Combine(dir, "touch.png"), before);

    /// <summary>
    /// Sums the three channels, giving 0 for black and 765 for white.
    /// </summary>
    private static int Light((int w, int h, byte[] px) s, Vector2 p)
    {
        var (r, g, b) = WindowShot.At(s, (int)p.X, (int)p.Y);
        return r + g + b;
    }

    /// <summary>
    /// Writes a point as whole numbers in the invariant culture, such as '100 200', to fit the
    /// script's 'touch down ID X Y'.
    /// </summary>
    private static string At(Vector2 p) => p.X.ToString("0", CultureInfo.InvariantCulture) + " " + p.Y.ToString("0", CultureInfo.InvariantCulture);

    [WindowFact]
    public void Controls_draw_where_they_are_brighter_when_pressed_in_their_tint_and_not_at_all_when_off()
    {
        Build();
        var idle = Shoot();
        var centre = button.ScreenRect.center;
        var ring = stick.ScreenRect;
        int idleButton = Light(idle, centre);
        Assert.True(idleButton > 150, $"button not drawn: {idleButton}");
        // One full width from the centre is half a width past the button's edge, where the
        // backdrop must show.
        Assert.True(Light(idle, centre + new Vector2(button.ScreenRect.width, 0)) < 10, "drawn beside the button");
        // The ring's faint fill, and the knob drawn over it in the middle.
        int ringFill = Light(idle, ring.center + new Vector2(ring.width * 0.4f, 0));
        int knob = Light(idle, ring.center);
        Assert.True(ringFill > 20 && knob > ringFill + 100, $"ring {ringFill}, knob {knob}");

        Build();
        var pressed = Shoot($"frames 2\ntouch down 0 {At(centre)}\nframes 2");
        Assert.True(button.Pressed);
        // The script has no 'touch up', so the finger is still down when the picture is taken.
        Assert.True(Light(pressed, centre) > idleButton + 60, $"pressed {Light(pressed, centre)} vs idle {idleButton}");

        Build();
        button.button.spriteRenderer!.color = new Color(1f, 0f, 0f, 1f);
        var tinted = Shoot();
        var (r, g, bl) = WindowShot.At(tinted, (int)centre.X, (int)centre.Y);
        Assert.True(r > 100 && g < 20 && bl < 20, $"tint not shown: {(r, g, bl)}");

        Build();
        TouchManager.ControlsEnabled = false;
        var off = Shoot();
        Assert.True(Light(off, centre) < 10 && Light(off, ring.center) < 10, "controls drawn while switched off");
    }
}
