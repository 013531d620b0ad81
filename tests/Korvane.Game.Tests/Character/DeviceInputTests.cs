using System.Numerics;
using Korvane.Game.Input;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Character;

/// <summary>Which device drives movement, jump and look, through the real action sets and device tracker.</summary>
public class DeviceInputTests
{
    private const float Unit = 3f * 0.28f * 11.4192f;

    private static InputDeviceManager Tracker() => new GameObject("InputDeviceManager").AddComponent<InputDeviceManager>();

    /// <summary>Gives the device a small new input, so it stays the device in use (the current device keeps the lead when several give input in a frame).</summary>
    private static void Wiggle(string device, int frame)
    {
        float w = (frame & 1) * 0.5f;
        switch (device)
        {
            case "pad": RawInput.Next.pads[0].leftTrigger = 0.2f + w; break;
            case "keyboard":
                RawInput.Next.mouseDelta = new Vector2(0, frame % 2 == 0 ? 1 : -1);
                // On a phone the mouse is the finger; a key is what makes the keyboard the device in use there.
                if (Application.isMobilePlatform) RawInput.Next.keys[(int)Key.F12] = frame % 2 == 0;
                break;
            case "touch": TouchDevice.Instance.SetRightStick(new Vector2(0, w * 0.1f)); break;
        }
    }

    [Fact]
    public void Controller_and_mouse_in_one_frame_the_controller_wins_per_axis_with_halved_pitch()
    {
        var rig = new CharacterRig();
        var pad = RawInput.Next.pads[0];
        pad.connected = true;
        CharacterRig.Frames(5);
        float x0 = rig.cam.mouseX, y0 = rig.cam.mouseY;
        pad.rightStick = new Vector2(0.5f, 0.4f);
        RawInput.Next.mouseDelta = new Vector2(100, 50);
        CharacterRig.Frames(1);
        var stick = PlayerActions.controllerBindings.Looking.Value;
        Assert.True(stick.X > 0.3f && stick.Y > 0.2f, stick.ToString());
        Assert.Equal(stick.X * Unit, rig.cam.mouseX - x0, 3);
        Assert.Equal(-0.5f * stick.Y * Unit, rig.cam.mouseY - y0, 3);

        // Stick back to rest: the mouse alone looks, its pitch not halved.
        pad.rightStick = Vector2.Zero;
        CharacterRig.Frames(1);
        x0 = rig.cam.mouseX; y0 = rig.cam.mouseY;
        RawInput.Next.mouseDelta = new Vector2(0, 50);
        CharacterRig.Frames(1);
        Assert.Equal(0f, rig.cam.mouseX - x0, 4);
        Assert.Equal(-1f * Unit, rig.cam.mouseY - y0, 2);
    }

    [Theory]
    [InlineData("keyboard", "key", DeviceType.KeyboardMouse, true)]
    [InlineData("keyboard", "pad", DeviceType.KeyboardMouse, false)]
    [InlineData("pad", "pad", DeviceType.Controller, true)]
    [InlineData("pad", "key", DeviceType.Controller, false)]
    [InlineData("touch", "touch", DeviceType.Touch, true)]
    [InlineData("touch", "key", DeviceType.Touch, false)]
    public void Only_the_active_devices_jump_control_jumps(string inUse, string control, DeviceType type, bool jumps)
    {
        var rig = new CharacterRig();
        RawInput.Next.pads[0].connected = true;
        // The touch device is a phone's.
        if (inUse == "touch") Application.platform = RuntimePlatform.Android;
        var tracker = Tracker();
        // Another device first, so switching to the one in use is a change the tracker hears about.
        for (int i = 0; i < 6; i++) { Wiggle(inUse == "keyboard" ? "pad" : "keyboard", i); CharacterRig.Frames(1); }
        for (int i = 0; i < 6; i++) { Wiggle(inUse, i); CharacterRig.Frames(1); }
        Assert.Equal(type, tracker.activeDeviceType);

        Wiggle(inUse, 12);
        switch (control)
        {
            case "key": RawInput.Next.keys[(int)Key.Space] = true; break;
            case "pad": RawInput.Next.pads[0].buttons[(int)PadControl.Action1] = true; break;
            case "touch": TouchDevice.Instance.SetButton(11, true); break;
        }
        CharacterRig.Frames(1);
        Assert.Equal(type, tracker.activeDeviceType);
        Assert.Equal(jumps, rig.cc.isJumping);
    }

    [Fact]
    public void On_a_touch_device_the_sticks_move_and_look_and_the_keyboard_is_ignored()
    {
        var rig = new CharacterRig();
        Application.platform = RuntimePlatform.Android;
        var tracker = Tracker();
        for (int i = 0; i < 6; i++) { Wiggle("keyboard", i); CharacterRig.Frames(1); }
        for (int i = 0; i < 6; i++) { Wiggle("touch", i); CharacterRig.Frames(1); }
        float x0 = rig.cam.mouseX;
        TouchDevice.Instance.SetLeftStick(new Vector2(0.3f, 0.8f));
        TouchDevice.Instance.SetRightStick(new Vector2(1f, 0f));
        RawInput.Next.keys[(int)Key.S] = true;
        CharacterRig.Frames(1);
        Assert.Equal(DeviceType.Touch, tracker.activeDeviceType);
        Assert.Equal(new Vector2(0.3f, 0.8f), rig.cc.input);
        Assert.Equal(Unit, rig.cam.mouseX - x0, 2);
    }
}
