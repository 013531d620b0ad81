using System.Numerics;
using Korvane.Platform.Core;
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
    public void Each_side_holds_the_triangles_facing_its_axis_and_slanted_ones_go_first(float yaw, bool mirrored)
    {
        var r = Static(MeshFactory.Box(new Vector3(2, 1, 0.5f)), new Vector3(3, 1, -2), yaw, mirrored ? new Vector3(-1, 1, 1) : null);
        var c = Assert.Single(r.group!.Build());
        int total = 0;
        for (int k = 0; k < RenderGroup.Sides; k++)
        {
            if (k > 0) Assert.Equal(c.sideStart[k - 1] + c.sideCount[k - 1], c.sideStart[k]);
            total += c.sideCount[k];
            for (int t = c.sideStart[k]; t < c.sideStart[k] + c.sideCount[k]; t += 3)
            {
                var n = Mesh.FaceNormal(V(c, t), V(c, t + 1), V(c, t + 2));
                if (k == RenderGroup.Slanted) Assert.True(MathF.Abs(n.X) < 0.999f && MathF.Abs(n.Z) < 0.999f && MathF.Abs(n.Y) < 0.999f, $"slanted triangle faces {n}");
                else Assert.True(Vector3.Dot(n, Axis[k]) > 0.9999f, $"side {k} holds a triangle facing {n}");
                var box = c.sideBounds[k];
                box.Expand(1e-4f);
                for (int j = 0; j < 3; j++) Assert.True(box.Contains(V(c, t + j)), $"side {k}'s box misses {V(c, t + j)}");
            }
        }
        Assert.Equal(c.indices.Length, total);
        // Turned off the grid axes, only the top and bottom still face an axis.
        int axisFaces = Enumerable.Range(1, 6).Sum(k => c.sideCount[k]) / 3;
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
                        for (int k = 0; k < RenderGroup.Sides; k++)
                        {
                            if (c.sideCount[k] == 0 || RenderGroup.MaySee(k, c.sideBounds[k], eye)) continue;
                            for (int t = c.sideStart[k]; t < c.sideStart[k] + c.sideCount[k]; t += 3)
                            {
                                var n = Mesh.FaceNormal(V(c, t), V(c, t + 1), V(c, t + 2));
                                Assert.True(Vector3.Dot(eye - V(c, t), n) <= 1e-3f, $"side {k} left out at {eye} holds a triangle facing it");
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
}
