using System.Numerics;
using Korvane.Platform.Core;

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

    /// <summary>A line in the world, visible in the debug view for a duration (0: this frame).</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f)
        => Add(start, end, color, Time.time + duration);

    /// <summary>A ray from a point along a vector, visible in the debug view for a duration.</summary>
    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f)
        => DrawLine(start, start + dir, color, duration);

    /// <summary>Drops lines whose time has passed.</summary>
    public static void Expire(float now)
    {
        int w = 0;
        for (int i = 0; i < lines.Count; i++) if (lines[i].expires >= now) lines[w++] = lines[i];
        if (w < lines.Count) lines.RemoveRange(w, lines.Count - w);
    }

    /// <summary>The debug key (F3 unless rebound) pressed this frame turns the debug view on or off; the frame loop calls it after reading input, in every host.</summary>
    public static void UpdateToggle()
    {
        if (Input.FixedKeys.WasPressed(Input.FixedKeys.DebugView)) Visible = !Visible;
    }

    /// <summary>Drops every line.</summary>
    public static void Clear() => lines.Clear();

    /// <summary>Drops every line and turns the debug view off, as at the start of a run: a scene built again (a replay
    /// stepping back) replays the F3 presses from a known state instead of flipping the view each time.</summary>
    public static void Reset() { lines.Clear(); Visible = false; }
}
