namespace Korvane.Game.Pieces;

/// <summary>What the current sweep over edit tiles does.</summary>
public enum TogglingState
{
    /// <summary>No sweep under way.</summary>
    NONE = 0,
    /// <summary>The sweep switches tiles on.</summary>
    ON = 1,
    /// <summary>The sweep switches tiles off.</summary>
    OFF = 2,
}
