using System.Numerics;

namespace Korvane.Game.Touch;

/// <summary>What the edit mode asks of the on-screen movement stick while fingers sweep edit tiles.</summary>
public interface ITouchStickArea
{
    /// <summary>True when the stick's ring, at its rest position, contains a screen point (pixels, origin top left).</summary>
    bool RingContainsAtRest(Vector2 point);
    /// <summary>True when the stick's active area contains a screen point.</summary>
    bool ActiveAreaContains(Vector2 point);
    /// <summary>True when the stick follows this finger.</summary>
    bool IsTracking(int fingerId);
}
