/*
 * Covers renderers from their world bounds and materials to the merged batches that static ones
 * join. The Box helper makes a renderer on a fresh object, and the tests then change its
 * transform, colour, layer or mesh and look at where it is drawn: in its group, or in
 * RenderRegistry.Dynamic with no group. Tests of the merged result call Build on the group and
 * read the chunks it returns. Since Build also clears the group's dirty flag, several tests call
 * it first so that a later true value comes from the change under test.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Rendering;

public class MeshRendererTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this clears the static engine state, such as
    /// the render registry, before every one of them.
    /// </summary>
    public MeshRendererTests() => EngineReset.ResetAll();

    private static MeshRenderer Box(Vector3 pos, Vector3 size, bool isStatic = false, Color? color = null)
    {
        var go = new GameObject("Box");
        go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box(size);
        var r = go.AddComponent<MeshRenderer>();
        // Set before colour and position, so a static box is already static when those change and
        // has to end up in the right batch through the setters.
        r.isStatic = isStatic;
        if (color is { } c) r.color = c;
        go.transform.position = pos;
        return r;
    }

    /// <summary>
    /// Compares by distance, as rotation leaves small rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-4f, $"want {want}, got {got}");

    [Fact]
    public void World_bounds_follow_position_rotation_scale_and_hold_while_inactive()
    {
        var r = Box(new Vector3(10, 1.75f, 0), new Vector3(5, 3.5f, 0.2f));
        Near(new Vector3(10, 1.75f, 0), r.bounds.center);
        Near(new Vector3(2.5f, 1.75f, 0.1f), r.bounds.extents);
        r.transform.eulerAngles = new Vector3(0, 90, 0);
        // A quarter turn about Y swaps the X and Z extents of the axis-aligned box.
        Near(new Vector3(0.1f, 1.75f, 2.5f), r.bounds.extents);
        r.gameObject.SetActive(false);
        r.transform.localScale = new Vector3(2, 1, 1);
        Near(new Vector3(10, 1.75f, 0), r.bounds.center);
        // The scale acts on the box's own X axis, which the turn has laid along world Z, so 2.5
        // doubles to 5 there. The object is inactive by now, so the bounds must still follow its
        // transform.
        Near(new Vector3(0.1f, 1.75f, 5f), r.bounds.extents);
    }

    [Fact]
    public void A_renderer_under_a_moved_inactive_parent_reports_the_parents_pose()
    {
        var parent = new GameObject("Template");
        parent.SetActive(false);
        var r = Box(Vector3.Zero, Vector3.One);
        // False keeps the local pose instead of the world one; the expected centre is then the
        // parent's (5, 0, 5) plus the local (0, 2, 0).
        r.transform.SetParent(parent.transform, false);
        r.transform.localPosition = new Vector3(0, 2, 0);
        parent.transform.position = new Vector3(5, 0, 5);
        Near(new Vector3(5, 2, 5), r.bounds.center);
    }

    [Fact]
    public void Colour_is_the_materials_and_copies_get_their_own_material()
    {
        var r = Box(Vector3.Zero, Vector3.One, color: new Color(0, 0, 1, 0.5f));
        Assert.Equal(new Color(0, 0, 1, 0.5f), r.material.color);
        var copy = EngineObject.Instantiate(r.gameObject).GetComponent<MeshRenderer>()!;
        Assert.NotSame(r.material, copy.material);
        copy.color = Color.red;
        Assert.Equal(new Color(0, 0, 1, 0.5f), r.color);
        Assert.Same(r.GetComponent<MeshFilter>()!.sharedMesh, copy.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void Asking_a_filter_for_its_mesh_gives_it_its_own_copy()
    {
        var a = Box(Vector3.Zero, Vector3.One);
        var b = EngineObject.Instantiate(a.gameObject).GetComponent<MeshFilter>()!;
        // Read before mesh is asked for, since from then on the filter holds its own copy.
        var shared = b.sharedMesh;
        var own = b.mesh!;
        Assert.NotSame(shared, own);
        own.vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Editing the copy down to three vertices must leave the first box's mesh at 24, four for
        // each of six faces.
        Assert.Equal(24, a.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        // Asking again returns the same copy, so earlier edits are kept.
        Assert.Same(own, b.mesh);
    }

    [Fact]
    public void Opaque_static_renderers_batch_by_cell_others_draw_alone()
    {
        var s1 = Box(new Vector3(1, 0, 1), Vector3.One, isStatic: true);
        var s2 = Box(new Vector3(3, 0, 2), Vector3.One, isStatic: true);
        var far = Box(new Vector3(300, 0, 1), Vector3.One, isStatic: true);
        var moving = Box(Vector3.Zero, Vector3.One);
        // Static, but its alpha of 0.4 keeps it out of the batches.
        var glass = Box(Vector3.Zero, Vector3.One, isStatic: true, color: new Color(1, 1, 1, 0.4f));
        Assert.NotNull(s1.group);
        Assert.Same(s1.group, s2.group);
        Assert.NotSame(s1.group, far.group);
        Assert.Null(moving.group);
        Assert.Contains(moving, RenderRegistry.Dynamic);
        Assert.Contains(glass, RenderRegistry.Dynamic);

        // Every layer of a cell shares the batch, in ranges of their own.
        s1.group!.Build();
        s2.gameObject.layer = 9;
        Assert.Same(s1.group, s2.group);
        Assert.True(s1.group.dirty);
        var layers = s1.group.Build().SelectMany(c => c.ranges).Select(x => x.layer).Distinct().OrderBy(x => x);
        Assert.Equal(new[] { 0, 9 }, layers);

        // Changes to a batched renderer mark its batch for a rebuild; leaving empties the slot.
        s1.group!.Build();
        Assert.False(s1.group.dirty);
        s1.color = Color.red;
        Assert.True(s1.group.dirty);
        // Kept in a local because s1.group turns null once the renderer leaves, and the old
        // group's member list still has to be checked.
        var g = s1.group;
        s1.gameObject.SetActive(false);
        Assert.Null(s1.group);
        Assert.DoesNotContain(s1, g.members);
        s1.gameObject.SetActive(true);
        s1.enabled = false;
        Assert.Null(s1.group);
        s1.enabled = true;
        // Dropping the alpha below one moves an already batched renderer over to the ones drawn
        // alone.
        s1.color = new Color(1, 0, 0, 0.5f);
        Assert.Contains(s1, RenderRegistry.Dynamic);
        EngineObject.Destroy(s2.gameObject);
        Assert.Null(s2.group);
        EngineObject.Destroy(moving.gameObject);
        Assert.DoesNotContain(moving, RenderRegistry.Dynamic);
    }

    [Fact]
    public void Moving_a_static_renderer_to_another_cell_moves_it_between_batches()
    {
        var r = Box(new Vector3(1, 0, 1), Vector3.One, isStatic: true);
        var first = r.group;
        r.transform.position = new Vector3(2, 0, 2);
        Assert.Same(first, r.group);
        Assert.True(first!.dirty);
        // Far enough to land in another cell, while the step to (2, 0, 2) stayed in the first.
        r.transform.position = new Vector3(100, 0, 2);
        Assert.NotSame(first, r.group);
        Assert.DoesNotContain(r, first.members);
    }

    [Fact]
    public void A_batch_merges_members_in_world_space_with_their_colours()
    {
        var a = Box(new Vector3(1, 0, 1), new Vector3(2, 2, 2), isStatic: true, color: Color.red);
        var b = Box(new Vector3(4, 0, 1), Vector3.One, isStatic: true, color: Color.blue);
        var chunks = a.group!.Build();
        var c = Assert.Single(chunks);
        Assert.Equal(48, c.vertexCount);
        Assert.Equal(24, c.triangleCount);
        // The first box spans 0 to 2 in X and Z and -1 to 1 in Y, and the second reaches 4.5 in X,
        // so the merged bounds run from (0, -1, 0) to (4.5, 1, 2).
        Near(new Vector3(0, -1, 0), c.bounds.min);
        Near(new Vector3(4.5f, 1, 2), c.bounds.max);
        var reds = 0; var blues = 0;
        for (int i = 0; i < c.vertexCount; i++)
        {
            // Colours are four bytes a vertex, with red at offset 0 and blue at offset 2.
            if (c.colors[i * 4] == 255 && c.colors[i * 4 + 2] == 0) reds++;
            if (c.colors[i * 4] == 0 && c.colors[i * 4 + 2] == 255) blues++;
        }
        Assert.Equal((24, 24), (reds, blues));
        Assert.All(c.indices, ix => Assert.InRange(ix, 0, 47));
    }

    [Fact]
    public void Batches_split_before_sixty_five_thousand_vertices()
    {
        // 3,000 boxes of 24 vertices = 72,000 vertices in one cell: two meshes.
        var mesh = MeshFactory.Box(new Vector3(0.1f, 0.1f, 0.1f));
        MeshRenderer? first = null;
        for (int i = 0; i < 3000; i++)
        {
            var go = new GameObject("b");
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.isStatic = true;
            // Fifty to a row at 0.2 spacing, sixty rows: X stays below 10 and Z below 12, which
            // keeps all the boxes in one cell. The division is between integers, so Z steps only
            // once a row.
            go.transform.position = new Vector3(i % 50 * 0.2f, 0, i / 50 * 0.2f);
            first ??= r;
        }
        var chunks = first!.group!.Build();
        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.vertexCount <= RenderGroup.MaxVerticesPerChunk));
        // The split must neither lose nor repeat vertices.
        Assert.Equal(72000, chunks[0].vertexCount + chunks[1].vertexCount);
    }

    [Fact]
    public void A_mirrored_member_keeps_its_faces_turned_outwards()
    {
        var r = Box(Vector3.Zero, Vector3.One, isStatic: true);
        // A negative scale on one axis reverses the winding, so the merge has to turn each
        // triangle's order round again or the faces would point inwards.
        r.transform.localScale = new Vector3(-1, 1, 1);
        var c = Assert.Single(r.group!.Build());
        for (int t = 0; t < c.triangleCount; t++)
        {
            Vector3 V(int k) { int i = c.indices[t * 3 + k]; return new Vector3(c.positions[i * 3], c.positions[i * 3 + 1], c.positions[i * 3 + 2]); }
            var n = Mesh.FaceNormal(V(0), V(1), V(2));
            var centre = (V(0) + V(1) + V(2)) / 3;
            // The box is centred on the origin, so a triangle's centre also serves as its outward
            // direction.
            Assert.True(Vector3.Dot(n, centre) > 0, $"triangle {t} faces inwards");
        }
    }

    [Fact]
    public void Editing_a_mesh_that_batches_use_rebuilds_them()
    {
        var r = Box(Vector3.Zero, Vector3.One, isStatic: true);
        r.group!.Build();
        // The edit goes to the shared mesh and not to the renderer, so the mark has to reach the
        // group by way of the mesh. The new array also has 24 vertices, which keeps the existing
        // triangle indices valid.
        r.GetComponent<MeshFilter>()!.sharedMesh!.vertices = MeshFactory.Box(new Vector3(2, 2, 2)).vertices;
        Assert.True(r.group.dirty);
    }
}
