namespace Korvane.Platform.Replay;

/// <summary>A recorded call from outside the devices (a script's teleport or look) with its numbers.</summary>
public readonly record struct ReplayEvent(ReplayEventKind kind, float[] values);
