/*
 * Checks how InputDeviceManager decides whether keyboard and mouse, touch or a controller is in
 * use, and what it reports about it. Tests edit RawInput.Next, the input the coming frame will
 * see, then run one frame and read the active type, the info log and the analytics events. Order
 * matters: a pad connected before the first frame is found by the start-up check, a later one
 * arrives as an attach event. The binding test also covers which image set a binding's picture is
 * taken from.
 */
using Korvane.Game.Input;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Input;

public class InputDeviceManagerTests
{
    /// <summary>
    /// xUnit makes a new instance per test, so this clears the shared input, log and analytics
    /// state before each one.
    /// </summary>
    public InputDeviceManagerTests() => EngineReset.ResetAll();

    private static void Frame() => FrameLoop.RunFrame(1f / 60f);

    private static InputDeviceManager Create() => new GameObject("Devices").AddComponent<InputDeviceManager>();

    /// <summary>
    /// Changes the first pad's raw state alone; the manager notices when the next frame runs.
    /// </summary>
    private static void Connect(PadFamily family = PadFamily.Xbox, string name = "Xbox Wireless Controller")
    {
        var p = RawInput.Next.pads[0];
        p.connected = true; p.family = family; p.name = name;
    }

    /// <summary>
    /// Exact comparisons against this list also catch messages that should not have been logged.
    /// </summary>
    private static List<string> Infos() => Debug.Lines.Where(l => l.level == LogLevel.Info).Select(l => l.text).ToList();

    /// <summary>
    /// Minimal versions of the interfaces the manager talks to, so the binding test needs no real
    /// menu. Page counts its refreshes, and Btn starts out pressable.
    /// </summary>
    private sealed class Img(string n) : INamedImage { public string name => n; }
    private sealed class Btn : IPressable { public bool interactable { get; set; } = true; }
    private sealed class Page : IKeybindPage { public int calls; public int RefreshKeybinds() { calls++; return 0; } }
    private sealed class Label : ITextLabel { public string text { get; set; } = ""; }

    [Fact]
    public void A_phone_without_controller_switches_to_touch()
    {
        // Set before the first frame, because that is when the manager settles on its starting
        // type.
        Application.platform = RuntimePlatform.Android;
        var m = Create();
        Frame();
        Assert.Equal(DeviceType.Touch, m.activeDeviceType);
        Assert.True(InputManager.TouchControlsEnabled);
        Assert.Same(InputManager.Touch, InputManager.ActiveDevice);
        // On a phone the keyboard and mouse is not attached until a real keyboard is used.
        Assert.Equal(new[] { "Device Connected: Touch" }, Infos());
        var e = Analytics.Recent.Last();
        Assert.Equal("DeviceAttached", e.name);
        Assert.Equal("Touch", e.values["Name"]);
        Assert.Equal(InputDeviceManager.PlatformText, e.values["Platform"]);
        Assert.Equal(InputDeviceManager.PlatformText.ToUpperInvariant(), InputDeviceManager.PlatformText);
        Assert.Contains(' ', InputDeviceManager.PlatformText);
    }

    [Fact]
    public void A_controller_attached_before_start_is_checked_then_unplugging_returns_to_keyboard()
    {
        // Connected before the manager exists, so the first frame has to find the pad by checking
        // what is already attached.
        Connect();
        var m = Create();
        Frame();
        Assert.Equal(DeviceType.Controller, m.activeDeviceType);
        // Keyboard and mouse is reported first and the pad second, which leaves the controller as
        // the active type.
        Assert.Equal(new[] { "Device Connected: KeyboardMouse", "Device Connected: Controller" }, Infos());
        // Analytics names the device itself, "KeyboardAndMouse" or the pad's own name, while the
        // log uses the type.
        Assert.Equal(new[] { "KeyboardAndMouse", "Xbox Wireless Controller" }, Analytics.Recent.Select(e => e.values["Name"]));
        Assert.Same(InputManager.Pads[0], m.GetAttachedController);
        // Empties the log, so the exact comparison below sees only messages caused by unplugging.
        Debug.ClearMemory();
        RawInput.Next.pads[0].connected = false;
        Frame();
        Assert.Equal(DeviceType.KeyboardMouse, m.activeDeviceType);
        Assert.Equal(new[] { "Controller Disconnected. Current active device: KeyboardMouse" }, Infos());
        Assert.Null(m.GetAttachedController);
    }

    [Fact]
    public void Attach_events_and_active_device_changes_after_start_set_the_type()
    {
        var m = Create();
        Frame();
        Debug.ClearMemory();
        Connect(PadFamily.PlayStation, "DualSense Wireless Controller");
        Frame();
        Assert.Equal(DeviceType.Controller, m.activeDeviceType);
        RawInput.Next.keys[(int)Key.W] = true;
        Frame();
        Assert.Equal(DeviceType.KeyboardMouse, m.activeDeviceType);
        // True in the frame that switched the device and false again one frame later, so a reader
        // has to look at it every frame.
        Assert.True(m.DeviceChanged);
        Assert.Same(InputManager.KeyboardMouse, m.CurrentActiveDevice);
        Frame();
        Assert.False(m.DeviceChanged);
        RawInput.Next.pads[0].SetControl(PadControl.Action1, true);
        Frame();
        Assert.Equal(DeviceType.Controller, m.activeDeviceType);
        Assert.Equal(new[] { "Device Connected: Controller", "Using device: KeyboardMouse", "Using device: Controller" }, Infos());
        // Clearing the log does not clear analytics; the skipped first event is the keyboard's
        // attachment from the first frame.
        Assert.Equal(new[] { "DeviceAttached", "DeviceUsed", "DeviceUsed" }, Analytics.Recent.Skip(1).Select(e => e.name));
        Assert.Equal("DualSense Wireless Controller", Analytics.Recent.Last().values["Name"]);
    }

