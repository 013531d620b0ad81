using System.Numerics;

namespace Korvane.Platform.Input;

/// <summary>One finger on the screen as the touch layer sees it this frame.</summary>
public sealed class Touch
{
    /// <summary>The finger's id, stable while it is down.</summary>
    public int fingerId;
    /// <summary>Position in pixels, origin at the top left.</summary>
    public Vector2 position;
    /// <summary>Movement since the previous frame in pixels.</summary>
    public Vector2 deltaPosition;
    /// <summary>Where the finger is in its life.</summary>
    public TouchPhase phase;
    /// <summary>Pressure from 0 to 1; screens that report none give 1 while the finger is down.</summary>
    public float normalizedPressure = 1f;

    /// <inheritdoc />
    public override string ToString() => $"touch {fingerId} {phase} at {position}";
}
