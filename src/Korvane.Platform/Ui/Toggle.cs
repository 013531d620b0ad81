namespace Korvane.Platform.Ui;

/// <summary>An on/off box: a click or the controller's confirm button flips <see cref="isOn"/> and calls <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on;

    /// <summary>The mark shown while the toggle is on.</summary>
    public Image? graphic;
    /// <summary>Called with the new state whenever it changes.</summary>
    public readonly ValueEvent<bool> onValueChanged = new();

    /// <summary>The state; setting a different value calls <see cref="onValueChanged"/>.</summary>
    public bool isOn { get => on; set => Set(value, true); }

    /// <summary>Sets the state without calling <see cref="onValueChanged"/> (for showing a loaded value).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (graphic != null) graphic.enabled = value;
        if (on == value) return;
        on = value;
        if (notify) onValueChanged.Invoke(value);
    }

    /// <inheritdoc />
    public override string? ValueText => on ? "true" : "false";

    /// <inheritdoc />
    public override void OnEnable() { base.OnEnable(); if (graphic != null) graphic.enabled = on; }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e) { if (IsUsable) isOn = !on; }

    /// <inheritdoc />
    public override void OnSubmit() { if (IsUsable) isOn = !on; }
}
