/*
 * Drives the key-binding page through a MenuRig: a test builds the rig, feeds it clicks, key taps
 * or pad taps, runs frames, then reads rows, pages and bindings back. The binding set, the
 * listening row, the selected widget and the settings store are reached through statics, so the
 * rig has to be built before they are read. One theory needs no rig and asks the rule for refused
 * controller buttons directly.
 */
using System.Numerics;
using Korvane.Game.Input;
using Korvane.Game.Tests.Ui;
using Korvane.Game.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Input;

/// <summary>The key-binding screen as a player meets it: a listening row can always be left, Escape always reaches the
/// menu, shared bindings are shown, and the rows and buttons say what they mean.</summary>
public class RebindSafetyTests
{
    /// <summary>
    /// Evaluated at each use, so an assertion sees the set that is current then, not one kept from
    /// before the rig was built.
    /// </summary>
    private static PlayerActions K => PlayerActions.keyboardBindings;
    /// <summary>
    /// Finds a row by its action name. A name no row has gives null despite the `!`, and the test
    /// then fails where the result is used.
    /// </summary>
    private static Keybind Row(MenuRig r, string action) => r.menu.keyboardRows.Find(k => k.KeybindName == action)!;

    private static MenuRig OnKeyBindings(Action? beforeBuild = null)
    {
        var r = new MenuRig(beforeBuild: beforeBuild);
        r.menu.pages.ShowKeyBindings(); Frames();
        return r;
    }

    [Fact]
    public void Clicking_back_or_another_row_while_a_row_listens_is_meant_for_that_widget_not_a_binding()
    {
        var r = OnKeyBindings();
        Click("Jump");
        Assert.True(K.jump.IsListeningForBinding);
        Click("Forward"); // another row: the first keeps Space, the second listens
        Assert.Equal("Space", K.jump.Bindings[0].Name);
        Assert.Equal("Space", Row(r, "Jump").ShownText);
        Assert.True(Row(r, "Forward").IsListening);
        Click("Back");
        Assert.Equal("Main", r.menu.pages.CurrentName);
        Assert.Equal("W", K.forward.Bindings[0].Name);
        // The listening row is held in a static, so it has to be cleared on leaving or it would
        // outlive the page. Neither row took a new key, hence nothing is stored either.
        Assert.Null(Keybind.currentlyRebindingButton);
        Assert.False(SettingsStore.HasKey("KeyboardKeybinds"));
    }

    [Fact]
    public void After_pause_is_rebound_escape_still_pauses_and_the_new_key_does_not_also_leave_the_page()
    {
        var r = OnKeyBindings();
        Click("Pause");
        Tap(Key.P);
        Assert.Equal("P", K.pause.Bindings[0].Name);
        Assert.Equal("KeyBindings", r.menu.pages.CurrentName); // the press that made the binding stays on the page
        Tap(Key.P);
        Assert.Equal("Main", r.menu.pages.CurrentName); // a later press is the pause key's
        // Play has to be running again here, or the Escape tap could not show that it pauses while
        // the action's own first binding is P.
        r.menu.pause.ResumeNow(); Frames();
        Assert.False(r.pb.isPaused);
        Tap(Key.Escape);
        Assert.True(r.pb.isPaused);
        r.menu.pause.ResumeNow(); Frames();
        Tap(Key.P);
        Assert.True(r.pb.isPaused);
    }

    [Fact]
    public void A_stored_text_that_leaves_pause_unbound_still_lets_escape_pause_and_leave_a_page()
    {
        // A keyboard set whose only record is Pause with no binding.
        var r = new MenuRig(startRunning: true, beforeBuild: () => SettingsStore.SetString("KeyboardKeybinds", "QklORAIAAQAAAAVQYXVzZQAAAAA="));
        // Checks the precondition: with a binding left on the action, the Escape taps below could
        // succeed through it and prove nothing about Escape.
        Assert.Empty(K.pause.Bindings);
        Assert.False(r.pb.isPaused);
        Tap(Key.Escape);
        Assert.True(r.pb.isPaused);
        r.menu.pages.ShowKeyBindings(); Frames();
        // With an empty Bindings list there is no key name to show, so the row has to fall back on
        // the Unbound text.
        Assert.Equal(Keybind.Unbound, Row(r, "Pause").ShownText);
        Tap(Key.Escape);
        Assert.Equal("Main", r.menu.pages.CurrentName);
    }

