using System.Globalization;
using System.Numerics;

namespace Korvane.Platform.Ui;

/// <summary>A horizontal bar with a handle: the value runs from <see cref="minValue"/> at the left edge to
/// <see cref="maxValue"/> at the right; dragging, pressing on the bar or the controller's left and right change it.</summary>
public sealed class Slider : Selectable
{
    private float current;

    /// <summary>Value at the left end.</summary>
    public float minValue;
    /// <summary>Value at the right end.</summary>
    public float maxValue = 1f;
    /// <summary>Round the value to whole numbers.</summary>
    public bool wholeNumbers;
    /// <summary>How far one controller press moves the value; 0: a twentieth of the range (1 for whole numbers).</summary>
    public float step;
    /// <summary>The filled part, stretched from the left to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>The handle, placed at the value.</summary>
    public RectTransform? handleRect;
    /// <summary>Called with the new value whenever it changes.</summary>
    public readonly ValueEvent<float> onValueChanged = new();

    /// <summary>The value, kept within the range (and whole when asked); a change calls <see cref="onValueChanged"/>.</summary>
    public float value { get => current; set => Set(value, true); }

    /// <summary>Where the value sits in the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect != null) { fillRect.anchorMin = new Vector2(0, 0); fillRect.anchorMax = new Vector2(t, 1); }
        if (handleRect != null) { handleRect.anchorMin = new Vector2(t, 0.5f); handleRect.anchorMax = new Vector2(t, 0.5f); }
    }

    /// <inheritdoc />
    public override string? ValueText => current.ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc />
    public override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsUsable) FollowPointer(e.position);
    }

    /// <inheritdoc />
    public override void OnDrag(PointerEventData e) { if (IsUsable && isPointerDown) FollowPointer(e.position); }

    private void FollowPointer(Vector2 p)
    {
        var r = ScreenRect;
        if (r.width <= 0) return;
        normalizedValue = (p.X - r.x) / r.width;
    }

    /// <summary>The value change of one controller press.</summary>
    public float Step => step > 0 ? step : wholeNumbers ? 1f : (maxValue - minValue) / 20f;

    /// <inheritdoc />
    public override bool OnNavigate(Vector2 direction)
    {
        if (direction.X == 0 || !IsUsable) return false;
        value = current + Math.Sign(direction.X) * Step;
        return true;
    }
}
