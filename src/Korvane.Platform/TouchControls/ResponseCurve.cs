using System.Numerics;

namespace Korvane.Platform.TouchControls;

/// <summary>A response curve through points sorted by x, straight between them and flat outside.</summary>
public sealed class ResponseCurve
{
    private readonly Vector2[] points;

    /// <summary>A curve through the given points (at least one), sorted by x.</summary>
    public ResponseCurve(params Vector2[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A curve needs at least one point.", nameof(points));
        this.points = points.OrderBy(p => p.X).ToArray();
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static ResponseCurve Linear() => new(Vector2.Zero, Vector2.One);

    /// <summary>The curve's value at x.</summary>
    public float Evaluate(float x)
    {
        if (x <= points[0].X) return points[0].Y;
        for (int i = 1; i < points.Length; i++)
        {
            var b = points[i];
            if (x > b.X) continue;
            var a = points[i - 1];
            return b.X == a.X ? b.Y : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
        }
        return points[^1].Y;
    }
}
