using System.Numerics;
using System.Runtime.InteropServices;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>Opaque static renderers of one layer in one cell of the ground, merged into a few meshes.</summary>
internal sealed class RenderGroup
{
    /// <summary>Most vertices in one merged mesh: the GPU mesh indices are 16-bit.</summary>
    public const int MaxVerticesPerChunk = 65535;

    public readonly (int x, int z, int layer) key;
    public readonly List<MeshRenderer> members = new();
    /// <summary>Set whenever a member joins, leaves or changes; the renderer rebuilds before drawing.</summary>
    public bool dirty = true;
    /// <summary>World bounds of every member, valid after <see cref="Build"/>.</summary>
    public Bounds bounds;
    /// <summary>GPU copies of the chunks; owned by the drawing side.</summary>
    public object? gpu;

    public RenderGroup((int, int, int) key) { this.key = key; }

    public int layer => key.layer;

    /// <summary>Sides a merged mesh sorts its triangles by, in index-buffer order: triangles that face no axis, then those
    /// facing +x, +y, +z, -x, -y, -z. A camera that sees the +x, +y and +z sides of a chunk draws one run.</summary>
    public const int Sides = 7;
    /// <summary>Side of triangles that face no axis (ramps, roofs, slanted pieces): always drawn.</summary>
    public const int Slanted = 0;

    /// <summary>One merged mesh: positions, normals, colours (RGBA bytes) and 16-bit indices, all in world space, with
    /// its triangles grouped by the side they face.</summary>
    public sealed class Chunk
    {
        public float[] positions = Array.Empty<float>();
        public float[] normals = Array.Empty<float>();
        public byte[] colors = Array.Empty<byte>();
        /// <summary>Four outline distances per vertex (see <see cref="MeshEdges"/>).</summary>
        public float[] edges = Array.Empty<float>();
        public ushort[] indices = Array.Empty<ushort>();
        public int vertexCount;
        public int triangleCount;
        public Bounds bounds;
        /// <summary>Per side: the first index and the number of indices of its triangles, and the box around them.</summary>
        public readonly int[] sideStart = new int[Sides], sideCount = new int[Sides];
        public readonly Bounds[] sideBounds = new Bounds[Sides];
    }

