/*
 * Checks the generated wall, floor, roof and ramp meshes against the tile masks that select them.
 * Most tests take their masks from the game's own toggled_to_state tables, so an entry added there
 * is tested without a change here. TopAt does the measuring for floors, roofs and ramps by finding
 * the highest surface over a point, while wall tiles are looked up in the bounds of their boxes.
 * The last test checks the order of the template children, which shape indexes rely on.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Scene;

/// <summary>The edited shapes are exactly what their tiles keep.</summary>
public class EditShapesTests
{
    // The highest surface of the meshes over a point of the x-z plane, after a transform, or null where there is none.
    private static float? TopAt(IEnumerable<Mesh> meshes, Matrix4x4 m, float x, float z)
    {
        float? best = null;
        foreach (var mesh in meshes)
        {
            var v = mesh.vertices; var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], m); var b = Vector3.Transform(v[t[i + 1]], m); var c = Vector3.Transform(v[t[i + 2]], m);
                // Twice the signed area of the triangle seen from above. It is near zero for a
                // vertical face, which covers no area in the plane and would make the divisions
                // below blow up.
                float d = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
                if (MathF.Abs(d) < 1e-9f) continue;
                // u and w are the weights of corners b and c. With a at (0,0), b at (1,0), c at
                // (0,1) and the point at (0.25,0.25), d is 1 and both weights are 0.25. Dividing
                // by the signed d makes the winding irrelevant.
                float u = ((x - a.X) * (c.Z - a.Z) - (c.X - a.X) * (z - a.Z)) / d;
                float w = ((b.X - a.X) * (z - a.Z) - (x - a.X) * (b.Z - a.Z)) / d;
                // The small margin keeps a point on an edge shared by two triangles from falling
                // between them.
                if (u < -1e-5f || w < -1e-5f || u + w > 1 + 1e-5f) continue;
                float y = a.Y + u * (b.Y - a.Y) + w * (c.Y - a.Y);
                if (best == null || y > best) best = y;
            }
        }
        return best;
    }

    private static bool Inside(Mesh box, Vector3 p) => box.bounds.Contains(p);

    public static TheoryData<int> WallMasks() => new(WallBuilding.toggled_to_state.Keys);
    public static TheoryData<int> FloorMasks() => new(FloorBuilding.toggled_to_state.Keys);

    [Theory]
    [MemberData(nameof(WallMasks))]
    public void A_wall_shape_keeps_exactly_its_on_tiles(int mask)
    {
        var pieces = EditShapes.WallPieces(mask);
        float w = 5f / 3f, h = 3.5f / 3f;
        for (int tile = 0; tile < 9; tile++)
        {
            int r = tile / 3, c = tile % 3;
            // Tiles run row by row from the top left: tile 0 is centred at about (-1.67, 1.17),
            // tile 4 at the origin and tile 8 at about (1.67, -1.17).
            var centre = new Vector3(-2.5f + (c + 0.5f) * w, 1.75f - (r + 0.5f) * h, 0);
            Assert.Equal(EditShapes.IsOn(mask, tile, 9), pieces.Any(p => Inside(p, centre)));
        }
        // The pieces never overlap, so nothing is drawn twice.
        Assert.Equal(EditShapes.Rectangles(mask, 3, 3).Sum(q => (q.r1 - q.r0 + 1) * (q.c1 - q.c0 + 1)), Enumerable.Range(0, 9).Count(t => EditShapes.IsOn(mask, t, 9)));
    }

    [Theory]
    [MemberData(nameof(FloorMasks))]
    public void A_floor_shape_keeps_exactly_its_on_quarters(int mask)
    {
        var pieces = EditShapes.FloorPieces(mask);
        for (int tile = 0; tile < 4; tile++)
            Assert.Equal(EditShapes.IsOn(mask, tile, 4), TopAt(pieces, Matrix4x4.Identity, EditLayouts.QuarterCentre(tile).X, EditLayouts.QuarterCentre(tile).Z) != null);
    }

    [Theory]
    [MemberData(nameof(FloorMasks))]
    public void A_roof_raises_exactly_the_corners_of_its_off_tiles(int mask)
    {
        var pieces = EditShapes.RoofPieces(mask);
        for (int tile = 0; tile < 4; tile++)
        {
            // Pulled two per cent towards the middle so that the point lies inside the outline.
            // The height there is slightly off the corner's own, hence the comparison to one
            // decimal.
            var c = EditShapes.RoofCorner(tile) * 0.98f;
            float top = TopAt(pieces, Matrix4x4.Identity, c.X, c.Z)!.Value;
            Assert.Equal(EditShapes.IsOn(mask, tile, 4) ? 0f : PieceTemplates.RoofHeight, top, 1);
        }
        Assert.True(TopAt(pieces, Matrix4x4.Identity, 0, 0) >= PieceTemplates.RoofHeight / 2 - 1e-4f);
    }

    [Fact]
    public void All_tiles_on_is_the_pyramid()
    {
        // 15 is binary 1111, the four tiles on: no corner is raised, and the middle rises instead.
        var pyramid = EditShapes.RoofPieces(15);
        Assert.Equal(PieceTemplates.RoofHeight, TopAt(pyramid, Matrix4x4.Identity, 0, 0)!.Value, 3);
        Assert.Equal(1f, TopAt(pyramid, Matrix4x4.Identity, 1.25f, 1.25f)!.Value, 3);
    }

    /// <summary>
    /// Shape 0 is left out because it is the untraced ramp; the test below reads Rotation and Scale
    /// without a null check.
    /// </summary>
    public static TheoryData<int> RampMasks() => new(RampBuilding.toggled_to_state.Where(r => r.Value.ChildIndex > 0).Select(r => r.Key));

    // Cells beside each arrow cell, in the order the arrow's direction runs: (from corner, to corner).
    private static (int from, int to) EdgeOf(int cell, int code) => (cell, code) switch
    {
        (1, 1) => (2, 0), (1, 2) => (0, 2),
        (7, 1) => (8, 6), (7, 2) => (6, 8),
        (3, 3) => (6, 0), (3, 4) => (0, 6),
        (5, 3) => (8, 2), (5, 4) => (2, 8),
        _ => throw new ArgumentException($"arrow {code} on cell {cell}"),
    };

    // The middle of a corner cell's quarter in the piece's space (row 0 at +z, column 0 at -x).
    private static Vector2 Quarter(int corner) => new(corner % 3 == 0 ? -1.25f : 1.25f, corner / 3 == 0 ? 1.25f : -1.25f);

    [Theory]
    [MemberData(nameof(RampMasks))]
    public void A_traced_ramp_covers_the_quarters_of_its_path_and_rises_along_every_arrow(int mask)
    {
        var state = RampBuilding.toggled_to_state[mask];
        var ramp = RampShapes.Build(state.ChildIndex);
        var look = new[] { ramp.look };
        // Row vectors apply the left matrix first, so the shape is scaled, and possibly mirrored,
        // before it is turned. Swapping the two would scale along the wrong axes after a quarter
        // turn.
        var m = Matrix4x4.CreateScale(state.Scale!.Value) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(state.Rotation!.Value));
        var lit = new HashSet<int>();
        var edges = new List<(int from, int to)>();
        int[] cells = { 1, 3, 5, 7 };
        for (int i = 0; i < 4; i++)
        {
            // The mask holds three bits for each edge cell, with cell 1 in the highest group. Mask
            // 24 gives 0, 0, 3, 0: code 3 on cell 5, which EdgeOf reads as a path from cell 8 to
            // cell 2.
            int code = (mask >> (3 * (3 - i))) & 7;
            if (code == 0) continue;
            var e = EdgeOf(cells[i], code);
            edges.Add(e);
            lit.Add(e.from); lit.Add(e.to);
        }
        foreach (int corner in new[] { 0, 2, 6, 8 })
        {
            var q = Quarter(corner);
            Assert.Equal(lit.Contains(corner), TopAt(look, m, q.X, q.Y) != null);
        }
        foreach (var (from, to) in edges)
        {
            var a = Quarter(from); var b = Quarter(to);
            // A comparison with null is false, so a missing surface at either end fails here too.
            Assert.True(TopAt(look, m, b.X, b.Y) > TopAt(look, m, a.X, a.Y), $"mask {mask}: no rise from cell {from} to {to}");
        }
        // One storey from the start of the path to its end, solid down to the base.
        var ys = ramp.look.vertices.Select(v => Vector3.Transform(v, m).Y).ToArray();
        Assert.Equal(PieceTemplates.Storey / 2, ys.Max(), 3);
        Assert.Equal(-PieceTemplates.Storey / 2, ys.Min(), 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_traced_ramp_collides_where_it_is_drawn_cut_at_the_pivot_level(int edges)
    {
        var ramp = RampShapes.Build(edges);
        Assert.All(ramp.lower, p => Assert.True(p.vertices.Max(v => v.Y) <= 1e-4f));
        Assert.All(ramp.upper, p => Assert.True(p.vertices.Min(v => v.Y) >= -1e-4f));
        var colliders = ramp.lower.Concat(ramp.upper).ToArray();
        // The grid stops at 2.4, just inside the cell's edge at 2.5, where a tiny difference
        // between the two meshes could decide a hit.
        for (float x = -2.4f; x <= 2.4f; x += 0.3f)
            for (float z = -2.4f; z <= 2.4f; z += 0.3f)
            {
                float? drawn = TopAt(new[] { ramp.look }, Matrix4x4.Identity, x, z), solid = TopAt(colliders, Matrix4x4.Identity, x, z);
                Assert.Equal(drawn.HasValue, solid.HasValue);
                if (drawn.HasValue) Assert.Equal(drawn.Value, solid!.Value, 2);
            }
    }

    [Fact]
    public void The_templates_carry_every_shape_child_in_order_then_the_edit_layout()
    {
        var holder = new GameObject("T");
        var t = PieceTemplates.CreateAll(holder.transform, Color.white);
        foreach (var (type, shapes) in new[] { (BuildingType.Wall, 28), (BuildingType.Floor, 15), (BuildingType.Roof, 15), (BuildingType.Ramp, 4) })
        {
            var root = t[type].transform;
            // A shape's ChildIndex is used directly as the child's position, so the order is
            // binding. Adding a shape means raising the count above, and EditLayout moves down by
            // one.
            for (int i = 0; i < shapes; i++)
            {
                Assert.Equal($"Shape{i}", root.GetChild(i).name);
                Assert.Equal(i == 0, root.GetChild(i).gameObject.activeSelf);
                Assert.All(root.GetChild(i).gameObject.GetComponentsInChildren<Korvane.Platform.Physics.MeshCollider>(true), c => Assert.Equal(type.ToString(), c.gameObject.tag));
                Assert.NotNull(root.GetChild(i).gameObject.GetComponentInChildren<BuildingPart>(true));
            }
            Assert.Equal("EditLayout", root.GetChild(shapes).name);
        }
    }
}
