using System.Numerics;
namespace Korvane.Platform.Scene;

/// <summary>Triangle mesh data shared by renderers and mesh colliders.</summary>
public sealed class Mesh
{
    private Vector3[] verts = Array.Empty<Vector3>();
    private Vector3[] norms = Array.Empty<Vector3>();
    private int[] tris = Array.Empty<int>();

    /// <summary>A name for logs and tools.</summary>
    public string name { get; set; } = "Mesh";

    /// <summary>Bumped on every change, so GPU copies and collider shapes know to rebuild.</summary>
    public int version { get; private set; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] vertices { get => verts; set { verts = value ?? Array.Empty<Vector3>(); Changed(); } }
    /// <summary>Vertex normals, one per vertex.</summary>
    public Vector3[] normals { get => norms; set { norms = value ?? Array.Empty<Vector3>(); Changed(); } }
    /// <summary>Triangle indices, three per triangle, clockwise seen from the front in the engine's left-handed view.</summary>
    public int[] triangles { get => tris; set { tris = value ?? Array.Empty<int>(); Changed(); } }
    /// <summary>Number of vertices.</summary>
    public int vertexCount => verts.Length;

    // Static renderers merged into batches that use this mesh; an edit must rebuild them, which the render
    // registry does through the hook it sets before it counts the first user.
    internal int staticUsers;
    internal static Action? staticUserEdited;

    // Outline distances for the lit shader (MeshEdges), valid for one version.
    internal Vector4[]? edgeCache;
    internal int edgeVersion = -1;

    private void Changed()
    {
        version++;
        if (staticUsers > 0) staticUserEdited?.Invoke();
    }

    /// <summary>A deep copy with its own arrays.</summary>
    public Mesh Copy() => new()
    {
        name = name,
        vertices = (Vector3[])verts.Clone(),
        normals = (Vector3[])norms.Clone(),
        triangles = (int[])tris.Clone(),
        bounds = bounds,
    };
    /// <summary>Local bounds; recomputed by <see cref="RecalculateBounds"/>.</summary>
    public Bounds bounds { get; set; }

    /// <summary>Recomputes the local bounds from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (verts.Length == 0) { bounds = default; return; }
        var mn = verts[0]; var mx = verts[0];
        foreach (var v in verts) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        var b = new Bounds(); b.SetMinMax(mn, mx); bounds = b;
    }

    /// <summary>Recomputes smooth normals from the triangles (face normals summed per vertex).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = verts[tris[i]]; var b = verts[tris[i + 1]]; var c = verts[tris[i + 2]];
            var f = FaceNormal(a, b, c);
            n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Outward normal of a triangle wound clockwise when seen from outside (x right, y up, z away from the viewer).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var cr = Vector3.Cross(b - a, c - a);
        return cr.LengthSquared() > 0 ? Vector3.Normalize(cr) : Vector3.UnitY;
    }
}
