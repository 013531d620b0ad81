namespace Korvane.Platform.TouchControls;

/// <summary>The outline of a touch sprite, which is also its hit area.</summary>
public enum TouchSpriteShape
{
    /// <summary>A filled disc; hits inside the circle.</summary>
    Circle = 0,
    /// <summary>A circle outline; hits inside the circle.</summary>
    Ring = 1,
    /// <summary>A rounded square; hits inside the square.</summary>
    Square = 2,
}
