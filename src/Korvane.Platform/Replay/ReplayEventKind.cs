namespace Korvane.Platform.Replay;

/// <summary>What a recorded call from outside the devices did before a frame.</summary>
public enum ReplayEventKind
{
    /// <summary>The player was put at a position: x, y, z and, when a fourth value is given, a yaw.</summary>
    Teleport = 1,
    /// <summary>The camera was turned to a pitch and a yaw.</summary>
    Look = 2,
}
