namespace Korvane.Game.Touch;

/// <summary>An axis the button-stick control's value is held to.</summary>
public enum LockAxis
{
    /// <summary>Both axes move.</summary>
    None = 0,
    /// <summary>Only x moves; y stays 0.</summary>
    Horizontal = 1,
    /// <summary>Only y moves; x stays 0.</summary>
    Vertical = 2,
}
