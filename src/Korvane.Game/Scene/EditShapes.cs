using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The geometry of edited walls, floors and roofs, derived from their tile patterns so that what the player
/// cut away is exactly what disappears. Each shape is a list of convex pieces (each one collider) in the piece's own
/// space. Tile order is row by row from tile 0: for a wall, rows run top to bottom and columns along +x; for a floor or
/// roof, rows run from +z to -z and columns along +x.</summary>
public static class EditShapes
{
    private const float H = PieceTemplates.Cell / 2f;
    private const float T = PieceTemplates.Thickness;

    /// <summary>The on state of tile i of an n-tile mask (tile 0 in the highest bit).</summary>
    public static bool IsOn(int mask, int tile, int count) => ((mask >> (count - 1 - tile)) & 1) != 0;

    /// <summary>Rectangles (first row, last row, first column, last column) covering the on cells of a grid exactly:
    /// runs along each row, merged down with equal runs of the rows below.</summary>
    public static List<(int r0, int r1, int c0, int c1)> Rectangles(int mask, int rows, int cols)
    {
        int n = rows * cols;
        var runs = new List<(int r0, int r1, int c0, int c1)>();
        for (int r = 0; r < rows; r++)
        {
            int c = 0;
            while (c < cols)
            {
                if (!IsOn(mask, r * cols + c, n)) { c++; continue; }
                int c0 = c;
                while (c < cols && IsOn(mask, r * cols + c, n)) c++;
                int open = runs.FindIndex(x => x.r1 == r - 1 && x.c0 == c0 && x.c1 == c - 1);
                if (open >= 0) runs[open] = runs[open] with { r1 = r };
                else runs.Add((r, r, c0, c - 1));
            }
        }
        return runs;
    }

    /// <summary>The wall with the off tiles of a 9-tile pattern removed: one box per rectangle of on tiles.</summary>
    public static Mesh[] WallPieces(int mask)
    {
        float w = PieceTemplates.Cell / 3f, h = PieceTemplates.Storey / 3f, top = PieceTemplates.Storey / 2f;
        var list = new List<Mesh>();
        foreach (var (r0, r1, c0, c1) in Rectangles(mask, 3, 3))
            list.Add(ShapeMesh.BoxMesh("WallPiece", new Vector3(-H + c0 * w, top - (r1 + 1) * h, -T / 2), new Vector3(-H + (c1 + 1) * w, top - r0 * h, T / 2)));
        return list.ToArray();
    }

    /// <summary>The floor quarters that stay for a 4-tile pattern, joined where they line up.</summary>
    public static Mesh[] FloorPieces(int mask)
    {
        var list = new List<Mesh>();
        foreach (var (r0, r1, c0, c1) in Rectangles(mask, 2, 2))
            list.Add(ShapeMesh.BoxMesh("FloorPiece", new Vector3(-H + c0 * H, -T / 2, H - (r1 + 1) * H), new Vector3(-H + (c1 + 1) * H, T / 2, H - r0 * H)));
        return list.ToArray();
    }

    /// <summary>The corner of roof tile i (tile 0 at -x +z, tile 1 at +x +z, tile 2 at -x -z, tile 3 at +x -z), on the base plane.</summary>
    public static Vector3 RoofCorner(int tile) => new(tile % 2 == 0 ? -H : H, 0, tile < 2 ? H : -H);

    /// <summary>Height of the roof's middle for a pattern: a planar slope when two neighbouring corners are raised, else the apex.</summary>
    public static float RoofCentreHeight(int mask)
    {
        // Neighbouring pairs: the two top, the two bottom, the two left, the two right corners.
        return mask is 3 or 12 or 5 or 10 ? PieceTemplates.RoofHeight / 2f : PieceTemplates.RoofHeight;
    }

    /// <summary>A roof whose corners are raised to the apex height where tiles are off, on the thin slab under the base
    /// plane; all on is the pyramid. Pieces: the slab, then one prism per side from the middle to two corners.</summary>
    public static Mesh[] RoofPieces(int mask)
    {
        float rise = PieceTemplates.RoofHeight;
        var corner = new Vector3[4];
        for (int i = 0; i < 4; i++) corner[i] = RoofCorner(i) + (IsOn(mask, i, 4) ? Vector3.Zero : new Vector3(0, rise, 0));
        var apex = new Vector3(0, RoofCentreHeight(mask), 0);
        var list = new List<Mesh> { ShapeMesh.BoxMesh("RoofSlab", new Vector3(-H, -PieceTemplates.RoofSlab, -H), new Vector3(H, 0, H)) };
        // Sides in order round the square: top (0,1), right (1,3), bottom (3,2), left (2,0).
        foreach (var (a, b) in new[] { (0, 1), (1, 3), (3, 2), (2, 0) })
            list.Add(Prism("RoofSide", apex, corner[a], corner[b]));
        return list.ToArray();
    }

    // The solid between a sloped triangle (middle, two corners) and its footprint on the base plane.
    private static Mesh Prism(string name, Vector3 top0, Vector3 top1, Vector3 top2)
    {
        Vector3 B(Vector3 p) => p with { Y = 0 };
        var inside = (B(top0) + B(top1) + B(top2)) / 3f + new Vector3(0, 0.05f, 0);
        var m = new ShapeMesh(inside);
        m.Face(top0, top1, top2);
        m.Face(B(top0), B(top1), B(top2));
        SideFace(m, top0, top1);
        SideFace(m, top1, top2);
        SideFace(m, top2, top0);
        return m.Finish(name);
    }

    // A vertical face from the base plane up to a top edge; a triangle where one end sits on the base.
    private static void SideFace(ShapeMesh m, Vector3 a, Vector3 b)
    {
        var a0 = a with { Y = 0 }; var b0 = b with { Y = 0 };
        bool aLow = a.Y < 1e-4f, bLow = b.Y < 1e-4f;
        if (aLow && bLow) return;
        if (aLow) m.Face(a0, b, b0);
        else if (bLow) m.Face(a0, a, b0);
        else m.Face(a0, a, b, b0);
    }
}
