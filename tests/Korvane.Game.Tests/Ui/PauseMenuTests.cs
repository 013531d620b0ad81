/*
 * Drives the pause menu with simulated mouse, keyboard, touch and controller input and checks when
 * the game pauses, resumes and captures the cursor. A typical test builds a MenuRig, sets input,
 * runs frames so the game reads it, and compares the outcome through AssertPaused. Resuming from
 * the prompt has two stages: a press sets gameActive and captures the mouse cursor, and the
 * release ends the pause, so some tests look at the state in between. Input, cursor, link
 * addresses and PauseMenu.instance are static, so the tests that build no rig call EngineReset
 * first.
 */
using System.Numerics;
using Korvane.Game.Input;
using Korvane.Game.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Ui;

public class PauseMenuTests
{
    /// <summary>
    /// Checks the things that must change together: the builder's pause flag, the menu, the HUD
    /// (shown exactly when the menu is not) and the camera and movement locks. The cursor and
    /// gameActive are left out because they already change on the press, while the game is still
    /// paused.
    /// </summary>
    private static void AssertPaused(MenuRig r, bool paused)
    {
        Assert.Equal(paused, r.pb.isPaused);
        Assert.Equal(paused, r.menu.pause.pauseMenu!.activeSelf);
        Assert.Equal(!paused, r.parts.hud.canvas.gameObject.activeSelf);
        Assert.Equal(paused, r.cam.lockCamera);
        Assert.Equal(paused, r.cc.lockMovement);
    }

    [Fact]
    public void The_game_starts_paused_behind_the_prompt_with_the_cursor_free()
    {
        var r = new MenuRig();
        AssertPaused(r, true);
        Assert.False(r.menu.pause.gameActive);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
        Assert.Equal("Click to play", r.menu.prompt.startLabel!.text);
        Assert.Same(r.menu.pause, PauseMenu.instance);
    }

