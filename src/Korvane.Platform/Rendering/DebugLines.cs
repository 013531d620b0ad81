using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>Lines the game asked to see, kept for their duration; drawn while the debug view (F3) is on.</summary>
public static class DebugLines
{
    /// <summary>One line with the time it expires.</summary>
    public readonly record struct Line(Vector3 start, Vector3 end, Color color, float expires);

    private static readonly List<Line> lines = new();

    /// <summary>Whether the debug view is on.</summary>
    public static bool Visible { get; set; }

    /// <summary>The lines alive now.</summary>
    public static IReadOnlyList<Line> Lines => lines;

    /// <summary>Adds a line that lives until <paramref name="expires"/> (game time); a line with no duration lives one frame.</summary>
    public static void Add(Vector3 a, Vector3 b, Color c, float expires)
    {
        if (lines.Count >= 20000) lines.RemoveRange(0, 10000);
        lines.Add(new Line(a, b, c, expires));
    }

    /// <summary>Drops lines whose time has passed.</summary>
    public static void Expire(float now)
    {
        int w = 0;
        for (int i = 0; i < lines.Count; i++) if (lines[i].expires >= now) lines[w++] = lines[i];
        if (w < lines.Count) lines.RemoveRange(w, lines.Count - w);
    }

    /// <summary>F3 pressed this frame turns the debug view on or off; the window host calls it each frame.</summary>
    public static void UpdateToggle()
    {
        const int f3 = (int)Input.Key.F3;
        if (Input.RawInput.Current.keys[f3] && !Input.RawInput.Previous.keys[f3]) Visible = !Visible;
    }

    /// <summary>Drops every line.</summary>
    public static void Clear() => lines.Clear();
}
