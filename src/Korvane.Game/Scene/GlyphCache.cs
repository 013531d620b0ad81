using Korvane.Game.Input;

namespace Korvane.Game.Scene;

/// <summary>The binding pictures, painted once per run and shared by every scene built in it.</summary>
public static class GlyphCache
{
    private static INamedImage[]? mouse, xbox, playStation;

    /// <summary>Mouse buttons and wheel.</summary>
    public static INamedImage[] Mouse => mouse ??= GlyphPainter.Mouse();
    /// <summary>The Xbox family's controls.</summary>
    public static INamedImage[] Xbox => xbox ??= GlyphPainter.Xbox();
    /// <summary>The PlayStation family's controls.</summary>
    public static INamedImage[] PlayStation => playStation ??= GlyphPainter.PlayStation();
}
