using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Scene;

/// <summary>The traced ramps: half-width ramps that follow a path of one, two or three cell edges in the canonical
/// orientation (up the +x edge towards +z, then along the +z edge towards -x, then down the -x edge towards -z), rising
/// one storey along the path. The path runs through quarter squares of the cell; straight squares are sloped slabs,
/// squares where the path turns are spiral wedges round the cell's middle.</summary>
public static class RampShapes
{
    private const float H = PieceTemplates.Cell / 2f;
    private const float T = PieceTemplates.Thickness;
    private const float Lo = -PieceTemplates.Storey / 2f;
    // Two wedges meet at the square's outer corner, so they cover it exactly with the fewest triangles.
    private const int WedgesPerTurn = 2;

    // A quarter square of the path: its low corner, the direction of travel, and for a turn the angle (degrees, in the
    // x-z plane from +x towards +z) of the edge it is entered by.
    private readonly record struct Step(Vector2 min, Vector2 travel, float turnFrom, bool turn);

    private static Step[] Path(int edges) => edges switch
    {
        1 => new[] { Straight(0, -H, 0, 1), Straight(0, 0, 0, 1) },
        2 => new[] { Straight(0, -H, 0, 1), Turn(0, 0, 0), Straight(-H, 0, -1, 0) },
        3 => new[] { Straight(0, -H, 0, 1), Turn(0, 0, 0), Turn(-H, 0, 90), Straight(-H, -H, 0, -1) },
        _ => throw new ArgumentOutOfRangeException(nameof(edges), edges, "a traced ramp follows one to three edges"),
    };

    private static Step Straight(float x, float z, float tx, float tz) => new(new Vector2(x, z), new Vector2(tx, tz), 0, false);
    private static Step Turn(float x, float z, float from) => new(new Vector2(x, z), Vector2.Zero, from, true);

    /// <summary>Number of quarter squares the path of a traced ramp runs through.</summary>
    public static int Squares(int edges) => edges + 1;

    /// <summary>The convex pieces of the traced ramp along a path of one, two or three edges.</summary>
    public static Mesh[] RampPieces(int edges)
    {
        var path = Path(edges);
        float rise = PieceTemplates.Storey / path.Length;
        var list = new List<Mesh>();
        for (int k = 0; k < path.Length; k++)
        {
            float y0 = Lo + k * rise, y1 = y0 + rise;
            var s = path[k];
            if (s.turn) list.AddRange(TurnWedges(s.turnFrom, y0, y1));
            else list.Add(StraightSquare(s, y0, y1));
        }
        return list.ToArray();
    }

    private static Mesh StraightSquare(Step s, float y0, float y1)
    {
        var c = new Vector2[] { s.min, s.min + new Vector2(H, 0), s.min + new Vector2(H, H), s.min + new Vector2(0, H) };
        // Height grows along the travel, from the entry side of the square.
        float entry = MathF.Min(Vector2.Dot(c[0], s.travel), Vector2.Dot(c[2], s.travel));
        Vector3 Top(Vector2 p) => new(p.X, y0 + (y1 - y0) * (Vector2.Dot(p, s.travel) - entry) / H, p.Y);
        var top = c.Select(Top).ToArray();
        return Slab("RampSquare", top);
    }

    // The spiral part of a turn: wedges round the cell's middle, each rising with its angle.
    private static IEnumerable<Mesh> TurnWedges(float fromDeg, float y0, float y1)
    {
        float step = 90f / WedgesPerTurn;
        for (int i = 0; i < WedgesPerTurn; i++)
        {
            float a0 = fromDeg + i * step, a1 = a0 + step;
            float ya = y0 + (y1 - y0) * i / WedgesPerTurn, yb = y0 + (y1 - y0) * (i + 1) / WedgesPerTurn;
            var pa = OnSquareEdge(a0); var pb = OnSquareEdge(a1);
            var top = new[] { new Vector3(0, ya, 0), new Vector3(pa.X, ya, pa.Y), new Vector3(pb.X, yb, pb.Y), new Vector3(0, yb, 0) };
            yield return Slab("RampWedge", top);
        }
    }

    // Where the ray from the cell's middle at an angle leaves the cell's outline.
    private static Vector2 OnSquareEdge(float deg)
    {
        float r = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float k = H / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = d * k;
        // Snap the corners and axes exactly, so neighbouring pieces meet.
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    private static float Snap(float v)
    {
        if (MathF.Abs(v) < 1e-4f) return 0;
        if (MathF.Abs(MathF.Abs(v) - H) < 1e-4f) return MathF.Sign(v) * H;
        return v;
    }

    // A slab under four top corners (in order round the top): the top faces, the underside a thickness lower, and the sides.
    private static Mesh Slab(string name, Vector3[] top)
    {
        var down = new Vector3(0, T, 0);
        var bottom = top.Select(p => p - down).ToArray();
        var inside = Vector3.Zero;
        foreach (var p in top) inside += p;
        inside = inside / top.Length - down * 0.5f;
        var m = new ShapeMesh(inside);
        m.Face(top[0], top[1], top[2]);
        m.Face(top[0], top[2], top[3]);
        m.Face(bottom[0], bottom[1], bottom[2]);
        m.Face(bottom[0], bottom[2], bottom[3]);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            // Two top corners above one another (the middle of a spiral) bound no side.
            if (new Vector2(top[i].X - top[j].X, top[i].Z - top[j].Z).LengthSquared() < 1e-8f) continue;
            m.Face(top[i], top[j], bottom[j], bottom[i]);
        }
        return m.Finish(name);
    }
}
