using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>A notice or hint whose letters follow the text-size setting: its box, its label and its place beside its
/// anchor grow together, from the sizes it was built with.</summary>
public sealed class ScaledText : Component
{
    private Vector2 baseSize, basePosition, baseLabelSize;
    private int baseFont;
    private bool captured;

    /// <summary>The label inside the box.</summary>
    public Text? label;

    /// <summary>Sizes the box and label for a text scale.</summary>
    public void Apply(float scale)
    {
        var rt = GetComponent<RectTransform>();
        var lrt = label?.GetComponent<RectTransform>();
        if (rt == null || label == null || lrt == null) return;
        if (!captured)
        {
            captured = true;
            baseSize = rt.sizeDelta; basePosition = rt.anchoredPosition; baseLabelSize = lrt.sizeDelta; baseFont = label.fontSize;
        }
        rt.sizeDelta = baseSize * scale;
        // Hints stack round their anchor: the spacing grows with them, the sideways offset keeps them clear of the aim.
        rt.anchoredPosition = new Vector2(basePosition.X + (scale - 1f) * baseSize.X / 2f, basePosition.Y * scale);
        lrt.sizeDelta = baseLabelSize * scale;
        label.fontSize = Math.Max(1, (int)MathF.Round(baseFont * scale));
    }

    /// <summary>Applies a text scale to every edit hint and every label marked for it.</summary>
    public static void ApplyAll(float scale)
    {
        foreach (var hint in EngineObject.FindObjectsOfType<EditHint>(true))
        {
            var s = hint.GetComponent<ScaledText>() ?? hint.gameObject.AddComponent<ScaledText>();
            s.label ??= hint.label;
            s.Apply(scale);
        }
        foreach (var s in EngineObject.FindObjectsOfType<ScaledText>(true))
            if (s.GetComponent<EditHint>() == null) s.Apply(scale);
    }
}
