namespace Korvane.Platform.Input;

/// <summary>What kind of hardware a device is.</summary>
public enum InputDeviceClass
{
    /// <summary>Not known (the touch device and the no-device value).</summary>
    Unknown,
    /// <summary>A keyboard (the keyboard-and-mouse device).</summary>
    Keyboard,
    /// <summary>A mouse.</summary>
    Mouse,
    /// <summary>A game controller.</summary>
    Controller,
}
