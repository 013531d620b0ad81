using System.Numerics;
using System.Runtime.InteropServices;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>Opaque static renderers of one cell of the ground, merged into a few meshes.</summary>
internal sealed class RenderGroup
{
    /// <summary>Most vertices in one merged mesh: the GPU mesh indices are 16-bit.</summary>
    public const int MaxVerticesPerChunk = 65535;

    public readonly (int x, int z) key;
    public readonly List<MeshRenderer> members = new();
    /// <summary>Set whenever a member joins, leaves or changes; the renderer rebuilds before drawing.</summary>
    public bool dirty = true;
    /// <summary>World bounds of every member, valid after <see cref="Build"/>.</summary>
    public Bounds bounds;
    /// <summary>GPU copies of the chunks; owned by the drawing side.</summary>
    public object? gpu;

    public RenderGroup((int, int) key) { this.key = key; }

    /// <summary>Sides a merged mesh sorts its triangles by: triangles that face no axis, then those facing +x, +y, +z,
    /// -x, -y, -z. A camera that sees the +x, +y and +z sides of a chunk draws one run.</summary>
    public const int Sides = 7;
    /// <summary>Side of triangles that face no axis (ramps, roofs, slanted pieces): never left out for facing away.</summary>
    public const int Slanted = 0;

    /// <summary>A run of a chunk's indices: the triangles of one side and one layer, either drawn or buried inside a
    /// box of the layer <see cref="hiddenBy"/> (so not worth sending while that layer is drawn too).</summary>
    public struct Range
    {
        public int side, layer, hiddenBy, start, count;
        public Bounds bounds;
    }

    /// <summary>One merged mesh: positions, normals, colours (RGBA bytes) and 16-bit indices, all in world space, its
    /// triangles in ranges by side and layer (buried ones last).</summary>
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
        /// <summary>The ranges in index-buffer order: side by side (and by layer within a side), then buried ones.</summary>
        public readonly List<Range> ranges = new();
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

