/*
 * Draws one renderer at a time and caches a GPU copy of its mesh. DrawRenderer asks GetMesh for
 * the copy; GetMesh calls Upload on first use or after a version change, and stamps the copy with
 * the current frame. SweepUnusedMeshes reads those stamps at the end of Draw to unload stale
 * copies. DrawRenderer relies on BeginWorld having set the matrices, light and culling side.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Korvane.Platform.Scene.Mesh;

namespace Korvane.Platform.Rendering;

/// <summary>Single renderers: drawing one, and the GPU copies of their meshes.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private void SetTint(Color c) => litMaterial.Maps[0].Color = RlConv.ToRl(c);

    private void DrawRenderer(MeshRenderer r)
    {
        var mesh = r.drawnMesh;
        if (mesh == null) return;
        var gm = GetMesh(mesh);
        if (gm == null) return;
        var w = WorldOf(r);
        // A negative determinant (scale -1 on one axis, say) reverses the triangles' winding, so
        // the culled side is swapped for this draw and put back to CullFront for the next.
        bool mirrored = w.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        var c = r.color;
        float f = r.flash;
        // Flash moves each channel towards white and leaves alpha alone: red 0.2 at flash 0.5
        // gives 0.2 + 0.8 * 0.5 = 0.6.
        SetTint(f > 0 ? new Color(c.r + (1 - c.r) * f, c.g + (1 - c.g) * f, c.b + (1 - c.b) * f, c.a) : c);
        SetGrid(r.gameObject.layer == RenderSettings.gridLayer);
        SetFloat(shader, lit.surfaceKind, (float)r.material.surface);
        Raylib.DrawMesh(gm.mesh, litMaterial, Matrix4x4.Transpose(w));
        if (mirrored) Rlgl.SetCullFace(CullFront);
        drawCalls++; renderersDrawn++;
    }

    // Where a renderer draws: its object's transform, then its drawing-only one.
    private static Matrix4x4 WorldOf(MeshRenderer r)
    {
        var w = r.transform.localToWorldMatrix;
        return r.visualTransform is { } v ? w * v : w;
    }

    private GpuMesh? GetMesh(Mesh m)
    {
        if (meshes.TryGetValue(m, out var g))
        {
            if (g.version != m.version) { Raylib.UnloadMesh(g.mesh); g.mesh = Upload(m); g.version = m.version; }
            g.lastUsed = frame;
            return g.mesh.VertexCount > 0 ? g : null;
        }
        // Empty and oversized meshes are cached too, so Upload is not retried each frame until
        // their version changes.
        g = new GpuMesh { mesh = Upload(m), version = m.version, lastUsed = frame };
        meshes[m] = g;
        return g.mesh.VertexCount > 0 ? g : null;
    }

    private void SweepUnusedMeshes()
    {
        // Checked every 300 frames: a copy last used at frame 100 is 500 old at frame 600 and
        // stays, then 800 old at frame 900 and goes.
        if (frame % 300 != 0) return;
        scratchMeshes.Clear();
        foreach (var kv in meshes) if (frame - kv.Value.lastUsed > 600) scratchMeshes.Add(kv.Key);
        foreach (var m in scratchMeshes) { Raylib.UnloadMesh(meshes[m].mesh); meshes.Remove(m); }
    }

    private RlMesh Upload(Mesh m)
    {
        int n = m.vertexCount;
        if (n == 0 || n > RenderGroup.MaxVerticesPerChunk)
        {
            // Warns once per SceneRenderer, not once per mesh.
            if (n > 0 && !warnedHuge) { warnedHuge = true; Debug.LogWarning($"Mesh '{m.name}' has {n} vertices; at most {RenderGroup.MaxVerticesPerChunk} can be drawn."); }
            return default;
        }
        var vs = m.vertices; var ns = m.normals; var ts = m.triangles;
        var rm = new RlMesh { VertexCount = n, TriangleCount = ts.Length / 3 };
        // Allocated with Raylib's allocator because UnloadMesh frees these arrays.
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, ts.Length) * sizeof(ushort)));
        rm.Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
        var es = MeshEdges.Of(m);
        for (int i = 0; i < n; i++)
        {
            rm.Vertices[i * 3] = vs[i].X; rm.Vertices[i * 3 + 1] = vs[i].Y; rm.Vertices[i * 3 + 2] = vs[i].Z;
            var nn = i < ns.Length ? ns[i] : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            rm.Tangents[i * 4] = es[i].X; rm.Tangents[i * 4 + 1] = es[i].Y; rm.Tangents[i * 4 + 2] = es[i].Z; rm.Tangents[i * 4 + 3] = es[i].W;
        }
        // Copies whole triangles only (7 indices give 6) and clamps each to an existing vertex:
        // with n = 4, index 9 becomes 3.
        for (int i = 0; i < rm.TriangleCount * 3; i++) rm.Indices[i] = (ushort)Math.Clamp(ts[i], 0, n - 1);
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }
}
