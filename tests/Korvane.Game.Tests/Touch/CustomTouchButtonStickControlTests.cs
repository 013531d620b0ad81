using System.Numerics;
using Korvane.Game.Touch;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Touch;

/// <summary>The button-stick control with its default settings on a 1280 × 720 screen: ring 20 % (144 px), knob
/// 10 % (72 px), knob range 7.5 % (54 px), rest point 20 % from the bottom-left corner.</summary>
public class CustomTouchButtonStickControlTests
{
    private readonly CustomTouchButtonStickControl c;
    private const float Knob = 36f, Range = 54f;

    public CustomTouchButtonStickControlTests()
    {
        EngineReset.ResetAll();
        SceneGraph.RethrowHookExceptions = true;
        var root = new GameObject("TouchLayer");
        root.AddComponent<TouchManager>();
        TouchManager.ControlsEnabled = true;
        var go = new GameObject("ButtonStick");
        go.transform.SetParent(root.transform, false);
        c = go.AddComponent<CustomTouchButtonStickControl>();
        Frame();
    }

    private static void Frame() => FrameLoop.RunFrame(1f / 60f);
    private static Vector2 Rest => new(144f, 720f - 144f);
    private static Vector2 Screen(Vector3 world) => TouchManager.WorldToScreenPoint(world);
    private static void Down(Vector2 p, int id = 0) { RawInput.WriteTouch(id, p, TouchPhase.Began); Frame(); }
    private static void Move(Vector2 p, int id = 0) { RawInput.WriteTouch(id, p, TouchPhase.Moved); Frame(); }
    private static void Up(int id = 0) { RawInput.WriteTouch(id, default, TouchPhase.Ended); Frame(); }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tol = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_finger_on_the_knob_with_snap_presses_the_button_and_moves_the_stick_to_it_at_zero()
    {
        var finger = Rest + new Vector2(10, -8);
        Down(finger);
        Assert.True(c.ButtonState);
        Assert.True(c.IsActive);
        AssertNear(finger, Screen(c.RingPosition));
        AssertNear(finger, Screen(c.KnobPosition));
        Assert.Equal(Vector3.Zero, c.value);
        Assert.True(TouchDevice.Instance.WasButtonPressed(1));
        Assert.Equal(Vector2.Zero, TouchDevice.Instance.LeftStick);
        Assert.True(c.knob.State);
    }

