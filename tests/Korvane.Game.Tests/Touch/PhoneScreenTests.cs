/*
 * Runs the phone build of the menu scene through simulated touches and checks what a player sees:
 * hint texts, label contrast, the menu's hold on fingers, and the layout editor. Each test builds
 * its own MenuRig with mobile set, writes touches into RawInput where it needs them, and steps
 * frames before it reads any state. Scene objects are reached through the rig's parts or through
 * class-level access points such as EditCanvas.instance and TouchManager, so the rig has to exist
 * first. The contrast test calculates its own colours from the sprites' settings and renders
 * nothing.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Tests.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Touch;

/// <summary>The phone's screens as a finger uses them: words a player can act on, labels that read, a menu that keeps
/// its fingers, and a layout editor that shows every control and covers none.</summary>
public class PhoneScreenTests
{
    /// <summary>
    /// Single and the null-forgiving lookups make this throw unless exactly one root canvas has the
    /// editor's name and that canvas has a Bar, so call it once the editor is open and laid out.
    /// </summary>
    private static Rect BarRect() => UiTree.RootCanvases().Single(c => c.gameObject.name == "TouchLayoutEditor")
        .transform.Find("Bar")!.gameObject.GetComponent<RectTransform>()!.rect;

    /// <summary>
    /// Strict comparisons let rectangles share an edge: x 0 to 10 against x 10 to 20 fails on 10
    /// &lt; 10 and counts as no overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Fact]
    public void The_edit_hints_name_the_touch_button_not_a_key_and_offer_no_reset()
    {
        new MenuRig(startRunning: true, mobile: true);
        Frames(2);
        // Switching the hint off and on again puts its activation step before the read, so the
        // text checked is the one a freshly shown hint carries.
        string Shown(GameObject hint) { hint.SetActive(false); hint.SetActive(true); return hint.GetComponentInChildren<Text>()!.text; }
        var ec = EditCanvas.instance!;
        Assert.Equal("Edit", Shown(ec.editHelper!));
        Assert.Equal("Confirm", Shown(ec.confirmHelper!));
        Assert.Equal("", Shown(ec.resetHelper!));
        Assert.False(ec.resetHelper!.GetComponent<Image>()!.enabled);
    }

    // Relative luminance and contrast ratio of two sRGB colours.
    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve before the channels are weighted: 0 stays 0 and 1 stays 1, so
        // white has luminance 1 and black 0.
        static double L(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * L(c.r) + 0.7152 * L(c.g) + 0.0722 * L(c.b);
    }

    /// <summary>
    /// Blends by the top colour's alpha and treats the lower one as opaque, hence the fixed alpha
    /// of 1. White at 0.95 over black gives 0.95 in each channel.
    /// </summary>
    private static Color Over(Color top, Color under) =>
        new(top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1);

    [Fact]
    public void Every_touch_label_reads_at_4_5_to_1_on_its_button_over_sky_ground_white_or_black()
    {
        var r = new MenuRig(startRunning: true, mobile: true);
        var t = r.parts.touch;
        var tinted = t.buildings.Select(b => b.button).Concat(new[] { t.trap.button, t.pickaxe.button }).ToList();
        var labelled = tinted.Concat(new[] { t.toggle.button, t.edit.button, t.rotate.button, t.jump.button, t.mainAction.knob }).ToList();
        // The building controller tints the piece, trap and pickaxe buttons with its touch colours.
        static Color Times(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
        // A half-transparent button takes on part of what lies behind it, so the extremes white
        // and black are tried along with the scene's sky and a ground green.
        var grounds = new[] { RenderSettings.skyColor, new Color(0.42f, 0.58f, 0.34f, 1f), Color.white, Color.black };
        var label = new Color(1f, 1f, 1f, 0.95f);
        foreach (var sprite in labelled)
        {
            Assert.NotEqual("", sprite.label);
            // Tinted buttons are tried with both tints, in idle and busy looks, over four grounds:
            // 16 cases each. White leaves a colour unchanged under Times, so the others have 8.
            var tints = tinted.Contains(sprite) ? new[] { r.pb.mobileUISelected, r.pb.mobileUIUnselected } : new[] { Color.white };
            foreach (var look in tints.SelectMany(tint => new[] { Times(tint, sprite.idleColor), Times(tint, sprite.busyColor) }))
                foreach (var g in grounds)
                {
                    // The order matters: the button is laid over the ground first, then the label
                    // over that result, because the label lets a twentieth of the button through.
                    var button = Over(look, g);
                    var text = Over(label, button);
                    double a = Luminance(text), b = Luminance(button);
                    // Max and Min make the ratio independent of which side is lighter. It runs
                    // from 1 for equal colours to 1.05 / 0.05 = 21 for white on black.
                    double ratio = (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
                    Assert.True(ratio >= 4.5, $"{sprite.label} {look} over {g}: {ratio:0.00}");
                }
        }
    }

    [Fact]
    public void While_the_phones_menu_is_open_the_controls_under_it_ignore_fingers()
    {
        var r = new MenuRig(mobile: true); // paused behind the menu
        var jump = r.parts.touch.jump;
        var at = jump.ScreenRect.center;
        // The controls are still switched on here, so the ignored finger below is down to the open
        // menu and not to this switch.
        Assert.True(TouchManager.ControlsEnabled);
        RawInput.WriteTouch(3, at, TouchPhase.Began); Frames();
        Assert.False(jump.ButtonState);
        RawInput.WriteTouch(3, at, TouchPhase.Ended); Frames();
        // A keyboard used on the phone, then a finger on the menu: the finger is the menu's, and still touch use.
        Tap(Key.K);
        Assert.Equal(Korvane.Game.Input.DeviceType.KeyboardMouse, Korvane.Game.Input.InputDeviceManager.Instance!.activeDeviceType);
        RawInput.WriteTouch(4, Widget("Settings").ScreenRect.center, TouchPhase.Began); Frames();
        RawInput.WriteTouch(4, Widget("Settings").ScreenRect.center, TouchPhase.Ended); Frames();
        Assert.Equal(Korvane.Game.Input.DeviceType.Touch, Korvane.Game.Input.InputDeviceManager.Instance.activeDeviceType);
        // The tap above was on Settings, so the main page is put back before play resumes. The
        // same finger at the same point then presses the button, which shows that the position was
        // right all along.
        r.menu.pages.ShowMain(); Frames();
        r.menu.pause.ResumeNow(); Frames();
        RawInput.WriteTouch(3, at, TouchPhase.Began); Frames();
        Assert.True(jump.ButtonState);
        RawInput.WriteTouch(3, at, TouchPhase.Ended); Frames();
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    public void The_editor_shows_the_fixed_build_button_names_the_stick_and_its_bar_covers_no_control(int w, int h)
    {
        var r = new MenuRig(startRunning: true, mobile: true);
        Screen.SetResolution(w, h, false);
        Frames(2);
        var hud = r.parts.touch.editor;
        hud.ToggleEnable();
        Frames(2);
        var bar = BarRect();
        foreach (var c in TouchManager.Controls)
            if (c is not TouchTrackControl && c.ScreenRect.width > 0) // the look area is the open screen, not a control drawn
                Assert.False(Overlap(bar, c.ScreenRect), $"the bar {bar} covers {c.name} {c.ScreenRect} at {w}x{h}");
        // Assert.Single also returns the one marker, so a second fixed marker would fail here.
        var marker = Assert.Single(hud.fixedMarkers);
        Assert.Equal("Build (fixed)", marker.GetComponentInChildren<Text>()!.text);
        Assert.NotEqual(CustomHudTag, marker.tag);
        Assert.Equal(r.parts.touch.mainAction.ScreenRect.center, marker.GetComponent<RectTransform>()!.rect.center, new Vec2Near());
        // The list can hold null entries, so each is checked before its name is read.
        var stick = hud.touchUIMimics.First(m => m != null && m.name == "MovementStick Mimic")!;
        Assert.Equal("Move", stick.GetComponentInChildren<Text>()!.text);

        // The editor is open in both checks, so only the debug view decides whether this text
        // shows.
        var step = hud.debugText!;
        Assert.False(step.enabled);
        DebugLines.Visible = true;
        Frames();
        Assert.True(step.enabled);
        hud.ToggleEnable();
        Frames();
        Assert.Empty(hud.fixedMarkers);
    }

    private const string CustomHudTag = "Draggable";

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1f;
        /// <summary>
        /// Equality here is by distance, so two vectors that count as equal may differ in their
        /// bits. One shared hash keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
