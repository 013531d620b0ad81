/*
 * Follows the edit of a placed wall from aiming at it to opening, sweeping, confirming, resetting
 * or cancelling. AimedWall gives a wall the controller has already picked as its target; the tests
 * then use keys, mouse or a game pad, run frames, and read the controller's state, the EditCanvas
 * hints and the wall's tiles. In a tile pattern the character at index n belongs to tile n, and a
 * swept tile reads 0. ChildIndex tells the confirmed shape, which sweeping alone does not change.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Tests.Pieces;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using static Korvane.Game.Builder.PlayerBuilding.PlayerState;

namespace Korvane.Game.Tests.Builder;

public class EditModeTests
{
    private static readonly Vector3 WallAt = new(0, 1.75f, 2.5f);
    /// <summary>
    /// 1.6 above and 3 behind a player at the origin, which leaves 5.5 along z to the wall.
    /// </summary>
    private static readonly Vector3 Eye = new(0, 1.6f, -3);

    /// <summary>
    /// The wall must be placed and aimed at before the last frame, because that frame is what makes
    /// it the controller's currentEditingObject.
    /// </summary>
    private static (BuildWorld w, WallBuilding wall) AimedWall()
    {
        var w = new BuildWorld();
        var wall = (WallBuilding)w.PlaceAt(BuildingType.Wall, WallAt);
        w.Aim(Eye, WallAt);
        w.Frame();
        return (w, wall);
    }

    /// <summary>
    /// False for a missing or destroyed hint as well as for a hidden one, so asserting it false
    /// does not prove that the hint exists.
    /// </summary>
    private static bool Shown(GameObject? hint) => hint.Exists() && hint!.activeSelf;

    private static void Pad(PadControl c, bool down) => RawInput.Next.pads[0].SetControl(c, down);

    /// <summary>
    /// Only writes to the input of the next frame, so callers run a frame before they press a
    /// button.
    /// </summary>
    private static void ConnectPad()
    {
        var p = RawInput.Next.pads[0];
        p.connected = true; p.family = PadFamily.Xbox; p.name = "Xbox Wireless Controller";
    }

    [Fact]
    public void Aiming_at_a_wall_in_reach_shows_the_hint_and_the_edit_key_opens_it_removing_the_preview()
    {
        var (w, wall) = AimedWall();
        Assert.Same(wall, w.pb.currentEditingObject);
        Assert.True(Shown(EditCanvas.instance!.editHelper));
        Assert.Equal(WallAt, EditCanvas.instance.transform.position);
        // Kept before the edit opens, so that this very object can be checked as destroyed
        // afterwards.
        var preview = w.Preview;
        Assert.True(preview.Exists());
        w.Tap(Key.G);
        Assert.Equal(EDITING, w.pb.state);
        Assert.Equal(BUILDING, w.pb.previousState);
        Assert.False(preview.Exists());
        Assert.True(wall.transform.Find("EditLayout")!.gameObject.activeSelf);
        Assert.False(Shown(EditCanvas.instance.editHelper));
        Assert.True(Shown(EditCanvas.instance.confirmHelper) && Shown(EditCanvas.instance.resetHelper));
        // Aiming away forgets nothing while editing; confirming returns to building with hints hidden.
        w.Tap(Key.G);
        Assert.Equal(BUILDING, w.pb.state);
        Assert.False(w.pb.canEdit);
        Assert.False(Shown(EditCanvas.instance.confirmHelper));
    }

    [Fact]
    public void Holding_the_main_action_sweeps_the_aimed_tiles_and_confirm_shows_the_door()
    {
        var (w, wall) = AimedWall();
        w.Tap(Key.G);
        BuildWorld.Mouse(true);
        w.Frame();
        // The first frame swept the centre, tile 4. Aiming lower with the button still down adds
        // tile 7 to the same sweep, which gives 111101101.
        w.Aim(Eye, new Vector3(0, 0.6f, 2.5f));
        w.Frame(3);
        BuildWorld.Mouse(false);
        w.Frame();
        Assert.Equal("111101101", EditFixture.Pattern(wall));
        Assert.Equal(TogglingState.NONE, wall.currentTogglingState);
        // The tiles were swept already, but the shape becomes 1 only through this confirm.
        w.Tap(Key.G);
        Assert.Equal(1, wall.ShapeState.ChildIndex);
    }

    [Fact]
    public void Reset_wins_over_confirm_in_one_frame()
    {
        var (w, wall) = AimedWall();
        w.Tap(Key.G);
        // Tiles 4 and 7 would give shape 1 if confirmed, so the 0 expected below shows that the
        // confirm did not take effect.
        EditFixture.Sweep(wall, 4, 7);
        BuildWorld.Key(Key.G, true);
        // The second mouse button resets. It goes down in the same frame as G, so the controller
        // sees both presses at once and must stay in the edit.
        RawInput.Next.mouseButtons[1] = true;
        w.Frame();
        Assert.Equal(EDITING, w.pb.state);
        Assert.Equal("111111111", EditFixture.Pattern(wall));
        Assert.Equal(0, wall.ShapeState.ChildIndex);
    }

    [Fact]
    public void Walking_out_of_reach_cancels_the_edit_and_keeps_the_confirmed_shape_and_tiles()
    {
        var (w, wall) = AimedWall();
        w.Tap(Key.G);
        EditFixture.Sweep(wall, 0, 1, 2);
        // Puts the player 12.5 from the wall along z while three tiles are swept but not
        // confirmed. Cancelling must bring those tiles back, not only close the layout.
        w.player.transform.position = new Vector3(0, 0, -10);
        w.Frame();
        Assert.Equal(BUILDING, w.pb.state);
        Assert.Equal(0, wall.ShapeState.ChildIndex);
        Assert.Equal("111111111", EditFixture.Pattern(wall));
        Assert.False(wall.transform.Find("EditLayout")!.gameObject.activeSelf);
        Assert.False(Shown(EditCanvas.instance!.confirmHelper));
    }

    [Fact]
    public void A_trapped_piece_cannot_be_edited_and_its_hint_stays_hidden()
    {
        var (w, wall) = AimedWall();
        // One trapped side is enough to block editing.
        wall.isNegativeSideTrapped = true;
        w.Frame();
        Assert.False(Shown(EditCanvas.instance!.editHelper));
        w.Tap(Key.G);
        Assert.Equal(BUILDING, w.pb.state);
    }

    [Fact]
    public void A_piece_out_of_reach_or_no_piece_forgets_the_aim_and_hides_the_hint()
    {
        var (w, _) = AimedWall();
        // The target lies behind the eye, so the view turns away from the wall and meets no piece.
        w.Aim(Eye, Eye + new Vector3(0, 0.5f, -5));
        w.Frame();
        Assert.Null(w.pb.currentEditingObject);
        Assert.False(Shown(EditCanvas.instance!.editHelper));
        // This wall is aimed at directly but stands about 15 units from the player, so reach alone
        // rules it out. The line to it passes z = 2.5 only at x = 15 and so misses the near wall.
        var far = w.PlaceAt(BuildingType.Wall, new Vector3(15, 1.75f, 2.5f));
        w.Aim(Eye, far.transform.position);
        w.Frame();
        Assert.Null(w.pb.currentEditingObject);
    }

    [Fact]
    public void With_press_to_edit_chosen_a_short_press_of_action_2_opens_the_edit_at_once()
    {
        var (w, _) = AimedWall();
        // Asserted because a refused choice would leave the setting as it was, and the test would
        // no longer be about press to edit.
        Assert.True(Korvane.Game.Ui.GameSettings.SetChoice(Korvane.Game.Ui.GameSettings.ControllerEdit, "press"));
        ConnectPad();
        w.Frame();
        Pad(PadControl.Action2, true);
        // One frame is about 0.03 s, far below the 0.15 s that holding needs.
        w.Frame();
        Assert.Equal(EDITING, w.pb.state);
    }

    [Fact]
    public void On_the_controller_action_2_must_be_held_0_15_s_and_released_between_edits()
    {
        var (w, wall) = AimedWall();
        ConnectPad();
        w.Frame();
        // 3 frames of 1/32 s: under 0.15 s.
        Pad(PadControl.Action2, true);
        w.Frame(3);
        Pad(PadControl.Action2, false);
        w.Frame(2);
        Assert.True(w.pb.isUsingController);
        // The button also toggles building and pickaxe on release; the edit aim works in any state.
        Assert.Equal(PICKAXE, w.pb.state);
        Pad(PadControl.Action2, true);
        // Six frames are 0.1875 s, past the 0.15 s limit, where the three frames before came to
        // 0.094 s.
        w.Frame(6);
        Assert.Equal(EDITING, w.pb.state);
        Pad(PadControl.Action2, false);
        w.Frame();
        // A press confirms at once; holding on does not open a new edit until the button was released.
        Pad(PadControl.Action2, true);
        w.Frame();
        Assert.Equal(PICKAXE, w.pb.state);
        Assert.False(w.pb.canEdit);
        // Ten more frames are 0.31 s, twice the hold time, so only canEdit being false keeps a new
        // edit from opening.
        w.Frame(10);
        Assert.Equal(PICKAXE, w.pb.state);
        Pad(PadControl.Action2, false);
        // One frame with the button up sets canEdit again, and the next hold works as the first
        // did.
        w.Frame();
        Assert.True(w.pb.canEdit);
        Pad(PadControl.Action2, true);
        w.Frame(6);
        Assert.Equal(EDITING, w.pb.state);
        Assert.Same(wall, w.pb.currentEditingObject);
    }

    [Fact]
    public void On_the_controller_another_edit_button_starts_with_one_press()
    {
        var (w, _) = AimedWall();
        ConnectPad();
        var edit = Korvane.Game.Input.PlayerActions.controllerBindings.edit;
        // Without its old bindings the edit action listens to Action3 alone, and a single frame of
        // it is enough, with no hold time.
        edit.ClearBindings();
        edit.AddBinding(new DeviceBindingSource(PadControl.Action3));
        w.Frame();
        Pad(PadControl.Action3, true);
        w.Frame();
        Assert.True(w.pb.isUsingController);
        Assert.Equal(EDITING, w.pb.state);
    }
}
