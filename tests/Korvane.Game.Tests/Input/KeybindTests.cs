/*
 * Checks the key-binding page from a row's label to the stored binding. Tests open the page
 * through a MenuRig, press rows or buttons by mouse, key, pad or direct call, run frames so that
 * the menu reacts, and then compare the row's text or picture with the binding sets in
 * PlayerActions. A row listens after being pressed, and Keybind.currentlyRebindingButton holds the
 * one that does. That field and Keybind.isUsingController are static, so they are shared by all
 * rows.
 */
using Korvane.Game.Input;
using Korvane.Game.Tests.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Input;

/// <summary>Key-binding rows and the reset button on the menu's pages.</summary>
public class KeybindTests
{
    /// <summary>
    /// For the keyboard, "Num 1" loses its prefix while other names stay. For a controller, names
    /// of several words shrink to their initials, extra spaces are ignored and single words stay
    /// whole; "Num 1" becoming "N1" shows that the device kind, not the name, picks the rule.
    /// </summary>
    [Theory]
    [InlineData(false, "Num 1", "1")]
    [InlineData(false, "W", "W")]
    [InlineData(false, "Pad 1", "Pad 1")]
    [InlineData(false, "Left Shift", "Left Shift")]
    [InlineData(true, "Right Trigger", "RT")]
    [InlineData(true, "Left Stick Button", "LSB")]
    [InlineData(true, "Right  Bumper", "RB")]
    [InlineData(true, "Cross", "Cross")]
    [InlineData(true, "Num 1", "N1")]
    public void Names_are_shortened_per_device_kind(bool controller, string name, string shown)
    {
        Keybind.isUsingController = controller;
        // The flag is static, so it is put back even when the assertion throws; otherwise later
        // tests would shorten names by the controller's rule.
        try { Assert.Equal(shown, Keybind.CheckNameValidity(name)); }
        finally { Keybind.isUsingController = false; }
    }

    /// <summary>
    /// Finds a row by its action name, not its visible label; an unknown action gives null and
    /// fails at the first use.
    /// </summary>
    private static Keybind KeyboardRow(MenuRig r, string action) => r.menu.keyboardRows.Find(k => k.KeybindName == action)!;

    private static Text TextOf(Keybind k) => k.rebindButton!.GetComponentInChildren<Text>()!;
    /// <summary>
    /// The picture is a child of the text object, so it is reached through the text.
    /// </summary>
    private static Image PictureOf(Keybind k) => TextOf(k).GetComponentInChildren<Image>()!;

    [Fact]
    public void Keyboard_rows_show_keys_as_text_mouse_bindings_as_pictures_or_player_words_and_none_as_a_dash()
    {
        var r = new MenuRig();
        r.menu.pages.ShowKeyBindings(); Frames();
        Assert.Equal("W", TextOf(KeyboardRow(r, "Forward")).text);
        // No key is bound to this action, and the dash makes that visible where an empty label
        // would look broken.
        Assert.Equal("\u2014", TextOf(KeyboardRow(r, "ToggleBuilding")).text);
        // Mouse movements have no picture, so their rows must show words and keep the text
        // enabled.
        foreach (var (action, words) in new[] { ("LookUp", "Mouse up"), ("LookDown", "Mouse down"), ("LookLeft", "Mouse left"), ("LookRight", "Mouse right") })
        {
            var row = KeyboardRow(r, action);
            Assert.True(TextOf(row).enabled, action);
            Assert.Equal(words, TextOf(row).text);
        }
        var main = KeyboardRow(r, "MainAction");
        // Text and picture exclude each other: a mouse button shows its picture and the text is
        // switched off.
        Assert.True(PictureOf(main).enabled);
        Assert.False(TextOf(main).enabled);
        PlayerActions.keyboardBindings.wall.ReplaceBinding(PlayerActions.keyboardBindings.wall.Bindings[0], new KeyBindingSource(Key.Num1));
        // The binding was replaced in the set directly, so the row has to be refreshed by hand.
        // The result is false for a row that ends up as text without a picture.
        Assert.False(KeyboardRow(r, "Wall").RefreshKeybindTextAndImage());
        Assert.Equal("1", TextOf(KeyboardRow(r, "Wall")).text);
    }

