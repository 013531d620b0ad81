using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Rendering;

/// <summary>Merged meshes sort their triangles by the side they face, so the renderer can leave out the sides the
/// camera is behind. Leaving a side out must never drop a triangle the GPU would have drawn.</summary>
public class RenderGroupSidesTests
{
    public RenderGroupSidesTests() => EngineReset.ResetAll();

    private static MeshRenderer Static(Mesh mesh, Vector3 pos, float yaw = 0, Vector3? scale = null)
    {
        var go = new GameObject("Piece");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.isStatic = true;
        go.transform.SetPositionAndRotation(pos, Euler.ToQuaternion(new Vector3(0, yaw, 0)));
        if (scale is { } s) go.transform.localScale = s;
        return r;
    }

    private static Vector3 V(RenderGroup.Chunk c, int index)
    {
        int i = c.indices[index];
        return new Vector3(c.positions[i * 3], c.positions[i * 3 + 1], c.positions[i * 3 + 2]);
    }

    private static readonly Vector3[] Axis = { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ };

    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, false)]
    [InlineData(30f, false)]
    [InlineData(0f, true)]
    public void Each_range_holds_the_triangles_facing_its_side_in_side_order(float yaw, bool mirrored)
    {
        var r = Static(MeshFactory.Box(new Vector3(2, 1, 0.5f)), new Vector3(3, 1, -2), yaw, mirrored ? new Vector3(-1, 1, 1) : null);
        var c = Assert.Single(r.group!.Build());
        int next = 0, lastSide = -1;
        foreach (var range in c.ranges)
        {
            Assert.Equal(next, range.start);
            next += range.count;
            Assert.Equal(-1, range.hiddenBy);
            Assert.True(range.side > lastSide, "sides out of order");
            lastSide = range.side;
            for (int t = range.start; t < range.start + range.count; t += 3)
            {
                var n = Mesh.FaceNormal(V(c, t), V(c, t + 1), V(c, t + 2));
                if (range.side == RenderGroup.Slanted) Assert.True(MathF.Abs(n.X) < 0.999f && MathF.Abs(n.Z) < 0.999f && MathF.Abs(n.Y) < 0.999f, $"slanted triangle faces {n}");
                else Assert.True(Vector3.Dot(n, Axis[range.side]) > 0.9999f, $"side {range.side} holds a triangle facing {n}");
                var box = range.bounds;
                box.Expand(1e-4f);
                for (int j = 0; j < 3; j++) Assert.True(box.Contains(V(c, t + j)), $"side {range.side}'s box misses {V(c, t + j)}");
            }
        }
        Assert.Equal(c.indices.Length, next);
        // Turned off the grid axes, only the top and bottom still face an axis.
        int axisFaces = c.ranges.Where(x => x.side != RenderGroup.Slanted).Sum(x => x.count) / 3;
        Assert.Equal(yaw == 30f ? 4 : 12, axisFaces);
    }

    [Theory]
    [InlineData(1, 2f, 0f, 0f, true)]    // +x side, eye beyond it
    [InlineData(1, 0.5f, 0f, 0f, true)]  // eye inside the box: the side's far faces can face it
    [InlineData(1, -2f, 0f, 0f, false)]  // eye behind every +x face
    [InlineData(4, -2f, 0f, 0f, true)]
    [InlineData(4, 2f, 0f, 0f, false)]
    [InlineData(2, 0f, 5f, 0f, true)]
    [InlineData(5, 0f, 5f, 0f, false)]
    [InlineData(3, 0f, 0f, -3f, false)]
    [InlineData(6, 0f, 0f, -3f, true)]
    [InlineData(0, 9f, 9f, 9f, true)]    // slanted faces are always sent
    public void A_side_is_left_out_only_when_the_eye_is_behind_all_of_it(int side, float x, float y, float z, bool maySee)
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(maySee, RenderGroup.MaySee(side, b, new Vector3(x, y, z)));
    }

    [Fact]
    public void No_triangle_of_a_side_left_out_faces_the_eye()
    {
        // A little build: boxes of several sizes and turns, a mirrored one and a wedge with slanted faces.
        Static(MeshFactory.Box(new Vector3(5, 0.2f, 5)), new Vector3(0, 3.5f, 0));
        Static(MeshFactory.Box(new Vector3(5, 3.5f, 0.2f)), new Vector3(0, 1.75f, 2.5f));
        Static(MeshFactory.Box(new Vector3(5, 3.5f, 0.2f)), new Vector3(2.5f, 1.75f, 0), 90);
        Static(MeshFactory.Box(new Vector3(1, 1, 1)), new Vector3(-3, 0.5f, 1), 45);
        Static(MeshFactory.Box(new Vector3(1, 2, 1)), new Vector3(-1, 1, -3), 0, new Vector3(1, 1, -1));
        var first = Static(Wedge(), new Vector3(4, 0, -4));
        var chunks = first.group!.Build();
        int leftOut = 0;
        for (int ex = -12; ex <= 12; ex += 3)
            for (int ey = -3; ey <= 9; ey += 3)
                for (int ez = -12; ez <= 12; ez += 3)
                {
                    var eye = new Vector3(ex + 0.37f, ey + 0.21f, ez + 0.13f);
                    foreach (var c in chunks)
                        foreach (var range in c.ranges)
                        {
                            if (RenderGroup.MaySee(range.side, range.bounds, eye)) continue;
                            for (int t = range.start; t < range.start + range.count; t += 3)
                            {
                                var n = Mesh.FaceNormal(V(c, t), V(c, t + 1), V(c, t + 2));
                                Assert.True(Vector3.Dot(eye - V(c, t), n) <= 1e-3f, $"side {range.side} left out at {eye} holds a triangle facing it");
                                leftOut++;
                            }
                        }
                }
        Assert.True(leftOut > 1000, $"only {leftOut} triangles were ever left out");
    }

    // A wedge whose sloped top faces no axis.
    private static Mesh Wedge()
    {
        var m = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 1, 2), new Vector3(2, 1, 2) },
        };
        // Bottom, high end, slope, and the two triangular ends, wound clockwise seen from outside.
        m.triangles = new[] { 0, 2, 1, 1, 2, 3, 1, 3, 4, 4, 3, 5, 0, 4, 5, 0, 5, 2, 0, 1, 4, 2, 5, 3 };
        m.RecalculateNormals();
        return m;
    }

    [Fact]
    public void Sides_never_push_a_chunk_past_the_vertex_limit()
    {
        // The wedge's corners are shared by triangles of different sides: split by side, a merged copy takes 18
        // vertices, not the mesh's 6.
        var wedge = Wedge();
        MeshRenderer? first = null;
        for (int i = 0; i < 12000; i++)
        {
            var r = Static(wedge, new Vector3(i % 100 * 0.2f, 0, i / 100 * 0.2f));
            first ??= r;
        }
        var chunks = first!.group!.Build();
        Assert.All(chunks, c => Assert.InRange(c.vertexCount, 1, RenderGroup.MaxVerticesPerChunk));
        Assert.All(chunks, c => Assert.All(c.indices, i => Assert.InRange(i, 0, c.vertexCount - 1)));
        Assert.Equal(12000 * 8, chunks.Sum(c => c.triangleCount));
    }

    private static MeshRenderer OnLayer(MeshRenderer r, int layer) { r.gameObject.layer = layer; return r; }

    // The triangles of a chunk in buried ranges, by the layer that buries them, as (centre, outward normal).
    private static List<(Vector3 centre, Vector3 normal, int by)> Buried(RenderGroup.Chunk c)
    {
        var list = new List<(Vector3, Vector3, int)>();
        foreach (var r in c.ranges.Where(x => x.hiddenBy >= 0))
            for (int t = r.start; t < r.start + r.count; t += 3)
                list.Add(((V(c, t) + V(c, t + 1) + V(c, t + 2)) / 3, Mesh.FaceNormal(V(c, t), V(c, t + 1), V(c, t + 2)), r.hiddenBy));
        return list;
    }

    [Fact]
    public void Faces_inside_a_neighbouring_box_are_buried_and_faces_on_the_outside_stay()
    {
        const int floors = 10, walls = 8;
        var floor = MeshFactory.Box(new Vector3(5, 0.2f, 5));
        // Two floors side by side, a wall standing with its top inside the first, a box sitting on the second.
        var first = OnLayer(Static(floor, new Vector3(0, 3.5f, 0)), floors);
        OnLayer(Static(floor, new Vector3(5, 3.5f, 0)), floors);
        OnLayer(Static(MeshFactory.Box(new Vector3(4, 3.5f, 0.2f)), new Vector3(0, 1.7f, 0)), walls);
        OnLayer(Static(MeshFactory.Box(Vector3.One), new Vector3(5, 4.1f, 0)), walls);
        var c = Assert.Single(first.group!.Build());
        var buried = Buried(c);
        string all = string.Join("; ", buried.Select(b => $"{b.centre} {b.normal} by {b.by}"));
        bool Has(Vector3 normal, Func<Vector3, bool> where, int by) => buried.Any(b => Vector3.Dot(b.normal, normal) > 0.999f && where(b.centre) && b.by == by);
        // The two faces where the floors meet, each inside the other floor.
        Assert.True(Has(Vector3.UnitX, p => MathF.Abs(p.X - 2.5f) < 1e-3f, floors), all);
        Assert.True(Has(-Vector3.UnitX, p => MathF.Abs(p.X - 2.5f) < 1e-3f, floors), all);
        // The wall's top inside the first floor; the box's bottom on the second floor's top.
        Assert.True(Has(Vector3.UnitY, p => MathF.Abs(p.Y - 3.45f) < 1e-3f, floors), all);
        Assert.True(Has(-Vector3.UnitY, p => MathF.Abs(p.Y - 3.6f) < 1e-3f, floors), all);
        // Nothing else: two triangles for each of those four faces.
        Assert.True(buried.Count == 8, all);
    }

    [Theory]
    [InlineData(true)]   // the ground first in the batch
    [InlineData(false)]  // the ground after the slab inside it
    public void The_ground_buries_what_stands_on_it_and_the_first_burying_box_names_the_layer(bool groundFirst)
    {
        const int ground = 3, slabs = 4, pieces = 9;
        void Ground() => OnLayer(Static(MeshFactory.Box(new Vector3(400, 1, 400)), new Vector3(0, -0.5f, 0)), ground);
        if (groundFirst) Ground();
        // A slab sunk into the ground, top flush with it; one cube stands on both, one on the ground alone.
        var slab = OnLayer(Static(MeshFactory.Box(new Vector3(2, 1, 2)), new Vector3(0, -0.5f, 0)), slabs);
        if (!groundFirst) Ground();
        OnLayer(Static(MeshFactory.Box(Vector3.One), new Vector3(0, 0.5f, 0)), pieces);
        OnLayer(Static(MeshFactory.Box(Vector3.One), new Vector3(3, 0.5f, 0)), pieces);
        var buried = slab.group!.Build().SelectMany(Buried).ToList();
        string all = string.Join("; ", buried.Select(b => $"{b.centre} {b.normal} by {b.by}"));
        var bottoms = buried.Where(b => b.normal.Y < -0.999f && MathF.Abs(b.centre.Y) < 1e-3f).ToList();
        Assert.True(bottoms.Count(b => MathF.Abs(b.centre.X) < 0.6f && b.by == (groundFirst ? ground : slabs)) == 2, all);
        Assert.True(bottoms.Count(b => MathF.Abs(b.centre.X - 3) < 0.6f && b.by == ground) == 2, all);
    }

    [Theory]
    [InlineData(0f, 0f)]     // the same box twice: each face lies on the other's outside
    [InlineData(45f, 0f)]    // turned off the axes: not a solid block for burying
    [InlineData(0f, 2.6f)]   // beside each other, apart
    public void Boxes_that_do_not_hold_a_face_inside_bury_nothing(float yaw, float apart)
    {
        var box = MeshFactory.Box(new Vector3(2, 2, 2));
        Static(box, new Vector3(0, 1, 0));
        var c = Assert.Single(Static(box, new Vector3(apart, 1, 0.5f * apart), yaw).group!.Build());
        Assert.Empty(Buried(c));
    }

    [Theory]
    [InlineData(-1, true)]                 // everything drawn: buried faces need not be sent
    [InlineData(1 << 8, false)]            // the burying layer is not drawn: the face shows
    public void A_buried_range_is_sent_only_when_the_layer_burying_it_is_not_drawn(int hideLayer, bool leftOut)
    {
        int mask = hideLayer == -1 ? -1 : ~hideLayer;
        var range = new RenderGroup.Range { side = 2, layer = 9, hiddenBy = 8, start = 0, count = 6, bounds = new Bounds(Vector3.Zero, Vector3.One) };
        var view = Frustum.FromMatrix(Matrix4x4.CreateLookAt(new Vector3(0, 5, -5), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 1.6f, 0.1f, 100f));
        var eye = new Vector3(0, 5, -5);
        Assert.Equal(!leftOut, SceneRenderer.Draws(range, mask, view, eye));
        Assert.False(SceneRenderer.Draws(range with { hiddenBy = -1 }, ~(1 << 9), view, eye)); // its own layer not drawn
        Assert.True(SceneRenderer.Draws(range with { hiddenBy = -1 }, -1, view, eye));
    }

    [Fact]
    public void Only_closed_boxes_count_as_solid()
    {
        Assert.True(Solids.IsBox(MeshFactory.Box(new Vector3(5, 0.2f, 5)), out _, out _));
        Assert.False(Solids.IsBox(Wedge(), out _, out _));
        var open = MeshFactory.Box(Vector3.One);
        open.triangles = open.triangles.Take(30).ToArray(); // one face missing
        Assert.False(Solids.IsBox(open, out _, out _));
        var inward = MeshFactory.Box(Vector3.One);
        var t = inward.triangles.ToArray();
        for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        inward.triangles = t;
        Assert.False(Solids.IsBox(inward, out _, out _));
    }
}
