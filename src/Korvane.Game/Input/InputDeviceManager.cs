using System.Runtime.InteropServices;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Input;

/// <summary>Keeps the kind of device in use up to date from the library's device events, reports device use to
/// analytics and chooses the controller image set of the key-binding screen.</summary>
// The tracker updates after the building controller, the character and the camera.
[ExecutionOrder(100)]
public sealed class InputDeviceManager : Behaviour
{
    private static readonly string[] typeNames = { "Unknown", "Controller", "KeyboardMouse", "Touch" };
    private static string? platformText;

    /// <summary>The one tracker of the scene.</summary>
    public static InputDeviceManager? Instance { get; private set; }

    /// <summary>Images for mouse bindings, named by the binding they show.</summary>
    internal INamedImage[] mouseSprites = Array.Empty<INamedImage>();
    /// <summary>Images for the controller family that labels its face buttons Cross, Circle, Square, Triangle.</summary>
    internal INamedImage[] playStationSprites = Array.Empty<INamedImage>();
    /// <summary>Images for the family that labels them A, B, X, Y.</summary>
    internal INamedImage[] xBoxSprites = Array.Empty<INamedImage>();
    /// <summary>Chooses the PlayStation family on the key-binding screen.</summary>
    internal IPressable? playstation;
    /// <summary>Chooses the Xbox family on the key-binding screen.</summary>
    internal IPressable? xbox;
    /// <summary>The controller key-binding page, refreshed when the family changes.</summary>
    internal IKeybindPage? controllerReseter;
    /// <summary>Shows the device type when present.</summary>
    internal ITextLabel? debugText;

    /// <summary>The library's active device as of this frame.</summary>
    public InputDevice CurrentActiveDevice = InputDevice.Null;
    /// <summary>The active device as of the previous frame.</summary>
    public InputDevice PreviousActiveDevice = InputDevice.Null;
    /// <summary>True: controller images come from the PlayStation set; false: from the Xbox set.</summary>
    public bool playstationDevice = true;
    /// <summary>The kind of device in use.</summary>
    public DeviceType activeDeviceType = DeviceType.KeyboardMouse;
    /// <summary>The family chosen by the key-binding screen's detection.</summary>
    public Device currentDevice = Device.Playstation;

    private bool subscribed;

    /// <summary>True when the active device is a controller that has given input. The device type turns to Controller as
    /// soon as a controller is plugged in, while the active device may still be the keyboard and mouse, which has long
    /// given input: that must not count as the controller's first press.</summary>
    public bool ControllerGaveInput => IsController(CurrentActiveDevice) && CurrentActiveDevice.IsActive;

    /// <summary>True when the active device changed since the previous frame.</summary>
    public bool DeviceChanged => !ReferenceEquals(CurrentActiveDevice, PreviousActiveDevice);

    /// <summary>The first attached controller in the library's device order, or null.</summary>
    public InputDevice? GetAttachedController
    {
        get
        {
            foreach (var d in InputManager.Devices) if (d.IsAttached && IsController(d)) return d;
            return null;
        }
    }

    /// <summary>True for the library's native devices, devices read through the engine's joystick input, and controller-class devices.</summary>
    public static bool IsController(InputDevice device) =>
        device.Source is InputDeviceSource.Native or InputDeviceSource.EngineJoystick || device.DeviceClass == InputDeviceClass.Controller;

    /// <summary>True for keyboard, mouse and unknown-class devices.</summary>
    public static bool IsKeyboardMouse(InputDevice device) =>
        device.DeviceClass is InputDeviceClass.Keyboard or InputDeviceClass.Mouse or InputDeviceClass.Unknown;

    /// <summary>The kind of device in use, from the device tracker (or the library when the scene has none).</summary>
    public static DeviceType ActiveDeviceType()
    {
        var m = Instance;
        if (m.Exists()) return m!.activeDeviceType;
        return GetDeviceType(InputManager.ActiveDevice);
    }

    /// <summary>Touch for the touch device on a phone; otherwise Controller or KeyboardMouse.</summary>
    public static DeviceType GetDeviceType(InputDevice device)
    {
        if (device is TouchDevice && Application.isMobilePlatform) return DeviceType.Touch;
        return IsController(device) ? DeviceType.Controller : DeviceType.KeyboardMouse;
    }

