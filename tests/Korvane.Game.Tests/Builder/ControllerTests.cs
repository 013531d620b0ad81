/*
 * Drives the building controller through whole frames: a test takes a world from Ready, sets raw
 * input or controller fields, runs frames and reads the controller's state, its preview and the
 * placed pieces. Creating the world resets the engine, so a test makes its world before it changes
 * any platform, input or log state. Input set through BuildWorld stays held over later frames
 * until the test lets it go, which the timing tests rely on. Where only arithmetic matters, a bare
 * PlayerBuilding is used without running frames.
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

public class ControllerTests
{
    /// <summary>
    /// Centre of the wall slot in front of a player at the origin facing +Z: half of a 5-unit cell
    /// ahead and 1.75 up.
    /// </summary>
    private static readonly Vector3 FrontWall = new(0, 1.75f, 2.5f);

    /// <summary>
    /// With the player at the origin and yaw 0, AimAt puts the camera at (0, 1.6, -3). The world's
    /// own first frame ran before this aim, so the four frames here are what bring the preview to
    /// FrontWall.
    /// </summary>
    private static BuildWorld Ready()
    {
        var w = new BuildWorld();
        w.AimAt(FrontWall);
        w.Frame(4);
        return w;
    }

    [Fact]
    public void After_start_a_wall_preview_follows_the_aim_and_only_the_wall_slot_is_lit()
    {
        var w = Ready();
        Assert.Equal(BUILDING, w.pb.state);
        Assert.Equal(NONE, w.pb.previousState);
        Assert.Same(w.pb, PlayerBuilding.instance);
        Assert.True(w.PreviewShown);
        BuildWorld.Near(FrontWall, w.PreviewPos);
        Assert.Equal("Wall", w.pb.SelectedSlotName());
        // Single fails on no match as well as on two, so this also proves that the other slots
        // lost the selected colour.
        Assert.Single(w.parts.hud.slots, s => s.GetComponent<Korvane.Platform.Ui.Image>()!.color == w.pb.UISelected);
        Assert.Equal(w.pb.buildingRightColor, PlacedPieces.ColorOf(w.Preview!));
    }

    [Fact]
    public void A_second_controller_does_not_replace_the_singleton()
    {
        var w = Ready();
        // No frame runs after the component is added, so the check covers only what adding it does
        // to the singleton.
        var other = new GameObject("Other").AddComponent<PlayerBuilding>();
        Assert.Same(w.pb, PlayerBuilding.instance);
        Assert.NotSame(other, PlayerBuilding.instance);
    }

    // The main action held ('#') or up ('-') frame by frame, with the mouse or the touch button; the player walks one
    // cell along x every frame, so each frame has a fresh free wall slot in front.
    [Theory]
    // 1/32 s frames: the first frame places (the timer is far past 0.1), then every fourth frame (0.125 s).
    [InlineData(false, "#############", 32, 4)]
    // Releasing resets the timer, so a quick second press places.
    [InlineData(false, "#-#-", 32, 2)]
    // Six frames of 1/60 s add up to exactly 0.1 s, which is enough: frames 0, 6, 12 and 18 place.
    [InlineData(false, "###################", 60, 4)]
    // Touch repeats too, but its release keeps the timer: frames 1 and 6 place, the release in frame 2 does not
    // make frame 3 place early.
    [InlineData(true, "#-####", 32, 2)]
    public void Holding_the_main_action_places_once_and_then_every_tenth_of_a_second(bool touch, string held, int fps, int placed)
    {
        // In the first row 13 frames of 1/32 s place in frames 0, 4, 8 and 12, at x = 5, 25, 45
        // and 65. In "#-#-" frames 0 and 2 place, although they are only 1/16 s apart.
        var w = Ready();
        if (touch)
        {
            // Set after Ready, because creating the world starts with an engine reset.
            Application.platform = RuntimePlatform.Android;
            w.pb.isMobileActive = true;
            InputManager.TouchControlsEnabled = true;
        }
        int start = w.Placed().Count;
        float x = w.player.transform.position.X;
        foreach (var c in held)
        {
            // The step comes before the frame, so the first wall goes to x = 5 and not to the slot
            // Ready aimed at. A fresh slot each frame leaves the timer as the only thing that can
            // hold a placement back.
            x += 5;
            w.player.transform.position = new Vector3(x, 0, 0);
            w.AimAt(new Vector3(x, 1.75f, 2.5f));
            if (touch) InputManager.Touch.SetButton(TouchAction.MainAction, c == '#');
            else BuildWorld.Mouse(c == '#');
            w.Frame(1, 1f / fps);
        }
        BuildWorld.Mouse(false);
        Assert.Equal(placed, w.Placed().Count - start);
        // A piece snapped to another level would still be counted above, so the height is checked
        // too.
        Assert.All(w.Placed(), p => Assert.Equal(1.75f, p.transform.position.Y, 3));
        // Of the mouse rows only "#-#-" ends with a release, and it must leave the timer at 100.
        // That is far past 0.1, which is why the next press does not have to wait.
        if (touch)
        {
            // Shows that the touch path did the placing; the count alone would not tell it from
            // the mouse path.
            Assert.Equal(DeviceType.Touch, InputDeviceManager.ActiveDeviceType());
            Assert.Equal("Touch: Placed building", w.pb.debugText!.text);
        }
        else if (held[^1] == '-') Assert.Equal(100f, w.pb.timeFromLastBuild);
    }

    [Fact]
    public void Holding_the_main_action_while_turning_builds_a_ring_of_walls()
    {
        // The camera keeps its behaviours here, so it turns through the Look hook instead of being
        // aimed by the test.
        var w = new BuildWorld(followCamera: true);
        w.Frame(4);
        BuildWorld.Mouse(true);
        // Five frames of 1/32 s are 0.156 s, longer than the 0.1 s repeat, so each heading gets
        // its chance to place. The button stays down throughout, and the count of four below also
        // shows that no slot got a second wall.
        foreach (float yaw in new[] { 0f, 90f, 180f, 270f })
        {
            w.player.transform.eulerAngles = new Vector3(0, yaw, 0);
            // The orbit camera turns by its look angles, not with the body.
            w.parts.scriptHooks.Look!(0, yaw);
            w.Frame(5);
        }
        BuildWorld.Mouse(false);
        // Sorted by X and then Z, so the expected order does not depend on the order in which the
        // pieces are found. The two walls at X = 0 are told apart by Z.
        var spots = w.Placed().Select(p => p.transform.position).OrderBy(p => p.X).ThenBy(p => p.Z).ToList();
        Assert.Equal(4, spots.Count);
        BuildWorld.Near(new Vector3(-2.5f, 1.75f, 0), spots[0]);
        BuildWorld.Near(new Vector3(0, 1.75f, -2.5f), spots[1]);
        BuildWorld.Near(new Vector3(0, 1.75f, 2.5f), spots[2]);
        BuildWorld.Near(new Vector3(2.5f, 1.75f, 0), spots[3]);
    }

    [Fact]
    public void A_hidden_or_red_preview_is_never_placed()
    {
        var w = Ready();
        // Well past the 0.1 s repeat, so the timer cannot be the reason for a refusal. No frame
        // runs between the steps either, which keeps the controller's update from changing the
        // values set here.
        w.pb.timeFromLastBuild = 5;
        w.pb.currentBuildingObject!.SetActive(false);
        w.pb.PlaceBuilding();
        Assert.Empty(w.Placed());
        w.pb.currentBuildingObject!.SetActive(true);
        w.pb.isRed = true;
        w.pb.PlaceBuilding();
        Assert.Empty(w.Placed());
        // The same call succeeds once both conditions are lifted, so the refusals above came from
        // them and not from the setup.
        w.pb.isRed = false;
        w.pb.PlaceBuilding();
        Assert.Single(w.Placed());
    }

    [Fact]
    public void While_paused_the_preview_hides_every_frame_and_nothing_acts()
    {
        var w = Ready();
        // Compared exactly after four paused frames: the timer must stand still during a pause,
        // not just stay small.
        float timer = w.pb.timeFromLastBuild;
        w.pb.isPaused = true;
        BuildWorld.Mouse(true);
        BuildWorld.Key(Key.F, true);
        w.Frame();
        BuildWorld.Key(Key.F, false);
        w.Frame(3);
        Assert.False(w.PreviewShown);
        Assert.True(w.pb.wasPaused);
        Assert.Empty(w.Placed());
        Assert.Equal(BUILDING, w.pb.state);
        Assert.Equal(timer, w.pb.timeFromLastBuild);
        // The mouse button is still down from before, so the first frame after the pause places
        // exactly one wall.
        w.pb.isPaused = false;
        w.Frame();
        Assert.False(w.pb.wasPaused);
        Assert.Single(w.Placed());
    }

    [Fact]
    public void Selecting_the_type_being_built_keeps_the_same_preview()
    {
        var w = Ready();
        var preview = w.Preview;
        // Z selects the wall, which is already being built. It is held for three frames to show
        // that neither the press nor the holding rebuilds the preview.
        BuildWorld.Key(Key.Z, true);
        w.Frame(3);
        Assert.Same(preview, w.Preview);
        BuildWorld.Key(Key.Z, false);
        BuildWorld.Key(Key.C, true);
        w.Frame(3);
        Assert.Equal(BuildingType.Ramp, w.pb.currentBuildingType);
        var ramp = w.Preview;
        // The variable still refers to the old preview, so Exists is asked whether the engine
        // object behind it is gone.
        Assert.False(preview.Exists());
        w.Frame(3);
        Assert.Same(ramp, w.Preview);
        BuildWorld.Key(Key.C, false);
    }

    [Theory]
    [InlineData(Key.Z, BuildingType.Wall, "Wall")]
    [InlineData(Key.X, BuildingType.Floor, "Floor")]
    [InlineData(Key.C, BuildingType.Ramp, "Ramp")]
    [InlineData(Key.V, BuildingType.Roof, "Roof")]
    public void The_direct_keys_select_their_type_without_moving_the_scroll_position(Key key, BuildingType type, string slot)
    {
        var w = Ready();
        // Leaving building first makes the key prove two things: that it returns to building and
        // that it picks the type.
        w.pb.UpdatePlayerState(PICKAXE, true);
        w.Tap(key);
        Assert.Equal(BUILDING, w.pb.state);
        Assert.Equal(type, w.pb.currentBuildingType);
        Assert.Equal(slot, w.pb.SelectedSlotName());
        // Stays at 0 even for the ramp, which scrolling would reach at position 2.
        Assert.Equal(0, w.pb.buildingTypeIndex);
        Assert.Equal(slot, w.Preview!.name);
    }

    [Fact]
    public void Four_rotations_give_360_and_five_give_90()
    {
        var w = Ready();
        for (int i = 1; i <= 5; i++)
        {
            w.Tap(Key.R);
            // The modifier runs from 90 to 360 and does not fall back to 0: the fourth turn gives
            // 360, and the fifth gives 90 instead of 450.
            Assert.Equal(i == 5 ? 90 : 90 * i, w.pb.rotationModifier);
        }
        // A negative start is brought into range as well: -200 + 90 is -110, and a full turn more
        // makes 250.
        var bare = new PlayerBuilding { rotationModifier = -200 };
        bare.Rotate();
        Assert.Equal(250, bare.rotationModifier);
    }

    [Fact]
    public void Rotation_only_acts_while_building()
    {
        var w = Ready();
        w.pb.UpdatePlayerState(TRAP, true);
        w.Tap(Key.R);
        Assert.Equal(0, w.pb.rotationModifier);
    }

    /// <summary>
    /// Sets the wheel once and runs two frames. The tests count on one call being one step, also
    /// when calls follow each other: two calls with -1 lead from position 0 to 2.
    /// </summary>
    private static void Scroll(BuildWorld w, float steps)
    {
        RawInput.Next.scroll = steps;
        w.Frame();
        w.Frame();
    }

    [Fact]
    public void Scrolling_cycles_the_types_and_traps_with_wrap_around()
    {
        var w = Ready();
        // Wheel up is the keyboard's next action, which steps back: from walls to traps.
        Scroll(w, 1);
        // Position 4, the last one, stands for traps and changes the state, not just the building
        // type. The next step down wraps to 0 and must bring the building state back.
        Assert.Equal(4, w.pb.buildingTypeIndex);
        Assert.Equal(TRAP, w.pb.state);
        Assert.Equal("Trap", w.pb.SelectedSlotName());
        Scroll(w, -1);
        Assert.Equal(0, w.pb.buildingTypeIndex);
        Assert.Equal(BUILDING, w.pb.state);
        Assert.Equal(BuildingType.Wall, w.pb.currentBuildingType);
        Scroll(w, -1);
        Scroll(w, -1);
        Assert.Equal(2, w.pb.buildingTypeIndex);
        Assert.Equal(BuildingType.Ramp, w.pb.currentBuildingType);
        Assert.Equal("Ramp", w.pb.SelectedSlotName());
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(3, 1, 4)]
    [InlineData(4, 1, 0)]
    [InlineData(0, -1, 4)]
    [InlineData(4, -1, 3)]
    public void Scroll_position_wraps(int from, int step, int to)
    {
        // The new position is both returned and stored, so both are checked. The positions are 0
        // to 4: 4 + 1 gives 0, and 0 - 1 gives 4.
        var pb = new PlayerBuilding { buildingTypeIndex = from };
        Assert.Equal(to, pb.NewScrollPosition(step));
        Assert.Equal(to, pb.buildingTypeIndex);
    }

    [Fact]
    public void Direct_selection_leaves_the_scroll_position_for_the_next_scroll()
    {
        var w = Ready();
        Scroll(w, -1);
        Assert.Equal(1, w.pb.buildingTypeIndex);
        w.Tap(Key.V);
        Assert.Equal(1, w.pb.buildingTypeIndex);
        // Scrolling goes on from the stored position 1 to 2, the ramp, and not from the roof that
        // V selected.
        Scroll(w, -1);
        Assert.Equal(BuildingType.Ramp, w.pb.currentBuildingType);
    }

    [Fact]
    public void An_unknown_type_warns_every_building_frame_and_shows_nothing()
    {
        var w = Ready();
        w.pb.currentBuildingType = (BuildingType)9;
        // Earlier lines are dropped so that the count below covers just these three frames, one
        // warning for each.
        Debug.ClearMemory();
        w.Frame(3);
        Assert.Equal(3, Debug.Lines.Count(l => l.level == LogLevel.Warning && l.text == "Building type switch. Unknown building type!"));
        Assert.False(w.PreviewShown);
    }

    [Fact]
    public void The_frame_counter_shows_only_when_asked_for()
    {
        var w = Ready();
        var fps = w.pb.fpsText!;
        Assert.False(fps.gameObject.activeSelf);
        PlayerBuilding.ShowFPS = true;
        w.Frame(40, 1f / 50f);
        Assert.True(fps.gameObject.activeSelf);
        Assert.Equal("50 FPS", fps.text);
        // These 80 frames last only 0.04 s against 0.8 s for the 40 before, so the reading has to
        // let go of the slow frames within 80 frames to show 2,000.
        w.Frame(80, 1f / 2000f);
        Assert.Equal("2,000 FPS", fps.text);
    }
}
