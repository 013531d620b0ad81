using Korvane.Platform.Core;

namespace Korvane.Platform.Input;

/// <summary>The devices the library knows, the active device (the one that last gave input) and the device events.</summary>
public static class InputManager
{
    private static KeyboardMouseDevice keyboardMouse = new();
    private static TouchDevice touch = new();
    private static PadDevice[] pads = CreatePads();
    private static List<InputDevice> devices = CreateList();
    private static InputDevice active = InputDevice.Null;
    private static PadDevice? lastActivePad;
    private static bool keyboardSeen;

    /// <summary>Raised inside the frame start when a device is attached.</summary>
    public static event Action<InputDevice>? OnDeviceAttached;
    /// <summary>Raised inside the frame start when a device is detached.</summary>
    public static event Action<InputDevice>? OnDeviceDetached;
    /// <summary>Raised when the active device changes (by input, by detaching it, or when set).</summary>
    public static event Action<InputDevice>? OnActiveDeviceChanged;

    /// <summary>Every known device in a fixed order: keyboard and mouse, touch, then the controller slots. Check <see cref="InputDevice.IsAttached"/>:
    /// on a phone the keyboard and mouse is attached only once a key was used.</summary>
    public static IReadOnlyList<InputDevice> Devices => devices;

    /// <summary>The keyboard and mouse.</summary>
    public static KeyboardMouseDevice KeyboardMouse => keyboardMouse;

    /// <summary>The touch device; attached on phone platforms or once the touch controls are switched on.</summary>
    public static TouchDevice Touch => touch;

    /// <summary>The controller slots.</summary>
    public static IReadOnlyList<PadDevice> Pads => pads;

    /// <summary>Whether the on-screen touch controls are on; the touch layer shows them when true.</summary>
    public static bool TouchControlsEnabled { get; set; }

    /// <summary>The device that last gave input, <see cref="InputDevice.Null"/> before any did. Setting it raises the change event.</summary>
    public static InputDevice ActiveDevice
    {
        get => active;
        set => SetActive(value ?? InputDevice.Null);
    }

    /// <summary>The controller that controller bindings read: the active device if it is a controller, else the controller used last, else the first attached one.</summary>
    public static PadDevice? ActiveController
    {
        get
        {
            if (active is PadDevice p && p.IsAttached) return p;
            if (lastActivePad is { IsAttached: true }) return lastActivePad;
            foreach (var pad in pads) if (pad.IsAttached) return pad;
            return null;
        }
    }

    private static PadDevice[] CreatePads()
    {
        var p = new PadDevice[DeviceState.MaxPads];
        for (int i = 0; i < p.Length; i++) p[i] = new PadDevice(i);
        return p;
    }

    private static List<InputDevice> CreateList()
    {
        var l = new List<InputDevice> { keyboardMouse, touch };
        l.AddRange(pads);
        return l;
    }

    private static void SetActive(InputDevice d)
    {
        if (ReferenceEquals(d, active)) return;
        active = d;
        if (d is PadDevice p) lastActivePad = p;
        OnActiveDeviceChanged?.Invoke(d);
    }

    /// <summary>Frame start: attach and detach devices, read them, then make the device that gave input the active one.</summary>
    internal static void Update()
    {
        var raw = RawInput.Current;
        // On a phone the mouse is the finger; the keyboard and mouse count only once a real keyboard is used.
        if (!keyboardSeen && Application.isMobilePlatform) keyboardSeen = AnyKey(raw);
        SetAttached(touch, TouchControlsEnabled || Application.isMobilePlatform);
        SetAttached(keyboardMouse, !Application.isMobilePlatform || keyboardSeen);
        for (int i = 0; i < pads.Length; i++)
        {
            if (raw.pads[i].connected) pads[i].ReadIdentity();
            SetAttached(pads[i], raw.pads[i].connected);
        }

        InputDevice? gaveInput = null;
        foreach (var d in devices)
        {
            if (!d.IsAttached) continue;
            if (!d.Update()) continue;
            d.IsActive = true;
            d.LastInputFrame = Time.frameCount;
            // The current device keeps the lead when several give input in one frame.
            if (gaveInput == null || ReferenceEquals(d, active)) gaveInput = d;
        }
        // On a phone a finger put on the screen is touch input wherever it lands: the on-screen controls may be hidden
        // because a key or a controller was used last, and they could never take a touch to bring themselves back.
        if (Application.isMobilePlatform && touch.IsAttached && FingerBegan(raw))
        {
            touch.IsActive = true;
            touch.LastInputFrame = Time.frameCount;
            gaveInput = touch;
        }
        if (gaveInput != null) SetActive(gaveInput);
    }

    private static bool FingerBegan(DeviceState raw)
    {
        foreach (var t in raw.touches) if (t.phase == TouchPhase.Began) return true;
        return false;
    }

    private static bool AnyKey(DeviceState raw)
    {
        foreach (var k in raw.keys) if (k) return true;
        return false;
    }

    private static void SetAttached(InputDevice d, bool attached)
    {
        if (d.IsAttached == attached) return;
        d.IsAttached = attached;
        if (attached)
        {
            d.IsActive = false;
            OnDeviceAttached?.Invoke(d);
        }
        else
        {
            d.OnDetached();
            d.IsActive = false;
            if (ReferenceEquals(d, lastActivePad)) lastActivePad = null;
            OnDeviceDetached?.Invoke(d);
            if (ReferenceEquals(d, active)) SetActive(keyboardMouse);
        }
    }

    /// <summary>Forgets every device, the active device, the events and the touch switch.</summary>
    public static void Reset()
    {
        keyboardMouse = new KeyboardMouseDevice();
        touch = new TouchDevice();
        pads = CreatePads();
        devices = CreateList();
        active = InputDevice.Null;
        lastActivePad = null;
        keyboardSeen = false;
        OnDeviceAttached = null; OnDeviceDetached = null; OnActiveDeviceChanged = null;
        TouchControlsEnabled = false;
    }
}
