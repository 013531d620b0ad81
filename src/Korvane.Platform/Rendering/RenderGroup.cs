using System.Numerics;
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

    /// <summary>One merged mesh: positions, normals, colours (RGBA bytes) and 16-bit indices, all in world space.</summary>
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
    }

    /// <summary>Merges the members into chunks of at most <see cref="MaxVerticesPerChunk"/> vertices; pure data, no GPU.</summary>
    public List<Chunk> Build()
    {
        var chunks = new List<Chunk>();
        // Count first so each chunk's arrays are allocated once.
        int start = 0;
        bool any = false;
        while (start < members.Count)
        {
            int verts = 0, idx = 0, end = start;
            while (end < members.Count)
            {
                var m = members[end].drawnMesh;
                int v = m?.vertexCount ?? 0;
                if (v > MaxVerticesPerChunk) { end++; continue; } // too big to merge: skipped (logged by the renderer)
                if (verts + v > MaxVerticesPerChunk) break;
                verts += v; idx += m?.triangles.Length ?? 0; end++;
            }
            var c = new Chunk
            {
                positions = new float[verts * 3], normals = new float[verts * 3], colors = new byte[verts * 4], edges = new float[verts * 4],
                indices = new ushort[idx], vertexCount = verts, triangleCount = idx / 3,
            };
            int vo = 0, io = 0;
            var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
            for (int i = start; i < end; i++)
            {
                var r = members[i];
                var m = r.drawnMesh;
                if (m == null || m.vertexCount > MaxVerticesPerChunk) continue;
                var w = r.transform.localToWorldMatrix;
                Matrix4x4.Invert(w, out var inv);
                var nm = Matrix4x4.Transpose(inv);
                bool mirrored = w.GetDeterminant() < 0;
                var col = r.color;
                byte cr = ToByte(col.r), cg = ToByte(col.g), cb = ToByte(col.b), ca = ToByte(col.a);
                var vs = m.vertices; var ns = m.normals; var es = MeshEdges.Of(m);
                for (int k = 0; k < vs.Length; k++)
                {
                    var p = Vector3.Transform(vs[k], w);
                    mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p);
                    var n = k < ns.Length ? Vector3.TransformNormal(ns[k], nm) : Vector3.UnitY;
                    float len = n.Length();
                    if (len > 1e-12f) n /= len;
                    int o = (vo + k) * 3;
                    c.positions[o] = p.X; c.positions[o + 1] = p.Y; c.positions[o + 2] = p.Z;
                    c.normals[o] = n.X; c.normals[o + 1] = n.Y; c.normals[o + 2] = n.Z;
                    int co = (vo + k) * 4;
                    c.colors[co] = cr; c.colors[co + 1] = cg; c.colors[co + 2] = cb; c.colors[co + 3] = ca;
                    var e = es[k];
                    c.edges[co] = e.X; c.edges[co + 1] = e.Y; c.edges[co + 2] = e.Z; c.edges[co + 3] = e.W;
                }
                var ts = m.triangles;
                for (int k = 0; k + 2 < ts.Length; k += 3)
                {
                    // A mirrored transform turns the winding over; turn it back so culling keeps the outside.
                    c.indices[io++] = (ushort)(vo + ts[k]);
                    c.indices[io++] = (ushort)(vo + (mirrored ? ts[k + 2] : ts[k + 1]));
                    c.indices[io++] = (ushort)(vo + (mirrored ? ts[k + 1] : ts[k + 2]));
                }
                vo += vs.Length;
            }
            if (vo > 0)
            {
                var b = new Bounds(); b.SetMinMax(mn, mx); c.bounds = b;
                if (!any) bounds = b; else bounds.Encapsulate(b);
                any = true;
                chunks.Add(c);
            }
            start = end;
        }
        if (!any) bounds = default;
        dirty = false;
        return chunks;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
