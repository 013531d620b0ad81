using Korvane.Platform.Ui;

namespace Korvane.Game.Input;

/// <summary>A scene button seen through the small interface the device tracker and the scheme switch use. "Cannot be
/// pressed" is shown as the chosen option of its pair: the button looks chosen and keeps the focus, and a press does
/// nothing, so the state does not read inverted and the controller's focus is not dropped.</summary>
public sealed class PressableButton : IPressable
{
    /// <summary>Wraps a button.</summary>
    public PressableButton(Button button) => this.button = button;

    /// <summary>The button.</summary>
    public Button button { get; }

    /// <inheritdoc />
    public bool interactable { get => !button.chosen; set => button.chosen = !value; }
}
