/*
 * Drives the player's build, trap, pickaxe and edit modes through simulated keyboard, pad and
 * touch input, and checks the state, the previous state, the lit slot and the preview after each
 * switch. Tests start from Ready, which returns a world in building mode with a preview on the
 * near wall edge. Input goes in through Tap, RawInput.Next or the touch controls, and a frame has
 * to run before its effect can be read. Where a mode is only the starting point of a test, it is
 * set directly with UpdatePlayerState.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Input;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using static Korvane.Game.Builder.PlayerBuilding.PlayerState;

namespace Korvane.Game.Tests.Builder;

public class ModesTests
{
    /// <summary>
    /// PlayerActions is static, so the Q binding goes onto shared state and not onto the returned
    /// world. The four frames run after aiming, so the preview is already in place when a test
    /// begins.
    /// </summary>
    private static BuildWorld Ready()
    {
        var w = new BuildWorld();
        // The keyboard has no toggle key by default; give it one for these tests.
        PlayerActions.keyboardBindings.toggleBuilding.AddBinding(new KeyBindingSource(Key.Q));
        w.AimAt(new Vector3(0, 1.75f, 2.5f));
        w.Frame(4);
        return w;
    }

    [Fact]
    public void Toggling_from_building_takes_the_pickaxe_and_back_returns_to_the_same_type()
    {
        var w = Ready();
        w.Tap(Key.X);
        // Keep the object itself: the check below is that this very preview is gone, which
        // w.Preview could not tell once a new one is made.
        var preview = w.Preview;
        w.Tap(Key.Q);
        Assert.Equal(PICKAXE, w.pb.state);
        // Toggling away from building leaves NONE here, yet the floor comes back on the next tap,
        // because the piece type is held in currentBuildingType and not in the states.
        Assert.Equal(NONE, w.pb.previousState);
        Assert.False(preview.Exists());
        Assert.Equal("Pickaxe", w.pb.SelectedSlotName());
        w.Tap(Key.Q);
        Assert.Equal(BUILDING, w.pb.state);
        Assert.Equal(BuildingType.Floor, w.pb.currentBuildingType);
        Assert.Equal("Floor", w.pb.SelectedSlotName());
        Assert.True(w.Preview.Exists());
    }

    [Fact]
    public void Toggling_from_traps_to_the_pickaxe_and_back_returns_to_traps()
    {
        var w = Ready();
        w.Tap(Key.Y);
        Assert.Equal(TRAP, w.pb.state);
        Assert.Equal("Trap", w.pb.SelectedSlotName());
        w.Tap(Key.Q);
        Assert.Equal(PICKAXE, w.pb.state);
        // Here the mode left behind is remembered, unlike the toggle from building, which leaves
        // NONE. The next tap goes back to traps and not to a piece.
        Assert.Equal(TRAP, w.pb.previousState);
        w.Tap(Key.Q);
        Assert.Equal(TRAP, w.pb.state);
        Assert.Equal("Trap", w.pb.SelectedSlotName());
    }

    [Fact]
    public void The_pickaxe_key_takes_and_puts_away_the_pickaxe_leaving_the_slot_lit()
    {
        var w = Ready();
        w.Tap(Key.F);
        Assert.Equal(PICKAXE, w.pb.state);
        Assert.Equal("Pickaxe", w.pb.SelectedSlotName());
        w.Tap(Key.F);
        Assert.Equal(BUILDING, w.pb.state);
        // Putting the pickaxe away with its own key changes the state but not the lit slot, so the
        // two disagree on purpose here. The toggle key, in contrast, lights the piece's slot
        // again.
        Assert.Equal("Pickaxe", w.pb.SelectedSlotName());
        // The next preview update makes the preview again.
        Assert.False(w.Preview.Exists());
        w.Frame();
        Assert.True(w.Preview.Exists());
    }

    [Theory]
    [InlineData(BUILDING)]
    [InlineData(PICKAXE)]
    [InlineData(EDITING)]
    [InlineData(NONE)]
    public void The_trap_key_enters_trap_mode_from_any_state(PlayerBuilding.PlayerState from)
    {
        var w = Ready();
        // An edit is open only on a piece in reach; without one the edit mode leaves at once.
        if (from == EDITING) w.pb.currentEditingObject = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        // Ready already leaves the state at BUILDING, so that row goes straight to the key press.
        if (from != BUILDING) w.pb.UpdatePlayerState(from, true);
        w.Tap(Key.Y);
        Assert.Equal(TRAP, w.pb.state);
        Assert.Equal(from, w.pb.previousState);
        Assert.Equal("Trap", w.pb.SelectedSlotName());
    }

    [Fact]
    public void The_first_toggle_after_an_edit_does_nothing_and_the_second_acts()
    {
        var w = Ready();
        w.pb.UpdatePlayerState(EDITING, true);
        w.pb.UpdatePlayerState(BUILDING, false);
        // After this tap both the state and the previous state read BUILDING, and only from there
        // does the next tap take the pickaxe.
        w.Tap(Key.Q);
        Assert.Equal(BUILDING, w.pb.state);
        Assert.Equal(BUILDING, w.pb.previousState);
        w.Tap(Key.Q);
        Assert.Equal(PICKAXE, w.pb.state);
    }

    [Fact]
    public void Changing_to_the_same_state_keeps_the_previous_state()
    {
        var w = Ready();
        w.pb.UpdatePlayerState(TRAP, true);
        // If a repeated change were recorded, the previous state would become TRAP and the way
        // back to building would be lost.
        w.pb.UpdatePlayerState(TRAP, true);
        Assert.Equal(BUILDING, w.pb.previousState);
    }

    /// <summary>
    /// Makes the pad the device in use by connecting pad 0 and tapping one of its buttons.
    /// Connection, press and release each get their own frame so that each is seen as a separate
    /// change. The builder flag is set last and needs ChangeBuildingMode.Instance to exist by then.
    /// </summary>
    private static void UseController(BuildWorld w, bool builder)
    {
        var pad = RawInput.Next.pads[0];
        pad.connected = true;
        pad.family = PadFamily.Xbox;
        pad.name = "Xbox Wireless Controller";
        w.Frame();
        pad.SetControl(PadControl.Action4, true);
        w.Frame();
        pad.SetControl(PadControl.Action4, false);
        w.Frame();
        ChangeBuildingMode.Instance!.builderMode = builder;
    }

    /// <summary>
    /// Walks the bindings in order and returns the control of the first pad binding, passing over
    /// other kinds such as keys. The tests thus follow the scheme's own button. With no pad binding
    /// it throws, so a test cannot go on with a wrong control.
    /// </summary>
    private static PadControl FirstPadControl(PlayerAction a)
    {
        foreach (var b in a.Bindings) if (b is DeviceBindingSource d) return d.Control;
        throw new InvalidOperationException("no pad binding for " + a.Name);
    }

    [Fact]
    public void A_builder_scheme_piece_button_selects_and_places_except_with_the_pickaxe()
    {
        var w = Ready();
        UseController(w, builder: true);
        Assert.True(w.pb.isUsingController);
        var floorButton = FirstPadControl(PlayerActions.builderProScheme.floor);
        w.pb.timeFromLastBuild = 5;
        w.AimAt(new Vector3(0, 0, 5));
        w.pb.UpdatePlayerState(PICKAXE, true);
        var pad = RawInput.Next.pads[0];
        pad.SetControl(floorButton, true);
        w.Frame();
        Assert.Equal(PICKAXE, w.pb.state);
        // The release needs a frame of its own, or the later press would look like the same button
        // still held.
        pad.SetControl(floorButton, false);
        w.Frame();
        w.pb.UpdatePlayerState(BUILDING, true);
        w.Frame();
        pad.SetControl(floorButton, true);
        w.Frame();
        pad.SetControl(floorButton, false);
        Assert.Equal(BuildingType.Floor, w.pb.currentBuildingType);
        // One press did both jobs: no other button was touched between entering BUILDING and this
        // check.
        Assert.Contains(w.Placed(), p => p.buildingType == BuildingType.Floor);
    }

    [Fact]
    public void On_touch_a_type_button_selects_from_any_state_and_a_second_tap_places()
    {
        var w = Ready();
        Application.platform = RuntimePlatform.Android;
        w.pb.isMobileActive = true;
        InputManager.TouchControlsEnabled = true;
        var touch = InputManager.Touch;
        w.pb.UpdatePlayerState(PICKAXE, true);
        w.pb.timeFromLastBuild = 5;
        w.AimAt(new Vector3(0, 0, 5));
        // Button 2 is the floor. From the pickaxe, the first tap only selects it and places
        // nothing; the same tap with the floor already current places one. Press and release each
        // get a frame so the second tap counts as new.
        touch.SetButton(2, true); w.Frame(); touch.SetButton(2, false); w.Frame();
        Assert.Equal(BUILDING, w.pb.state);
        Assert.Equal(BuildingType.Floor, w.pb.currentBuildingType);
        Assert.Empty(w.Placed());
        touch.SetButton(2, true); w.Frame(); touch.SetButton(2, false); w.Frame();
        Assert.Single(w.Placed());
        // Type buttons act even while editing (the edit is cancelled).
        w.pb.UpdatePlayerState(EDITING, true);
        touch.SetButton(3, true); w.Frame(); touch.SetButton(3, false); w.Frame();
        Assert.Equal(BUILDING, w.pb.state);
        Assert.Equal(BuildingType.Ramp, w.pb.currentBuildingType);
        // Touch button 3 lights entry 2 of the array, because the button numbers run one ahead of
        // the array index.
        Assert.Equal(w.pb.mobileUISelected, w.pb.mobileHUDBuildings[2].GetComponentInChildren<Korvane.Platform.Rendering.SpriteRenderer>(true)!.color);
    }

    [Fact]
    public void On_a_phone_the_pickaxe_hides_the_piece_buttons_and_putting_it_away_brings_them_back()
    {
        var w = Ready();
        // Only this flag is set and the pickaxe still comes from the keyboard, so the hiding
        // depends on the flag and not on touch input.
        w.pb.isMobileActive = true;
        w.Tap(Key.F);
        Assert.False(w.pb.mobileUIRotate!.activeSelf);
        Assert.False(w.pb.mobileUIEdit!.activeSelf);
        Assert.False(w.pb.mobileUITrap!.activeSelf);
        Assert.All(w.pb.mobileHUDBuildings, b => Assert.False(b.activeSelf));
        w.Tap(Key.F);
        Assert.True(w.pb.mobileUIRotate!.activeSelf);
        Assert.True(w.pb.mobileUIEdit!.activeSelf);
        Assert.True(w.pb.mobileUITrap!.activeSelf);
        Assert.All(w.pb.mobileHUDBuildings, b => Assert.True(b.activeSelf));
        Assert.Equal(w.pb.mobileUIUnselected, w.pb.mobileUIPickaxe!.GetComponentInChildren<Korvane.Platform.Rendering.SpriteRenderer>(true)!.color);
    }

    [Fact]
    public void The_indicator_follows_the_scroll_position_and_shows_only_with_a_controller()
    {
        var w = Ready();
        var marker = w.parts.hud.indicator;
        Assert.False(marker.gameObject.activeSelf);
        float y = marker.anchoredPosition.Y;
        Assert.Equal(0f, marker.anchoredPosition.X);
        // Two steps of -1, each with its own frames, take the marker from x = 0 to the x of
        // slots[2]. No controller is in use yet, so this also shows that the marker is moved while
        // hidden.
        RawInput.Next.scroll = -1;
        w.Frame(2);
        RawInput.Next.scroll = -1;
        w.Frame(2);
        var slot = w.parts.hud.slots[2].GetComponent<Korvane.Platform.Ui.RectTransform>()!;
        Assert.Equal(slot.anchoredPosition.X, marker.anchoredPosition.X);
        Assert.Equal(y, marker.anchoredPosition.Y);
        UseController(w, builder: true);
        Assert.True(marker.gameObject.activeSelf);
    }
}