    [Theory]
    // In the active area, off ring and knob: with snap the stick jumps there (button released), without nothing happens.
    [InlineData(true, 300f, -200f, true, false)]
    [InlineData(false, 300f, -200f, false, false)]
    // On the ring but off the knob: the stick follows either way and the button stays released.
    [InlineData(true, 55f, 0f, true, false)]
    [InlineData(false, 55f, 0f, true, false)]
    // Outside the active area and the ring: nothing.
    [InlineData(true, 700f, 0f, false, false)]
    public void Where_a_finger_lands_decides_the_stick_and_the_button(bool snap, float dx, float dy, bool held, bool pressed)
    {
        c.snapToInitialTouch = snap;
        var ringBefore = c.RingPosition;
        Down(Rest + new Vector2(dx, dy));
        Assert.Equal(held, c.IsActive);
        Assert.Equal(pressed, c.ButtonState);
        Assert.Equal(pressed, TouchDevice.Instance.GetButton(1));
        if (!held) Assert.Equal(ringBefore, c.RingPosition);
        if (held && !snap)
        {
            // The stick is measured from the ring's centre, so the value points at the finger.
            Assert.Equal(ringBefore, c.RingPosition);
            Assert.True(c.value.X > 0.9f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finger_pulled_twice_the_range_stops_the_knob_or_drags_the_ring(bool allowDragging)
    {
        c.allowDragging = allowDragging;
        Down(Rest);
        var ringAtStart = Screen(c.RingPosition);
        var finger = Rest + new Vector2(2 * Range, 0);
        Move(finger);
        Assert.Equal(1f, new Vector2(c.value.X, c.value.Y).Length(), 4);
        AssertNear(new Vector2(1, 0), TouchDevice.Instance.LeftStick);
        AssertNear(Screen(c.RingPosition) + new Vector2(Range, 0), Screen(c.KnobPosition));
        if (allowDragging) AssertNear(finger - new Vector2(Range, 0), Screen(c.RingPosition));
        else AssertNear(ringAtStart, Screen(c.RingPosition));
    }

    [Theory]
    [InlineData(LockAxis.Horizontal, DragAxis.Both, 0.5f, 0f)]
    [InlineData(LockAxis.Vertical, DragAxis.Both, 0f, -0.5f)]
    [InlineData(LockAxis.Horizontal, DragAxis.Horizontal, 0.5f, 0f)]
    public void An_axis_lock_keeps_the_other_axis_at_zero(LockAxis lockAxis, DragAxis dragAxis, float x, float y)
    {
        c.lockToAxis = lockAxis;
        c.allowDraggingAxis = dragAxis;
        Down(Rest);
        // Half the range right and half down (screen y grows downwards).
        Move(Rest + new Vector2(Range * 0.5f, Range * 0.5f));
        Assert.Equal(x, c.value.X, 3);
        Assert.Equal(y, c.value.Y, 3);
    }

    [Fact]
    public void With_reset_duration_zero_the_ring_returns_in_one_second_and_the_knob_at_knob_range_units_per_second()
    {
        c.resetDuration = 0;
        c.allowDragging = true;
        Down(Rest);
        Move(Rest + new Vector2(3 * Range, 0));
        float ringAway = Vector3.Distance(c.RingPosition, c.resetPosition);
        Assert.True(ringAway > 0.5f);
        Up();
        Assert.Equal(ringAway, c.ringResetSpeed, 4);
        Assert.Equal(c.knobRange, c.knobResetSpeed);
        Assert.False(c.ButtonState);
        // The release frame glides too; half a second later the ring has come half of its way home.
        for (int i = 0; i < 29; i++) Frame();
        Assert.Equal(ringAway * 0.5f, Vector3.Distance(c.RingPosition, c.resetPosition), 3);
    }

    [Fact]
    public void Toggle_on_leave_releases_the_control_when_the_finger_slides_off_the_knob()
    {
        c.toggleOnLeave = true;
        Down(Rest);
        Assert.True(c.ButtonState);
        Move(Rest + new Vector2(Range + Knob + 10, 0));
        Assert.False(c.ButtonState);
        Assert.Equal(Vector3.Zero, c.value);
        Assert.True(c.IsNotActive);
        Assert.False(TouchDevice.Instance.GetButton(1));
        Assert.Equal(Vector2.Zero, TouchDevice.Instance.LeftStick);
        // The knob glides back and the control is free for a new finger on it.
        for (int i = 0; i < 20; i++) Frame();
        Assert.True(Vector3.Distance(c.resetPosition, c.KnobPosition) < 1e-4f);
        Down(Rest, 1);
        Assert.True(c.IsActive);
        Assert.True(c.ButtonState);
    }

    [Fact]
    public void Only_one_finger_is_followed_and_a_second_one_on_the_knob_holds_the_button_after_the_first_lifts()
    {
        Down(Rest + new Vector2(55, 0));
        Assert.False(c.ButtonState);
        // The stick snapped to the first finger; the knob is there now.
        var knobAt = Screen(c.KnobPosition);
        Down(knobAt, 1);
        Assert.False(c.ButtonState);
        Up();
        // The second finger still lies on the knob once it glides back: the slide rule presses the button.
        RawInput.WriteTouch(1, Screen(c.resetPosition), TouchPhase.Moved);
        for (int i = 0; i < 20; i++) Frame();
        Assert.True(c.ButtonState);
        Assert.True(TouchDevice.Instance.GetButton(1));
    }

    [Fact]
    public void Switching_the_controls_off_lets_go_of_the_finger_and_of_what_was_sent()
    {
        Down(Rest);
        Move(Rest + new Vector2(Range, 0));
        Assert.True(TouchDevice.Instance.GetButton(1));
        TouchManager.ControlsEnabled = false;
        Frame();
        Assert.True(c.IsNotActive);
        Assert.False(TouchDevice.Instance.GetButton(1));
        Assert.Equal(Vector2.Zero, TouchDevice.Instance.LeftStick);
    }
}
