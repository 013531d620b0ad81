using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>The members of a batch that are closed boxes lined up with the axes (most placed pieces), as solid
/// blocks: a face lying inside one of them with its front towards the block's inside (the side of a floor against
/// its neighbour, the top of a wall inside the floor over it) can never be seen while that block is drawn.</summary>
internal sealed class Solids
{
    private const float HashCell = 2.5f;
    private const float Eps = 1e-3f;

    private readonly List<(Vector3 min, Vector3 max, int member, int layer)> boxes = new();
    private readonly Dictionary<(int, int, int), List<int>> hash = new();
    private readonly Stack<List<int>> spare = new();
    // Boxes over more cells than this (the ground) are kept apart and tried for every face: filing the ground cell by
    // cell took longer than all the rest of the first frame's batch.
    private const long MaxFiledCells = 512;
    private readonly List<int> big = new();

    private sealed class BoxShape { public int version = -1; public bool isBox; public Vector3 min, max; }
    private static readonly ConditionalWeakTable<Mesh, BoxShape> shapes = new();

    /// <summary>Finds the box-shaped members and files them by place.</summary>
    public void Collect(List<MeshRenderer> members)
    {
        boxes.Clear();
        big.Clear();
        foreach (var l in hash.Values) { l.Clear(); spare.Push(l); }
        hash.Clear();
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            var m = r.drawnMesh;
            if (m == null || !IsBox(m, out var lmin, out var lmax)) continue;
            var w = r.transform.localToWorldMatrix;
            var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
            for (int k = 0; k < 8; k++)
            {
                var local = new Vector3((k & 1) == 0 ? lmin.X : lmax.X, (k & 2) == 0 ? lmin.Y : lmax.Y, (k & 4) == 0 ? lmin.Z : lmax.Z);
                corners[k] = Vector3.Transform(local, w);
                mn = Vector3.Min(mn, corners[k]); mx = Vector3.Max(mx, corners[k]);
            }
            // Turned off the axes, the box is no longer its own bounding box.
            bool aligned = true;
            foreach (var p in corners)
                if (!(OnEither(p.X, mn.X, mx.X) && OnEither(p.Y, mn.Y, mx.Y) && OnEither(p.Z, mn.Z, mx.Z))) { aligned = false; break; }
            if (!aligned || !(mx.X - mn.X > Eps && mx.Y - mn.Y > Eps && mx.Z - mn.Z > Eps)) continue;
            int id = boxes.Count;
            boxes.Add((mn, mx, i, r.gameObject.layer & 31));
            long cells = (long)(Cell(mx.X) - Cell(mn.X) + 1) * (Cell(mx.Y) - Cell(mn.Y) + 1) * (Cell(mx.Z) - Cell(mn.Z) + 1);
            if (cells > MaxFiledCells) { big.Add(id); continue; }
            for (int hx = Cell(mn.X); hx <= Cell(mx.X); hx++)
                for (int hy = Cell(mn.Y); hy <= Cell(mx.Y); hy++)
                    for (int hz = Cell(mn.Z); hz <= Cell(mx.Z); hz++)
                    {
                        if (!hash.TryGetValue((hx, hy, hz), out var list)) hash[(hx, hy, hz)] = list = spare.Count > 0 ? spare.Pop() : new List<int>();
                        list.Add(id);
                    }
        }
    }

    private static bool OnEither(float v, float lo, float hi) => MathF.Abs(v - lo) < Eps || MathF.Abs(v - hi) < Eps;

    private static int Cell(float v) => (int)MathF.Floor(v / HashCell);

    /// <summary>The layer of a box (other than member <paramref name="self"/>'s) that buries the triangle, which faces
    /// the axis side <paramref name="side"/>; or -1.</summary>
    public int BuriedBy(int side, int self, Vector3 a, Vector3 b, Vector3 c)
    {
        if (boxes.Count == 0) return -1;
        var centre = (a + b + c) / 3f;
        var tmin = Vector3.Min(Vector3.Min(a, b), c); var tmax = Vector3.Max(Vector3.Max(a, b), c);
        // The first box in filing order that buries it, whether filed by cell or kept apart.
        int first = hash.TryGetValue((Cell(centre.X), Cell(centre.Y), Cell(centre.Z)), out var list) ? FirstBurying(list, side, self, tmin, tmax) : -1;
        if (big.Count > 0)
        {
            int other = FirstBurying(big, side, self, tmin, tmax);
            if (other >= 0 && (first < 0 || other < first)) first = other;
        }
        return first < 0 ? -1 : boxes[first].layer;
    }

    private int FirstBurying(List<int> ids, int side, int self, Vector3 tmin, Vector3 tmax)
    {
        foreach (int id in ids)
        {
            var (mn, mx, member, _) = boxes[id];
            if (member == self) continue;
            if (tmin.X < mn.X - Eps || tmin.Y < mn.Y - Eps || tmin.Z < mn.Z - Eps) continue;
            if (tmax.X > mx.X + Eps || tmax.Y > mx.Y + Eps || tmax.Z > mx.Z + Eps) continue;
            // Just in front of the face must be inside the block: a face on the block's outside stays.
            bool inside = side switch
            {
                1 => tmax.X < mx.X - Eps,
                2 => tmax.Y < mx.Y - Eps,
                3 => tmax.Z < mx.Z - Eps,
                4 => tmin.X > mn.X + Eps,
                5 => tmin.Y > mn.Y + Eps,
                6 => tmin.Z > mn.Z + Eps,
                _ => false,
            };
            if (inside) return id;
        }
        return -1;
    }

    /// <summary>True for a closed box: every vertex a corner of the mesh's bounds and the six faces of the bounds
    /// covered exactly once by its triangles.</summary>
    internal static bool IsBox(Mesh m, out Vector3 min, out Vector3 max)
    {
        var shape = shapes.GetOrCreateValue(m);
        if (shape.version != m.version)
        {
            shape.version = m.version;
            shape.isBox = Compute(m, out shape.min, out shape.max);
        }
        min = shape.min; max = shape.max;
        return shape.isBox;
    }

    private static bool Compute(Mesh m, out Vector3 mn, out Vector3 mx)
    {
        var vs = m.vertices; var ts = m.triangles;
        mn = new Vector3(float.MaxValue); mx = new Vector3(float.MinValue);
        if (vs.Length < 8 || ts.Length < 36) return false;
        foreach (var v in vs) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        var size = mx - mn;
        if (!(size.X > Eps && size.Y > Eps && size.Z > Eps)) return false;
        foreach (var v in vs)
            if (!(OnEither(v.X, mn.X, mx.X) && OnEither(v.Y, mn.Y, mx.Y) && OnEither(v.Z, mn.Z, mx.Z))) return false;
        // Each triangle on one face of the bounds, turned outwards; the areas per face add up to the face.
        Span<float> area = stackalloc float[6];
        for (int t = 0; t + 2 < ts.Length; t += 3)
        {
            var a = vs[ts[t]]; var b = vs[ts[t + 1]]; var c = vs[ts[t + 2]];
            var cr = Vector3.Cross(b - a, c - a);
            float len = cr.Length();
            if (len < 1e-9f) continue;
            var n = cr / len;
            int face;
            if (n.X > 0.9999f && Same(a.X, b.X, c.X, mx.X)) face = 0;
            else if (n.X < -0.9999f && Same(a.X, b.X, c.X, mn.X)) face = 1;
            else if (n.Y > 0.9999f && Same(a.Y, b.Y, c.Y, mx.Y)) face = 2;
            else if (n.Y < -0.9999f && Same(a.Y, b.Y, c.Y, mn.Y)) face = 3;
            else if (n.Z > 0.9999f && Same(a.Z, b.Z, c.Z, mx.Z)) face = 4;
            else if (n.Z < -0.9999f && Same(a.Z, b.Z, c.Z, mn.Z)) face = 5;
            else return false;
            area[face] += len / 2;
        }
        float ax = size.Y * size.Z, ay = size.X * size.Z, az = size.X * size.Y;
        return Near(area[0], ax) && Near(area[1], ax) && Near(area[2], ay) && Near(area[3], ay) && Near(area[4], az) && Near(area[5], az);
    }

    private static bool Same(float a, float b, float c, float plane) => MathF.Abs(a - plane) < Eps && MathF.Abs(b - plane) < Eps && MathF.Abs(c - plane) < Eps;

    private static bool Near(float got, float want) => MathF.Abs(got - want) <= want * 1e-3f;
}
