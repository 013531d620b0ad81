using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>Per-vertex distances to the outline of each flat face of a mesh, which the lit shader turns into thin
/// outlines: up to four edge lines per face, each vertex carrying its distance to each of them (a distance to a line
/// is linear across a face, so the interpolated values are exact at every pixel).</summary>
internal static class MeshEdges
{
    /// <summary>The value for "no edge near": faces with more than four sides, and vertices shared by faces that meet
    /// at an angle (smooth meshes), show no outline.</summary>
    public const float Far = 1e4f;

    private static readonly Vector4 none = new(Far);

    /// <summary>The mesh's edge distances, computed once per mesh version.</summary>
    public static Vector4[] Of(Mesh m)
    {
        if (m.edgeCache != null && m.edgeVersion == m.version) return m.edgeCache;
        m.edgeCache = Compute(m.vertices, m.triangles);
        m.edgeVersion = m.version;
        return m.edgeCache;
    }

    /// <summary>Groups coplanar triangles that share an edge into faces, finds each face's outline and measures every
    /// vertex against it.</summary>
    public static Vector4[] Compute(Vector3[] vs, int[] ts)
    {
        var result = new Vector4[vs.Length];
        Array.Fill(result, none);
        int triCount = ts.Length / 3;
        if (triCount == 0) return result;

        var pid = PositionIds(vs);
        var face = Faces(vs, ts, pid, triCount);
        var outlines = Outlines(vs, FaceEdges(ts, pid, face));
        var faceOf = VertexFaces(vs.Length, ts, face);
        for (int v = 0; v < vs.Length; v++)
        {
            if (faceOf[v] < 0 || !outlines.TryGetValue(faceOf[v], out var lines)) continue;
            var d = new Vector4(Far);
            for (int i = 0; i < lines.Count; i++) d[i] = Vector3.Cross(vs[v] - lines[i].p, lines[i].dir).Length();
            result[v] = d;
        }
        return result;
    }

    // Positions by value, so faces built from separate vertices still join along shared edges.
    private static int[] PositionIds(Vector3[] vs)
    {
        var ids = new Dictionary<(int, int, int), int>();
        var pid = new int[vs.Length];
        for (int i = 0; i < vs.Length; i++)
        {
            var key = ((int)MathF.Round(vs[i].X * 1e4f), (int)MathF.Round(vs[i].Y * 1e4f), (int)MathF.Round(vs[i].Z * 1e4f));
            if (!ids.TryGetValue(key, out var id)) { id = ids.Count; ids[key] = id; }
            pid[i] = id;
        }
        return pid;
    }

    // Each triangle's face, named by one of its triangles: triangles of one plane that share an edge are one face.
    private static int[] Faces(Vector3[] vs, int[] ts, int[] pid, int triCount)
    {
        var plane = new (int, int, int, int)[triCount];
        var parent = new int[triCount];
        for (int t = 0; t < triCount; t++)
        {
            parent[t] = t;
            var a = vs[ts[t * 3]]; var b = vs[ts[t * 3 + 1]]; var c = vs[ts[t * 3 + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            float d = Vector3.Dot(n, a);
            plane[t] = ((int)MathF.Round(n.X * 1e3f), (int)MathF.Round(n.Y * 1e3f), (int)MathF.Round(n.Z * 1e3f), (int)MathF.Round(d * 1e3f));
        }
        int Root(int t) { while (parent[t] != t) t = parent[t] = parent[parent[t]]; return t; }

        var edgeOwner = new Dictionary<(int, int), int>();
        for (int t = 0; t < triCount; t++)
            for (int e = 0; e < 3; e++)
            {
                var key = EdgeKey(pid[ts[t * 3 + e]], pid[ts[t * 3 + (e + 1) % 3]]);
                if (edgeOwner.TryGetValue(key, out var other))
                {
                    if (plane[other] == plane[t]) parent[Root(t)] = Root(other);
                }
                else edgeOwner[key] = t;
            }

        var face = new int[triCount];
        for (int t = 0; t < triCount; t++) face[t] = Root(t);
        return face;
    }

    // Every edge of each face with the vertices it was first seen with and how many of the face's triangles use it.
    private static Dictionary<int, Dictionary<(int, int), (int a, int b, int uses)>> FaceEdges(int[] ts, int[] pid, int[] face)
    {
        var faceEdges = new Dictionary<int, Dictionary<(int, int), (int a, int b, int uses)>>();
        for (int t = 0; t < face.Length; t++)
        {
            int f = face[t];
            if (!faceEdges.TryGetValue(f, out var edges)) faceEdges[f] = edges = new();
            for (int e = 0; e < 3; e++)
            {
                int va = ts[t * 3 + e], vb = ts[t * 3 + (e + 1) % 3];
                var key = EdgeKey(pid[va], pid[vb]);
                edges[key] = edges.TryGetValue(key, out var x) ? (x.a, x.b, x.uses + 1) : (va, vb, 1);
            }
        }
        return faceEdges;
    }

    // Each vertex's face; -1 for a vertex no triangle uses, -2 for one shared by faces.
    private static int[] VertexFaces(int vertexCount, int[] ts, int[] face)
    {
        var faceOf = new int[vertexCount];
        Array.Fill(faceOf, -1);
        for (int t = 0; t < face.Length; t++)
        {
            int f = face[t];
            for (int e = 0; e < 3; e++)
            {
                int v = ts[t * 3 + e];
                faceOf[v] = faceOf[v] == -1 || faceOf[v] == f ? f : -2;
            }
        }
        return faceOf;
    }

    // The outline lines of each face with three or four of them: its edges used once, a split side counted once.
    private static Dictionary<int, List<(Vector3 p, Vector3 dir)>> Outlines(Vector3[] vs, Dictionary<int, Dictionary<(int, int), (int a, int b, int uses)>> faceEdges)
    {
        var outlines = new Dictionary<int, List<(Vector3 p, Vector3 dir)>>();
        foreach (var (f, edges) in faceEdges)
            if (OutlineLines(vs, edges) is { Count: >= 3 } lines) outlines[f] = lines;
        return outlines;
    }

    // Null when the face has more than four sides.
    private static List<(Vector3 p, Vector3 dir)>? OutlineLines(Vector3[] vs, Dictionary<(int, int), (int a, int b, int uses)> edges)
    {
        var lines = new List<(Vector3 p, Vector3 dir)>(4);
        foreach (var e in edges.Values)
        {
            if (e.uses != 1) continue;
            var p = vs[e.a]; var dir = vs[e.b] - p;
            if (dir.LengthSquared() < 1e-12f) continue;
            dir = Vector3.Normalize(dir);
            // Two outline edges on one line (a split side) are one line.
            bool same = false;
            foreach (var l in lines)
                if (MathF.Abs(Vector3.Dot(l.dir, dir)) > 0.9999f && Vector3.Cross(p - l.p, l.dir).Length() < 1e-4f) { same = true; break; }
            if (same) continue;
            if (lines.Count == 4) return null;
            lines.Add((p, dir));
        }
        return lines;
    }

    private static (int, int) EdgeKey(int a, int b) => a < b ? (a, b) : (b, a);
}
