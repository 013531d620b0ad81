using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>Builds simple flat-shaded meshes (each face its own vertices and normal, so edges read under light).</summary>
public static class MeshFactory
{
    /// <summary>A box of a size centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new Builder(Vector3.Zero);
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // back (-z)
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // front (+z)
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // left
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // right
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // bottom
        return b.Finish("Box");
    }

    /// <summary>A rectangle on the XY plane centred on the origin, its front facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad(Vector2 size)
    {
        var h = size * 0.5f;
        var b = new Builder(new Vector3(0, 0, 1));
        b.Quad(new(-h.X, -h.Y, 0), new(-h.X, h.Y, 0), new(h.X, h.Y, 0), new(h.X, -h.Y, 0));
        return b.Finish("Quad");
    }

    /// <summary>A square-based pyramid: base of <paramref name="width"/> × <paramref name="depth"/> on y = 0 centred on the origin, apex at y = <paramref name="height"/>.</summary>
    public static Mesh Pyramid(float width, float depth, float height)
    {
        float x = width * 0.5f, z = depth * 0.5f;
        var b = new Builder(new Vector3(0, height * 0.25f, 0));
        var apex = new Vector3(0, height, 0);
        Vector3 a = new(-x, 0, -z), c = new(x, 0, -z), d = new(x, 0, z), e = new(-x, 0, z);
        b.Tri(a, apex, c); b.Tri(c, apex, d); b.Tri(d, apex, e); b.Tri(e, apex, a);
        b.Quad(a, c, d, e);
        return b.Finish("Pyramid");
    }

    /// <summary>A convex outline on the XY plane pushed out along z by <paramref name="length"/>, centred on z = 0.</summary>
    public static Mesh Prism(IReadOnlyList<Vector2> outline, float length)
    {
        if (outline.Count < 3) throw new ArgumentException("A prism needs an outline of at least three points.", nameof(outline));
        float hz = length * 0.5f;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        var b = new Builder(new Vector3(centre, 0));
        var c0 = new Vector3(centre, -hz); var c1 = new Vector3(centre, hz);
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % outline.Count];
            b.Quad(new(p, -hz), new(q, -hz), new(q, hz), new(p, hz));
            b.Tri(c0, new(p, -hz), new(q, -hz));
            b.Tri(c1, new(q, hz), new(p, hz));
        }
        return b.Finish("Prism");
    }

    /// <summary>A wedge (ramp block) in a box of <paramref name="size"/> centred on the origin: height 0 at -z rising to full height at +z.</summary>
    public static Mesh Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        var profile = new[] { new Vector2(-h.Z, -h.Y), new Vector2(h.Z, -h.Y), new Vector2(h.Z, h.Y) };
        // The profile lies on the ZY plane: build along x and turn the axes round.
        var m = Prism(profile, size.X);
        var v = m.vertices; var n = m.normals;
        for (int i = 0; i < v.Length; i++) { v[i] = new Vector3(v[i].Z, v[i].Y, v[i].X); n[i] = new Vector3(n[i].Z, n[i].Y, n[i].X); }
        var t = m.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]); // swapping axes mirrors
        m.vertices = v; m.normals = n; m.triangles = t;
        m.name = "Wedge";
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Collects faces; each face is turned so its front looks away from the shape's inside point.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<int> t = new();
        private readonly Vector3 inside;
        public Builder(Vector3 inside) { this.inside = inside; }

        public void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            var nn = Mesh.FaceNormal(a, b, c);
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(nn, (a + b + c) / 3 - inside) < 0) { (b, c) = (c, b); nn = -nn; }
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(c); n.Add(nn); n.Add(nn); n.Add(nn);
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var nn = Mesh.FaceNormal(a, b, c);
            bool flip = Vector3.Dot(nn, (a + b + c + d) / 4 - inside) < 0;
            if (flip) { (b, d) = (d, b); nn = -nn; }
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(c); v.Add(d);
            for (int k = 0; k < 4; k++) n.Add(nn);
            t.Add(i); t.Add(i + 1); t.Add(i + 2); t.Add(i); t.Add(i + 2); t.Add(i + 3);
        }

        public Mesh Finish(string name)
        {
            var m = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };
            m.RecalculateBounds();
            return m;
        }
    }
}
