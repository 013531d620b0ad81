using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The traced ramps: half-width ramps that follow a path of one, two or three cell edges in the canonical
/// orientation (up the +x edge towards +z, then along the +z edge towards -x, then down the -x edge towards -z), rising
/// one storey along the path. The path runs through quarter squares of the cell: straight squares slope along their
/// travel, squares where the path turns wind round a small post at the cell's middle. Like every ramp shape the ramp
/// is solid from its walking surface down to its base, and its colliders are cut at the pivot's level into a lower and
/// an upper part.</summary>
public static class RampShapes
{
    private const float H = PieceTemplates.Cell / 2f;
    private const float Base = -PieceTemplates.Storey / 2f;
    // Two wedges meet at the square's outer corner, so they cover it exactly with the fewest triangles.
    private const int WedgesPerTurn = 2;
    // Half the side of the post at the cell's middle that a turn winds round.
    private const float PostHalf = 0.3f;

    /// <summary>A traced ramp: its look, and its convex colliders below and above the pivot's level.</summary>
    public sealed record TracedRamp(Mesh look, Mesh[] lower, Mesh[] upper);

    // A stretch of the path between two cross lines (inner end, outer end), each at one height; the footprint is
    // a0, a1, b1, b0. Ends that are the path's own start or finish are drawn, inner ones are hidden between stretches.
    private readonly record struct Stretch(Vector2 a0, Vector2 a1, float ha, Vector2 b0, Vector2 b1, float hb, bool aOpen, bool bOpen);

    /// <summary>The traced ramp along a path of one, two or three edges.</summary>
    public static TracedRamp Build(int edges)
    {
        if (edges is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(edges), edges, "a traced ramp follows one to three edges");
        var path = Path(edges);
        var look = path.Select(s => Column("RampLook", s, Base, s.ha, s.hb, drawEnds: false)).ToList();
        var lower = new List<Mesh>(); var upper = new List<Mesh>();
        foreach (var s in path.SelectMany(SplitAtPivotLevel))
        {
            lower.Add(Column("RampLower", s, Base, MathF.Min(s.ha, 0), MathF.Min(s.hb, 0), drawEnds: true));
            if (s.ha > 1e-5f || s.hb > 1e-5f) upper.Add(Column("RampUpper", s, 0, MathF.Max(s.ha, 0), MathF.Max(s.hb, 0), drawEnds: true));
        }
        return new TracedRamp(ShapeMesh.Merge($"RampTraced{edges}", look), lower.ToArray(), upper.ToArray());
    }

    // The stretches of the path, rising evenly square by square from the base to one storey up.
    private static List<Stretch> Path(int edges)
    {
        int squares = edges + 1;
        float rise = PieceTemplates.Storey / squares;
        var list = new List<Stretch>();
        // Up the +x edge: the quarter at -z, then on to +z (a straight square, or a turn towards -x).
        list.Add(StraightUp(0, Base, Base + rise));
        if (edges == 1) { list.Add(StraightUp(H, Base + rise, Base + 2 * rise)); }
        else
        {
            Turn(list, 0, Base + rise, Base + 2 * rise);
            // Along the +z edge towards -x; the strip beside the post runs on at the post's height.
            if (edges == 2) list.Add(new Stretch(new(0, 0), new(0, H), Base + 2 * rise, new(-H, 0), new(-H, H), Base + 3 * rise, false, false));
            else
            {
                Turn(list, 90, Base + 2 * rise, Base + 3 * rise);
                // Down the -x edge towards -z.
                list.Add(new Stretch(new(0, 0), new(-H, 0), Base + 3 * rise, new(0, -H), new(-H, -H), Base + 4 * rise, false, false));
            }
        }
        list[0] = list[0] with { aOpen = true };
        list[^1] = list[^1] with { bOpen = true };
        return list;
    }

    // A straight quarter of the +x half, from z0 to z0 + H, its height from y0 to y1.
    private static Stretch StraightUp(float z0, float y0, float y1) =>
        new(new(0, z0 - H), new(H, z0 - H), y0, new(0, z0), new(H, z0), y1, false, false);

