namespace Korvane.Platform.Input;

/// <summary>A device the library knows: the keyboard and mouse, a controller slot or the touch device.</summary>
public abstract class InputDevice
{
    /// <summary>The no-device value: never attached, never active.</summary>
    public static readonly InputDevice Null = new NullDevice();

    /// <summary>Makes a device with its name, class and source.</summary>
    protected InputDevice(string name, InputDeviceClass deviceClass, InputDeviceSource source)
    {
        Name = name; DeviceClass = deviceClass; Source = source;
    }

    /// <summary>The device's name ("Xbox Wireless Controller", "Keyboard and Mouse", "Touch").</summary>
    public string Name { get; protected set; }
    /// <summary>What kind of hardware it is.</summary>
    public InputDeviceClass DeviceClass { get; }
    /// <summary>Through which path it is read.</summary>
    public InputDeviceSource Source { get; }
    /// <summary>True while it is plugged in (or, for the touch device, switched on).</summary>
    public bool IsAttached { get; internal set; }
    /// <summary>True once it has given input since it was attached.</summary>
    public bool IsActive { get; internal set; }
    /// <summary>The frame on which it last gave input (0: never).</summary>
    public int LastInputFrame { get; internal set; }

    /// <summary>Reads this frame's state; true when the device gave input this frame. Called once per frame.</summary>
    internal abstract bool Update();

    /// <summary>Called when the device is detached: forget held state.</summary>
    internal virtual void OnDetached() { }

    /// <inheritdoc />
    public override string ToString() => Name;

    private sealed class NullDevice : InputDevice
    {
        public NullDevice() : base("None", InputDeviceClass.Unknown, InputDeviceSource.None) { }
        internal override bool Update() => false;
    }
}
