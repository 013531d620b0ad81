namespace Korvane.Platform.Input;

/// <summary>The kinds of binding, by the number the stored text gives them.</summary>
public enum BindingSourceType
{
    /// <summary>No binding; skipped when read.</summary>
    None = 0,
    /// <summary>A control of the standard controller layout.</summary>
    DeviceBindingSource = 1,
    /// <summary>A combination of keys held together.</summary>
    KeyBindingSource = 2,
    /// <summary>A mouse button, movement direction or wheel direction.</summary>
    MouseBindingSource = 3,
    /// <summary>A control of a controller whose layout is not known.</summary>
    UnknownDeviceBindingSource = 4,
}
