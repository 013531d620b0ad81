/*
 * Tests the on-screen touch controls from raw finger input to the values of the touch device. The
 * constructor builds a root with the touch manager, Control hangs a button, stick or look area
 * below it, and each test writes touches and runs frames. A control needs one frame to be laid out
 * before its ScreenRect can be used to aim a finger. Screen points have y growing downwards, while
 * world points and stick values have y growing upwards, so signs flip between input and result.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Input;

public class TouchLayerTests
{
    private readonly GameObject root;

    public TouchLayerTests()
    {
        EngineReset.ResetAll();
        // Lets an exception thrown inside a component hook reach the test and fail it.
        SceneGraph.RethrowHookExceptions = true;
        root = new GameObject("TouchLayer");
        root.AddComponent<TouchManager>();
        TouchManager.ControlsEnabled = true;
    }

    private static void Frame() => FrameLoop.RunFrame(1f / 60f);

    /// <summary>
    /// The parent is set before the component is added, so the control is already below the touch
    /// manager's object when it comes to life.
    /// </summary>
    private T Control<T>(string name) where T : TouchControl, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent<T>();
    }

    private static Vector2 ScreenOf(Vector3 world) => TouchManager.WorldToScreenPoint(world);

    /// <summary>
    /// Both rows fit a view ten world units high. At 1280 by 720 the shorter side is that height,
    /// so one percent is 0.1. At 720 by 1280 the width is 10 * 720 / 1280 = 5.625 units, so one
    /// percent is 0.05625.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.1f)]
    [InlineData(720, 1280, 0.05625f)]
    public void Percent_is_a_hundredth_of_the_shorter_side_on_both_axes(int w, int h, float factor)
    {
        Screen.SetSizeInternal(w, h);
        Assert.Equal(factor, TouchManager.PercentToWorld, 5);
        // Percent offsets from the bottom-left corner: 20 % of the shorter side on x and y alike.
        var p = TouchManager.AnchorPlusOffset(TouchControlAnchor.BottomLeft, new Vector2(20, 20), TouchUnitType.Percent);
        var s = ScreenOf(p);
        float side = Math.Min(w, h);
        // The shorter side is 720 in both rows, so 20 percent is 144 pixels: x is 144, and y is
        // 576 or 1136 when counted from the top.
        Assert.Equal(0.2f * side, s.X, 3);
        Assert.Equal(h - 0.2f * side, s.Y, 3);
        // Pixel offsets are rounded first.
        var q = ScreenOf(TouchManager.AnchorPlusOffset(TouchControlAnchor.TopRight, new Vector2(-10.4f, -20.6f), TouchUnitType.Pixels));
        // The offset of -10.4 and -20.6 becomes -10 and -21. Measured from the top right corner,
        // that is 10 pixels in from the right and 21 down.
        Assert.Equal(new Vector2(w - 10, 21), q);
        // Round trip through the world plane.
        Assert.Equal(new Vector2(100, 50), ScreenOf(TouchManager.ScreenToWorldPoint(new Vector2(100, 50))));
    }

    /// <summary>
    /// Unlike offsets, areas take their percentages from the width and the height separately. On a
    /// screen of 1280 by 720, half the width ends at x 640, between the probes at 630 and 650, and
    /// the bottom quarter starts at y 540, between 500 and 700.
    /// </summary>
    [Fact]
    public void Areas_in_percent_are_of_each_screen_side_measured_from_the_bottom_left()
    {
        var r = TouchManager.ConvertToWorld(new Rect(0, 0, 50, 100), TouchUnitType.Percent);
        Assert.True(r.Contains(Flat(TouchManager.ScreenToWorldPoint(new Vector2(10, 10)))));
        Assert.True(r.Contains(Flat(TouchManager.ScreenToWorldPoint(new Vector2(630, 700)))));
        Assert.False(r.Contains(Flat(TouchManager.ScreenToWorldPoint(new Vector2(650, 300)))));
        var low = TouchManager.ConvertToWorld(new Rect(0, 0, 100, 25), TouchUnitType.Percent);
        Assert.True(low.Contains(Flat(TouchManager.ScreenToWorldPoint(new Vector2(640, 700)))));
        Assert.False(low.Contains(Flat(TouchManager.ScreenToWorldPoint(new Vector2(640, 500)))));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The length is rescaled from the span 0.1 to 0.9 onto 0 to 1: 0.5 gives (0.5 - 0.1) / 0.8 =
    /// 0.5, shorter input gives 0 and longer input stops at 1. The row with 3 and 4 has length 5
    /// and comes out as length 1 in the same direction.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0.95f, 0f, 1f)]
    [InlineData(3f, 4f, 1f)]
    public void Dead_zones_are_radial_and_rescaled(float x, float y, float length)
    {
        var v = TouchManager.ApplyDeadZones(new Vector2(x, y), 0.1f, 0.9f);
        Assert.Equal(length, v.Length(), 4);
        // A zero vector has no direction, and normalizing it would give NaN, so the direction is
        // compared for nonzero results alone.
        if (length > 0) Assert.Equal(Vector2.Normalize(new Vector2(x, y)).X, Vector2.Normalize(v).X, 4);
    }

    [Theory]
    [InlineData(TouchSnapAngles.Four, 0.3f, 1f, 0f, 1f)]
    [InlineData(TouchSnapAngles.Four, 1f, -0.3f, 1f, 0f)]
    [InlineData(TouchSnapAngles.Eight, 1f, 0.9f, 0.7071f, 0.7071f)]
    [InlineData(TouchSnapAngles.None, 0.3f, 1f, 0.3f, 1f)]
    public void Snapping_turns_to_the_nearest_direction_from_straight_up_keeping_the_length(TouchSnapAngles snap, float x, float y, float ex, float ey)
    {
        var v = new Vector2(x, y);
        var s = TouchManager.SnapTo(v, snap);
        float len = v.Length();
        // The rows give unit directions, which are scaled here because snapping keeps the length.
        // For (1, 0.9) the length is about 1.345, so each part of the diagonal becomes about
        // 0.951. Without snapping the row already holds the full vector.
        if (snap != TouchSnapAngles.None) { ex *= len; ey *= len; }
        Assert.Equal(ex, s.X, 3);
        Assert.Equal(ey, s.Y, 3);
    }

    [Fact]
    public void A_button_holds_its_number_while_a_finger_is_on_it_and_the_value_counts_the_same_frame()
    {
        var b = Control<TouchButtonControl>("Jump");
        b.target = TouchButtonTarget.Action11;
        Frame();
        var at = b.ScreenRect.center;
        RawInput.WriteTouch(0, at, TouchPhase.Began);
        Frame();
        Assert.True(TouchDevice.Instance.WasButtonPressed(11));
        Assert.True(b.Pressed);
        // No touch is written before this frame: a finger stays down until it is reported as
        // ended, and the button must stay held with it.
        Frame();
        Assert.True(TouchDevice.Instance.GetButton(11));
        RawInput.WriteTouch(0, at, TouchPhase.Ended);
        Frame();
        Assert.True(TouchDevice.Instance.WasButtonReleased(11));
        // A finger landing beside the button does nothing.
        RawInput.WriteTouch(1, at + new Vector2(b.ScreenRect.width, 0), TouchPhase.Began);
        Frame();
        Assert.False(TouchDevice.Instance.GetButton(11));
    }

    [Fact]
    public void A_finger_sliding_onto_a_free_button_presses_it_unless_slide_toggle_is_off()
    {
        var b = Control<TouchButtonControl>("A");
        var c = Control<TouchButtonControl>("B");
        c.target = TouchButtonTarget.Action2;
        c.allowSlideToggle = false;
        Frame();
        // Puts both buttons in the same place, so one finger slides onto both and the slide
        // setting alone decides which of them reacts. The following frame applies the new
        // position.
        c.Offset = b.offset;
        Frame();
        var beside = b.ScreenRect.center + new Vector2(0, -b.ScreenRect.height);
        RawInput.WriteTouch(0, beside, TouchPhase.Began);
        Frame();
        RawInput.WriteTouch(0, b.ScreenRect.center, TouchPhase.Moved);
        Frame();
        Assert.True(TouchDevice.Instance.GetButton(1));
        Assert.False(TouchDevice.Instance.GetButton(2));
    }

    [Fact]
    public void A_stick_follows_the_finger_within_its_range_and_glides_back()
    {
        var s = Control<TouchStickControl>("Move");
        // Keeps the ring where it was laid out, so that offsets from the centre measured
        // beforehand stay true once the finger lands.
        s.snapToInitialTouch = false;
        Frame();
        var centre = s.ScreenRect.center;
        // The knob range is in world units and touches are in pixels, so it is converted before it
        // is used to place the finger.
        float range = s.worldKnobRange * TouchManager.PixelsPerUnit;
        RawInput.WriteTouch(0, centre, TouchPhase.Began);
        Frame();
        // Three ranges up the screen is far past the limit, so the value stops at length 1. Up is
        // a negative y in pixels and a positive y on the stick.
        RawInput.WriteTouch(0, centre + new Vector2(0, -3 * range), TouchPhase.Moved);
        Frame();
        Assert.Equal(new Vector2(0, 1), s.value);
        Assert.Equal(new Vector2(0, 1), TouchDevice.Instance.LeftStick);
        RawInput.WriteTouch(0, centre + new Vector2(range * 0.05f, 0), TouchPhase.Moved);
        Frame();
        // Inside the lower dead zone.
        Assert.Equal(Vector2.Zero, TouchDevice.Instance.LeftStick);
        RawInput.WriteTouch(0, default, TouchPhase.Ended);
        Frame();
        Assert.Null(s.currentTouch);
        // The knob returns over several frames and not in the one that ends the touch. Ten frames
        // are enough for it to land exactly on the ring.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(s.ring.Position, s.knob.Position);
    }

    /// <summary>
    /// Each row changes one layout property after the first layout. Position and area are compared
    /// as a pair, because a change of anchor or offset and a change of area need not move the same
    /// one.
    /// </summary>
    [Theory]
    [InlineData("Anchor")]
    [InlineData("Offset")]
    [InlineData("OffsetUnitType")]
    [InlineData("ActiveArea")]
    [InlineData("AreaUnitType")]
    public void A_stick_is_laid_out_again_the_frame_after_a_layout_property_changes(string property)
    {
        var s = Control<TouchStickControl>("Move");
        Frame();
        var (rest, area) = (s.resetPosition, s.worldActiveArea);
        switch (property)
        {
            case "Anchor": s.Anchor = TouchControlAnchor.TopRight; break;
            case "Offset": s.Offset = new Vector2(40, 30); break;
            case "OffsetUnitType": s.OffsetUnitType = TouchUnitType.Pixels; break;
            case "ActiveArea": s.ActiveArea = new Rect(0, 0, 30, 50); break;
            case "AreaUnitType": s.AreaUnitType = TouchUnitType.Pixels; break;
        }
        Frame();
        Assert.NotEqual((rest, area), (s.resetPosition, s.worldActiveArea));
        // At rest the ring moved with the layout.
        Assert.Equal(s.resetPosition, s.ring.Position);
    }

    [Fact]
    public void A_stick_answers_for_its_ring_at_rest_its_active_area_and_its_finger()
    {
        var s = Control<TouchStickControl>("Move");
        // Set before the first frame, so the first layout already uses it. The area is the left 30
        // percent and the lower half: at 1280 by 720 that is x up to 384 and y from 360 down to
        // the bottom edge.
        s.activeArea = new Rect(0, 0, 30, 50);
        Frame();
        var rest = s.ScreenRect.center;
        Assert.True(s.RingContainsAtRest(rest));
        Assert.True(s.ActiveAreaContains(new Vector2(10, 700)));
        Assert.False(s.ActiveAreaContains(new Vector2(10, 300)));
        Assert.False(s.ActiveAreaContains(new Vector2(500, 700)));
        // The point lies inside the active area but off the resting ring, so the stick takes the
        // finger and leaves its place. Finger 4 is used so that a mix-up with a default id of 0
        // would be noticed.
        RawInput.WriteTouch(4, new Vector2(300, 600), TouchPhase.Began);
        Frame();
        // The stick jumped to the finger; its place at rest still counts as the ring's.
        Assert.True(s.IsTracking(4));
        Assert.False(s.IsTracking(0));
        Assert.True(s.RingContainsAtRest(rest));
        Assert.False(s.RingContainsAtRest(new Vector2(300, 600)));
    }

    [Fact]
    public void What_a_control_sent_is_released_when_it_is_switched_off_and_values_set_by_others_stay()
    {
        var s = Control<TouchStickControl>("Move");
        var b = Control<TouchButtonControl>("Act");
        b.target = TouchButtonTarget.Action10;
        Frame();
        // Written by other code: the controls have not changed their own values, so they leave it.
        TouchDevice.Instance.SetRightStick(new Vector2(0.5f, 0));
        Frame(); Frame();
        Assert.Equal(new Vector2(0.5f, 0), TouchDevice.Instance.RightStick);

        RawInput.WriteTouch(0, s.ScreenRect.center, TouchPhase.Began);
        RawInput.WriteTouch(1, b.ScreenRect.center, TouchPhase.Began);
        Frame();
        RawInput.WriteTouch(0, s.ScreenRect.center + new Vector2(200, 0), TouchPhase.Moved);
        Frame();
        Assert.Equal(1f, TouchDevice.Instance.LeftStick.X, 4);
        Assert.True(TouchDevice.Instance.GetButton(10));
        // No finger is lifted in the rest of this test, so what is released from here on comes
        // from switching off. Hiding the stick clears its own value and leaves the button held;
        // turning the controls off then frees the button and hides its image.
        s.gameObject.SetActive(false);
        Frame();
        Assert.Equal(Vector2.Zero, TouchDevice.Instance.LeftStick);
        Assert.True(TouchDevice.Instance.GetButton(10));
        TouchManager.ControlsEnabled = false;
        Frame();
        Assert.False(TouchDevice.Instance.GetButton(10));
        Assert.False(b.Pressed);
        Assert.False(b.button.spriteObject!.GetComponent<Image>()!.enabled);
    }

    [Fact]
    public void A_look_area_sends_the_finger_movement_of_each_frame()
    {
        var look = Control<TouchTrackControl>("Look");
        Frame();
        var start = new Vector2(1000, 400);
        RawInput.WriteTouch(3, start, TouchPhase.Began);
        Frame();
        RawInput.WriteTouch(3, start + new Vector2(10, -5), TouchPhase.Moved);
        Frame();
        // The finger moved 10 right and 5 up in pixels, so y changes sign before the scale is
        // applied. The next frame has no movement and must give zero, because the value is the
        // movement of one frame and not a held position.
        Assert.Equal(new Vector2(10, 5) * look.scale, TouchDevice.Instance.RightStick);
        Frame();
        Assert.Equal(Vector2.Zero, TouchDevice.Instance.RightStick);
        // A finger on the left half is not the look area's.
        RawInput.WriteTouch(3, default, TouchPhase.Ended);
        RawInput.WriteTouch(4, new Vector2(100, 400), TouchPhase.Began);
        Frame();
        RawInput.WriteTouch(4, new Vector2(150, 400), TouchPhase.Moved);
        Frame();
        Assert.Equal(Vector2.Zero, TouchDevice.Instance.RightStick);
    }

    [Fact]
    public void A_frame_of_the_layer_with_fingers_on_its_controls_allocates_nothing()
    {
        var s = Control<TouchStickControl>("Move");
        var b = Control<TouchButtonControl>("Act");
        Control<TouchTrackControl>("Look");
        Frame();
        RawInput.WriteTouch(0, s.ScreenRect.center, TouchPhase.Began);
        RawInput.WriteTouch(1, b.ScreenRect.center, TouchPhase.Began);
        Frame();
        long layer = 0;
        void Step(int i)
        {
            // The finger shifts by up to 39 pixels from step to step, so the stick has real work
            // to do. The write and the advance stay outside the measured span, which covers
            // UpdateLayer and nothing else.
            RawInput.WriteTouch(0, s.ScreenRect.center + new Vector2(i % 40, 0), TouchPhase.Moved);
            RawInput.Advance();
            long before = GC.GetAllocatedBytesForCurrentThread();
            TouchManager.UpdateLayer();
            layer += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first 200 steps are a warm-up, so one-time allocations such as lazily filled caches
        // are not counted. The sum is then cleared and the second 200 must add nothing.
        for (int i = 0; i < 200; i++) Step(i);
        layer = 0;
        for (int i = 0; i < 200; i++) Step(i);
        Assert.Equal(0, layer);
    }

    [Fact]
    public void Touches_keep_one_object_per_finger_with_their_movement()
    {
        RawInput.WriteTouch(0, new Vector2(10, 10), TouchPhase.Began);
        RawInput.WriteTouch(1, new Vector2(50, 50), TouchPhase.Began);
        Frame();
        var first = TouchManager.GetTouch(0);
        Assert.Equal(2, TouchManager.TouchCount);
        RawInput.WriteTouch(0, new Vector2(14, 7), TouchPhase.Moved);
        Frame();
        // The argument is an index into the current touches, not a finger id, and the same object
        // must be kept for as long as the finger is down.
        Assert.Same(first, TouchManager.GetTouch(0));
        // From (10, 10) to (14, 7) is (4, -3), so this movement keeps the direction of screen
        // pixels. Finger 1 got no new input and turns stationary.
        Assert.Equal(new Vector2(4, -3), first.deltaPosition);
        Assert.Equal(TouchPhase.Stationary, TouchManager.GetTouch(1).phase);
        RawInput.WriteTouch(0, default, TouchPhase.Ended);
        Frame();
        // An ended touch is still listed for the frame that ends it, with no pressure. It goes one
        // frame later, and finger 1 moves up to index 0.
        Assert.Equal(0f, first.normalizedPressure);
        Frame();
        Assert.Equal(1, TouchManager.TouchCount);
        Assert.Equal(1, TouchManager.GetTouch(0).fingerId);
    }

    /// <summary>
    /// Circle a reaches 0.5 from the origin. Circle b sits at 0.6 with its scale doubling the
    /// radius to 1, so it covers -0.4 to 1.6. At 0.2 both match and the later one wins; at -0.45
    /// just a matches, and at -0.55 neither does. An inactive object is skipped, which gives 0.2
    /// back to a.
    /// </summary>
    [Fact]
    public void The_point_query_finds_the_circle_drawn_last()
    {
        var a = new GameObject("a").AddComponent<CircleCollider2D>();
        var b = new GameObject("b").AddComponent<CircleCollider2D>();
        b.transform.position = new Vector3(0.6f, 0, 0);
        b.transform.localScale = new Vector3(2, 2, 0);
        Assert.Same(b, Physics2D.OverlapPoint(new Vector2(0.2f, 0)));
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(-0.45f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-0.55f, 0)));
        b.gameObject.SetActive(false);
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(0.2f, 0)));
    }

    [Fact]
    public void On_a_phone_the_mouse_is_the_finger_and_the_keyboard_attaches_only_when_a_key_is_used()
    {
        var seen = new List<string>();
        // The handlers are added before the first frame, since that frame attaches the touch
        // device and the event would be missed otherwise.
        InputManager.OnDeviceAttached += d => seen.Add("attach " + d.Name);
        InputManager.OnActiveDeviceChanged += d => seen.Add("active " + d.Name);
        Application.platform = RuntimePlatform.Android;
        Frame();
        Assert.Equal(new[] { "attach Touch" }, seen);
        // Movement, a button and the wheel together must not bring in the keyboard and mouse
        // device. The W key then does, and the list also fixes the order: attached first, active
        // second.
        RawInput.Next.mouseDelta = new Vector2(5, 0);
        RawInput.Next.mouseButtons[0] = true;
        RawInput.Next.scroll = 1;
        Frame();
        Assert.Equal(new[] { "attach Touch" }, seen);
        Assert.False(InputManager.KeyboardMouse.IsAttached);
        RawInput.Next.keys[(int)Key.W] = true;
        Frame();
        Assert.Equal(new[] { "attach Touch", "attach Keyboard and Mouse", "active Keyboard and Mouse" }, seen);
    }
}
