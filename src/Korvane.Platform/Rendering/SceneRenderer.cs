using System.Numerics;
using Korvane.Platform.Scene;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Korvane.Platform.Scene.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Korvane.Platform.Rendering;

/// <summary>Draws the world from the main camera with Raylib: batches, then single renderers, sprites, blended
/// renderers back to front, and debug lines. Lives only while a window (GL context) is open.</summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private static readonly string[] LightUniforms = { "lightDir", "lightColor", "ambientSky", "ambientGround", "fillDir", "fillColor", "outline" };

    private sealed class GpuMesh { public RlMesh mesh; public int version; public int lastUsed; }
    private sealed class GpuChunks { public readonly List<(RlMesh mesh, RenderGroup.Chunk data)> chunks = new(); public float largest; }
    private struct Blended { public MeshRenderer? r; public VisualItem item; public float distance; }
    private sealed class FarFirst : IComparer<Blended> { public int Compare(Blended a, Blended b) => b.distance.CompareTo(a.distance); }

    private const int CullFront = 0, CullBack = 1;

    private static float NearestDistanceSquared(in Bounds b, Vector3 p) => Vector3.DistanceSquared(Vector3.Clamp(p, b.min, b.max), p);

    // A compiled program and the places of its uniforms (-1 where it has none).
    private sealed class Program
    {
        public Shader s;
        public int[] light = Array.Empty<int>();
        public int grid, camPos, look, horizon, shadowMap, shadowTexel, lightVP, shadowOffset, surfaceKind;
        public int surfaceTex, surfaceTile, surfaceShade, shadowMapNear, lightVPNear;

        public Program(string vs, string fs, params string[] defines)
        {
            s = Raylib.LoadShaderFromMemory(ShaderSource.Load(vs, defines), ShaderSource.Load(fs, defines));
            light = LightUniforms.Select(n => Raylib.GetShaderLocation(s, n)).ToArray();
            grid = Loc("grid"); camPos = Loc("camPos"); look = Loc("look"); horizon = Loc("horizon");
            shadowMap = Loc("shadowMap"); shadowTexel = Loc("shadowTexel"); lightVP = Loc("lightVP"); shadowOffset = Loc("shadowOffset");
            surfaceKind = Loc("surfaceKind");
            surfaceTex = Loc("surfaceTex"); surfaceTile = Loc("surfaceTile"); surfaceShade = Loc("surfaceShade");
            shadowMapNear = Loc("shadowMapNear"); lightVPNear = Loc("lightVPNear");
        }

        public int Loc(string name) => Raylib.GetShaderLocation(s, name);
    }

    // The readable look's programs, and the same with the finished look (LOOK): one pair is in use each frame.
    private readonly Program plainLit, plainFlat, lookLit;
    // The finished look's programs for merged meshes by what they show (LookPattern, LookShadow, LookNearMap, and
    // LookGrid for the ground), made on first use.
    private readonly Program?[] lookFlat = new Program?[32];
    private const int LookPattern = 1, LookShadow = 2, LookNearMap = 4, LookGrid = 8, LookFineHaze = 16;
    private Program lit, flat;
    private readonly List<Program> Programs;
    private Shader shader => lit.s;
    private Shader flatShader => flat.s;
    private RlMaterial litMaterial;
    private readonly RlMaterial spriteMaterial;
    private bool gridOn;
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> scratchMeshes = new();
    private readonly List<Blended> blended = new();
    private readonly FarFirst farFirst = new();
    private readonly TextureCache textures;
    private RlMesh spriteQuad;
    private int frame;
    private bool warnedHuge;

    /// <summary>Draw calls, merged batches and batched triangles sent in the last frame, for benchmarks.</summary>
    public int drawCalls, batchesDrawn, renderersDrawn, batchedTriangles;

    /// <summary>Leave out the sides of a merged mesh that face away from the camera (they would be culled anyway).
    /// Off only to compare.</summary>
    internal static bool skipHiddenSides = true;

    /// <summary>Leave out faces buried inside a drawn box. Off only to compare: they can show only through a seam of
    /// single pixels between the faces in front of them.</summary>
    internal static bool skipBuried = true;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        plainLit = new Program("lit.vert", "lit.frag");
        plainFlat = new Program("flat.vert", "flat.frag");
        lookLit = new Program("lit.vert", "lit.frag", "LOOK");
        lit = plainLit; flat = plainFlat;
        Programs = new List<Program> { plainLit, plainFlat, lookLit };
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = shader;
        spriteMaterial = Raylib.LoadMaterialDefault();
        spriteQuad = UploadQuad();
        CreateLook();
    }

    /// <summary>Draws the 3D world; call between BeginDrawing and EndDrawing, after clearing.</summary>
    public void Draw(Camera cam)
    {
        frame++;
        drawCalls = batchesDrawn = renderersDrawn = batchedTriangles = 0;
        ReleaseRetired();
        var view = cam.GlViewMatrix();
        var proj = cam.GlProjectionMatrix();
        var frustum = Frustum.FromMatrix(view * proj);
        var camPos = cam.transform.position;
        int mask = cam.cullingMask;
        bool look = RenderLook.enabled;

        BeginWorld(view, proj, camPos, look);
        // Opaque batches, then opaque single renderers; blended ones are collected for later.
        SetTint(Color.white);
        CollectVisibleRuns(frustum, camPos, mask, look);
        DrawVisibleRuns(camPos, view * proj, look);
        DrawOpaqueRenderers(mask, frustum, camPos);

        if (look) DrawSky(cam);
        DrawVisualItems(mask, frustum, camPos);
        if (look && !RenderLook.shadowMapOn) DrawBlob(camPos);
        DrawSprites(mask, frustum);
        DrawBlended();

        if (DebugLines.Visible) DrawDebugLines();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        SweepUnusedMeshes();
    }

    // The camera's matrices, the programs of this frame's look, the light, and the culling side.
    private void BeginWorld(Matrix4x4 view, Matrix4x4 proj, Vector3 camPos, bool look)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        lit = look ? lookLit : plainLit; flat = plainFlat;
        litMaterial.Shader = shader;
        SetLighting(camPos);
        if (look) SetLook();
        // The engine's fronts are clockwise on screen, GL's counter-clockwise: cull the other side.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
    }

    // Visible batch meshes nearest first, so hidden surfaces behind them fail the depth test before shading.
    private void CollectVisibleRuns(Frustum frustum, Vector3 camPos, int mask, bool look)
    {
        var groups = RenderRegistry.Groups;
        visibleRuns.Clear();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.dirty) Rebuild(g);
            if (g.gpu is not GpuChunks gc || gc.chunks.Count == 0 || !frustum.Intersects(g.bounds)) continue;
            batchesDrawn++;
            foreach (var (m, data) in gc.chunks)
            {
                if (gc.chunks.Count > 1 && !frustum.Intersects(data.bounds)) continue;
                float distance = NearestDistanceSquared(data.bounds, camPos);
                AddVisibleRuns(m, data, distance, look ? LookParts(data.bounds, distance) | HazeParts(gc) : 0, mask, frustum, camPos);
            }
        }
        visibleRuns.Sort(nearFirst);
    }

    private void DrawVisibleRuns(Vector3 camPos, Matrix4x4 viewProj, bool look)
    {
        if (visibleRuns.Count == 0) return;
        // Grid runs come last and take the full shader.
        Shader? current = null;
        foreach (var c in visibleRuns)
        {
            if (c.grid && look)
            {
                DrawGround(c, camPos, viewProj);
                current = null; batchedTriangles += c.count / 3;
                continue;
            }
            var program = c.grid ? shader : look ? LookFlat(c.lookParts, camPos).s : flatShader;
            if (current?.Id != program.Id)
            {
                current = program;
                if (c.grid) { SetGrid(true); SetFloat(shader, lit.surfaceKind, -1f); }
                BeginRuns(program);
            }
            DrawRun(c);
            drawCalls++; batchedTriangles += c.count / 3;
        }
        EndRuns();
    }

    // Single renderers in view: opaque ones now, blended ones kept for the back-to-front pass.
    private void DrawOpaqueRenderers(int mask, Frustum frustum, Vector3 camPos)
    {
        blended.Clear();
        var dyn = RenderRegistry.Dynamic;
        for (int i = 0; i < dyn.Count; i++)
        {
            var r = dyn[i];
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            var b = r.bounds;
            if (!frustum.Intersects(b)) continue;
            if (r.color.a < 0.999f) { blended.Add(new Blended { r = r, distance = Vector3.DistanceSquared(b.center, camPos) }); continue; }
            DrawRenderer(r);
        }
    }

    private void DrawBlended()
    {
        if (blended.Count == 0) return;
        blended.Sort(farFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var x in blended) { if (x.r != null) DrawRenderer(x.r); else DrawItem(x.item); }
        Rlgl.EnableDepthMask();
    }

    /// <summary>Frees every GPU copy; the batches are rebuilt if another window opens.</summary>
    public void Dispose()
    {
        ReleaseRetired();
        foreach (var g in RenderRegistry.Groups) { FreeGroup(g); g.dirty = true; }
        foreach (var kv in meshes) Raylib.UnloadMesh(kv.Value.mesh);
        meshes.Clear();
        Raylib.UnloadMesh(spriteQuad);
        foreach (var p in Programs) Raylib.UnloadShader(p.s);
        DisposeLook();
    }
}