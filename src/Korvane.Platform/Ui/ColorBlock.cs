using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>The four looks of a widget: normal, under the pointer or focused, pressed, and not pressable.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor)
{
    /// <summary>Dark slate widgets that light up under the pointer.</summary>
    public static ColorBlock Default => new(
        new Color(0.16f, 0.19f, 0.25f, 0.95f), new Color(0.26f, 0.33f, 0.45f, 1f),
        new Color(0.12f, 0.42f, 0.75f, 1f), new Color(0.1f, 0.1f, 0.12f, 0.35f));
}
