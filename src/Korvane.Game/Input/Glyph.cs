using Korvane.Platform.Rendering;

namespace Korvane.Game.Input;

/// <summary>A picture of a binding (a mouse button, a controller's face button), named by the binding it shows.</summary>
public sealed class Glyph : INamedImage
{
    /// <summary>Makes a named picture.</summary>
    public Glyph(string name, Texture2D texture) { this.name = name; this.texture = texture; }

    /// <inheritdoc />
    public string name { get; }
    /// <summary>The picture.</summary>
    public Texture2D texture { get; }
}
