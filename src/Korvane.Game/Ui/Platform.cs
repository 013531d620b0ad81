namespace Korvane.Game.Ui;

/// <summary>The kinds of platform the menus tell apart.</summary>
public enum Platform
{
    /// <summary>Not decided.</summary>
    Unknown = 0,
    /// <summary>A web-browser player.</summary>
    Web = 1,
    /// <summary>A desktop computer.</summary>
    Standalone = 2,
    /// <summary>A phone or tablet.</summary>
    Mobile = 3,
}
