using Korvane.Platform.Rendering;

namespace Korvane.Platform.TouchControls;

/// <summary>The plain white pictures of touch sprites, drawn once and tinted by each sprite's colour.</summary>
public static class TouchTextures
{
    private const int Size = 128;
    private static Texture2D? disc, ring, square;

    /// <summary>The white picture of a shape (created once).</summary>
    public static Texture2D For(TouchSpriteShape shape) => shape switch
    {
        TouchSpriteShape.Ring => ring ??= Draw("TouchRing", (x, y) => RingAlpha(x, y)),
        TouchSpriteShape.Square => square ??= Draw("TouchSquare", (x, y) => SquareAlpha(x, y)),
        _ => disc ??= Draw("TouchDisc", (x, y) => Edge(Radius(x, y), Size * 0.5f - 1f)),
    };

    private static float Radius(float x, float y)
    {
        float c = Size * 0.5f;
        return MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
    }

    // Coverage of a point at distance d inside a radius, one pixel of soft edge.
    private static float Edge(float d, float radius) => Math.Clamp(radius - d + 0.5f, 0f, 1f);

    private static float RingAlpha(float x, float y)
    {
        float d = Radius(x, y), outer = Size * 0.5f - 1f, width = Size * 0.07f;
        float a = Edge(d, outer) * (1f - Edge(d, outer - width));
        // A faint fill shows the ring's whole area.
        return Math.Max(a, 0.18f * Edge(d, outer));
    }

    private static float SquareAlpha(float x, float y)
    {
        float r = Size * 0.18f, lo = r + 1f, hi = Size - r - 1f;
        float cx = Math.Clamp(x, lo, hi), cy = Math.Clamp(y, lo, hi);
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Edge(d, r);
    }

    private static Texture2D Draw(string name, Func<float, float, float> alpha)
    {
        var t = new Texture2D(Size, Size) { name = name };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel(x, y, new Color(1f, 1f, 1f, alpha(x + 0.5f, y + 0.5f)));
        t.Apply();
        return t;
    }
}
