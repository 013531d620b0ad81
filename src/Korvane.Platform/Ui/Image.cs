using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>A filled rectangle of a colour, optionally showing a texture tinted by the colour.</summary>
public sealed class Image : Behaviour
{
    /// <summary>Fill or tint colour; alpha blends.</summary>
    public Color color = Color.white;
    /// <summary>A picture stretched over the rectangle, or none for a plain fill.</summary>
    public Texture2D? texture;
    /// <summary>Whether pointer hits stop at this image (for widgets).</summary>
    public bool raycastTarget = true;
}
