/*
 * Draws sprites as one shared unit quad, scaled and tinted per sprite, and debug lines as Raylib
 * 3D lines. UploadQuad builds that quad once, in the constructor. DrawSprites and DrawDebugLines
 * must run before Draw ends the 3D mode, since they use its matrices.
 */
using System.Numerics;
using Korvane.Platform.Scene;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Korvane.Platform.Rendering;

/// <summary>Overlays: sprites and debug lines.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private void DrawSprites(int mask, Frustum frustum)
    {
        var all = SpriteRenderer.All;
        if (all.Count == 0) return;
        bool any = false;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.enabled || s.destroyed || !s.gameObject.activeInHierarchy || (mask & (1 << s.gameObject.layer)) == 0) continue;
            var size = s.size;
            // Size applies before the object's transform: a 2 by 3 sprite spans -1 to 1 and -1.5
            // to 1.5 in local space.
            var w = Matrix4x4.CreateScale(size.X, size.Y, 1) * s.transform.localToWorldMatrix;
            if (!frustum.Intersects(Bounds.Transformed(new Bounds(Vector3.Zero, new Vector3(1, 1, 0.01f)), w))) continue;
            // Done only for the first visible sprite: pending batched geometry is flushed under
            // the old culling state, then both sides of the quads are shown.
            if (!any) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); any = true; }
            // Without a sprite, the default white texture leaves a plain rectangle in the sprite's
            // colour.
            var tex = s.sprite != null ? textures.Get(s.sprite) : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
            spriteMaterial.Maps[0].Texture = tex;
            spriteMaterial.Maps[0].Color = RlConv.ToRl(s.color);
            Raylib.DrawMesh(spriteQuad, spriteMaterial, Matrix4x4.Transpose(w));
            drawCalls++;
        }
        if (any) Rlgl.EnableBackfaceCulling();
    }

    private static void DrawDebugLines()
    {
        var lines = DebugLines.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Raylib.DrawLine3D(l.start, l.end, RlConv.ToRl(l.color));
        }
    }

    private static RlMesh UploadQuad()
    {
        var rm = new RlMesh { VertexCount = 4, TriangleCount = 2 };
        rm.Vertices = (float*)Raylib.MemAlloc(12 * sizeof(float));
        rm.TexCoords = (float*)Raylib.MemAlloc(8 * sizeof(float));
        rm.Indices = (ushort*)Raylib.MemAlloc(6 * sizeof(ushort));
        float[] v = { -0.5f, -0.5f, 0, -0.5f, 0.5f, 0, 0.5f, 0.5f, 0, 0.5f, -0.5f, 0 };
        // V runs downwards: the bottom-left corner (-0.5, -0.5) takes (0, 1), the top-left (0, 0).
        float[] uv = { 0, 1, 0, 0, 1, 0, 1, 1 };
        ushort[] idx = { 0, 1, 2, 0, 2, 3 };
        for (int i = 0; i < 12; i++) rm.Vertices[i] = v[i];
        for (int i = 0; i < 8; i++) rm.TexCoords[i] = uv[i];
        for (int i = 0; i < 6; i++) rm.Indices[i] = idx[i];
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }
}
