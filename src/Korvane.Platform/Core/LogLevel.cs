namespace Korvane.Platform.Core;

/// <summary>Levels of the engine's log.</summary>
public enum LogLevel
{
    /// <summary>An informational line.</summary>
    Info,
    /// <summary>Something unexpected that the game survives.</summary>
    Warning,
    /// <summary>A fault.</summary>
    Error,
}
