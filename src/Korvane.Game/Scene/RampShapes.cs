using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Scene;

/// <summary>The traced ramps: half-width ramps that follow a path of one, two or three cell edges in the canonical
/// orientation (up the +x edge towards +z, then along the +z edge towards -x, then down the -x edge towards -z), rising
/// one storey along the path. The path runs through quarter squares of the cell; straight squares are sloped slabs,
/// squares where the path turns wind round a small post at the cell's middle.</summary>
public static class RampShapes
{
    private const float H = PieceTemplates.Cell / 2f;
    private const float T = PieceTemplates.Thickness;
    private const float Lo = -PieceTemplates.Storey / 2f;
    // Two wedges meet at the square's outer corner, so they cover it exactly with the fewest triangles.
    private const int WedgesPerTurn = 2;
    // Half the side of the post at the cell's middle that a turn winds round.
    private const float PostHalf = 0.3f;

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

    // The spiral part of a turn: a strip round a small post at the cell's middle, its height growing with the angle,
    // so the surface runs on without steps; the post fills the corner the strip leaves.
    private static IEnumerable<Mesh> TurnWedges(float fromDeg, float y0, float y1)
    {
        int n = WedgesPerTurn;
        var inner = new Vector3[n + 1]; var outer = new Vector3[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = fromDeg + i * 90f / n, y = y0 + (y1 - y0) * i / n;
            var o = OnSquareEdge(a, H); var q = OnSquareEdge(a, PostHalf);
            outer[i] = new Vector3(o.X, y, o.Y);
            inner[i] = new Vector3(q.X, y, q.Y);
        }
        var down = new Vector3(0, T, 0);
        var m = new ShapeMesh(Vector3.Zero);
        var middle = OnSquareEdge(fromDeg + 45f, H * 0.6f);
        for (int i = 0; i < n; i++)
        {
            Tri(m, inner[i], outer[i], outer[i + 1], Vector3.UnitY);
            Tri(m, inner[i], outer[i + 1], inner[i + 1], Vector3.UnitY);
            Tri(m, inner[i] - down, outer[i] - down, outer[i + 1] - down, -Vector3.UnitY);
            Tri(m, inner[i] - down, outer[i + 1] - down, inner[i + 1] - down, -Vector3.UnitY);
            var towardsMiddle = new Vector3(middle.X, (outer[i].Y + outer[i + 1].Y) / 2 - T / 2, middle.Y);
            m.FaceAround(towardsMiddle, outer[i], outer[i + 1], outer[i + 1] - down, outer[i] - down);
            m.FaceAround(towardsMiddle, inner[i], inner[i + 1], inner[i + 1] - down, inner[i] - down);
        }
        yield return m.Finish("RampTurn");
        var corner = OnSquareEdge(fromDeg + 45f, PostHalf);
        var lo = new Vector3(MathF.Min(0, corner.X), y0 - T, MathF.Min(0, corner.Y));
        var hi = new Vector3(MathF.Max(0, corner.X), y1, MathF.Max(0, corner.Y));
        yield return ShapeMesh.BoxMesh("RampPost", lo, hi);
    }

    // A triangle wound so its front faces the given way.
    private static void Tri(ShapeMesh m, Vector3 a, Vector3 b, Vector3 c, Vector3 outward) => m.FaceAround((a + b + c) / 3f - outward * 0.1f, a, b, c);

    // Where the ray from the cell's middle at an angle leaves the square of a half size round it.
    private static Vector2 OnSquareEdge(float deg, float half)
    {
        float r = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float k = half / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = d * k;
        // Snap the corners and axes exactly, so neighbouring pieces meet.
        return new Vector2(Snap(p.X, half), Snap(p.Y, half));
    }

    private static float Snap(float v, float half)
    {
        if (MathF.Abs(v) < 1e-4f) return 0;
        if (MathF.Abs(MathF.Abs(v) - half) < 1e-4f) return MathF.Sign(v) * half;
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