    // A turn in the quarter between two axes (fromDeg and fromDeg + 90, from +x towards +z): wedges whose height grows
    // with the angle round a post in the corner, so the surface runs on without steps.
    private static void Turn(List<Stretch> into, float fromDeg, float y0, float y1)
    {
        for (int i = 0; i < WedgesPerTurn; i++)
        {
            float a = fromDeg + i * 90f / WedgesPerTurn, b = a + 90f / WedgesPerTurn;
            float ha = y0 + (y1 - y0) * i / WedgesPerTurn, hb = y0 + (y1 - y0) * (i + 1) / WedgesPerTurn;
            into.Add(new Stretch(OnSquare(a, PostHalf), OnSquare(a, H), ha, OnSquare(b, PostHalf), OnSquare(b, H), hb, false, false));
        }
        // The post stands in the corner of the cell's middle, as high as the turn goes.
        var c = OnSquare(fromDeg + 45f, PostHalf);
        var p0 = Vector2.Zero; var p1 = new Vector2(c.X, 0); var p2 = c; var p3 = new Vector2(0, c.Y);
        into.Add(new Stretch(p0, p1, y1, p3, p2, y1, true, true));
    }

    // Where the ray from the cell's middle at an angle leaves the square of a half size round it.
    private static Vector2 OnSquare(float deg, float half)
    {
        float r = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var p = d * (half / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
        // Snap the corners and axes exactly, so neighbouring pieces meet.
        static float Snap(float v, float half) =>
            MathF.Abs(v) < 1e-4f ? 0 : MathF.Abs(MathF.Abs(v) - half) < 1e-4f ? MathF.Sign(v) * half : v;
        return new Vector2(Snap(p.X, half), Snap(p.Y, half));
    }

    // A stretch that crosses the pivot's level is cut there, so each cut collider lies on one side of it.
    private static IEnumerable<Stretch> SplitAtPivotLevel(Stretch s)
    {
        if (!(s.ha < 0 && s.hb > 0 || s.ha > 0 && s.hb < 0)) { yield return s; yield break; }
        float t = -s.ha / (s.hb - s.ha);
        var c0 = Vector2.Lerp(s.a0, s.b0, t); var c1 = Vector2.Lerp(s.a1, s.b1, t);
        yield return s with { b0 = c0, b1 = c1, hb = 0 };
        yield return s with { a0 = c0, a1 = c1, ha = 0 };
    }

    // The solid over a stretch's footprint from a bottom height up to its tops: top, underside, the two long sides and
    // (when asked, or where they are the path's ends) the two cross sides.
    private static Mesh Column(string name, Stretch s, float bottom, float ta, float tb, bool drawEnds)
    {
        Vector3 Top(Vector2 p, float h) => new(p.X, h, p.Y);
        Vector3 Bot(Vector2 p) => new(p.X, bottom, p.Y);
        var a0 = Top(s.a0, ta); var a1 = Top(s.a1, ta); var b0 = Top(s.b0, tb); var b1 = Top(s.b1, tb);
        var mid = (s.a0 + s.a1 + s.b0 + s.b1) / 4;
        var inside = new Vector3(mid.X, (bottom + MathF.Min(ta, tb)) / 2, mid.Y);
        var m = new ShapeMesh(inside);
        void Face(params Vector3[] c)
        {
            // Flat sides (a top at the bottom) and sliver faces add nothing.
            var n = Vector3.Cross(c[1] - c[0], c[2] - c[0]);
            if (n.LengthSquared() < 1e-10f) return;
            m.Face(c);
        }
        Face(a0, a1, b1);
        Face(a0, b1, b0);
        Face(Bot(s.a0), Bot(s.a1), Bot(s.b1), Bot(s.b0));
        Face(a1, b1, Bot(s.b1), Bot(s.a1));
        Face(a0, b0, Bot(s.b0), Bot(s.a0));
        if (drawEnds || s.aOpen) Face(a0, a1, Bot(s.a1), Bot(s.a0));
        if (drawEnds || s.bOpen) Face(b0, b1, Bot(s.b1), Bot(s.b0));
        return m.Finish(name);
    }
}
