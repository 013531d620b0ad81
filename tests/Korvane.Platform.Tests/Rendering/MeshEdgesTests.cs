using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

/// <summary>The outline distances the lit shader draws edges from: per vertex, its distance to each side of its face.</summary>
public class MeshEdgesTests
{
    private static float[] Sorted(Vector4 e) => new[] { e.X, e.Y, e.Z, e.W }.OrderBy(v => v).ToArray();

    [Fact]
    public void Every_corner_of_a_box_face_lies_on_two_of_its_sides_and_a_side_length_from_the_others()
    {
        var box = MeshFactory.Box(new Vector3(2, 1, 4));
        var edges = MeshEdges.Of(box);
        Assert.Equal(box.vertexCount, edges.Length);
        for (int v = 0; v < box.vertexCount; v++)
        {
            var d = Sorted(edges[v]);
            // A rectangle's corner: 0 to the two sides through it, the side lengths to the two opposite ones.
            Assert.Equal(0f, d[0], 4);
            Assert.Equal(0f, d[1], 4);
            Assert.Contains(d[2], new[] { 1f, 2f, 4f });
            Assert.Contains(d[3], new[] { 1f, 2f, 4f });
        }
    }

    [Fact]
    public void A_face_split_into_a_fan_keeps_only_its_outline()
    {
        // A square cap made of four triangles round its centre: the centre is half a side from every side.
        var c = new Vector3(0, 0, 0);
        Vector3 a = new(-1, -1, 0), b = new(-1, 1, 0), d = new(1, 1, 0), e = new(1, -1, 0);
        var vs = new List<Vector3>();
        var ts = new List<int>();
        foreach (var (p, q) in new[] { (a, b), (b, d), (d, e), (e, a) })
        {
            ts.Add(vs.Count); vs.Add(c); ts.Add(vs.Count); vs.Add(p); ts.Add(vs.Count); vs.Add(q);
        }
        var edges = MeshEdges.Compute(vs.ToArray(), ts.ToArray());
        for (int v = 0; v < vs.Count; v++)
        {
            var dist = Sorted(edges[v]);
            if (vs[v] == c) Assert.All(dist, x => Assert.Equal(1f, x, 4));
            else { Assert.Equal(0f, dist[0], 4); Assert.Equal(0f, dist[1], 4); Assert.Equal(2f, dist[3], 4); }
        }
    }

    [Fact]
    public void A_vertex_shared_by_faces_at_an_angle_and_a_face_of_many_sides_show_no_outline()
    {
        // Two triangles folded along a shared edge, sharing its two vertices (a smooth mesh).
        var vs = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1) };
        var ts = new[] { 0, 2, 1, 0, 1, 3 };
        var edges = MeshEdges.Compute(vs, ts);
        Assert.Equal(new Vector4(MeshEdges.Far), edges[0]);
        Assert.Equal(new Vector4(MeshEdges.Far), edges[1]);

        // A hexagon: more sides than the four the shader carries.
        var hex = new List<Vector3> { Vector3.Zero };
        for (int i = 0; i < 6; i++) hex.Add(new Vector3(MathF.Cos(i * MathF.PI / 3), MathF.Sin(i * MathF.PI / 3), 0));
        var fan = new List<int>();
        for (int i = 0; i < 6; i++) { fan.Add(0); fan.Add(1 + i); fan.Add(1 + (i + 1) % 6); }
        Assert.All(MeshEdges.Compute(hex.ToArray(), fan.ToArray()), e => Assert.Equal(new Vector4(MeshEdges.Far), e));
    }
}