    [Fact]
    public void Detaching_a_device_that_is_not_a_controller_keeps_the_type()
    {
        InputManager.TouchControlsEnabled = true;   // the touch device on a desktop counts as keyboard and mouse
        var m = Create();
        Frame();
        Connect();
        Frame();
        Assert.Equal(DeviceType.Controller, m.activeDeviceType);
        Debug.ClearMemory();
        // Turning touch off detaches its device in the next frame. The controller stays active,
        // and the log uses the general wording, not "Controller Disconnected".
        InputManager.TouchControlsEnabled = false;
        Frame();
        Assert.Equal(DeviceType.Controller, m.activeDeviceType);
        Assert.Equal(new[] { "Device Disconnected. Current active device: Controller" }, Infos());
    }

    [Fact]
    public void The_device_tests_follow_class_source_and_platform()
    {
        var pad = InputManager.Pads[0];
        Assert.True(InputDeviceManager.IsController(pad));
        Assert.False(InputDeviceManager.IsController(InputManager.Touch));
        Assert.False(InputDeviceManager.IsController(InputManager.KeyboardMouse));
        Assert.False(InputDeviceManager.IsKeyboardMouse(pad));
        Assert.True(InputDeviceManager.IsKeyboardMouse(InputManager.KeyboardMouse));
        Assert.True(InputDeviceManager.IsKeyboardMouse(InputManager.Touch));
        // The null device counts as keyboard and mouse, so there is a usable type even when no
        // device is active.
        Assert.True(InputDeviceManager.IsKeyboardMouse(InputDevice.Null));
        Assert.Equal(DeviceType.KeyboardMouse, InputDeviceManager.GetDeviceType(InputManager.Touch));
        // The same touch device changes its type with the platform alone; a pad stays a controller
        // on both.
        Application.platform = RuntimePlatform.Android;
        Assert.Equal(DeviceType.Touch, InputDeviceManager.GetDeviceType(InputManager.Touch));
        Assert.Equal(DeviceType.Controller, InputDeviceManager.GetDeviceType(pad));
    }

    [Fact]
    public void Binding_images_come_from_the_mouse_set_or_the_chosen_controller_family()
    {
        var m = Create();
        var right = new Img("RightButton");
        var cross = new Img("Cross");
        var a = new Img("A");
        m.mouseSprites = new INamedImage[] { new Img("LeftButton"), right };
        // This set holds its own "RightButton" image, so a lookup in the wrong set would still
        // find a picture and can be told apart by identity.
        m.playStationSprites = new INamedImage[] { cross, new Img("RightButton") };
        m.xBoxSprites = new INamedImage[] { a };
        var page = new Page();
        var ps = new Btn(); var xb = new Btn();
        m.controllerReseter = page; m.playstation = ps; m.xbox = xb;
        var label = new Label();
        m.debugText = label;
        Frame();
        // PlayStation is the set chosen at the start, so its button is disabled; the enabled one
        // is the set that can be switched to.
        Assert.Equal((false, true), (ps.interactable, xb.interactable));
        Assert.Equal("KeyboardMouse", label.text);

        var mouseRight = new MouseBindingSource(MouseControl.RightButton);
        Assert.Same(right, m.GetSpriteForBinding(mouseRight));
        // A keyboard key has no image, and null tells the caller to fall back to text.
        Assert.Null(m.GetSpriteForBinding(new KeyBindingSource(Key.W)));

        Connect(PadFamily.PlayStation, "DualSense");
        Frame();
        Assert.Equal(DeviceType.Controller, m.activeDeviceType);
        Assert.NotSame(right, m.GetSpriteForBinding(mouseRight));
        var jump = new DeviceBindingSource(PadControl.Action1);
        Assert.Same(cross, m.GetSpriteForBinding(jump));
        // One call flips the chosen family, refreshes the page once and swaps which of the two
        // buttons can be pressed.
        m.SwitchDevice();
        Assert.False(m.playstationDevice);
        Assert.Equal(1, page.calls);
        Assert.Equal((true, false), (ps.interactable, xb.interactable));
        Assert.Null(m.GetSpriteForBinding(jump)); // a PlayStation controller prints "Cross", the Xbox set has "A"
        RawInput.Next.pads[0].family = PadFamily.Xbox;
        RawInput.Next.pads[0].SetControl(PadControl.Action2, true);
        Frame();
        // The name printed for Action1 follows the connected pad's family: now "A", which the
        // chosen Xbox set contains.
        Assert.Same(a, m.GetSpriteForBinding(jump));
    }

    [Fact]
    public void The_first_tracker_wins_and_a_removed_one_stops_listening()
    {
        var first = Create();
        var second = Create();
        Assert.Same(first, InputDeviceManager.Instance);
        // The second manager does not replace the first and reports that it is not the one in use.
        Assert.False(second.Exists());
        Frame();
        EngineObject.Destroy(first.gameObject);
        // A frame runs before the check, so a removal that waits for the end of the frame is done
        // as well.
        Frame();
        Assert.Null(InputDeviceManager.Instance);
        Debug.ClearMemory();
        Connect();
        Frame();
        // Connecting a pad logs nothing: the destroyed manager no longer hears the event, and the
        // second did not take its place.
        Assert.Empty(Infos());
    }
}