    /// <summary>The image whose name is the binding's printed name, from the mouse set or the chosen controller set; null when none.</summary>
    public INamedImage? GetSpriteForBinding(BindingSource binding)
    {
        var set = activeDeviceType == DeviceType.KeyboardMouse ? mouseSprites : playstationDevice ? playStationSprites : xBoxSprites;
        string name = binding.Name;
        foreach (var s in set) if (s != null && s.name == name) return s;
        return null;
    }

    /// <summary>Switches to the other controller family, refreshes the controller page and the two family buttons.</summary>
    public void SwitchDevice()
    {
        playstationDevice = !playstationDevice;
        controllerReseter?.RefreshKeybinds();
        UpdateFamilyButtons();
    }

    private void UpdateFamilyButtons()
    {
        if (playstation != null) playstation.interactable = !playstationDevice;
        if (xbox != null) xbox.interactable = playstationDevice;
    }

    /// <inheritdoc />
    public override void Awake()
    {
        if (Instance.Exists()) { Destroy(this); return; }
        Instance = this;
    }

    /// <inheritdoc />
    public override void Start()
    {
        foreach (var d in InputManager.Devices)
        {
            if (!d.IsAttached) continue;
            HandleDevice(d, "Device Connected: ", "DeviceAttached");
            if (IsController(d)) break;
        }
        InputManager.OnDeviceAttached += OnDeviceAttached;
        InputManager.OnDeviceDetached += OnDeviceDetached;
        InputManager.OnActiveDeviceChanged += OnActiveDeviceChanged;
        subscribed = true;
        UpdateFamilyButtons();
        CurrentActiveDevice = PreviousActiveDevice = InputManager.ActiveDevice;
    }

    /// <inheritdoc />
    public override void Update()
    {
        PreviousActiveDevice = CurrentActiveDevice;
        CurrentActiveDevice = InputManager.ActiveDevice;
        if (debugText != null) debugText.text = TypeName(activeDeviceType);
    }

    /// <inheritdoc />
    public override void OnDestroy()
    {
        // A removed tracker must not keep answering device events.
        if (subscribed)
        {
            InputManager.OnDeviceAttached -= OnDeviceAttached;
            InputManager.OnDeviceDetached -= OnDeviceDetached;
            InputManager.OnActiveDeviceChanged -= OnActiveDeviceChanged;
            subscribed = false;
        }
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void OnDeviceAttached(InputDevice d) => HandleDevice(d, "Device Connected: ", "DeviceAttached");

    private void OnActiveDeviceChanged(InputDevice d) => HandleDevice(d, "Using device: ", "DeviceUsed");

    private void OnDeviceDetached(InputDevice d)
    {
        string text;
        if (IsController(d))
        {
            activeDeviceType = DeviceType.KeyboardMouse;
            text = "Controller Disconnected. Current active device: ";
        }
        else text = "Device Disconnected. Current active device: ";
        Debug.Log(text + TypeName(activeDeviceType));
    }

    private void HandleDevice(InputDevice d, string logText, string eventName)
    {
        string name = d.Name;
        activeDeviceType = GetDeviceType(d);
        if (activeDeviceType == DeviceType.Touch)
        {
            InputManager.ActiveDevice = d;
            InputManager.TouchControlsEnabled = true;
        }
        else if (activeDeviceType == DeviceType.KeyboardMouse) name = "KeyboardAndMouse";
        Debug.Log(logText + TypeName(activeDeviceType));
        Analytics.CustomEvent(eventName, new Dictionary<string, string> { ["Name"] = name, ["Platform"] = PlatformText });
    }

    private static string TypeName(DeviceType t) => (uint)t < typeNames.Length ? typeNames[(int)t] : t.ToString();

    /// <summary>The operating system's description and the device model, upper case, as the analytics events carry it.</summary>
    public static string PlatformText =>
        platformText ??= (RuntimeInformation.OSDescription + " " + (Application.isMobilePlatform ? "Phone" : "Desktop " + RuntimeInformation.OSArchitecture)).ToUpperInvariant();

    // Listed for the engine reset before any of this class-level state can change.
    static InputDeviceManager() => ResetRegistry.Register(ResetInstance);

    /// <summary>Forgets the singleton.</summary>
    public static void ResetInstance() { Instance = null; platformText = null; }
}
