namespace Korvane.Game.Input;

/// <summary>The kind of device the player is using.</summary>
public enum DeviceType
{
    /// <summary>Not known; never assigned by the tracker.</summary>
    Unknown = 0,
    /// <summary>A game controller.</summary>
    Controller = 1,
    /// <summary>Keyboard and mouse.</summary>
    KeyboardMouse = 2,
    /// <summary>The on-screen touch controls.</summary>
    Touch = 3,
}
