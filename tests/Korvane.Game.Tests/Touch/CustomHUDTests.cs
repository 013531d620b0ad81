/*
 * Opens the layout editor over the touch HUD, feeds it raw touches and slider values, and checks
 * the resulting layout and the keys in SettingsStore. The constructor resets the engine, and Build
 * then creates the scene, so a test that needs stored values must write them between the two.
 * Mimics share their index with TouchManager.Controls, which is how MimicOf finds the one for a
 * control. Touches are written first and take effect in the next frame, so Frames follows before
 * the outcome is checked.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Character;
using Korvane.Game.Scene;
using Korvane.Game.Touch;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;

namespace Korvane.Game.Tests.Touch;

/// <summary>The layout editor over the game's own touch HUD on a phone-sized 1280 × 720 screen.</summary>
public class CustomHUDTests
{
    private GameScene.Parts parts = null!;
    private CustomHUD hud => parts.touch.editor;

    private void Build()
    {
        // Lets an exception thrown inside a scene hook reach the test and fail it.
        SceneGraph.RethrowHookExceptions = true;
        Application.platform = RuntimePlatform.Android;
        parts = GameScene.Build(Vector3.Zero);
        TouchManager.ControlsEnabled = true;
        Frames(3);
    }

    public CustomHUDTests() => EngineReset.ResetAll();

    private static void Frames(int n) { for (int i = 0; i < n; i++) FrameLoop.RunFrame(1f / 60f); }
    private static Vector2 ScreenOf(GameObject o) => TouchManager.WorldToScreenPoint(o.transform.position);

    private GameObject MimicOf(TouchControl c) => hud.touchUIMimics[IndexOf(c)]!;
    /// <summary>
    /// Matches by reference. A control that is not registered gives -1, which makes the lookup in
    /// MimicOf throw instead of returning a wrong mimic.
    /// </summary>
    private static int IndexOf(TouchControl c)
    {
        for (int i = 0; i < TouchManager.Controls.Count; i++) if (ReferenceEquals(TouchManager.Controls[i], c)) return i;
        return -1;
    }

    /// <summary>
    /// The tuples compare by value, so two captures can be checked with one Equal. Controls other
    /// than sticks get a zero knob size.
    /// </summary>
    private static List<(string name, Vector2 offset, Vector2 size, Vector2 knob)> Layout()
    {
        var l = new List<(string, Vector2, Vector2, Vector2)>();
        foreach (var c in TouchManager.Controls)
            l.Add((c.name, c.LayoutOffset, c.LayoutSize, c is TouchStickControl s ? s.knob.size : default));
        return l;
    }

    [Fact]
    public void Opening_freezes_the_game_with_mimics_over_buttons_and_sticks_only_and_closing_writes_every_key()
    {
        Build();
        hud.ToggleEnable();
        Frames(1);
        Assert.True(hud.gameObject.activeSelf);
        Assert.True(PlayerBuilding.instance!.isPaused);
        Assert.True(ThirdPersonCamera.instance!.lockCamera);
        Assert.True(parts.player.GetComponent<ThirdPersonController>()!.lockMovement);
        Assert.False(TouchManager.ControlsEnabled);
        Assert.False(parts.touch.pauseButton.activeSelf);
        for (int i = 0; i < TouchManager.Controls.Count; i++)
        {
            var c = TouchManager.Controls[i];
            // The exact type is compared, so a control of a derived kind does not count as
            // editable even though an is test would accept it.
            bool editable = c.GetType() == typeof(TouchButtonControl) || c.GetType() == typeof(TouchStickControl);
            Assert.Equal(editable, hud.touchUIMimics[i] != null);
            if (editable)
            {
                Assert.Equal(c.name + " Mimic", hud.touchUIMimics[i]!.name);
                Assert.Equal(CustomHUD.DraggableTag, hud.touchUIMimics[i]!.tag);
                Assert.Equal(c.transform.position, hud.touchUIMimics[i]!.transform.position);
            }
        }
        // The main action is a button-stick: a kind the editor leaves alone.
        Assert.Null(hud.touchUIMimics[IndexOf(parts.touch.mainAction)]);
        // The scales fit a quarter of the layout size: the jump button is 12 wide and gets 3, the
        // movement stick's ring is 24 wide and gets 6.
        Assert.Equal(new Vector3(3f, 3f, 0f), MimicOf(parts.touch.jump).transform.localScale);
        Assert.Equal(new Vector3(6f, 6f, 0f), MimicOf(parts.touch.movement).transform.localScale);
        // Opening the editor stores nothing; the keys appear on closing or during a drag.
        Assert.Empty(SettingsStore.Keys);

        hud.ToggleEnable();
        Frames(1);
        Assert.False(PlayerBuilding.instance.isPaused);
        Assert.True(TouchManager.ControlsEnabled);
        Assert.True(parts.touch.pauseButton.activeSelf);
        Assert.All(hud.touchUIMimics, m => Assert.False(m.Exists()));
        var expected = new List<string>();
        foreach (var c in TouchManager.Controls)
        {
            if (c is TouchButtonControl) expected.AddRange(new[] { c.name + "Position", c.name + "Size" });
            if (c is TouchStickControl) expected.AddRange(new[] { c.name + "Position", c.name + "SizeKnob", c.name + "SizeRing" });
        }
        // Both sides are sorted because only the set of keys matters, not the order in which they
        // were written.
        Assert.Equal(expected.OrderBy(k => k), SettingsStore.Keys.OrderBy(k => k));
        Assert.DoesNotContain(SettingsStore.Keys, k => k.StartsWith("TouchMainAction"));
        Assert.Equal("{\"x\":-36.0,\"y\":21.0}", SettingsStore.GetString("TouchJumpPosition"));
        Assert.Equal("{\"x\":12.0,\"y\":12.0}", SettingsStore.GetString("MovementStickSizeKnob"));
    }

    [Fact]
    public void Dragging_a_button_moves_it_and_writes_its_position_at_once()
    {
        Build();
        var jump = parts.touch.jump;
        hud.ToggleEnable();
        Frames(1);
        // The finger lands 5 px off the mimic's centre on both axes, so that the final check can
        // tell whether the grab offset is kept.
        var at = ScreenOf(MimicOf(jump)) + new Vector2(5, 5);
        RawInput.WriteTouch(0, at, TouchPhase.Began);
        Frames(1);
        Assert.True(hud.isDragging);
        Assert.Equal("Checking Dragging", hud.debugText!.text);
        RawInput.WriteTouch(0, at + new Vector2(-144, -72), TouchPhase.Moved);
        Frames(1);
        Assert.Equal("Dragging", hud.debugText.text);
        // 144 px and 72 px are 20 % and 10 % of the 720 px side.
        Assert.Equal(-56f, jump.offset.X, 3);
        // Y goes up from 21 to 31 although the finger's y fell by 72, because screen y and layout
        // y run in opposite directions. X goes from -36 to -56.
        Assert.Equal(31f, jump.offset.Y, 3);
        Assert.True(Vector2Json.TryRead(SettingsStore.GetString("TouchJumpPosition"), out var stored, out _));
        Assert.Equal(jump.offset, stored);
        RawInput.WriteTouch(0, default, TouchPhase.Ended);
        Frames(2);
        Assert.False(hud.isDragging);
        // The control's centre is still 5 px short of the finger on both axes: it moved by the
        // drag distance and did not jump to the touch point.
        Assert.Equal(at + new Vector2(-144 - 5, -72 - 5), jump.ScreenRect.center, new Vector2Comparer(0.05f));
    }

    [Fact]
    public void A_drag_below_the_threshold_leaves_the_button_but_still_writes_its_key()
    {
        Build();
        var wall = parts.touch.buildings[0];
        var before = wall.offset;
        hud.ToggleEnable();
        hud.draggingThreshold = 1f;
        Frames(1);
        var at = ScreenOf(MimicOf(wall));
        RawInput.WriteTouch(0, at, TouchPhase.Began);
        Frames(1);
        RawInput.WriteTouch(0, at + new Vector2(20, 0), TouchPhase.Moved);
        Frames(1);
        Assert.Equal(at, ScreenOf(MimicOf(wall)));
        Assert.True(SettingsStore.HasKey("TouchWallPosition"));
        Assert.True(Vector2Json.TryRead(SettingsStore.GetString("TouchWallPosition"), out var stored, out _));
        // The stored position is compared with a small tolerance instead of exactly, although the
        // mimic has not moved.
        Assert.Equal(before, stored, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void The_slider_on_a_stick_sets_the_knob_and_keeps_the_rings_margin()
    {
        Build();
        var stick = parts.touch.movement;
        // The sizes are set before the editor opens and leave a margin of 10 between ring and
        // knob, which the slider has to preserve: a knob of 12 gives a ring of 22.
        stick.ring.size = new Vector2(20, 20);
        stick.knob.size = new Vector2(10, 10);
        hud.ToggleEnable();
        Frames(1);
        RawInput.WriteTouch(0, ScreenOf(MimicOf(stick)), TouchPhase.Began);
        Frames(1);
        var slider = hud.resizeSlider!;
        Assert.True(slider.interactable);
        Assert.Equal(10f, slider.value);
        // Showing the size changes nothing.
        Assert.Equal(new Vector3(5f, 5f, 0f), MimicOf(stick).transform.localScale);
        // Setting the value applies it at once, so no frame is needed before the sizes are read.
        slider.value = 12f;
        Assert.Equal(new Vector2(12, 12), stick.knob.size);
        Assert.Equal(new Vector2(22, 22), stick.ring.size);
        // After a slider change the mimic follows the slider's value, 12 / 4 = 3, and not the
        // ring's 22.
        Assert.Equal(new Vector3(3f, 3f, 0f), MimicOf(stick).transform.localScale);
        // A button takes the slider's value as its size.
        RawInput.WriteTouch(0, default, TouchPhase.Ended);
        Frames(1);
        RawInput.WriteTouch(1, ScreenOf(MimicOf(parts.touch.jump)), TouchPhase.Began);
        Frames(1);
        Assert.Equal(12f, slider.value);
        slider.value = 20f;
        Assert.Equal(new Vector2(20, 20), parts.touch.jump.button.size);
    }

    [Fact]
    public void Fingers_on_nothing_or_on_an_untagged_mimic_select_nothing_and_two_mimics_at_once_select_nothing_to_resize()
    {
        Build();
        hud.ToggleEnable();
        hud.isUsingPinchResize = true;
        Frames(1);
        RawInput.WriteTouch(0, new Vector2(640, 300), TouchPhase.Began);
        Frames(1);
        Assert.False(hud.isDragging);
        Assert.Null(hud.draggingObject);
        RawInput.WriteTouch(0, default, TouchPhase.Ended);
        Frames(1);
        var wallMimic = MimicOf(parts.touch.buildings[0]);
        // The tag is what makes a mimic selectable; without it a touch right on its centre picks
        // nothing.
        wallMimic.tag = "Untagged";
        RawInput.WriteTouch(0, ScreenOf(wallMimic), TouchPhase.Began);
        Frames(1);
        Assert.Null(hud.draggingObject);
        RawInput.WriteTouch(0, default, TouchPhase.Ended);
        Frames(1);

        RawInput.WriteTouch(0, ScreenOf(MimicOf(parts.touch.jump)), TouchPhase.Began);
        RawInput.WriteTouch(1, ScreenOf(MimicOf(parts.touch.edit)), TouchPhase.Began);
        Frames(1);
        // With a finger on each of two mimics there is no single control to resize, so the pinch
        // does not start.
        Assert.False(hud.isResizing);
        RawInput.WriteTouch(0, default, TouchPhase.Ended);
        RawInput.WriteTouch(1, default, TouchPhase.Ended);
        Frames(1);
        // One finger on a mimic and one beside it: a pinch resizes that mimic's button.
        var jumpMimic = ScreenOf(MimicOf(parts.touch.jump));
        RawInput.WriteTouch(0, jumpMimic, TouchPhase.Began);
        RawInput.WriteTouch(1, jumpMimic + new Vector2(-200, 0), TouchPhase.Began);
        Frames(1);
        Assert.True(hud.isResizing);
        RawInput.WriteTouch(1, jumpMimic + new Vector2(-300, 0), TouchPhase.Moved);
        Frames(1);
        // The fingers go from 200 px to 300 px apart, a factor of 1.5, which takes the button from
        // 12 to 18.
        Assert.Equal(18f, parts.touch.jump.button.size.X, 3);
    }

    [Fact]
    public void A_first_run_keeps_the_scene_layout()
    {
        Build();
        var before = Layout();
        // With no keys stored, a load must leave the layout as it is and must not write defaults
        // back, which the empty key list confirms.
        CustomHUD.SyncButtonsInfo(CustomHUD.SyncMode.Load, CustomHUD.SyncInfo.Position);
        CustomHUD.SyncButtonsInfo(CustomHUD.SyncMode.Load, CustomHUD.SyncInfo.Size);
        Frames(1);
        Assert.Equal(before, Layout());
        Assert.Empty(SettingsStore.Keys);
    }

    [Fact]
    public void Stored_values_are_applied_at_start_and_bad_ones_leave_their_control_with_one_warning_each_and_stay_stored()
    {
        // Five entries are bad in themselves: text that is not JSON, a NaN, a zero width, an
        // oversized width and a number given as a string. The knob's entry is well formed but is
        // paired with the bad ring.
        var bad = new Dictionary<string, string>
        {
            ["TouchJumpPosition"] = "(-10, 10)",
            ["TouchWallSize"] = "{\"x\":NaN,\"y\":4}",
            ["TouchEditSize"] = "{\"x\":0.0,\"y\":5.0}",
            ["TouchFloorSize"] = "{\"x\":1e30,\"y\":5.0}",
            ["MovementStickSizeKnob"] = "{\"x\":14.0,\"y\":14.0}",
            ["MovementStickSizeRing"] = "{\"x\":\"26\",\"y\":26}",
        };
        // Stored before Build, because the values are read when the scene starts.
        foreach (var (k, v) in bad) SettingsStore.SetString(k, v);
        SettingsStore.SetString("TouchRoofPosition", "{\"x\":-20.5,\"y\":-33.0}");
        SettingsStore.SetString("TouchRoofSize", "{\"x\":14.0,\"y\":14.0}");
        Build();
        Assert.Equal(new Vector2(-20.5f, -33f), parts.touch.buildings[3].offset);
        Assert.Equal(new Vector2(14f, 14f), parts.touch.buildings[3].button.size);
        Assert.Equal(new Vector2(-36f, 21f), parts.touch.jump.offset);
        Assert.Equal(new Vector2(10f, 10f), parts.touch.buildings[0].button.size);
        Assert.Equal(new Vector2(10f, 10f), parts.touch.edit.button.size);
        // The knob stays at 12 although its stored 14 can be read: a stick's two sizes are taken
        // together or not at all.
        Assert.Equal(new Vector2(12f, 12f), parts.touch.movement.knob.size);
        var warnings = Debug.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.text).ToList();
        // Five warnings for six entries, as the knob gets none of its own; the ring's warning
        // stands for the pair.
        Assert.Equal(5, warnings.Count);
        foreach (var key in bad.Keys.Where(k => k != "MovementStickSizeKnob")) Assert.Single(warnings, w => w.Contains('"' + key + '"'));
        Frames(5);
        // The rejected texts are still in the store after several frames, so loading does not
        // overwrite what it could not use.
        foreach (var (k, v) in bad) Assert.Equal(v, SettingsStore.GetString(k));
        // The editor's save writes the layout the controls have.
        hud.ToggleEnable();
        // Closing is what saves, so the unusable texts are replaced here by the sizes and
        // positions the controls really have.
        hud.ToggleEnable();
        Assert.Equal("{\"x\":-36.0,\"y\":21.0}", SettingsStore.GetString("TouchJumpPosition"));
        Assert.Equal("{\"x\":24.0,\"y\":24.0}", SettingsStore.GetString("MovementStickSizeRing"));
    }

    private sealed class Vector2Comparer(float tol) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tol;
        /// <summary>
        /// Points within the tolerance count as equal and must then share a hash code. A constant
        /// is the simple way to keep that rule, as nearby points would otherwise hash differently.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