    /// <summary>The side a world-space triangle faces (its outward normal within about half a degree of an axis), or
    /// <see cref="Slanted"/>.</summary>
    internal static int SideOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (!(len > 1e-12f)) return Slanted;
        n /= len;
        const float axis = 0.99995f;
        if (n.X >= axis) return 1; if (n.Y >= axis) return 2; if (n.Z >= axis) return 3;
        if (n.X <= -axis) return 4; if (n.Y <= -axis) return 5; if (n.Z <= -axis) return 6;
        return Slanted;
    }

    /// <summary>False when a camera at <paramref name="eye"/> is behind every triangle of a side whose triangles lie in
    /// <paramref name="b"/>: back faces are culled anyway, so such a side need not be sent at all.</summary>
    internal static bool MaySee(int side, in Bounds b, Vector3 eye)
    {
        const float slack = 1e-3f;
        return side switch
        {
            1 => eye.X > b.min.X - slack,
            2 => eye.Y > b.min.Y - slack,
            3 => eye.Z > b.min.Z - slack,
            4 => eye.X < b.max.X + slack,
            5 => eye.Y < b.max.Y + slack,
            6 => eye.Z < b.max.Z + slack,
            _ => true,
        };
    }

    // Growing vertex and index data of one side while a chunk is built.
    private sealed class SideData
    {
        public readonly List<float> positions = new(), normals = new(), edges = new();
        public readonly List<byte> colors = new();
        public readonly List<int> indices = new();
        public Vector3 min, max;
        public int vertexCount => positions.Count / 3;
        public void Clear() { positions.Clear(); normals.Clear(); edges.Clear(); colors.Clear(); indices.Clear(); min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue); }
    }

    [ThreadStatic] private static SideData[]? sideScratch;
    [ThreadStatic] private static int[]? remapScratch, triSideScratch;
    [ThreadStatic] private static Vector3[]? worldScratch;

    /// <summary>Merges the members into chunks of at most <see cref="MaxVerticesPerChunk"/> vertices; pure data, no GPU.</summary>
    public List<Chunk> Build()
    {
        var chunks = new List<Chunk>();
        var sides = sideScratch ??= Enumerable.Range(0, Sides).Select(_ => new SideData()).ToArray();
        foreach (var s in sides) s.Clear();
        int chunkVerts = 0;
        bool any = false;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            var m = r.drawnMesh;
            if (m == null || m.vertexCount == 0) continue;
            var w = r.transform.localToWorldMatrix;
            bool mirrored = w.GetDeterminant() < 0;
            var vs = m.vertices; var ts = m.triangles;
            int v = vs.Length, triCount = ts.Length / 3;
            if (worldScratch == null || worldScratch.Length < v) worldScratch = new Vector3[Math.Max(v, 256)];
            if (remapScratch == null || remapScratch.Length < v * Sides) remapScratch = new int[Math.Max(v * Sides, 256 * Sides)];
            if (triSideScratch == null || triSideScratch.Length < triCount) triSideScratch = new int[Math.Max(triCount, 256)];
            var world = worldScratch; var remap = remapScratch; var triSide = triSideScratch;
            for (int k = 0; k < v; k++) world[k] = Vector3.Transform(vs[k], w);
            // First pass: each triangle's side, and how many vertices the member takes once split by side.
            Array.Fill(remap, -1, 0, v * Sides);
            int need = 0;
            for (int t = 0; t < triCount; t++)
            {
                int a = ts[t * 3], b = ts[t * 3 + (mirrored ? 2 : 1)], c = ts[t * 3 + (mirrored ? 1 : 2)];
                int side = SideOf(world[a], world[b], world[c]);
                triSide[t] = side;
                int o = side * v;
                if (remap[o + a] < 0) { remap[o + a] = 0; need++; }
                if (remap[o + b] < 0) { remap[o + b] = 0; need++; }
                if (remap[o + c] < 0) { remap[o + c] = 0; need++; }
            }
            if (need > MaxVerticesPerChunk) continue; // too big to merge: skipped (logged by the renderer)
            if (chunkVerts + need > MaxVerticesPerChunk) { AddChunk(chunks, sides, ref any); chunkVerts = 0; }
            chunkVerts += need;

            Matrix4x4.Invert(w, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var col = r.color;
            byte cr = ToByte(col.r), cg = ToByte(col.g), cb = ToByte(col.b), ca = ToByte(col.a);
            var ns = m.normals; var es = MeshEdges.Of(m);
            Array.Fill(remap, -1, 0, v * Sides);
            for (int t = 0; t < triCount; t++)
            {
                // A mirrored transform turns the winding over; turn it back so culling keeps the outside.
                int a = ts[t * 3], b = ts[t * 3 + (mirrored ? 2 : 1)], c = ts[t * 3 + (mirrored ? 1 : 2)];
                int side = triSide[t];
                var sd = sides[side];
                for (int corner = 0; corner < 3; corner++)
                {
                    int x = corner == 0 ? a : corner == 1 ? b : c;
                    ref int slot = ref remap[side * v + x];
                    if (slot < 0)
                    {
                        slot = sd.vertexCount;
                        var p = world[x];
                        sd.min = Vector3.Min(sd.min, p); sd.max = Vector3.Max(sd.max, p);
                        var n = x < ns.Length ? Vector3.TransformNormal(ns[x], nm) : Vector3.UnitY;
                        float len = n.Length();
                        if (len > 1e-12f) n /= len;
                        sd.positions.Add(p.X); sd.positions.Add(p.Y); sd.positions.Add(p.Z);
                        sd.normals.Add(n.X); sd.normals.Add(n.Y); sd.normals.Add(n.Z);
                        sd.colors.Add(cr); sd.colors.Add(cg); sd.colors.Add(cb); sd.colors.Add(ca);
                        var e = es[x];
                        sd.edges.Add(e.X); sd.edges.Add(e.Y); sd.edges.Add(e.Z); sd.edges.Add(e.W);
                    }
                    sd.indices.Add(slot);
                }
            }
        }
        AddChunk(chunks, sides, ref any);
        if (!any) bounds = default;
        dirty = false;
        return chunks;
    }

    // Lays the sides out one after another as one chunk, and starts over.
    private void AddChunk(List<Chunk> chunks, SideData[] sides, ref bool any)
    {
        int verts = 0, idx = 0;
        foreach (var s in sides) { verts += s.vertexCount; idx += s.indices.Count; }
        if (verts == 0) return;
        var c = new Chunk
        {
            positions = new float[verts * 3], normals = new float[verts * 3], colors = new byte[verts * 4], edges = new float[verts * 4],
            indices = new ushort[idx], vertexCount = verts, triangleCount = idx / 3,
        };
        int vo = 0, io = 0;
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (int k = 0; k < Sides; k++)
        {
            var s = sides[k];
            CollectionsMarshal.AsSpan(s.positions).CopyTo(c.positions.AsSpan(vo * 3));
            CollectionsMarshal.AsSpan(s.normals).CopyTo(c.normals.AsSpan(vo * 3));
            CollectionsMarshal.AsSpan(s.colors).CopyTo(c.colors.AsSpan(vo * 4));
            CollectionsMarshal.AsSpan(s.edges).CopyTo(c.edges.AsSpan(vo * 4));
            c.sideStart[k] = io; c.sideCount[k] = s.indices.Count;
            foreach (int x in CollectionsMarshal.AsSpan(s.indices)) c.indices[io++] = (ushort)(vo + x);
            if (s.vertexCount > 0)
            {
                c.sideBounds[k].SetMinMax(s.min, s.max);
                mn = Vector3.Min(mn, s.min); mx = Vector3.Max(mx, s.max);
            }
            vo += s.vertexCount;
            s.Clear();
        }
        var b = new Bounds(); b.SetMinMax(mn, mx); c.bounds = b;
        if (!any) bounds = b; else bounds.Encapsulate(b);
        any = true;
        chunks.Add(c);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