    /// <summary>
    /// The keyboard ignores the scheme. On a controller, Jump and Trap come from the general set
    /// whichever scheme is chosen, while Wall, Place and NextBuilding are looked up in the builder
    /// or combat set.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Wall", "KeyboardKeybinds")]
    [InlineData(true, true, "Wall", "BuilderControllerKeybinds")]
    [InlineData(true, false, "Wall", "CombatControllerKeybinds")]
    [InlineData(true, false, "Place", "CombatControllerKeybinds")]
    [InlineData(true, true, "NextBuilding", "BuilderControllerKeybinds")]
    [InlineData(true, true, "Jump", "ControllerKeybinds")]
    [InlineData(true, false, "Trap", "ControllerKeybinds")]
    public void A_row_uses_the_keyboard_set_the_controller_set_when_it_has_the_action_else_the_scheme(bool controller, bool builder, string action, string set)
    {
        var r = new MenuRig();
        var row = r.menu.controllerRows[0];
        // The action name is a private field, set by reflection so that one row can stand for any
        // action. Renaming the field breaks this at run time, not when compiling.
        row.GetType().GetField("keybindName", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(row, action);
        Keybind.isUsingController = controller;
        row.isBuilderScheme = builder;
        Assert.Equal(set, row.RowSet().saveName);
    }

    [Fact]
    public void Pressing_a_second_row_while_the_first_listens_restores_the_first()
    {
        var r = new MenuRig();
        r.menu.pages.ShowKeyBindings(); Frames();
        Click("Jump");
        var jump = KeyboardRow(r, "Jump");
        // Three dots mark a row that is waiting for its new binding.
        Assert.Equal("...", TextOf(jump).text);
        Assert.True(PlayerActions.keyboardBindings.jump.IsListeningForBinding);
        // A click would be taken as the new binding (the keyboard set listens to mouse buttons), so the press comes from code.
        KeyboardRow(r, "MainAction").OnRebindPressed(); // a row that showed a picture
        Assert.Equal("Space", TextOf(jump).text);
        Assert.True(TextOf(jump).enabled);
        Assert.False(PlayerActions.keyboardBindings.jump.IsListeningForBinding);
        var main = KeyboardRow(r, "MainAction");
        Assert.Equal("...", TextOf(main).text);
        Assert.False(PictureOf(main).enabled);
        // A third row takes over, so this time a picture row must be restored: picture on, text
        // off, where Jump above got its text back.
        KeyboardRow(r, "Forward").OnRebindPressed();
        Assert.True(PictureOf(main).enabled);
        Assert.False(TextOf(main).enabled);
        Assert.Same(KeyboardRow(r, "Forward"), Keybind.currentlyRebindingButton);
    }

    [Fact]
    public void A_found_key_is_bound_stored_shown_and_not_also_taken_as_a_press_by_the_menu()
    {
        var r = new MenuRig();
        r.menu.pages.ShowKeyBindings(); Frames();
        Click("Jump");
        Tap(Key.Escape); // never bound: it cancels the listening and leaves Space
        Assert.False(PlayerActions.keyboardBindings.jump.IsListeningForBinding);
        Assert.Equal("Space", PlayerActions.keyboardBindings.jump.Bindings[0].Name);
        Assert.Equal("Space", TextOf(KeyboardRow(r, "Jump")).text);
        // Listening starts afresh, since Escape ended the first attempt without changing anything.
        Click("Jump");
        Assert.True(PlayerActions.keyboardBindings.jump.IsListeningForBinding);
        // The mouse button chosen as the binding goes down over the row: the row must not start listening again.
        Mouse(true); Frames(); Mouse(false); Frames();
        Assert.Null(Keybind.currentlyRebindingButton);
        Assert.Equal("LeftButton", PlayerActions.keyboardBindings.jump.Bindings[0].Name);
        Assert.True(PictureOf(KeyboardRow(r, "Jump")).enabled);
        // Loads the stored string into a separate set, which proves that the binding reached the
        // settings and not just the set in memory.
        var stored = new PlayerActions();
        stored.Load(SettingsStore.GetString("KeyboardKeybinds"));
        Assert.Equal("LeftButton", stored.jump.Bindings[0].Name);
    }

    [Fact]
    public void Leaving_the_page_stops_a_row_listening()
    {
        var r = new MenuRig();
        r.menu.pages.ShowKeyBindings(); Frames();
        Click("Jump");
        r.menu.pages.Back(); // the controller's back button; a click would be bound
        Frames();
        Assert.False(PlayerActions.keyboardBindings.jump.IsListeningForBinding);
        Assert.Null(Keybind.currentlyRebindingButton);
        // If the row were still listening, this press would be bound to Jump in place of Space.
        Tap(Key.K);
        Assert.Equal("Space", PlayerActions.keyboardBindings.jump.Bindings[0].Name);
    }

    [Fact]
    public void Reset_asks_first_the_pointer_leaving_withdraws_and_a_second_press_resets_and_stores_all_four_sets()
    {
        var r = new MenuRig();
        r.menu.pages.ShowKeyBindings(); Frames();
        // Moves Jump off its default first, so that a reset has something visible to undo.
        PlayerActions.keyboardBindings.jump.ReplaceBinding(PlayerActions.keyboardBindings.jump.Bindings[0], new KeyBindingSource(Key.K));
        var reset = r.menu.keyboardReset;
        // The first press only arms the button: the label asks for confirmation and the image
        // turns red, but no binding changes.
        Click("Reset to defaults");
        Assert.Equal("Confirm Reset", reset.resetText!.text);
        Assert.Equal(new Korvane.Platform.Rendering.Color(1, 0, 0, 1), reset.resetImage!.color);
        // Moves the pointer off the button into a corner; a frame has to run before the button
        // notices and withdraws.
        PointerAt(new System.Numerics.Vector2(3, 3)); Frames();
        Assert.Equal("Reset to defaults", reset.resetText.text);
        Assert.False(reset.confirmedReset);
        Click("Reset to defaults");
        // Still K after two first presses, because leaving in between disarmed the button.
        Assert.Equal("K", PlayerActions.keyboardBindings.jump.Bindings[0].Name);
        Click("Confirm Reset");
        Assert.Equal("Space", PlayerActions.keyboardBindings.jump.Bindings[0].Name);
        Assert.Equal("Space", TextOf(KeyboardRow(r, "Jump")).text);
        // Pressing reset on the keyboard page stores the controller sets too, so all four keys
        // must exist.
        foreach (var key in new[] { "KeyboardKeybinds", "ControllerKeybinds", "BuilderControllerKeybinds", "CombatControllerKeybinds" })
            Assert.True(SettingsStore.HasKey(key), key);
        Assert.True(Debug.Contains("Reset keybinds for Keyboard"));
        Assert.Equal("Reset to defaults", reset.resetText.text);
    }

    [Fact]
    public void The_controller_page_shows_the_chosen_scheme_and_the_menu_button_can_not_be_bound()
    {
        var r = new MenuRig();
        ConnectPad();
        TapPad(PadControl.Action3); // resumes and gives input: detection runs
        r.menu.pause.PauseGame();
        r.menu.pages.ShowKeyBindings(); Frames(2);
        // Find takes the builder scheme's row, which comes first in the list; FindLast below takes
        // the combat scheme's row for the same action.
        var wall = r.menu.controllerRows.Find(k => k.KeybindName == "Wall")!;
        Assert.True(PictureOf(wall).enabled); // Xbox "Right Trigger" has a picture
        EventSystem.current!.showFocus = true;
        // The scheme button is pressed through the pad: selecting it gives it the focus, and
        // Action1 then activates the focused widget.
        EventSystem.current.SetSelected(Widget("Combat"));
        TapPad(PadControl.Action1);
        Frames();
        var combatWall = r.menu.controllerRows.FindLast(k => k.KeybindName == "Wall")!;
        Assert.True(combatWall.gameObject.activeInHierarchy);
        Assert.False(wall.gameObject.activeInHierarchy);
        Assert.Equal("\u2014", TextOf(combatWall).text); // the combat scheme has no wall binding
        Assert.False(PictureOf(combatWall).enabled);

        // The last Jump row in the list is used, as with Wall, so it belongs to the combat page
        // that is now visible.
        var jump = r.menu.controllerRows.FindLast(k => k.KeybindName == "Jump")!;
        // Every menu-type button cancels the listening and is never bound; the touchpad's press is refused too.
        foreach (var menuButton in new[] { PadControl.Menu, PadControl.Options, PadControl.Start, PadControl.View, PadControl.Share, PadControl.Back, PadControl.Home })
        {
            // Started again on every pass, because the button of the previous pass cancelled the
            // listening.
            jump.OnRebindPressed();
            TapPad(menuButton);
            Assert.False(PlayerActions.controllerBindings.jump.IsListeningForBinding, menuButton.ToString());
            Assert.Equal(PadControl.Action1, ((DeviceBindingSource)PlayerActions.controllerBindings.jump.Bindings[0]).Control);
            // The cancelling press must not reach the menu as well, where it could leave this
            // page.
            Assert.Equal("KeyBindings", r.menu.pages.CurrentName);
        }
        jump.OnRebindPressed();
        // Unlike the menu buttons, the touchpad press is ignored without ending the listening, so
        // the next accepted button is still bound.
        TapPad(PadControl.TouchPadButton);
        Assert.True(PlayerActions.controllerBindings.jump.IsListeningForBinding);
        TapPad(PadControl.LeftStickButton);
        Assert.Equal(PadControl.LeftStickButton, ((DeviceBindingSource)PlayerActions.controllerBindings.jump.Bindings[0]).Control);
        Assert.Equal("LSB", TextOf(jump).text);
    }

    [Fact]
    public void The_family_with_fewer_rows_left_as_text_is_detected_and_a_tie_keeps_the_first()
    {
        var r = new MenuRig();
        ConnectPad(playStation: false);
        var m = InputDeviceManager.Instance!;
        Keybind.isUsingController = true;
        // Confirms that the choice starts on PlayStation although an Xbox pad is connected, so the
        // change below must come from the detection.
        Assert.True(m.playstationDevice);
        // The names an Xbox pad prints match pictures of the Xbox set, so that family leaves fewer
        // rows as text and wins.
        r.menu.controllerReset.AutoDetectDevice();
        Assert.False(m.playstationDevice);
        Assert.Equal(Device.XBox, m.currentDevice);
        Assert.True(Debug.Contains("Determined XBox is the correct device"));

        // No row has a picture in either family: a tie keeps the family it started with.
        var keep = r.menu.controllerReset.keybindButtons;
        // Narrows the list to two rows that are text in both families. The counts are equal, and
        // the choice must stay on Xbox, where it stood before the call.
        r.menu.controllerReset.keybindButtons = keep.FindAll(k => k.KeybindName is "ResetEdit" or "Rotate");
        r.menu.controllerReset.AutoDetectDevice();
        Assert.False(m.playstationDevice);
        // Gives the reset button its full list of rows back after the narrowed run.
        r.menu.controllerReset.keybindButtons = keep;
    }
}
