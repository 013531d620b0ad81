using System.Numerics;

namespace Korvane.Platform.Ui;

/// <summary>A screen rectangle in pixels: x, y of its top-left corner (y grows downwards), width and height.</summary>
public record struct Rect(float x, float y, float width, float height)
{
    /// <summary>Left edge.</summary>
    public readonly float xMin => x;
    /// <summary>Top edge.</summary>
    public readonly float yMin => y;
    /// <summary>Right edge.</summary>
    public readonly float xMax => x + width;
    /// <summary>Bottom edge.</summary>
    public readonly float yMax => y + height;
    /// <summary>Top-left corner.</summary>
    public readonly Vector2 position => new(x, y);
    /// <summary>Width and height.</summary>
    public readonly Vector2 size => new(width, height);
    /// <summary>The middle point.</summary>
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>True when the point lies inside or on the left/top edge (right and bottom edges excluded).</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>A rectangle from its corners.</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
}
