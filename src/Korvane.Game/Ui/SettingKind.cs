namespace Korvane.Game.Ui;

/// <summary>How a setting is stored and checked.</summary>
public enum SettingKind
{
    /// <summary>A float within bounds.</summary>
    Number = 0,
    /// <summary>An integer 1 or 0.</summary>
    Flag = 1,
    /// <summary>One string of a fixed list.</summary>
    Choice = 2,
    /// <summary>A key, stored by its compact printed name ("F3", "LeftArrow").</summary>
    Key = 3,
    /// <summary>A window size "WxH" from the offered list, or "" for the window as opened.</summary>
    Size = 4,
}
