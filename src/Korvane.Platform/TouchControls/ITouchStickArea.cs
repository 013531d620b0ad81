using System.Numerics;

namespace Korvane.Platform.TouchControls;

/// <summary>What other code may ask an on-screen stick about a finger, in screen pixels (origin top left).</summary>
public interface ITouchStickArea
{
    /// <summary>True when the stick's ring, at its rest position, contains a screen point.</summary>
    bool RingContainsAtRest(Vector2 point);
    /// <summary>True when the stick's active area contains a screen point.</summary>
    bool ActiveAreaContains(Vector2 point);
    /// <summary>True when the stick follows this finger.</summary>
    bool IsTracking(int fingerId);
}
