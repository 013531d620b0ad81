namespace Korvane.Game.Feedback.Drills;

/// <summary>The medal a drill time earns.</summary>
public enum Medal
{
    /// <summary>Slower than bronze.</summary>
    None,
    /// <summary>At or under the bronze time.</summary>
    Bronze,
    /// <summary>At or under the silver time.</summary>
    Silver,
    /// <summary>At or under the gold time.</summary>
    Gold,
    /// <summary>Under the author's own time.</summary>
    Author,
}