    /// <summary>
    /// The sixteen true cases must be refused. The four false ones, among them a D-pad direction
    /// and a bumper, keep the check from passing by refusing everything.
    /// </summary>
    [Theory]
    [InlineData(PadControl.Back, true)]
    [InlineData(PadControl.Start, true)]
    [InlineData(PadControl.Select, true)]
    [InlineData(PadControl.System, true)]
    [InlineData(PadControl.Options, true)]
    [InlineData(PadControl.Pause, true)]
    [InlineData(PadControl.Menu, true)]
    [InlineData(PadControl.Share, true)]
    [InlineData(PadControl.Home, true)]
    [InlineData(PadControl.View, true)]
    [InlineData(PadControl.Power, true)]
    [InlineData(PadControl.Capture, true)]
    [InlineData(PadControl.Plus, true)]
    [InlineData(PadControl.Minus, true)]
    [InlineData(PadControl.Command, true)]
    [InlineData(PadControl.TouchPadButton, true)]
    [InlineData(PadControl.Action1, false)]
    [InlineData(PadControl.LeftStickButton, false)]
    [InlineData(PadControl.DPadUp, false)]
    [InlineData(PadControl.RightBumper, false)]
    public void Every_menu_type_controller_button_is_refused_as_a_binding(PadControl control, bool refused)
    {
        Assert.Equal(refused, PlayerActions.IsPauseControl(new DeviceBindingSource(control)));
    }

    [Fact]
    public void A_binding_another_row_of_the_set_has_is_taken_and_both_rows_say_so()
    {
        var r = OnKeyBindings();
        Click("Forward");
        Tap(Key.Space);
        Frames();
        Assert.Equal("Space", K.forward.Bindings[0].Name);
        Assert.Equal("Space", K.jump.Bindings[0].Name); // accepted: both answer to Space
        Assert.Equal("Jump", Row(r, "Forward").SharedWith);
        Assert.Equal("Forward", Row(r, "Jump").SharedWith);
        Assert.Equal("Also used by Jump", Row(r, "Forward").sharedText!.text);
        Assert.True(Row(r, "Forward").sharedText!.enabled);
        Assert.True(Row(r, "Jump").sharedMark!.activeInHierarchy);
        Assert.Null(Row(r, "Backward").SharedWith);
        Assert.Null(Row(r, "ToggleBuilding").SharedWith); // unbound rows share nothing
        Assert.Null(Row(r, "Place").SharedWith);

        // Giving Forward its W again has to clear the marks on both rows. Jump itself was not
        // rebound, so its mark goes only if a change to one row is also judged for the others.
        Click("Forward");
        Tap(Key.W);
        Frames();
        Assert.Null(Row(r, "Jump").SharedWith);
        Assert.False(Row(r, "Jump").sharedMark!.activeInHierarchy);
        Assert.False(Row(r, "Forward").sharedText!.enabled);
    }

