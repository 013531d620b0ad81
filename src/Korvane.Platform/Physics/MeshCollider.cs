using Korvane.Platform.Core;
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>A collider made from a mesh: its convex hull when <see cref="convex"/>, otherwise its exact triangles (front faces answer rays).</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private bool isConvex;

    /// <summary>The mesh the collider is made from; null gives an empty collider.</summary>
    public Mesh? sharedMesh { get => mesh; set { if (ReferenceEquals(mesh, value)) return; mesh = value; GeometryChanged(); } }

    /// <summary>True: the mesh's convex hull. False: its exact triangles, so gaps in the mesh stay open.</summary>
    public bool convex { get => isConvex; set { if (isConvex == value) return; isConvex = value; GeometryChanged(); } }

    internal override void GetFrame(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        position = t.position;
        rotation = t.rotation;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (mesh == null || mesh.vertices.Length == 0) return;
        var data = MeshShapeCache.Get(mesh, scale);
        if (isConvex)
        {
            into.Add(new ColliderHullShape(this, data.Hull ??= new HullGeometry(data.Vertices)));
            return;
        }
        var tm = data.Triangles;
        if (tm == null) return;
        int n = tm.Indices.Length;
        for (int i = 0; i < n; i++) into.Add(new ColliderTriangleShape(this, tm, i));
    }

    internal override Bounds ComputeBounds()
    {
        if (mesh == null || mesh.vertices.Length == 0) return new Bounds { center = transform.position };
        var v = mesh.vertices;
        var mn = v[0]; var mx = v[0];
        for (int i = 1; i < v.Length; i++) { mn = Vector3.Min(mn, v[i]); mx = Vector3.Max(mx, v[i]); }
        var local = new Bounds(); local.SetMinMax(mn, mx);
        return Bounds.Transformed(local, transform.localToWorldMatrix);
    }

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 position)
    {
        if (mesh == null || mesh.vertices.Length == 0) return transform.position;
        var t = transform;
        var m = t.localToWorldMatrix;
        var v = mesh.vertices; var tris = mesh.triangles;
        float best = float.PositiveInfinity; Vector3 bestPoint = position;
        // A convex mesh holds the point when it lies behind every face.
        bool inside = isConvex && tris.Length >= 3;
        float facing = m.GetDeterminant() < 0 ? -1f : 1f;
        var p = JConv.J(position);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = Vector3.Transform(v[tris[i]], m);
            var b = Vector3.Transform(v[tris[i + 1]], m);
            var c = Vector3.Transform(v[tris[i + 2]], m);
            if (inside && facing * Vector3.Dot(Vector3.Cross(b - a, c - a), position - a) > 0) inside = false;
            var tri = new JTriangle(JConv.J(a), JConv.J(b), JConv.J(c));
            var q = JConv.V(tri.ClosestPoint(p));
            float d = Vector3.DistanceSquared(q, position);
            if (d < best) { best = d; bestPoint = q; }
        }
        return inside ? position : bestPoint;
    }
}

/// <summary>Jitter2 geometry built once per mesh, mesh version and scale, shared by every collider using that mesh.</summary>
internal static class MeshShapeCache
{
    internal sealed class Entry
    {
        public int Version;
        public Vector3 Scale;
        public JVector[] Vertices = Array.Empty<JVector>();
        public TriangleMesh? Triangles;
        /// <summary>Made on the first convex use; a point set without volume throws each time, as before.</summary>
        public HullGeometry? Hull;
    }

    private static readonly ConditionalWeakTable<Mesh, List<Entry>> table = new();

    public static Entry Get(Mesh mesh, Vector3 scale)
    {
        var list = table.GetOrCreateValue(mesh);
        foreach (var e in list)
            if (e.Version == mesh.version && e.Scale == scale) return e;
        list.RemoveAll(e => e.Version != mesh.version);
        if (list.Count >= 8) list.RemoveAt(0);
        var entry = Build(mesh, scale);
        list.Add(entry);
        return entry;
    }

    private static Entry Build(Mesh mesh, Vector3 scale)
    {
        var src = mesh.vertices;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = JConv.J(src[i] * scale);
        var entry = new Entry { Version = mesh.version, Scale = scale, Vertices = verts };
        var tris = mesh.triangles;
        int count = tris.Length / 3 * 3;
        if (count == 0) return entry;
        var idx = new int[count];
        // A mirrored scale turns the winding around; swap two corners so front faces stay outside.
        bool flip = scale.X * scale.Y * scale.Z < 0;
        for (int i = 0; i < count; i += 3)
        {
            idx[i] = tris[i];
            idx[i + 1] = flip ? tris[i + 2] : tris[i + 1];
            idx[i + 2] = flip ? tris[i + 1] : tris[i + 2];
        }
        try { entry.Triangles = new TriangleMesh(verts, idx, true); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Debug.Write(LogLevel.Warning, $"Mesh '{mesh.name}' cannot be used as a collider: {e.Message}");
        }
        return entry;
    }
}