    // Growing vertex and index data of one range while a chunk is built.
    private sealed class RangeData
    {
        public readonly List<float> positions = new(), normals = new(), edges = new();
        public readonly List<byte> colors = new();
        public readonly List<int> indices = new();
        public Vector3 min, max;
        public int vertexCount => positions.Count / 3;
        public void Clear() { positions.Clear(); normals.Clear(); edges.Clear(); colors.Clear(); indices.Clear(); min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue); }
    }

    // Range keys sort drawn ranges before buried ones, then by side, then by layer.
    private static int Key(int side, int layer, int hiddenBy) => ((hiddenBy + 1) * Sides + side) * 32 + layer;

    private sealed class Scratch
    {
        public readonly SortedDictionary<int, RangeData> open = new();
        public readonly Stack<RangeData> spare = new();
        public int[] triKey = new int[256];
        public Vector3[] world = new Vector3[256];
        public readonly Solids solids = new();
    }

    [ThreadStatic] private static Scratch? scratch;

    /// <summary>Merges the members into chunks of at most <see cref="MaxVerticesPerChunk"/> vertices; pure data, no GPU.</summary>
    public List<Chunk> Build()
    {
        var chunks = new List<Chunk>();
        var sc = scratch ??= new Scratch();
        sc.solids.Collect(members);
        int chunkVerts = 0;
        bool any = false;
        var slots = new Dictionary<long, int>();
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            var m = r.drawnMesh;
            if (m == null || m.vertexCount == 0) continue;
            var w = r.transform.localToWorldMatrix;
            bool mirrored = w.GetDeterminant() < 0;
            int need = KeyTriangles(sc, slots, i, r.gameObject.layer & 31, m, w, mirrored);
            if (need > MaxVerticesPerChunk) continue; // too big to merge: skipped (logged by the renderer)
            if (chunkVerts + need > MaxVerticesPerChunk) { AddChunk(chunks, sc, ref any); chunkVerts = 0; }
            chunkVerts += need;
            AppendMember(sc, slots, r, m, w, mirrored);
        }
        AddChunk(chunks, sc, ref any);
        if (!any) bounds = default;
        dirty = false;
        return chunks;
    }

    // First pass over member i: its vertices in world space, each triangle's range key, and how many vertices the
    // member takes once split into ranges.
    private static int KeyTriangles(Scratch sc, Dictionary<long, int> slots, int i, int layer, Mesh m, Matrix4x4 w, bool mirrored)
    {
        var vs = m.vertices; var ts = m.triangles;
        int v = vs.Length, triCount = ts.Length / 3;
        if (sc.world.Length < v) sc.world = new Vector3[v];
        if (sc.triKey.Length < triCount) sc.triKey = new int[triCount];
        var world = sc.world; var triKey = sc.triKey;
        for (int k = 0; k < v; k++) world[k] = Vector3.Transform(vs[k], w);
        slots.Clear();
        int need = 0;
        for (int t = 0; t < triCount; t++)
        {
            int a = ts[t * 3], b = ts[t * 3 + (mirrored ? 2 : 1)], c = ts[t * 3 + (mirrored ? 1 : 2)];
            int side = SideOf(world[a], world[b], world[c]);
            int hiddenBy = side == Slanted ? -1 : sc.solids.BuriedBy(side, i, world[a], world[b], world[c]);
            int key = Key(side, layer, hiddenBy);
            triKey[t] = key;
            if (slots.TryAdd(key * 65536L + a, 0)) need++;
            if (slots.TryAdd(key * 65536L + b, 0)) need++;
            if (slots.TryAdd(key * 65536L + c, 0)) need++;
        }
        return need;
    }

    // Second pass: the member's triangles go into their open ranges, each corner once per range.
    private static void AppendMember(Scratch sc, Dictionary<long, int> slots, MeshRenderer r, Mesh m, Matrix4x4 w, bool mirrored)
    {
        var ts = m.triangles;
        int triCount = ts.Length / 3;
        var world = sc.world; var triKey = sc.triKey;
        Matrix4x4.Invert(w, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var col = r.color;
        // Members are opaque: the alpha byte carries the surface pattern instead (255 plain, one less per kind).
        byte cr = Color.ToByte(col.r), cg = Color.ToByte(col.g), cb = Color.ToByte(col.b), ca = (byte)(255 - (int)r.material.surface);
        var ns = m.normals; var es = MeshEdges.Of(m);
        slots.Clear();
        for (int t = 0; t < triCount; t++)
        {
            // A mirrored transform turns the winding over; turn it back so culling keeps the outside.
            int a = ts[t * 3], b = ts[t * 3 + (mirrored ? 2 : 1)], c = ts[t * 3 + (mirrored ? 1 : 2)];
            int key = triKey[t];
            if (!sc.open.TryGetValue(key, out var rd))
            {
                rd = sc.spare.Count > 0 ? sc.spare.Pop() : new RangeData();
                rd.Clear();
                sc.open[key] = rd;
            }
            for (int corner = 0; corner < 3; corner++)
            {
                int x = corner == 0 ? a : corner == 1 ? b : c;
                if (!slots.TryGetValue(key * 65536L + x, out int slot))
                {
                    slot = rd.vertexCount;
                    slots[key * 65536L + x] = slot;
                    var p = world[x];
                    rd.min = Vector3.Min(rd.min, p); rd.max = Vector3.Max(rd.max, p);
                    var n = x < ns.Length ? Vector3.TransformNormal(ns[x], nm) : Vector3.UnitY;
                    float len = n.Length();
                    if (len > 1e-12f) n /= len;
                    rd.positions.Add(p.X); rd.positions.Add(p.Y); rd.positions.Add(p.Z);
                    rd.normals.Add(n.X); rd.normals.Add(n.Y); rd.normals.Add(n.Z);
                    rd.colors.Add(cr); rd.colors.Add(cg); rd.colors.Add(cb); rd.colors.Add(ca);
                    var e = es[x];
                    rd.edges.Add(e.X); rd.edges.Add(e.Y); rd.edges.Add(e.Z); rd.edges.Add(e.W);
                }
                rd.indices.Add(slot);
            }
        }
    }

    // Lays the open ranges out one after another in key order as one chunk, and starts over.
    private void AddChunk(List<Chunk> chunks, Scratch sc, ref bool any)
    {
        int verts = 0, idx = 0;
        foreach (var rd in sc.open.Values) { verts += rd.vertexCount; idx += rd.indices.Count; }
        if (verts == 0) { Recycle(sc); return; }
        var c = new Chunk
        {
            positions = new float[verts * 3], normals = new float[verts * 3], colors = new byte[verts * 4], edges = new float[verts * 4],
            indices = new ushort[idx], vertexCount = verts, triangleCount = idx / 3,
        };
        int vo = 0, io = 0;
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var (key, rd) in sc.open)
        {
            CollectionsMarshal.AsSpan(rd.positions).CopyTo(c.positions.AsSpan(vo * 3));
            CollectionsMarshal.AsSpan(rd.normals).CopyTo(c.normals.AsSpan(vo * 3));
            CollectionsMarshal.AsSpan(rd.colors).CopyTo(c.colors.AsSpan(vo * 4));
            CollectionsMarshal.AsSpan(rd.edges).CopyTo(c.edges.AsSpan(vo * 4));
            var range = new Range { layer = key % 32, side = key / 32 % Sides, hiddenBy = key / 32 / Sides - 1, start = io, count = rd.indices.Count };
            foreach (int x in CollectionsMarshal.AsSpan(rd.indices)) c.indices[io++] = (ushort)(vo + x);
            range.bounds.SetMinMax(rd.min, rd.max);
            c.ranges.Add(range);
            mn = Vector3.Min(mn, rd.min); mx = Vector3.Max(mx, rd.max);
            vo += rd.vertexCount;
        }
        Recycle(sc);
        var b = new Bounds(); b.SetMinMax(mn, mx); c.bounds = b;
        if (!any) bounds = b; else bounds.Encapsulate(b);
        any = true;
        chunks.Add(c);
    }

    private static void Recycle(Scratch sc)
    {
        foreach (var rd in sc.open.Values) sc.spare.Push(rd);
        sc.open.Clear();
    }
}
