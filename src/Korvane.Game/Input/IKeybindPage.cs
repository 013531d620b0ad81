namespace Korvane.Game.Input;

/// <summary>A key-binding page that can redraw its rows.</summary>
public interface IKeybindPage
{
    /// <summary>Refreshes every row; returns how many rows show text instead of a picture.</summary>
    int RefreshKeybinds();
}
