/*
 * Checks which HUD is active after each change of input device. MenuRig starts the running game as
 * a phone or a desktop, the tests feed it keys, controller buttons or touches, and AssertHud then
 * looks at the slot bar and the touch layer together. The last input used decides, so unplugging a
 * controller does not by itself bring the touch controls back.
 */
using Korvane.Game.Tests.Ui;
using Korvane.Platform.Input;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Scene;

/// <summary>Only the HUD of the active device type shows: the slot bar with keyboard and mouse or a controller, the
/// touch controls with touch.</summary>
public class HudPerDeviceTests
{
    private static void AssertHud(MenuRig r, bool slotBar, bool touch)
    {
        Assert.Equal(slotBar, r.parts.hud.bar.activeSelf);
        Assert.Equal(touch, r.parts.touch.layer.gameObject.activeSelf);
    }

    [Fact]
    public void On_a_phone_only_the_touch_hud_shows_until_a_key_or_a_controller_is_used()
    {
        var r = new MenuRig(startRunning: true, mobile: true);
        AssertHud(r, slotBar: false, touch: true);
        Tap(Key.W);
        AssertHud(r, slotBar: true, touch: false);
        ConnectPad();
        TapPad(PadControl.RightBumper);
        AssertHud(r, slotBar: true, touch: false);
    }

    [Theory]
    // what took the controls away from the touch screen, where the finger then lands (pixels)
    [InlineData("key", 640f, 360f)]
    [InlineData("pad", 640f, 360f)]
    [InlineData("pad then unplugged", 20f, 700f)]
    [InlineData("pad then unplugged", 1200f, 40f)]
    public void On_a_phone_a_touch_anywhere_brings_the_touch_hud_and_its_pause_button_back(string before, float x, float y)
    {
        var r = new MenuRig(startRunning: true, mobile: true);
        if (before == "key") Tap(Key.W);
        else
        {
            ConnectPad();
            TapPad(PadControl.Action3);
            // Changes the input state that the next frame reads, so frames must run before the
            // loss of the controller is noticed.
            if (before.EndsWith("unplugged")) { RawInput.Next.pads[0].connected = false; Frames(); }
        }
        AssertHud(r, slotBar: true, touch: false);
        // The press and the release each get their own frames; written in one go, the release
        // would overwrite the press before the game saw it.
        RawInput.WriteTouch(0, new System.Numerics.Vector2(x, y), TouchPhase.Began);
        Frames();
        RawInput.WriteTouch(0, default, TouchPhase.Ended);
        Frames();
        AssertHud(r, slotBar: false, touch: true);
        Assert.Equal(Korvane.Game.Input.DeviceType.Touch, Korvane.Game.Input.InputDeviceManager.Instance!.activeDeviceType);
        // activeInHierarchy is false when a parent is hidden, so this covers the whole chain above
        // the button.
        Assert.True(r.parts.touch.pauseButton.activeInHierarchy, "the pause button is not reachable");
    }

    [Fact]
    public void On_a_desktop_the_slot_bar_shows_and_the_touch_hud_does_not()
    {
        var r = new MenuRig(startRunning: true);
        AssertHud(r, slotBar: true, touch: false);
    }

    [Fact]
    public void In_the_frame_a_controller_takes_over_no_slot_shows_an_empty_picture()
    {
        var r = new MenuRig(startRunning: true);
        // The button is held before the controller is connected, so it takes over in the first
        // frame it exists.
        Pad(PadControl.RightBumper, true);
        ConnectPad(); // the first frame with the controller's labels shown
        foreach (var label in r.parts.hud.controllerLabels)
        {
            // The argument includes inactive objects, so the picture is found on hidden labels
            // too.
            var picture = label.GetComponentInChildren<Korvane.Platform.Ui.Image>(true)!;
            // A label passes if it is hidden, if its picture is off or if the picture has a
            // texture.
            Assert.True(!label.activeSelf || !picture.enabled || picture.texture != null, $"{label.transform.parent!.name}: empty picture shown");
        }
    }
}