    [Fact]
    public void Started_running_the_game_is_unpaused_with_the_cursor_captured()
    {
        var r = new MenuRig(startRunning: true);
        AssertPaused(r, false);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);
    }

    [Fact]
    public void Resuming_takes_a_press_on_the_prompt_and_a_release_anywhere()
    {
        var r = new MenuRig();
        PointerAt(r.PromptCentre);
        // Held for three frames to show that holding the button does not finish the resume.
        Mouse(true); Frames(3);
        Assert.True(r.menu.pause.gameActive);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        AssertPaused(r, true); // still behind the menu until the release
        // The pointer leaves the prompt before the release: where the press began decides, not
        // where the button comes up.
        PointerAt(new Vector2(5, 700));
        Mouse(false); Frames();
        AssertPaused(r, false);
        Assert.Empty(Korvane.Game.Tests.Play.PlayRig.Placed()); // the resuming click places nothing
    }

    [Fact]
    public void A_paused_game_neither_moves_nor_builds_and_escape_pauses_again()
    {
        var r = new MenuRig();
        var start = r.parts.player.transform.position;
        // Another 30 frames run after the release, so a move or a placement that comes late would
        // be caught too.
        Hold(Key.W, true); Mouse(true); Frames(30); Hold(Key.W, false); Mouse(false); Frames(30);
        Assert.True(Vector3.Distance(start, r.parts.player.transform.position) < 0.01f);
        Assert.Empty(Korvane.Game.Tests.Play.PlayRig.Placed());

        // Resumes without the press and release that the prompt asks for.
        r.menu.pause.ResumeNow();
        Frames(2);
        AssertPaused(r, false);
        Tap(Key.Escape);
        AssertPaused(r, true);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_running_game_and_getting_it_back_resumes_nothing()
    {
        var r = new MenuRig(startRunning: true);
        Application.isFocused = false; // what the window host reports when another window takes the focus
        Frames();
        AssertPaused(r, true);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Application.isFocused = true;
        // Several frames, so a resume that came a little after the focus returned would also fail
        // the test.
        Frames(3);
        AssertPaused(r, true);
    }

    [Fact]
    public void Holding_the_pause_action_pauses_once()
    {
        var r = new MenuRig(startRunning: true);
        Hold(Key.Escape, true); Frames();
        AssertPaused(r, true);
        // Later calls return at once: what changed since the first one stays.
        Cursor.lockState = CursorLockMode.Confined;
        r.parts.hud.canvas.gameObject.SetActive(true);
        // Pausing frees the cursor and hides the HUD, so if it ran again while Escape is held,
        // both values set by hand would be overwritten.
        Frames(5);
        Assert.Equal(CursorLockMode.Confined, Cursor.lockState);
        Assert.True(r.parts.hud.canvas.gameObject.activeSelf);
        Hold(Key.Escape, false); Frames();
    }

    [Fact]
    public void Another_mouse_button_on_the_prompt_does_not_start_resuming_and_a_touch_is_left_to_the_scenes_tap()
    {
        var r = new MenuRig();
        PointerAt(r.PromptCentre);
        // Index 1 is not the primary button. The pointer already rests on the prompt, so only the
        // choice of button keeps the game from resuming.
        RawInput.Next.mouseButtons[1] = true; Frames(); RawInput.Next.mouseButtons[1] = false; Frames();
        Assert.False(r.menu.pause.gameActive);
        AssertPaused(r, true);
        // The prompt's own press handler answers the primary mouse button only ...
        r.menu.prompt.OnPointerDown(new PointerEventData(0, r.PromptCentre));
        Assert.False(r.menu.pause.gameActive);
        // ... and the scene resumes on a finger's tap on it.
        RawInput.WriteTouch(0, r.PromptCentre, TouchPhase.Began); Frames();
        // The touch begins in one frame and ends in the next, because the game sees only the state
        // present when a frame runs.
        RawInput.WriteTouch(0, r.PromptCentre, TouchPhase.Ended); Frames();
        AssertPaused(r, false);
    }

    [Fact]
    public void On_a_touch_device_the_prompt_says_tap_and_resuming_leaves_the_cursor_free()
    {
        var r = new MenuRig(mobile: true);
        Assert.Equal("Tap to play", r.menu.prompt.startLabel!.text);
        // The centre is taken before the touch, so that the touch begins and ends on the same
        // point of the button.
        var play = Widget("Play").ScreenRect.center;
        RawInput.WriteTouch(1, play, TouchPhase.Began); Frames();
        RawInput.WriteTouch(1, play, TouchPhase.Ended); Frames();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
        AssertPaused(r, false);
    }

    [Fact]
    public void With_a_controller_any_button_resumes_but_not_while_a_row_listens_and_the_dpad_reaches_the_menu()
    {
        var r = new MenuRig();
        ConnectPad();
        // The d-pad is the exception to "any button": it moves the focus to Play and leaves
        // gameActive false, and the prompt gives way to the menu.
        TapPad(PadControl.DPadDown); // the controller is now the active device; the d-pad moves the focus
        Assert.Equal("Click any key to play", r.menu.prompt.startLabel!.text);
        Assert.False(r.menu.pause.gameActive);
        Assert.Same(Widget("Play"), EventSystem.current!.selected);
        Frames();
        Assert.False(r.menu.pages.prompt!.activeSelf);

        // Back to the prompt, then a row listens: buttons do not resume.
        TapPad(PadControl.Action2);
        Frames();
        Assert.True(r.menu.pages.prompt.activeSelf);
        // Set by hand in place of a real rebind, so nothing clears it when a button is pressed. It
        // is static and would go on blocking the resume below if it were not set back to null.
        Keybind.currentlyRebindingButton = r.menu.controllerRows[0];
        TapPad(PadControl.Action3);
        Assert.False(r.menu.pause.gameActive);
        Keybind.currentlyRebindingButton = null;
        // Held for three frames to stop between the stages: gameActive is already true while the
        // menu, HUD and locks still show a paused game.
        Pad(PadControl.Action3, true); Frames(3);
        Assert.True(r.menu.pause.gameActive);
        AssertPaused(r, true); // the press begins, the release finishes
        Pad(PadControl.Action3, false); Frames(2);
        AssertPaused(r, false);
        Assert.Equal(Korvane.Game.Builder.PlayerBuilding.PlayerState.BUILDING, r.pb.state); // Action3's release did not switch to traps
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void The_prompt_text_follows_the_device_every_frame()
    {
        var r = new MenuRig();
        var text = r.menu.prompt.startLabel!;
        Assert.Equal("Click to play", text.text);
        ConnectPad(); // attaching a controller makes it the device type
        Assert.Equal("Click any key to play", text.text);
        // Movement alone switches the device, with no button pressed: a mouse delta of 3 brings
        // back the mouse text, and a right stick at 0.6 then brings back the controller text.
        RawInput.Next.mouseDelta = new Vector2(3, 0); Frames(2);
        Assert.Equal("Click to play", text.text);
        RawInput.Next.pads[0].rightStick = new Vector2(0.6f, 0); Frames(2);
        Assert.Equal("Click any key to play", text.text);
    }

    [Fact]
    public void The_link_buttons_open_their_addresses_through_the_safe_opener_and_an_empty_address_hides_its_button()
    {
        // The address is emptied before the menu is built, so the button is already hidden when
        // the widgets are listed.
        var r = new MenuRig(beforeBuild: () => LinkSettings.Marrowfen = "");
        Click("Feedback");
        Click("Community");
        Assert.Equal(new[] { LinkSettings.Feedback, LinkSettings.Reddit }, Application.OpenedUrls);
        Assert.StartsWith("https://korvane.example/", LinkSettings.Feedback);
        Assert.DoesNotContain(UiTree.UsableWidgets(), w => w.widget.Label == "Marrowfen");
        Assert.Contains(UiTree.UsableWidgets(), w => w.widget.Label == "Tarnwick");
        r.menu.pause.OpenLink("file:///etc/passwd");
        // The count stays at the two clicks above, so the file address was refused and not
        // recorded.
        Assert.Equal(2, Application.OpenedUrls.Count);
    }

    [Fact]
    public void Full_screen_switches_on_the_press_and_quit_asks_the_host_to_stop()
    {
        _ = new MenuRig();
        var full = Widget("Full Screen");
        PointerAt(full.ScreenRect.center);
        Mouse(true); Frames();
        Assert.True(Screen.fullScreen);
        // If the release switched as well, full screen would be off again here.
        Mouse(false); Frames();
        Assert.True(Screen.fullScreen); // the press switches, not the click
        Click("Quit");
        Assert.True(Application.quitRequested);
    }

    [Theory]
    [InlineData(false, new[] { true, true, false })]
    [InlineData(true, new[] { false, false, true })]
    public void Platform_objects_show_per_platform_and_an_object_in_two_lists_follows_the_later(bool mobile, bool[] shown)
    {
        EngineReset();
        // Set after the reset and before the component exists, so that TargetPlatform is worked
        // out from it.
        if (mobile) Application.platform = RuntimePlatform.Android;
        var pc = new GameObject("pc"); var both = new GameObject("pc and phone"); var phone = new GameObject("phone");
        var web = new GameObject("web");
        var holder = new GameObject("Platform");
        // The holder stays inactive while the lists are filled, so the component has them complete
        // when SetActive(true) brings it to life.
        holder.SetActive(false);
        var p = holder.AddComponent<PlatformDependentObjects>();
        p.WebOnly.Add(web);
        p.PcOnly.AddRange(new[] { pc, both });
        p.MobileOnly.AddRange(new[] { both, phone });
        holder.SetActive(true);
        Assert.Equal(mobile ? Korvane.Game.Ui.Platform.Mobile : Korvane.Game.Ui.Platform.Standalone, p.TargetPlatform);
        Assert.False(web.activeSelf);
        Assert.Equal(shown[0], pc.activeSelf);
        // The mobile list is applied after the PC list, so its answer stands: on a PC the object
        // is switched on and then off, on a phone off and then on.
        Assert.Equal(mobile, both.activeSelf);
        Assert.Equal(shown[2], phone.activeSelf);
    }

    /// <summary>
    /// The full name is needed in the body, since inside this class the plain name EngineReset
    /// means this method.
    /// </summary>
    private static void EngineReset() => Korvane.Platform.Hosting.EngineReset.ResetAll();

    [Fact]
    public void A_second_pause_menu_does_not_take_over()
    {
        var r = new MenuRig();
        // The instance is static and the first menu keeps it, so code that reaches the menu
        // through PauseMenu.instance still gets the one the rig built.
        var second = new GameObject("Second").AddComponent<PauseMenu>();
        Assert.Same(r.menu.pause, PauseMenu.instance);
        Assert.NotSame(second, PauseMenu.instance);
    }

    [Fact]
    public void The_store_box_opens_only_a_google_play_address()
    {
        EngineReset();
        Application.DryRunUrls = true;
        var box = new GameObject("Rate").AddComponent<RateBox>();
        box.appleStore = "https://korvane.example/appstore/";
        box.OpenStore();
        box.googlePlay = "";
        box.OpenStore();
        // One check covers both calls above: a filled appleStore opens nothing, and neither does
        // an empty googlePlay.
        Assert.Empty(Application.OpenedUrls);
        box.googlePlay = "https://korvane.example/googleplay/";
        box.OpenStore();
        Assert.Equal(new[] { "https://korvane.example/googleplay/" }, Application.OpenedUrls);
    }

    [Fact]
    public void A_reset_forgets_the_pause_menu_the_event_system_the_listening_row_and_the_link_addresses()
    {
        var r = new MenuRig();
        // Puts a row into listening and empties an address first, so the checks after the reset
        // have something to see undone.
        r.menu.keyboardRows[0].OnRebindPressed();
        LinkSettings.Feedback = "";
        Korvane.Platform.Hosting.EngineReset.ResetAll();
        Assert.Null(PauseMenu.instance);
        Assert.Null(EventSystem.current);
        Assert.Null(Keybind.currentlyRebindingButton);
        Assert.Null(Keybind.currentRebindingAction);
        Assert.StartsWith("https://korvane.example/", LinkSettings.Feedback);
    }

    [Fact]
    public void Escape_on_a_page_goes_back_to_the_main_page_but_while_a_row_listens_it_only_ends_the_listening()
    {
        var r = new MenuRig();
        r.menu.pages.ShowKeyBindings(); Frames();
        // Clicking the row starts listening, and the next key goes to it. Escape is therefore used
        // up by ending the listening: the page stays open and jump keeps Space.
        Click("Jump");
        Tap(Key.Escape);
        Assert.Equal("KeyBindings", r.menu.pages.CurrentName);
        Assert.False(Korvane.Game.Input.PlayerActions.keyboardBindings.jump.IsListeningForBinding);
        Assert.Equal("Space", Korvane.Game.Input.PlayerActions.keyboardBindings.jump.Bindings[0].Name);
        Click("Jump");
        // K becomes the first binding and ends the listening, so the Escape that follows reaches
        // the page and goes back to Main without resuming the game.
        Tap(Key.K);
        Assert.Equal("K", Korvane.Game.Input.PlayerActions.keyboardBindings.jump.Bindings[0].Name);
        Tap(Key.Escape);
        Assert.Equal("Main", r.menu.pages.CurrentName);
        Assert.True(r.pb.isPaused);
    }
}
