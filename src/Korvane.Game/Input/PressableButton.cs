using Korvane.Platform.Ui;

namespace Korvane.Game.Input;

/// <summary>A scene button seen through the small interface the device tracker and the scheme switch use.</summary>
public sealed class PressableButton : IPressable
{
    /// <summary>Wraps a button.</summary>
    public PressableButton(Button button) => this.button = button;

    /// <summary>The button.</summary>
    public Button button { get; }

    /// <inheritdoc />
    public bool interactable { get => button.interactable; set => button.interactable = value; }
}
