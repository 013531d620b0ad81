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
        Pad(PadControl.RightBumper, true);
        ConnectPad(); // the first frame with the controller's labels shown
        foreach (var label in r.parts.hud.controllerLabels)
        {
            var picture = label.GetComponentInChildren<Korvane.Platform.Ui.Image>(true)!;
            Assert.True(!label.activeSelf || !picture.enabled || picture.texture != null, $"{label.transform.parent!.name}: empty picture shown");
        }
    }
}
