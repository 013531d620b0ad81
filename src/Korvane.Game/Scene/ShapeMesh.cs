using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>Builds flat-shaded convex meshes face by face, winding each face so its normal points away from an inside point.</summary>
public sealed class ShapeMesh
{
    private readonly List<Vector3> verts = new();
    private readonly List<Vector3> norms = new();
    private readonly List<int> tris = new();
    private readonly Vector3 inside;

    /// <summary>Starts a mesh around a point that lies inside it.</summary>
    public ShapeMesh(Vector3 inside) => this.inside = inside;

    /// <summary>Adds a flat convex polygon (three or more corners in order around it).</summary>
    public ShapeMesh Face(params Vector3[] corners) => FaceAround(inside, corners);

    /// <summary>Adds a flat convex polygon wound away from a given inside point.</summary>
    public ShapeMesh FaceAround(Vector3 inner, params Vector3[] corners)
    {
        var n = Mesh.FaceNormal(corners[0], corners[1], corners[2]);
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        bool flip = Vector3.Dot(n, centre - inner) < 0;
        if (flip) n = -n;
        int start = verts.Count;
        foreach (var c in corners) { verts.Add(c); norms.Add(n); }
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            tris.Add(start);
            if (flip) { tris.Add(start + i + 1); tris.Add(start + i); }
            else { tris.Add(start + i); tris.Add(start + i + 1); }
        }
        return this;
    }

    /// <summary>Adds the six faces of an axis-aligned box.</summary>
    public ShapeMesh Box(Vector3 min, Vector3 max)
    {
        Vector3 P(float x, float y, float z) => new(x, y, z);
        var c = (min + max) * 0.5f;
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        FaceAround(c, P(x0, y0, z0), P(x1, y0, z0), P(x1, y1, z0), P(x0, y1, z0));
        FaceAround(c, P(x0, y0, z1), P(x1, y0, z1), P(x1, y1, z1), P(x0, y1, z1));
        FaceAround(c, P(x0, y0, z0), P(x0, y1, z0), P(x0, y1, z1), P(x0, y0, z1));
        FaceAround(c, P(x1, y0, z0), P(x1, y1, z0), P(x1, y1, z1), P(x1, y0, z1));
        FaceAround(c, P(x0, y0, z0), P(x1, y0, z0), P(x1, y0, z1), P(x0, y0, z1));
        FaceAround(c, P(x0, y1, z0), P(x1, y1, z0), P(x1, y1, z1), P(x0, y1, z1));
        return this;
    }

    /// <summary>The finished mesh with its bounds.</summary>
    public Mesh Finish(string name)
    {
        var m = new Mesh { name = name, vertices = verts.ToArray(), normals = norms.ToArray(), triangles = tris.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>One mesh holding all the given meshes' faces.</summary>
    public static Mesh Merge(string name, IReadOnlyList<Mesh> parts)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        foreach (var m in parts)
        {
            int start = v.Count;
            v.AddRange(m.vertices);
            n.AddRange(m.normals);
            foreach (var i in m.triangles) t.Add(start + i);
        }
        var merged = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };
        merged.RecalculateBounds();
        return merged;
    }

    /// <summary>Adds a three-sided spike without its base: base centre, the two base half axes and the apex offset.</summary>
    public ShapeMesh Spike(Vector3 baseCentre, Vector3 halfU, Vector3 halfV, Vector3 apexOffset)
    {
        var a = baseCentre - halfU - halfV; var b = baseCentre + halfU - halfV; var c = baseCentre + halfV;
        var apex = baseCentre + apexOffset;
        var inner = baseCentre + apexOffset * 0.25f;
        FaceAround(inner, a, b, apex);
        FaceAround(inner, b, c, apex);
        FaceAround(inner, c, a, apex);
        return this;
    }

    /// <summary>A box mesh between two corners.</summary>
    public static Mesh BoxMesh(string name, Vector3 min, Vector3 max) => new ShapeMesh((min + max) * 0.5f).Box(min, max).Finish(name);

    /// <summary>Adds a four-sided pyramid standing on a square base: base centre, the two base half axes and the apex offset.</summary>
    public ShapeMesh Pyramid(Vector3 baseCentre, Vector3 halfU, Vector3 halfV, Vector3 apexOffset)
    {
        var a = baseCentre - halfU - halfV; var b = baseCentre + halfU - halfV; var c = baseCentre + halfU + halfV; var d = baseCentre - halfU + halfV;
        var apex = baseCentre + apexOffset;
        var inner = baseCentre + apexOffset * 0.25f;
        FaceAround(inner, a, b, c, d);
        FaceAround(inner, a, b, apex);
        FaceAround(inner, b, c, apex);
        FaceAround(inner, c, d, apex);
        FaceAround(inner, d, a, apex);
        return this;
    }
}
