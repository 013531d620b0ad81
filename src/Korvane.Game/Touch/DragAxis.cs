namespace Korvane.Game.Touch;

/// <summary>Along which axes a finger pulled past the knob range drags the button-stick control's ring.</summary>
public enum DragAxis
{
    /// <summary>Both axes.</summary>
    Both = 0,
    /// <summary>Only sideways.</summary>
    Horizontal = 1,
    /// <summary>Only up and down.</summary>
    Vertical = 2,
}
