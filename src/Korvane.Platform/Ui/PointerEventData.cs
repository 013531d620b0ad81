using System.Numerics;

namespace Korvane.Platform.Ui;

/// <summary>One pointer event: which pointer (-1 the primary mouse button, -2 right, -3 middle, touches 0 and up) and where it is (pixels, origin top left).</summary>
public sealed class PointerEventData
{
    /// <summary>The id of the primary mouse button.</summary>
    public const int MouseLeft = -1;

    /// <summary>-1 primary mouse button, -2 right, -3 middle; a finger's id for touches.</summary>
    public int pointerId;
    /// <summary>Where the pointer is now.</summary>
    public Vector2 position;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;

    /// <summary>Makes an event for a pointer at a position.</summary>
    public PointerEventData(int pointerId, Vector2 position) { this.pointerId = pointerId; this.position = position; pressPosition = position; }
}
