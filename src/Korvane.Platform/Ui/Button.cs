namespace Korvane.Platform.Ui;

/// <summary>A pressable rectangle: a click (down and up on it) or the controller's confirm button calls <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on each click while the button can be pressed.</summary>
    public readonly UiEvent onClick = new();

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e) { if (IsUsable) onClick.Invoke(); }

    /// <inheritdoc />
    public override void OnSubmit() { if (IsUsable) onClick.Invoke(); }
}
