using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Game.Ui;

/// <summary>Opens the game's store page.</summary>
public sealed class RateBox : Behaviour
{
    /// <summary>The Google Play page.</summary>
    public string? googlePlay;
    /// <summary>The Apple store page (held, not opened).</summary>
    public string? appleStore;

    /// <summary>Opens the Google Play page when there is one.</summary>
    public void OpenStore()
    {
        if (!string.IsNullOrEmpty(googlePlay)) Application.OpenURL(googlePlay);
    }
}
