using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Korvane.Platform.Scene.Mesh;
using RlMaterial = Raylib_cs.Material;
using static Korvane.Platform.Rendering.RlConv;

namespace Korvane.Platform.Rendering;

/// <summary>Draws the world from the main camera with Raylib: batches, then single renderers, sprites, blended
/// renderers back to front, and debug lines. Lives only while a window (GL context) is open.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragEdge;
        out vec3 fragWorld;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            fragEdge = vertexTangent;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Sun and hemisphere ambient, a fill light from the side away from the sun, and outlines where a face's edge
    // distances (MeshEdges, in the tangent slot) come within about a pixel. Shared by both programs below.
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fillDir;
        uniform vec3 fillColor;
        uniform float outline;
        vec3 Lit(vec3 n, vec3 base, vec4 edge)
        {
            float d = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 fill = fillColor * max(dot(n, -fillDir), 0.0);
            vec3 rgb = base * (ambient + lightColor * d + fill);
            if (outline > 0.0)
            {
                vec4 px = edge / max(fwidth(edge), vec4(1e-6));
                float e = min(min(px.x, px.y), min(px.z, px.w));
                rgb *= 1.0 - outline * (1.0 - smoothstep(0.5, 1.5, e));
            }
            return rgb;
        }
        """;

    // Lit, and grid lines on the grid layer's tops.
    private const string FragmentShader = "#version 330\n" + Lighting + "\n" + """
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragEdge;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec4 grid;
        uniform vec3 camPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 base = fragColor * colDiffuse;
            vec3 rgb = Lit(n, base.rgb, fragEdge);
            if (grid.z > 0.0 && n.y > 0.9)
            {
                vec2 g = (fragWorld.xz - grid.y) / grid.x;
                vec2 w = max(fwidth(g), vec2(1e-6));
                vec2 f = abs(fract(g + 0.5) - 0.5) / w;
                float line = 1.0 - smoothstep(0.5, 1.5, min(f.x, f.y));
                float fade = 1.0 - smoothstep(grid.w * 0.4, grid.w, distance(fragWorld, camPos));
                rgb *= 1.0 - grid.z * line * fade;
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    // Merged meshes are flat-shaded boxes and slabs in world space: normal and colour need no interpolation, and the
    // grid is only on the ground (drawn with the program above). Fewer interpolated values make each triangle's setup
    // cheaper, which is what a big build costs under a software renderer.
    private const string FlatVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        flat out vec3 fragNormal;
        flat out vec4 fragColor;
        out vec4 fragEdge;
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragEdge = vertexTangent;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragmentShader = "#version 330\n" + Lighting + "\n" + """
        flat in vec3 fragNormal;
        flat in vec4 fragColor;
        in vec4 fragEdge;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(Lit(normalize(fragNormal), fragColor.rgb, fragEdge), fragColor.a);
        }
        """;

    private static readonly string[] LightUniforms = { "lightDir", "lightColor", "ambientSky", "ambientGround", "fillDir", "fillColor", "outline" };

    private sealed class GpuMesh { public RlMesh mesh; public int version; public int lastUsed; }
    private sealed class GpuChunks { public readonly List<(RlMesh mesh, RenderGroup.Chunk data)> chunks = new(); }
    private struct Blended { public MeshRenderer r; public float distance; }
    private sealed class FarFirst : IComparer<Blended> { public int Compare(Blended a, Blended b) => b.distance.CompareTo(a.distance); }

    private const int CullFront = 0, CullBack = 1;

    // A run of a merged mesh's indices to draw.
    private struct Run { public RlMesh mesh; public int start, count; public float distance; public bool grid; }
    // The grid layer (the ground, under everything) goes last: what stands on it is drawn first, so most of the
    // ground's pixels fail the depth test before they are shaded.
    private sealed class NearFirst : IComparer<Run>
    {
        public int Compare(Run a, Run b) => a.grid != b.grid ? a.grid.CompareTo(b.grid) : a.distance.CompareTo(b.distance);
    }
    private readonly List<Run> visibleRuns = new();
    private readonly NearFirst nearFirst = new();

    private static float NearestDistanceSquared(in Bounds b, Vector3 p) => Vector3.DistanceSquared(Vector3.Clamp(p, b.min, b.max), p);

    private readonly Shader shader, flatShader;
    private readonly int[] flatLocs;
    private readonly RlMaterial litMaterial;
    private readonly RlMaterial spriteMaterial;
    private readonly int locLightDir, locLightColor, locAmbientSky, locAmbientGround, locFillDir, locFillColor, locOutline, locGrid, locCamPos;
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
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        locAmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        locFillDir = Raylib.GetShaderLocation(shader, "fillDir");
        locFillColor = Raylib.GetShaderLocation(shader, "fillColor");
        locOutline = Raylib.GetShaderLocation(shader, "outline");
        locGrid = Raylib.GetShaderLocation(shader, "grid");
        locCamPos = Raylib.GetShaderLocation(shader, "camPos");
        flatShader = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
        flatLocs = LightUniforms.Select(n => Raylib.GetShaderLocation(flatShader, n)).ToArray();
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = shader;
        spriteMaterial = Raylib.LoadMaterialDefault();
        spriteQuad = UploadQuad();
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

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetLighting(camPos);
        // The engine's fronts are clockwise on screen, GL's counter-clockwise: cull the other side.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);

        // Opaque batches, then opaque single renderers; blended ones are collected for later.
        SetTint(Color.white);
        // Visible batch meshes nearest first, so hidden surfaces behind them fail the depth test before shading.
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
                AddVisibleRuns(m, data, NearestDistanceSquared(data.bounds, camPos), mask, frustum, camPos);
            }
        }
        visibleRuns.Sort(nearFirst);
        if (visibleRuns.Count > 0)
        {
            // Grid runs come last and take the full shader.
            bool? onGrid = null;
            foreach (var c in visibleRuns)
            {
                if (onGrid != c.grid)
                {
                    onGrid = c.grid;
                    if (c.grid) SetGrid(true);
                    BeginRuns(c.grid ? shader : flatShader);
                }
                DrawRun(c);
                drawCalls++; batchedTriangles += c.count / 3;
            }
            EndRuns();
        }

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

        DrawSprites(mask, frustum);

        if (blended.Count > 0)
        {
            blended.Sort(farFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var x in blended) DrawRenderer(x.r);
            Rlgl.EnableDepthMask();
        }

        if (DebugLines.Visible) DrawDebugLines();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        SweepUnusedMeshes();
    }

    /// <summary>Most indices of left-out ranges a run sends anyway to join the ranges on either side: under a software
    /// renderer a draw call costs about as much as a few hundred triangles that face away.</summary>
    internal const int BridgeIndices = 768;

    // The ranges of a chunk the camera draws, joined into runs: ranges that follow one another in the index buffer,
    // and across a short stretch of ranges left out only for facing away or lying outside the view (sending those
    // changes no pixel). A range of a layer the camera does not draw, or a buried one, always ends a run.
    private void AddVisibleRuns(RlMesh mesh, RenderGroup.Chunk data, float distance, int mask, in Frustum frustum, Vector3 eye)
    {
        int runStart = 0, runEnd = 0; bool runGrid = false, open = false;
        var ranges = data.ranges;
        for (int k = 0; k < ranges.Count; k++)
        {
            var r = ranges[k];
            if (r.count == 0) continue;
            if (!Wanted(r, mask))
            {
                if (open) AddRun(mesh, runStart, runEnd, distance, runGrid);
                open = false;
                continue;
            }
            if (!InSight(r, frustum, eye)) continue;
            bool grid = r.layer == RenderSettings.gridLayer;
            if (open && grid == runGrid && r.start - runEnd <= BridgeIndices) { runEnd = r.start + r.count; continue; }
            if (open) AddRun(mesh, runStart, runEnd, distance, runGrid);
            runStart = r.start; runEnd = r.start + r.count; runGrid = grid; open = true;
        }
        if (open) AddRun(mesh, runStart, runEnd, distance, runGrid);
    }

    private void AddRun(RlMesh mesh, int start, int end, float distance, bool grid) =>
        visibleRuns.Add(new Run { mesh = mesh, start = start, count = end - start, distance = distance, grid = grid });

    // A range this camera may draw at all: its layer is drawn and it is not buried by a drawn layer.
    private static bool Wanted(in RenderGroup.Range r, int mask) =>
        (mask & (1 << r.layer)) != 0 && !(skipBuried && r.hiddenBy >= 0 && (mask & (1 << r.hiddenBy)) != 0);

    /// <summary>Whether a camera with this culling mask at this eye needs a range: its layer is drawn, the layer of the
    /// boxes burying it is not, and it may face the eye and lies in the view.</summary>
    internal static bool Draws(in RenderGroup.Range r, int mask, in Frustum frustum, Vector3 eye) =>
        r.count > 0 && Wanted(r, mask) && InSight(r, frustum, eye);

    // A range that may face the eye and lies in the view (always, while sides are kept whole for comparison).
    private static bool InSight(in RenderGroup.Range r, in Frustum frustum, Vector3 eye) =>
        !skipHiddenSides || (RenderGroup.MaySee(r.side, r.bounds, eye) && frustum.Intersects(r.bounds));

    // Merged meshes are in world space and untinted: the matrices and colour are set once for all their runs.
    private static void BeginRuns(Shader program)
    {
        Rlgl.EnableShader(program.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(program.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        int model = program.Locs[(int)ShaderLocationIndex.MatrixModel], normal = program.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (model >= 0) Rlgl.SetUniformMatrix(model, Matrix4x4.Identity);
        if (normal >= 0) Rlgl.SetUniformMatrix(normal, Matrix4x4.Identity);
        var white = new Vector4(1, 1, 1, 1);
        int diffuse = program.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0) Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void DrawRun(in Run c)
    {
        if (!Rlgl.EnableVertexArray(c.mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(c.start, c.count, null);
        Rlgl.DisableVertexArray();
    }

    private static void EndRuns() => Rlgl.DisableShader();

    private void SetLighting(Vector3 camPos)
    {
        var sun = Light.sun;
        Vector3 dir; Color lc; float intensity;
        if (sun != null) { dir = sun.transform.forward; lc = sun.color; intensity = sun.intensity; }
        else { dir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)); lc = Color.white; intensity = 0.9f; }
        var amb = RenderSettings.ambientLight;
        bool look = RenderSettings.enhancedLook;
        var fc = look ? RenderSettings.fillLight : Color.black;
        Span<Vector3> values = stackalloc Vector3[]
        {
            dir, new Vector3(lc.r, lc.g, lc.b) * intensity, new Vector3(amb.r, amb.g, amb.b) * 1.15f, new Vector3(amb.r, amb.g, amb.b) * 0.7f,
            FillDirection(dir), new Vector3(fc.r, fc.g, fc.b),
        };
        float outline = look ? RenderSettings.outlineStrength : 0f;
        Span<int> locs = stackalloc int[] { locLightDir, locLightColor, locAmbientSky, locAmbientGround, locFillDir, locFillColor };
        for (int i = 0; i < values.Length; i++)
        {
            SetVec3(shader, locs[i], values[i]);
            SetVec3(flatShader, flatLocs[i], values[i]);
        }
        SetFloat(shader, locOutline, outline);
        SetFloat(flatShader, flatLocs[6], outline);
        SetVec3(shader, locCamPos, camPos);
        gridOn = true;
        SetGrid(false);
    }

    /// <summary>The way the fill light travels: away from the sun's side, turned 20 degrees about the vertical and a
    /// little downward, so the two faces of a box that the sun misses get different amounts of it (with the game's
    /// sun, the back of a wall built facing forward gets most).</summary>
    internal static Vector3 FillDirection(Vector3 sunDir)
    {
        var h = new Vector2(-sunDir.X, -sunDir.Z);
        h = h.LengthSquared() > 1e-8f ? Vector2.Normalize(h) : Vector2.UnitX;
        float c = MathF.Cos(MathF.PI / 9), s = MathF.Sin(MathF.PI / 9);
        var turned = new Vector3(h.X * c + h.Y * s, -0.35f, -h.X * s + h.Y * c);
        return Vector3.Normalize(turned);
    }

    private void SetGrid(bool on)
    {
        on &= RenderSettings.enhancedLook && RenderSettings.gridLayer >= 0 && RenderSettings.gridSpacing > 0;
        if (on == gridOn) return;
        gridOn = on;
        var g = on ? new Vector4(RenderSettings.gridSpacing, RenderSettings.gridOffset, RenderSettings.gridStrength, RenderSettings.gridFadeDistance) : new Vector4(1, 0, 0, 1);
        Raylib.SetShaderValue(shader, locGrid, &g, ShaderUniformDataType.Vec4);
    }

    private static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private void SetTint(Color c) => litMaterial.Maps[0].Color = ToRl(c);

    private void DrawRenderer(MeshRenderer r)
    {
        var mesh = r.drawnMesh;
        if (mesh == null) return;
        var gm = GetMesh(mesh);
        if (gm == null) return;
        var w = r.transform.localToWorldMatrix;
        bool mirrored = w.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        SetTint(r.color);
        SetGrid(r.gameObject.layer == RenderSettings.gridLayer);
        Raylib.DrawMesh(gm.mesh, litMaterial, Matrix4x4.Transpose(w));
        if (mirrored) Rlgl.SetCullFace(CullFront);
        drawCalls++; renderersDrawn++;
    }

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
            var w = Matrix4x4.CreateScale(size.X, size.Y, 1) * s.transform.localToWorldMatrix;
            if (!frustum.Intersects(Bounds.Transformed(new Bounds(Vector3.Zero, new Vector3(1, 1, 0.01f)), w))) continue;
            if (!any) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); any = true; }
            var tex = s.sprite != null ? textures.Get(s.sprite) : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
            spriteMaterial.Maps[0].Texture = tex;
            spriteMaterial.Maps[0].Color = ToRl(s.color);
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
            Raylib.DrawLine3D(l.start, l.end, ToRl(l.color));
        }
    }

    private GpuMesh? GetMesh(Mesh m)
    {
        if (meshes.TryGetValue(m, out var g))
        {
            if (g.version != m.version) { Raylib.UnloadMesh(g.mesh); g.mesh = Upload(m); g.version = m.version; }
            g.lastUsed = frame;
            return g.mesh.VertexCount > 0 ? g : null;
        }
        g = new GpuMesh { mesh = Upload(m), version = m.version, lastUsed = frame };
        meshes[m] = g;
        return g.mesh.VertexCount > 0 ? g : null;
    }

    private void SweepUnusedMeshes()
    {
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
            if (n > 0 && !warnedHuge) { warnedHuge = true; Debug.LogWarning($"Mesh '{m.name}' has {n} vertices; at most {RenderGroup.MaxVerticesPerChunk} can be drawn."); }
            return default;
        }
        var vs = m.vertices; var ns = m.normals; var ts = m.triangles;
        var rm = new RlMesh { VertexCount = n, TriangleCount = ts.Length / 3 };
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
        for (int i = 0; i < rm.TriangleCount * 3; i++) rm.Indices[i] = (ushort)Math.Clamp(ts[i], 0, n - 1);
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    private static RlMesh UploadChunk(RenderGroup.Chunk c)
    {
        var rm = new RlMesh { VertexCount = c.vertexCount, TriangleCount = c.triangleCount };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(c.positions.Length * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(c.normals.Length * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)c.colors.Length);
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, c.indices.Length) * sizeof(ushort)));
        rm.Tangents = (float*)Raylib.MemAlloc((uint)(c.edges.Length * sizeof(float)));
        c.edges.AsSpan().CopyTo(new Span<float>(rm.Tangents, c.edges.Length));
        c.positions.AsSpan().CopyTo(new Span<float>(rm.Vertices, c.positions.Length));
        c.normals.AsSpan().CopyTo(new Span<float>(rm.Normals, c.normals.Length));
        c.colors.AsSpan().CopyTo(new Span<byte>(rm.Colors, c.colors.Length));
        c.indices.AsSpan().CopyTo(new Span<ushort>(rm.Indices, c.indices.Length));
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    private static RlMesh UploadQuad()
    {
        var rm = new RlMesh { VertexCount = 4, TriangleCount = 2 };
        rm.Vertices = (float*)Raylib.MemAlloc(12 * sizeof(float));
        rm.TexCoords = (float*)Raylib.MemAlloc(8 * sizeof(float));
        rm.Indices = (ushort*)Raylib.MemAlloc(6 * sizeof(ushort));
        float[] v = { -0.5f, -0.5f, 0, -0.5f, 0.5f, 0, 0.5f, 0.5f, 0, 0.5f, -0.5f, 0 };
        float[] uv = { 0, 1, 0, 0, 1, 0, 1, 1 };
        ushort[] idx = { 0, 1, 2, 0, 2, 3 };
        for (int i = 0; i < 12; i++) rm.Vertices[i] = v[i];
        for (int i = 0; i < 8; i++) rm.TexCoords[i] = uv[i];
        for (int i = 0; i < 6; i++) rm.Indices[i] = idx[i];
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    private void Rebuild(RenderGroup g)
    {
        FreeGroup(g);
        var built = g.Build();
        var gc = new GpuChunks();
        foreach (var c in built)
        {
            gc.chunks.Add((UploadChunk(c), c));
            // The GPU has the vertices now; only the sides' ranges and boxes are kept.
            c.positions = Array.Empty<float>(); c.normals = Array.Empty<float>(); c.edges = Array.Empty<float>();
            c.colors = Array.Empty<byte>(); c.indices = Array.Empty<ushort>();
        }
        g.gpu = gc;
    }

    private static void FreeGroup(RenderGroup g)
    {
        if (g.gpu is GpuChunks old) foreach (var (m, _) in old.chunks) Raylib.UnloadMesh(m);
        g.gpu = null;
    }

    private static void ReleaseRetired()
    {
        var r = RenderRegistry.Retired;
        if (r.Count == 0) return;
        foreach (var g in r) FreeGroup(g);
        r.Clear();
    }

    /// <summary>Frees every GPU copy; the batches are rebuilt if another window opens.</summary>
    public void Dispose()
    {
        ReleaseRetired();
        foreach (var g in RenderRegistry.Groups) { FreeGroup(g); g.dirty = true; }
        foreach (var kv in meshes) Raylib.UnloadMesh(kv.Value.mesh);
        meshes.Clear();
        Raylib.UnloadMesh(spriteQuad);
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(flatShader);
    }
}
