namespace Korvane.Platform.Ui;

/// <summary>A pressable rectangle: a click (down and up on it) or the controller's confirm button calls <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on each click while the button can be pressed.</summary>
    public readonly UiEvent onClick = new();

    private bool isChosen;

    /// <summary>The chosen option of a group (a scheme, a controller family): it shows the chosen look and keeps the
    /// pointer and the controller's focus, but pressing it again does nothing.</summary>
    public bool chosen
    {
        get => isChosen;
        set { if (isChosen == value) return; isChosen = value; ApplyLook(); }
    }

    /// <inheritdoc />
    protected override bool IsChosen => isChosen;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e) { if (IsUsable && !isChosen) onClick.Invoke(); }

    /// <inheritdoc />
    public override void OnSubmit() { if (IsUsable && !isChosen) onClick.Invoke(); }
}
