namespace Korvane.Platform.TouchControls;

/// <summary>Which numbered button of the touch device an on-screen control sends.</summary>
public enum TouchButtonTarget
{
    /// <summary>No button.</summary>
    None = 0,
    /// <summary>Touch button 1.</summary>
    Action1 = 1,
    /// <summary>Touch button 2.</summary>
    Action2 = 2,
    /// <summary>Touch button 3.</summary>
    Action3 = 3,
    /// <summary>Touch button 4.</summary>
    Action4 = 4,
    /// <summary>Touch button 5.</summary>
    Action5 = 5,
    /// <summary>Touch button 6.</summary>
    Action6 = 6,
    /// <summary>Touch button 7.</summary>
    Action7 = 7,
    /// <summary>Touch button 8.</summary>
    Action8 = 8,
    /// <summary>Touch button 9.</summary>
    Action9 = 9,
    /// <summary>Touch button 10.</summary>
    Action10 = 10,
    /// <summary>Touch button 11.</summary>
    Action11 = 11,
    /// <summary>Touch button 12.</summary>
    Action12 = 12,
}