    [Fact]
    public void The_chosen_scheme_and_family_look_chosen_and_keep_the_pads_focus()
    {
        var r = new MenuRig();
        ConnectPad();
        TapPad(PadControl.Action3); // resumes and gives input
        r.menu.pause.PauseGame();
        r.menu.pages.ShowKeyBindings(); Frames(2);
        var es = EventSystem.current!;
        var builder = (Button)Widget("Builder");
        var combat = (Button)Widget("Combat");
        Assert.True(builder.chosen);
        Assert.False(combat.chosen);
        Assert.Equal(ColorBlock.ChosenColor, builder.targetGraphic!.color);
        Assert.NotEqual(ColorBlock.ChosenColor, combat.targetGraphic!.color);

        es.showFocus = true;
        es.SetSelected(combat);
        TapPad(PadControl.Action1);
        Assert.Same(combat, es.selected);
        Assert.True(combat.chosen);
        Assert.False(builder.chosen);
        // Chosen and focused together has a colour of its own, unlike the plain ChosenColor
        // expected of Builder before showFocus was set.
        Assert.Equal(ColorBlock.ChosenHighlightColor, combat.targetGraphic.color);
        TapPad(PadControl.Action1); // pressing the chosen one changes nothing
        Assert.True(combat.chosen);
        Assert.False(ChangeBuildingMode.Instance!.builderMode);
        // Focus must still be movable after the two presses: had they dropped the selection, the
        // D-pad would not step from Combat to its neighbour.
        TapPad(PadControl.DPadLeft);
        Assert.Same(builder, es.selected);

        var xbox = (Button)Widget("Xbox");
        es.SetSelected(Widget("PlayStation"));
        // Read before the press because the expectation is relative: the flag must come out as the
        // opposite. From false it becomes true, so PlayStation looks chosen and Xbox does not.
        bool wasPlayStation = InputDeviceManager.Instance!.playstationDevice;
        TapPad(PadControl.Action1);
        Assert.Same(Widget("PlayStation"), es.selected);
        Assert.Equal(!wasPlayStation, InputDeviceManager.Instance.playstationDevice);
        Assert.Equal(InputDeviceManager.Instance.playstationDevice, ((Button)Widget("PlayStation")).chosen);
        Assert.Equal(!InputDeviceManager.Instance.playstationDevice, xbox.chosen);
    }

    [Fact]
    public void After_mouse_use_a_newly_plugged_controller_waits_behind_the_detection_screen_for_its_own_input()
    {
        var r = new MenuRig();
        RawInput.Next.mouseDelta = new Vector2(5, 0); Frames(2); // the keyboard and mouse have given input
        ConnectPad();
        Frames(2);
        var s = r.menu.switcher;
        Assert.Equal(SettingsPanelSwitcher.Panel.Controller, s.currentPanel);
        Assert.True(s.ControllerDetectionScreen!.activeSelf);
        // Connecting alone brings up the panel and its detection screen, but the key bindings are
        // not refreshed yet. The tap below is the pad's first input and closes the screen.
        Assert.False(s.refreshedKeybinds);
        TapPad(PadControl.RightBumper);
        Assert.False(s.ControllerDetectionScreen.activeSelf);
        Assert.True(Debug.Contains("Determined XBox is the correct device"));
    }

    [Fact]
    public void A_controller_plugged_in_on_the_key_binding_page_gets_its_first_row_not_back()
    {
        var r = OnKeyBindings();
        ConnectPad();
        TapPad(PadControl.RightBumper); // its first input: the detection runs
        // Sent second on purpose: with the two taps swapped, this press would be the one that
        // triggers detection and could not show where the D-pad lands.
        TapPad(PadControl.DPadDown);
        Assert.Same(r.menu.controllerRows[0].rebindButton, EventSystem.current!.selected);
    }

    /// <summary>
    /// The whole line has to match, with A and B for one family and Cross and Circle for the other.
    /// The D-pad tap gives the pad its first input before the text is read.
    /// </summary>
    [Theory]
    [InlineData(false, "D-pad: choose an entry, A: confirm, B: back")]
    [InlineData(true, "D-pad: choose an entry, Cross: confirm, Circle: back")]
    public void The_menus_controller_hint_names_the_buttons_of_the_controller_in_hand(bool playStation, string hint)
    {
        var r = new MenuRig();
        ConnectPad(playStation);
        TapPad(PadControl.DPadDown);
        Frames();
        Assert.Equal(hint, r.menu.pages.controllerHint!.GetComponent<Text>()!.text);
    }
}
