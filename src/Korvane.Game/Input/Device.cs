namespace Korvane.Game.Input;

/// <summary>Controller families, for the binding images.</summary>
public enum Device
{
    /// <summary>Cross, Circle, Square, Triangle.</summary>
    Playstation = 0,
    /// <summary>A, B, X, Y.</summary>
    XBox = 1,
}
