/*
 * Checks that the settings pages, the HUD groups and the slot bar's labels follow the device that
 * last gave input. Each test builds a MenuRig, feeds it key, mouse or pad input, steps frames and
 * then compares which objects are active. The panel switcher holds the page and HUD state, while
 * the label tests read the HUD parts and change bindings on the shared PlayerActions sets.
 * Connecting a pad and using it are separate steps, because detection waits for the pad's first
 * input.
 */
using System.Numerics;
using Korvane.Game.Input;
using Korvane.Game.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Ui;

/// <summary>The settings pages and HUD objects that follow the active device, the detection screen and the slot bar's labels.</summary>
public class DevicePagesTests
{
    /// <summary>
    /// Counts log lines, so the number only grows while the log is kept. The test below reads 0,
    /// then 1, then 2 to tell a repeated detection from a remembered one.
    /// </summary>
    private static int Detections() => Debug.Lines.Count(l => l.text.StartsWith("Determined ", StringComparison.Ordinal));

    [Fact]
    public void Keyboard_first_then_a_controller_then_back_shows_the_detection_screen_again_and_detects_again()
    {
        var r = new MenuRig();
        var s = r.menu.switcher;
        Assert.Equal(SettingsPanelSwitcher.Panel.Keyboard, s.currentPanel);
        Assert.True(s.KeyboardSettingsPanel!.activeSelf);
        Assert.False(s.ControllerSettingsPanel!.activeSelf);
        Assert.All(s.KeyboardHUD, o => Assert.True(o.activeSelf));
        // The two HUD lists may share objects. Those belong to the active device as well and must
        // stay on, so they are taken out before the rest is checked to be off.
        Assert.All(s.ControllerHUD.Except(s.KeyboardHUD), o => Assert.False(o.activeSelf));

        ConnectPad(); // attached: the type is Controller, but the pad has given no input yet
        Assert.Equal(SettingsPanelSwitcher.Panel.Controller, s.currentPanel);
        Assert.True(s.ControllerDetectionScreen!.activeSelf);
        Assert.Equal(0, Detections());
        TapPad(PadControl.RightBumper);
        Assert.False(s.ControllerDetectionScreen.activeSelf);
        Assert.Equal(1, Detections());
        Assert.All(s.ControllerHUD, o => Assert.True(o.activeSelf));
        Assert.All(s.KeyboardHUD.Except(s.ControllerHUD), o => Assert.False(o.activeSelf));

        // A small mouse movement is enough to hand control back to the keyboard. It also arms the
        // detection screen again, so the next pad press is taken as a first one.
        RawInput.Next.mouseDelta = new Vector2(4, 0); Frames(2);
        Assert.Equal(SettingsPanelSwitcher.Panel.Keyboard, s.currentPanel);
        Assert.True(s.ControllerDetectionScreen.activeSelf);
        TapPad(PadControl.RightBumper);
        Assert.False(s.ControllerDetectionScreen.activeSelf);
        Assert.Equal(2, Detections());
    }

    [Fact]
    public void On_a_phone_the_touch_page_and_touch_hud_are_shown()
    {
        var r = new MenuRig(mobile: true);
        var s = r.menu.switcher;
        Assert.Equal(SettingsPanelSwitcher.Panel.Touch, s.currentPanel);
        Assert.True(s.TouchSettingsPanel!.activeSelf);
        Assert.All(s.TouchHUD, o => Assert.True(o.activeSelf));
        Assert.All(s.KeyboardHUD, o => Assert.False(o.activeSelf));
    }

    /// <summary>
    /// The text sits on the label object and the picture on it or below it. Passing true also finds
    /// the picture on an inactive object, so the pair can be read whichever of the two is shown.
    /// </summary>
    private static (Text text, Image picture) PadLabel(MenuRig r, int slot)
    {
        var go = r.parts.hud.controllerLabels[slot];
        return (go.GetComponent<Text>()!, go.GetComponentInChildren<Image>(true)!);
    }

    [Fact]
    public void With_a_controller_the_slot_bar_shows_the_controls_pictures_or_short_names_and_follows_rebinding()
    {
        var r = new MenuRig(startRunning: true);
        Assert.Equal("Z", r.parts.hud.keyboardLabels[0].GetComponent<Text>()!.text);
        ConnectPad(playStation: true);
        // The pad has to give input before the slot bar turns to its labels; connecting it alone
        // only brings up the detection screen.
        TapPad(PadControl.Action4);
        Frames();
        var (wallText, wallPicture) = PadLabel(r, 0);
        Assert.True(r.parts.hud.controllerLabels[0].activeInHierarchy);
        Assert.False(r.parts.hud.keyboardLabels[0].activeInHierarchy);
        Assert.True(wallPicture.enabled); // "R2" of the PlayStation family
        Assert.Equal("R2", wallText.text);
        // The text component still holds the short name while it is hidden, so the string and the
        // enabled flag are checked separately.
        Assert.False(wallText.enabled);

        // This control has no picture here, so the label must fall back to its short name and hide
        // the picture left from the old binding.
        PlayerActions.builderProScheme.wall.ReplaceBinding(PlayerActions.builderProScheme.wall.Bindings[0], new DeviceBindingSource(PadControl.LeftStickButton));
        Frames();
        Assert.True(wallText.enabled);
        Assert.False(wallPicture.enabled);
        Assert.Equal("L3", wallText.text);

        ChangeBuildingMode.Instance!.ToggleMode(); // combat: no wall control
        Frames();
        Assert.Equal("", wallText.text);
        // Keyboard digits drop "Num ".
        PlayerActions.keyboardBindings.wall.ReplaceBinding(PlayerActions.keyboardBindings.wall.Bindings[0], new KeyBindingSource(Key.Num4));
        // The mouse movement makes the keyboard active again, which is what brings its labels
        // back.
        RawInput.Next.mouseDelta = new Vector2(4, 0); Frames(3);
        Assert.False(r.parts.hud.controllerLabels[0].activeInHierarchy);
        Assert.Equal("4", r.parts.hud.keyboardLabels[0].GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_scheme_marker_is_not_drawn_in_the_highlight_colour()
    {
        var r = new MenuRig(startRunning: true);
        ConnectPad();
        TapPad(PadControl.Action4);
        var marker = r.parts.hud.indicator.gameObject;
        // The marker must be showing first, or the colour check would say nothing about what the
        // player sees.
        Assert.True(marker.activeInHierarchy);
        foreach (var img in marker.GetComponentsInChildren<Image>())
            Assert.NotEqual(r.pb.UISelected, img.color);
        Assert.Null(marker.GetComponent<Image>());
    }
}
