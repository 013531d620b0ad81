namespace Korvane.Game.Ui;

/// <summary>One stored setting: its key, kind, default and bounds or choices.</summary>
public sealed record SettingDef(string key, SettingKind kind, float defaultNumber = 0, float min = 0, float max = 0,
    string defaultText = "", string[]? choices = null, string? fixedKey = null);
