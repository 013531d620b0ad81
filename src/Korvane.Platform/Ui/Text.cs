using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>A label drawn inside its rectangle; lines split at '\n'.</summary>
public sealed class Text : Behaviour
{
    private string content = "";

    /// <summary>The words shown.</summary>
    public string text { get => content; set => content = value ?? ""; }

    /// <summary>Letter height in pixels; 14 to 48 stay crisp.</summary>
    public int fontSize = 14;
    /// <summary>Letter colour; alpha blends.</summary>
    public Color color = Color.white;
    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>The letter height drawn on the screen: <see cref="fontSize"/> scaled with the canvases, at least 1.</summary>
    public int pixelSize => Math.Max(1, (int)MathF.Round(fontSize * Canvas.scaleFactor));
    /// <summary>Whether pointer hits stop at this label (for widgets).</summary>
    public bool raycastTarget;
}
