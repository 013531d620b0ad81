using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>A horizontal bar whose value runs from <see cref="minValue"/> to <see cref="maxValue"/>.</summary>
public sealed class Slider : Behaviour
{
    private float current;

    /// <summary>Value at the left end.</summary>
    public float minValue;
    /// <summary>Value at the right end.</summary>
    public float maxValue = 1f;
    /// <summary>Whether the player may change it.</summary>
    public bool interactable = true;
    /// <summary>Called with the new value whenever it changes.</summary>
    public readonly ValueEvent<float> onValueChanged = new();

    /// <summary>The value, kept within the range; a change calls <see cref="onValueChanged"/>.</summary>
    public float value { get => current; set => Set(value, true); }

    /// <summary>Sets the value without calling <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        bool changed = v != current;
        current = v;
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>Sets the value from a screen point over the bar (pixels, origin top left).</summary>
    public void FollowPointer(Vector2 p)
    {
        var r = gameObject.GetComponent<RectTransform>()?.rect ?? default;
        if (r.width <= 0 || !interactable) return;
        value = minValue + (maxValue - minValue) * Math.Clamp((p.X - r.x) / r.width, 0f, 1f);
    }
}
