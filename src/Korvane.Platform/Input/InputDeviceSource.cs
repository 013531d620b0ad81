namespace Korvane.Platform.Input;

/// <summary>Through which path the library reads a device.</summary>
public enum InputDeviceSource
{
    /// <summary>No path (the no-device value).</summary>
    None,
    /// <summary>The window's keyboard and mouse.</summary>
    KeyboardMouse,
    /// <summary>The engine's own gamepad input (Raylib's gamepads).</summary>
    EngineJoystick,
    /// <summary>A driver of the library's own (none on this platform yet).</summary>
    Native,
    /// <summary>The on-screen touch controls.</summary>
    Touch,
}
