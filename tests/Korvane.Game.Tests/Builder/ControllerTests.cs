using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Input;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using static Korvane.Game.Builder.PlayerBuilding.PlayerState;

namespace Korvane.Game.Tests.Builder;

public class ControllerTests
{
    private static readonly Vector3 FrontWall = new(0, 1.75f, 2.5f);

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
        Assert.Single(w.parts.hud.slots, s => s.GetComponent<Korvane.Platform.Ui.Image>()!.color == w.pb.UISelected);
        Assert.Equal(w.pb.buildingRightColor, Korvane.Game.Scene.BuildingSnapshot.PieceColor(w.Preview!));
    }

    [Fact]
    public void A_second_controller_does_not_replace_the_singleton()
    {
        var w = Ready();
        var other = new GameObject("Other").AddComponent<PlayerBuilding>();
        Assert.Same(w.pb, PlayerBuilding.instance);
        Assert.NotSame(other, PlayerBuilding.instance);
    }

    // Walks the player one cell along x every frame, so each frame has a fresh free wall slot in front.
    private static int HoldAndWalk(BuildWorld w, IEnumerable<bool> mouseByFrame)
    {
        int start = w.Placed().Count;
        float x = w.player.transform.position.X;
        foreach (var down in mouseByFrame)
        {
            x += 5;
            w.player.transform.position = new Vector3(x, 0, 0);
            w.AimAt(new Vector3(x, 1.75f, 2.5f));
            BuildWorld.Mouse(down);
            w.Frame();
        }
        BuildWorld.Mouse(false);
        return w.Placed().Count - start;
    }

    [Fact]
    public void Holding_the_main_action_places_once_and_then_every_tenth_of_a_second()
    {
        var w = Ready();
        // 1/32 s frames: the first frame places (the timer is far past 0.1), then every fourth frame (0.125 s).
        int placed = HoldAndWalk(w, Enumerable.Repeat(true, 13));
        Assert.Equal(4, placed);
        Assert.All(w.Placed(), p => Assert.Equal(1.75f, p.transform.position.Y, 3));
    }

    [Fact]
    public void Holding_the_main_action_while_turning_builds_a_ring_of_walls()
    {
        var w = new BuildWorld(followCamera: true);
        w.Frame(4);
        BuildWorld.Mouse(true);
        foreach (float yaw in new[] { 0f, 90f, 180f, 270f })
        {
            w.player.transform.eulerAngles = new Vector3(0, yaw, 0);
            // The orbit camera turns by its look angles, not with the body.
            ScriptHooks.Look!(0, yaw);
            w.Frame(5);
        }
        BuildWorld.Mouse(false);
        var spots = w.Placed().Select(p => p.transform.position).OrderBy(p => p.X).ThenBy(p => p.Z).ToList();
        Assert.Equal(4, spots.Count);
        BuildWorld.Near(new Vector3(-2.5f, 1.75f, 0), spots[0]);
        BuildWorld.Near(new Vector3(0, 1.75f, -2.5f), spots[1]);
        BuildWorld.Near(new Vector3(0, 1.75f, 2.5f), spots[2]);
        BuildWorld.Near(new Vector3(2.5f, 1.75f, 0), spots[3]);
    }

    [Fact]
    public void Releasing_the_main_action_resets_the_timer_so_a_quick_second_press_places()
    {
        var w = Ready();
        int placed = HoldAndWalk(w, new[] { true, false, true, false });
        Assert.Equal(2, placed);
        Assert.Equal(100f, w.pb.timeFromLastBuild);
    }

    [Fact]
    public void At_60_frames_a_second_a_held_main_action_places_every_sixth_frame()
    {
        // Six frames of 1/60 s add up to exactly 0.1 s, which is enough: frames 0, 6, 12 and 18 place.
        var w = new BuildWorld(new Vector3(20, 0, 20));
        int placed = 0;
        float x = 20;
        w.pb.timeFromLastBuild = 100;
        BuildWorld.Mouse(true);
        for (int f = 0; f < 19; f++)
        {
            x += 5;
            w.player.transform.position = new Vector3(x, 0, 20);
            w.AimAt(new Vector3(x, 1.75f, 22.5f));
            int before = w.Placed().Count;
            w.Frame(1, 1f / 60f);
            placed += w.Placed().Count - before;
        }
        BuildWorld.Mouse(false);
        Assert.Equal(4, placed);
    }

    [Fact]
    public void Touch_main_action_repeats_but_its_release_keeps_the_timer()
    {
        var w = Ready();
        Application.platform = RuntimePlatform.Android;
        w.pb.isMobileActive = true;
        InputManager.TouchControlsEnabled = true;
        var touch = InputManager.Touch;
        int placed = 0;
        float x = 0;
        bool[] held = { true, false, true, true, true, true };
        foreach (var h in held)
        {
            x += 5;
            w.player.transform.position = new Vector3(x, 0, 0);
            w.AimAt(new Vector3(x, 1.75f, 2.5f));
            touch.SetButton(10, h);
            int before = w.Placed().Count;
            w.Frame();
            placed += w.Placed().Count - before;
        }
        Assert.Equal(DeviceType.Touch, PlayerBuilding.ActiveDeviceType());
        // Frames 1 and 6 place; the release in frame 2 does not make frame 3 place early.
        Assert.Equal(2, placed);
        Assert.Equal("Touch: Placed building", w.pb.debugText!.text);
    }

    [Fact]
    public void A_hidden_or_red_preview_is_never_placed()
    {
        var w = Ready();
        w.pb.timeFromLastBuild = 5;
        w.pb.currentBuildingObject!.SetActive(false);
        w.pb.PlaceBuilding();
        Assert.Empty(w.Placed());
        w.pb.currentBuildingObject!.SetActive(true);
        w.pb.isRed = true;
        w.pb.PlaceBuilding();
        Assert.Empty(w.Placed());
        w.pb.isRed = false;
        w.pb.PlaceBuilding();
        Assert.Single(w.Placed());
    }

    [Fact]
    public void While_paused_the_preview_hides_every_frame_and_nothing_acts()
    {
        var w = Ready();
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
        BuildWorld.Key(Key.Z, true);
        w.Frame(3);
        Assert.Same(preview, w.Preview);
        BuildWorld.Key(Key.Z, false);
        BuildWorld.Key(Key.C, true);
        w.Frame(3);
        Assert.Equal(BuildingType.Ramp, w.pb.currentBuildingType);
        var ramp = w.Preview;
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
        w.pb.UpdatePlayerState(PICKAXE, true);
        w.Tap(key);
        Assert.Equal(BUILDING, w.pb.state);
        Assert.Equal(type, w.pb.currentBuildingType);
        Assert.Equal(slot, w.pb.SelectedSlotName());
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
            Assert.Equal(i == 5 ? 90 : 90 * i, w.pb.rotationModifier);
        }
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
        Scroll(w, -1);
        Assert.Equal(BuildingType.Ramp, w.pb.currentBuildingType);
    }

    [Fact]
    public void An_unknown_type_warns_every_building_frame_and_shows_nothing()
    {
        var w = Ready();
        w.pb.currentBuildingType = (BuildingType)9;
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
        w.Frame(80, 1f / 2000f);
        Assert.Equal("2,000 FPS", fps.text);
    }
}
