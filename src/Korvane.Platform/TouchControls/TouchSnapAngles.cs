namespace Korvane.Platform.TouchControls;

/// <summary>To how many directions a stick value is snapped.</summary>
public enum TouchSnapAngles
{
    /// <summary>No snapping.</summary>
    None = 0,
    /// <summary>Four directions, 90 degrees apart.</summary>
    Four = 4,
    /// <summary>Eight directions, 45 degrees apart.</summary>
    Eight = 8,
    /// <summary>Sixteen directions, 22.5 degrees apart.</summary>
    Sixteen = 16,
}
