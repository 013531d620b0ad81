namespace Korvane.Platform.TouchControls;

/// <summary>Which stick of the touch device an on-screen control sends.</summary>
public enum TouchAnalogTarget
{
    /// <summary>No stick.</summary>
    None = 0,
    /// <summary>The left stick.</summary>
    LeftStick = 1,
    /// <summary>The right stick.</summary>
    RightStick = 2,
    /// <summary>Both sticks.</summary>
    Both = 3,
}
