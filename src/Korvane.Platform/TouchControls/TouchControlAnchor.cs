namespace Korvane.Platform.TouchControls;

/// <summary>Points of the view from which an on-screen control's offset is measured.</summary>
public enum TouchControlAnchor
{
    /// <summary>(0, 1): the top-left corner.</summary>
    TopLeft = 0,
    /// <summary>(0, 0.5): the middle of the left edge.</summary>
    CenterLeft = 1,
    /// <summary>(0, 0): the bottom-left corner.</summary>
    BottomLeft = 2,
    /// <summary>(0.5, 1): the middle of the top edge.</summary>
    TopCenter = 3,
    /// <summary>(0.5, 0.5): the middle of the view.</summary>
    Center = 4,
    /// <summary>(0.5, 0): the middle of the bottom edge.</summary>
    BottomCenter = 5,
    /// <summary>(1, 1): the top-right corner.</summary>
    TopRight = 6,
    /// <summary>(1, 0.5): the middle of the right edge.</summary>
    CenterRight = 7,
    /// <summary>(1, 0): the bottom-right corner.</summary>
    BottomRight = 8,
}
