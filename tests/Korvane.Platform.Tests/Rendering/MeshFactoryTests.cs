/*
 * Checks the basic solids and the quad that MeshFactory builds by their geometry, not by fixed
 * vertex lists. One theory runs over a table of closed shapes and compares bounds, winding and
 * stored normals; the facts after it cover what that table can't show, namely which way the slope
 * and the quad face and the refusal of too few points.
 */
using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<string, Mesh, Vector3, Vector3> Shapes => new()
    {
        { "box", MeshFactory.Box(new Vector3(5, 3.5f, 0.2f)), new Vector3(-2.5f, -1.75f, -0.1f), new Vector3(2.5f, 1.75f, 0.1f) },
        { "pyramid", MeshFactory.Pyramid(5, 5, 2), new Vector3(-2.5f, 0, -2.5f), new Vector3(2.5f, 2, 2.5f) },
        { "wedge", MeshFactory.Wedge(new Vector3(5, 3.5f, 5)), new Vector3(-2.5f, -1.75f, -2.5f), new Vector3(2.5f, 1.75f, 2.5f) },
        { "prism", MeshFactory.Prism(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, 2), new Vector3(0, 0, -1), new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_have_their_bounds_and_every_face_turned_outwards(string name, Mesh m, Vector3 min, Vector3 max)
    {
        // The name goes into each message because several shapes share this one test body.
        Assert.True(Vector3.Distance(min, m.bounds.min) < 1e-4f, $"{name} min {m.bounds.min}");
        Assert.True(Vector3.Distance(max, m.bounds.max) < 1e-4f, $"{name} max {m.bounds.max}");
        Assert.Equal(m.vertexCount, m.normals.Length);
        // A point inside a convex shape: the mean of its distinct corners.
        var corners = m.vertices.Distinct().ToArray();
        var centre = corners.Aggregate(Vector3.Zero, (a, b) => a + b) / corners.Length;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]]; var b = m.vertices[t[i + 1]]; var c = m.vertices[t[i + 2]];
            // The normal is worked out again from the winding, so a wrong vertex order and a wrong
            // stored normal fail separately below.
            var n = Mesh.FaceNormal(a, b, c);
            // The sign test holds only for convex shapes, where the vector from the inner point to
            // a face always runs outwards; a concave entry in the table could fail here though
            // correctly wound.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - centre) > 0, $"{name}: triangle {i / 3} faces inwards");
            Assert.True(Vector3.Distance(n, m.normals[t[i]]) < 1e-4f, $"{name}: normal of triangle {i / 3} differs from its face");
        }
    }

    [Fact]
    public void The_wedge_slope_rises_towards_plus_z()
    {
        var m = MeshFactory.Wedge(new Vector3(5, 3.5f, 5));
        foreach (var v in m.vertices)
            if (v.Y > 1.7f) Assert.Equal(2.5f, v.Z, 4);
        // Flat faces have a normal Y of 0, 1 or -1, so this range picks the slope: 3.5 high over 5
        // deep gives about 0.82.
        var slope = m.normals.First(n => n.Y > 0.1f && n.Y < 0.99f);
        Assert.True(slope.Z < 0, "the slope faces back towards -z");
    }

    [Fact]
    public void A_quad_faces_a_camera_that_looks_along_plus_z()
    {
        var q = MeshFactory.Quad(new Vector2(2, 1));
        Assert.All(q.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        Assert.Equal(new Vector3(1, 0.5f, 0), q.bounds.max);
    }

    [Fact]
    public void A_prism_needs_three_points() =>
        Assert.Throws<ArgumentException>(() => MeshFactory.Prism(new[] { Vector2.Zero, Vector2.One }, 1));
}
