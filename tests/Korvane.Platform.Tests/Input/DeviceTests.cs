/*
 * Follows devices through attaching, giving input and detaching, as seen in InputManager's
 * properties and in the order of its events. The constructor subscribes three handlers that append
 * to one list, and tests compare that list after running frames. Raw pad state is written to
 * RawInput.Next, while touch state is set on the touch device itself; both are picked up by the
 * next frame. The last two tests check how a connected controller changes the names of bindings
 * and which of them are listed.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Input;

public class DeviceTests
{
    /// <summary>
    /// All three kinds of event go into one list, so their order relative to each other can be
    /// checked too.
    /// </summary>
    private readonly List<string> events = new();

    public DeviceTests()
    {
        // The reset comes before the subscriptions, so nothing it does can add to the list.
        EngineReset.ResetAll();
        InputManager.OnDeviceAttached += d => events.Add("attach " + d.Name);
        InputManager.OnDeviceDetached += d => events.Add("detach " + d.Name);
        InputManager.OnActiveDeviceChanged += d => events.Add("active " + d.Name);
    }

    private static void Frame() => FrameLoop.RunFrame(1f / 60f);

    [Fact]
    public void Connecting_and_unplugging_a_controller_raise_attach_and_detach_once()
    {
        // Keyboard and mouse attach in the first frame; the list is cleared afterwards so that the
        // pad's events stand alone.
        Frame();
        Assert.Equal(new[] { "attach Keyboard and Mouse" }, events);
        events.Clear();
        var pad = RawInput.Next.pads[1];
        pad.connected = true; pad.name = "Xbox Wireless Controller";
        // The second frame shows that a pad which merely stays connected is not announced again.
        // Being connected is enough to become ActiveController, but raises no active event, as
        // that needs input.
        Frame(); Frame();
        Assert.Equal(new[] { "attach Xbox Wireless Controller" }, events);
        Assert.True(InputManager.Pads[1].IsAttached);
        Assert.Same(InputManager.Pads[1], InputManager.ActiveController);
        events.Clear();
        pad.connected = false;
        Frame(); Frame();
        Assert.Equal(new[] { "detach Xbox Wireless Controller" }, events);
        Assert.Null(InputManager.ActiveController);
    }

    [Fact]
    public void The_active_device_is_the_one_that_last_gave_input()
    {
        var pad = RawInput.Next.pads[0];
        pad.connected = true; pad.name = "Pad";
        Frame();
        // Both devices are attached by now, but neither has given input, so the Null device stands
        // in rather than a null reference.
        Assert.Same(InputDevice.Null, InputManager.ActiveDevice);
        pad.SetControl(PadControl.Action1, true);
        Frame();
        Assert.Same(InputManager.Pads[0], InputManager.ActiveDevice);
        Assert.True(InputManager.Pads[0].IsActive);
        // Holding the button is not new input; the mouse moving is.
        RawInput.Next.mouseDelta = new Vector2(3, 0);
        Frame();
        Assert.Same(InputManager.KeyboardMouse, InputManager.ActiveDevice);
        // The mouse has stopped and the pad's button is still down, yet the active device does not
        // fall back to the pad.
        Frame();
        Assert.Same(InputManager.KeyboardMouse, InputManager.ActiveDevice);
        // A stick resting inside the dead zone gives no input.
        pad.leftStick = new Vector2(0.1f, 0.05f);
        Frame();
        Assert.Same(InputManager.KeyboardMouse, InputManager.ActiveDevice);
        pad.leftStick = new Vector2(0.9f, 0);
        Frame();
        Assert.Same(InputManager.Pads[0], InputManager.ActiveDevice);
        // Unplugging the active controller falls back to keyboard and mouse.
        pad.connected = false;
        Frame();
        Assert.Same(InputManager.KeyboardMouse, InputManager.ActiveDevice);
        // Seven events for the whole run: each change of active device appears once, and the
        // detach comes before the fallback it causes.
        Assert.Equal(new[] { "attach Keyboard and Mouse", "attach Pad", "active Pad", "active Keyboard and Mouse", "active Pad", "detach Pad", "active Keyboard and Mouse" }, events);
    }

    [Fact]
    public void The_touch_device_attaches_on_a_phone_and_turns_written_state_into_edges()
    {
        Frame();
        Assert.False(InputManager.Touch.IsAttached);
        // The touch device depends on the platform, which is looked at again while frames run, so
        // changing it after the first frame is enough to attach it.
        Application.platform = RuntimePlatform.Android;
        Frame();
        Assert.True(TouchDevice.Instance.IsAttached);
        Assert.Contains("attach Touch", events);
        TouchDevice.Instance.SetButton(10, true);
        TouchDevice.Instance.SetLeftStick(new Vector2(0, 1));
        TouchDevice.Instance.SetButton(13, true); // out of range, ignored
        // The writes above become readable state with this frame, and they also make touch the
        // active device.
        Frame();
        Assert.True(TouchDevice.Instance.WasButtonPressed(10));
        Assert.True(TouchDevice.Instance.GetButton(10));
        Assert.False(TouchDevice.Instance.GetButton(13));
        Assert.Equal(new Vector2(0, 1), TouchDevice.Instance.LeftStick);
        Assert.Same(TouchDevice.Instance, InputManager.ActiveDevice);
        // Nothing is written between the frames: the button stays down, so only its press edge
        // goes away.
        Frame();
        Assert.False(TouchDevice.Instance.WasButtonPressed(10));
        TouchDevice.Instance.SetButton(10, false);
        Frame();
        Assert.True(TouchDevice.Instance.WasButtonReleased(10));
    }

    [Theory]
    [InlineData(PadFamily.Xbox, PadControl.Action1, "A")]
    [InlineData(PadFamily.Xbox, PadControl.Action4, "Y")]
    [InlineData(PadFamily.Xbox, PadControl.View, "View")]
    [InlineData(PadFamily.Xbox, PadControl.Menu, "Menu")]
    [InlineData(PadFamily.Xbox, PadControl.RightTrigger, "Right Trigger")]
    [InlineData(PadFamily.Xbox, PadControl.Options, "Options")]        // not an Xbox control: standard name
    [InlineData(PadFamily.PlayStation, PadControl.Action1, "Cross")]
    [InlineData(PadFamily.PlayStation, PadControl.Action2, "Circle")]
    [InlineData(PadFamily.PlayStation, PadControl.Action3, "Square")]
    [InlineData(PadFamily.PlayStation, PadControl.Action4, "Triangle")]
    [InlineData(PadFamily.PlayStation, PadControl.Options, "Options")]
    [InlineData(PadFamily.PlayStation, PadControl.Share, "Share")]
    [InlineData(PadFamily.PlayStation, PadControl.RightTrigger, "R2")]
    [InlineData(PadFamily.PlayStation, PadControl.Menu, "Menu")]       // not a PlayStation control
    public void Controller_bindings_print_the_label_of_their_family(PadFamily family, PadControl control, string label)
    {
        var set = new TestSet("X");
        set["X"].AddBinding(new DeviceBindingSource(control));
        // The same binding object is asked before and after the pad connects, so its name and
        // device name must be worked out when read, not fixed when the binding was made.
        var b = set["X"].UnfilteredBindings[0];
        Assert.Equal(PadLabels.StandardName(control), b.Name);
        Assert.Equal("Controller", b.DeviceName);
        var pad = RawInput.Next.pads[0];
        pad.connected = true; pad.family = family; pad.name = "My Pad";
        Frame();
        // A control the family lacks falls back to the standard name, as Options does on an Xbox
        // pad.
        Assert.Equal(label, b.Name);
        Assert.Equal("My Pad", b.DeviceName);
    }

    /// <summary>
    /// Action12 and Command are listed although the family may have no such button, because they
    /// count as standard; Options needs a PlayStation pad, and None and Button3 are left out.
    /// </summary>
    [Theory]
    [InlineData(PadFamily.PlayStation, PadControl.Options, true)]
    [InlineData(PadFamily.Xbox, PadControl.Options, false)]
    [InlineData(PadFamily.Xbox, PadControl.Action12, true)]
    [InlineData(PadFamily.Xbox, PadControl.Command, true)]
    [InlineData(PadFamily.Xbox, PadControl.None, false)]
    [InlineData(PadFamily.Xbox, PadControl.Button3, false)]
    public void Listed_bindings_are_standard_controls_or_controls_the_controller_has(PadFamily family, PadControl control, bool listed)
    {
        var set = new TestSet("X");
        set["X"].AddBinding(new KeyBindingSource(Key.Q));
        set["X"].AddBinding(new DeviceBindingSource(control));
        var pad = RawInput.Next.pads[0];
        pad.connected = true; pad.family = family;
        Frame();
        // The key binding is listed in every row and accounts for one. Filtering affects only this
        // view; the unfiltered list keeps both bindings, so a hidden one is not lost.
        Assert.Equal(listed ? 2 : 1, set["X"].Bindings.Count);
        Assert.Equal(2, set["X"].UnfilteredBindings.Count);
    }
}
