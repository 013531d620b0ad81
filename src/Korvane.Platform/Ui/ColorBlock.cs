using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>The four looks of a widget: normal, under the pointer or focused, pressed, and not pressable.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor)
{
    /// <summary>Dark slate widgets that light up under the pointer.</summary>
    public static ColorBlock Default => new(
        new Color(0.16f, 0.19f, 0.25f, 0.95f), new Color(0.26f, 0.33f, 0.45f, 1f),
        new Color(0.12f, 0.42f, 0.75f, 1f), new Color(0.1f, 0.1f, 0.12f, 0.35f));

    /// <summary>The chosen option of a group: a bright fill, unlike any of the four looks.</summary>
    public static Color ChosenColor => new(0.2f, 0.52f, 0.86f, 1f);

    /// <summary>The chosen option under the pointer or the controller's focus.</summary>
    public static Color ChosenHighlightColor => new(0.36f, 0.66f, 0.98f, 1f);
}
