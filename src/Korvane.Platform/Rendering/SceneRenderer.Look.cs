using System.Numerics;
using Korvane.Platform.Scene;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using Mesh = Korvane.Platform.Scene.Mesh;

namespace Korvane.Platform.Rendering;

/// <summary>The finished look: sky and sun, haze, surfaces, the sun's shadow map (or a blob under the focus), and the
/// visual items drawn besides the scene.</summary>
internal sealed unsafe partial class SceneRenderer
{
    // The texture units of the shadow map and the pattern texture: above the ones Raylib's own batches and materials bind.
    private const int ShadowUnit = 7, NearShadowUnit = 5, SurfaceUnit = 6;
    // Depth of the sun's view box, in world units, centred on the focus.
    private const float ShadowDepth = 120f;

    private Shader skyShader, depthShader;
    private int locSkyForward, locSkyRight, locSkyUp, locZenith, locSkyHorizon, locToSun, locSunColor;
    private RlMesh skyTriangle;
    private RlMaterial depthMaterial;
    private Raylib_cs.Texture2D surfaceTexture;
    private Vector4 surfaceMean;
    // The large map of the batches round the focus, and the small one of what moves, right round it.
    private ShadowMap? shadowMap, nearShadowMap;
    private const int NearMapSize = 512;
    private const float NearRange = 6f;
    // What the batches' map was drawn for: the box, the culling mask and the batches' version.
    private (Matrix4x4, int, int) staticShadowKey;
    private Matrix4x4 nearLightToMap;
    private Frustum shadowFrustum, nearFrustum;
    private bool shadowTried, shadowDrawn;
    private Matrix4x4 lightToMap;
    private Vector3 shadowFocus;
    private Mesh? blobMesh;
    private readonly List<VisualItem> blendedItems = new();

    private void CreateLook()
    {
        skyShader = Raylib.LoadShaderFromMemory(ShaderSource.Load("sky.vert"), ShaderSource.Load("sky.frag"));
        locSkyForward = Raylib.GetShaderLocation(skyShader, "camForward");
        locSkyRight = Raylib.GetShaderLocation(skyShader, "camRight");
        locSkyUp = Raylib.GetShaderLocation(skyShader, "camUp");
        locZenith = Raylib.GetShaderLocation(skyShader, "zenith");
        locSkyHorizon = Raylib.GetShaderLocation(skyShader, "horizon");
        locToSun = Raylib.GetShaderLocation(skyShader, "toSun");
        locSunColor = Raylib.GetShaderLocation(skyShader, "sunColor");
        depthShader = Raylib.LoadShaderFromMemory(ShaderSource.Load("depth.vert"), ShaderSource.Load("depth.frag"));
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        skyTriangle = UploadSkyTriangle();
    }

    private void DisposeLook()
    {
        Raylib.UnloadShader(skyShader);
        Raylib.UnloadShader(depthShader);
        Raylib.UnloadMesh(skyTriangle);
        if (surfaceTexture.Id != 0) Raylib.UnloadTexture(surfaceTexture);
        DisposeShadowMaps();
    }

    /// <summary>The sky's colour at the zenith and at the horizon, from the scene's sky colour (haze takes the horizon's).</summary>
    internal static (Vector3 zenith, Vector3 horizon) SkyColours()
    {
        var s = RenderSettings.skyColor;
        var sky = new Vector3(s.r, s.g, s.b);
        return (sky * 0.78f, Vector3.Lerp(sky, Vector3.One, 0.5f));
    }

    private static Vector3 SunDirection()
    {
        var sun = Light.sun;
        return sun != null ? Vector3.Normalize(sun.transform.forward) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    }

    private static Vector3 FocusPoint(Camera cam)
    {
        var f = RenderLook.focus;
        return f.Exists() ? f!.position : cam.transform.position;
    }

    /// <summary>World to the sun's view and its box (GL conventions, row vectors), fitted round a point and moved in
    /// whole texels so that shadow edges hold still while the point moves.</summary>
    internal static (Matrix4x4 view, Matrix4x4 projection) LightMatrices(Vector3 centre, Vector3 sunDir, float range, int size)
    {
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var look = Matrix4x4.CreateLookAt(Vector3.Zero, sunDir, up);
        var c = Vector3.Transform(centre, look);
        float texel = 2f * range / size;
        float sx = MathF.Round(c.X / texel) * texel, sy = MathF.Round(c.Y / texel) * texel;
        var view = look * Matrix4x4.CreateTranslation(-sx, -sy, -c.Z - ShadowDepth / 2);
        var proj = new Matrix4x4(
            1f / range, 0, 0, 0,
            0, 1f / range, 0, 0,
            0, 0, -2f / ShadowDepth, 0,
            0, 0, -1f, 1);
        return (view, proj);
    }

    // From the sun's clip space to the map's [0, 1] texture and depth range.
    internal static readonly Matrix4x4 ClipToMap = new(0.5f, 0, 0, 0, 0, 0.5f, 0, 0, 0, 0, 0.5f, 0, 0.5f, 0.5f, 0.5f, 1);

    /// <summary>Draws the sun's view into the shadow maps, when the look uses them; call before the frame's drawing
    /// starts (they are framebuffers of their own). The batches go into the large map, drawn again only when its box
    /// moves (in steps of an eighth of its half edge) or a batch changes; what moves (the figure, effects) goes into a
    /// small map round the focus, cleared and drawn each frame. Copying the large map each frame to add the figure
    /// cost more than all the rest of the look under a software renderer.</summary>
    public void DrawShadows(Camera cam, int screenWidth, int screenHeight)
    {
        shadowDrawn = false;
        if (!RenderLook.shadowMapOn) return;
        int size = Math.Clamp(RenderLook.shadowMapSize, 256, 4096);
        if (shadowMap != null && shadowMap.size != size) { DisposeShadowMaps(); shadowTried = false; }
        if (shadowMap == null)
        {
            if (shadowTried) return;
            shadowTried = true;
            shadowMap = ShadowMap.Create(size);
            nearShadowMap = shadowMap != null ? ShadowMap.Create(NearMapSize) : null;
            if (nearShadowMap == null) { DisposeShadowMaps(); return; }
        }
        float range = RenderLook.shadowRange;
        float step = range / 8f;
        var focus = FocusPoint(cam);
        shadowFocus = new Vector3(MathF.Round(focus.X / step) * step, MathF.Round(focus.Y / step) * step, MathF.Round(focus.Z / step) * step);
        var sunDir = SunDirection();
        var (view, proj) = LightMatrices(shadowFocus, sunDir, range, size);
        lightToMap = view * proj * ClipToMap;
        shadowFrustum = Frustum.FromMatrix(view * proj);
        var (nearView, nearProj) = LightMatrices(focus, sunDir, NearRange, NearMapSize);
        nearLightToMap = nearView * nearProj * ClipToMap;
        nearFrustum = Frustum.FromMatrix(nearView * nearProj);
        int mask = cam.cullingMask;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // Both sides: thin pieces seen edge-on by the sun still cast, and the normal offset keeps lit faces clean.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        for (int i = 0; i < RenderRegistry.Groups.Count; i++) if (RenderRegistry.Groups[i].dirty) Rebuild(RenderRegistry.Groups[i]);
        var key = (lightToMap, mask, batchesVersion);
        if (key != staticShadowKey)
        {
            staticShadowKey = key;
            shadowMap!.Begin();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            BeginRuns(depthShader);
            var groups = RenderRegistry.Groups;
            for (int i = 0; i < groups.Count; i++)
            {
                var g = groups[i];
                if (g.gpu is not GpuChunks gc || !shadowFrustum.Intersects(g.bounds)) continue;
                foreach (var (m, data) in gc.chunks)
                    if (shadowFrustum.Intersects(data.bounds)) AddCasterRuns(m, data, mask, shadowFrustum);
            }
            EndRuns();
        }
        nearShadowMap!.Begin();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(nearProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(nearView));
        var dyn = RenderRegistry.Dynamic;
        for (int i = 0; i < dyn.Count; i++)
        {
            var r = dyn[i];
            if ((mask & (1 << r.gameObject.layer)) == 0 || r.color.a < 0.999f || r.gameObject.layer == RenderSettings.gridLayer) continue;
            if (!nearFrustum.Intersects(r.bounds)) continue;
            var mesh = r.drawnMesh;
            var gm = mesh != null ? GetMesh(mesh) : null;
            if (gm != null) Raylib.DrawMesh(gm.mesh, depthMaterial, Matrix4x4.Transpose(WorldOf(r)));
        }
        foreach (var list in VisualItems.All)
            foreach (var item in list)
            {
                if (item.color.a < 0.999f || !nearFrustum.Intersects(Bounds.Transformed(item.mesh.bounds, item.world))) continue;
                var gm = GetMesh(item.mesh);
                if (gm != null) Raylib.DrawMesh(gm.mesh, depthMaterial, Matrix4x4.Transpose(item.world));
            }
        Rlgl.EnableBackfaceCulling();
        nearShadowMap.End(screenWidth, screenHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        shadowDrawn = true;
    }

    // What a merged mesh's part of the build shows under the finished look: the pattern near the eye, and each shadow
    // map whose box it reaches.
    private int LookParts(in Bounds b, float distanceSquared)
    {
        float near = RenderLook.detailDistance;
        int parts = distanceSquared <= near * near ? LookPattern : 0;
        if (shadowDrawn && shadowFrustum.Intersects(b)) parts |= LookShadow;
        if (shadowDrawn && nearFrustum.Intersects(b)) parts |= LookNearMap;
        return parts;
    }

    // The look's program for merged meshes that show these parts, made (and given this frame's uniforms) on first use.
    private Program LookFlat(int parts, Vector3 camPos)
    {
        var p = lookFlat[parts];
        if (p != null) return p;
        var defines = new List<string> { "LOOK" };
        if ((parts & LookPattern) != 0) defines.Add("PATTERN");
        if ((parts & LookShadow) != 0) defines.Add("SHADOW");
        if ((parts & LookNearMap) != 0) defines.Add("NEARMAP");
        if ((parts & LookGrid) != 0) defines.Add("GRID");
        p = lookFlat[parts] = new Program("flat.vert", "flat.frag", defines.ToArray());
        Programs.Add(p);
        SetLighting(camPos);
        SetLook();
        return p;
    }

    private void DisposeShadowMaps()
    {
        shadowMap?.Dispose();
        nearShadowMap?.Dispose();
        shadowMap = nearShadowMap = null;
        staticShadowKey = default;
    }

    // Every range of a chunk that casts: drawn layers but the ground's, in one call per stretch of such ranges.
    private static void AddCasterRuns(RlMesh mesh, RenderGroup.Chunk data, int mask, in Frustum frustum)
    {
        int start = -1, end = 0;
        foreach (var r in data.ranges)
        {
            if (r.count == 0) continue;
            bool casts = (mask & (1 << r.layer)) != 0 && r.layer != RenderSettings.gridLayer && frustum.Intersects(r.bounds);
            if (casts && start >= 0 && r.start - end <= BridgeIndices) { end = r.start + r.count; continue; }
            if (start >= 0) DrawRun(new Run { mesh = mesh, start = start, count = end - start });
            start = casts ? r.start : -1; end = r.start + r.count;
        }
        if (start >= 0) DrawRun(new Run { mesh = mesh, start = start, count = end - start });
    }

    // The look's uniforms for this frame, and the shadow maps and pattern texture bound for the lit programs.
    private void SetLook()
    {
        if (surfaceTexture.Id == 0) (surfaceTexture, surfaceMean) = UploadSurfaceTexture();
        var (_, horizon) = SkyColours();
        var mean = surfaceMean;
        var look = new Vector4(1, RenderLook.hazeStart, RenderLook.hazeEnd, shadowDrawn ? 1 : 0);
        float texel = shadowMap != null ? 1f / shadowMap.size : 1f;
        var shadowTexel = new Vector2(texel, 0.0006f);
        // Pushed out along the normal by a few texels of each map before the lookup.
        var offset = new Vector2(shadowMap != null ? 2.5f * RenderLook.shadowRange / shadowMap.size : 0f, 2.5f * NearRange / NearMapSize);
        var tile = new Vector2(SurfaceTexture.Tile, SurfaceTexture.MaxShade);
        int shadowUnit = ShadowUnit, nearUnit = NearShadowUnit, surfaceUnit = SurfaceUnit;
        foreach (var p in Programs)
        {
            if (p == plainLit || p == plainFlat) continue;
            Raylib.SetShaderValue(p.s, p.look, &look, ShaderUniformDataType.Vec4);
            SetVec3(p.s, p.horizon, horizon);
            Raylib.SetShaderValue(p.s, p.surfaceMean, &mean, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(p.s, p.shadowTexel, &shadowTexel, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(p.s, p.shadowOffset, &offset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(p.s, p.surfaceTile, &tile, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(p.s, p.shadowMap, &shadowUnit, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(p.s, p.shadowMapNear, &nearUnit, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(p.s, p.surfaceTex, &surfaceUnit, ShaderUniformDataType.Int);
            if (p.lightVP >= 0) Raylib.SetShaderValueMatrix(p.s, p.lightVP, Matrix4x4.Transpose(lightToMap));
            if (p.lightVPNear >= 0) Raylib.SetShaderValueMatrix(p.s, p.lightVPNear, Matrix4x4.Transpose(nearLightToMap));
        }
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.EnableTexture(shadowMap != null ? shadowMap.texture : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(NearShadowUnit);
        Rlgl.EnableTexture(nearShadowMap != null ? nearShadowMap.texture : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(SurfaceUnit);
        Rlgl.EnableTexture(surfaceTexture.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    // Made on a worker while the window opened (SurfaceTexture.Prepare), with its mipmaps: generating them on the GPU
    // took a software renderer longer than the rest of the first frame.
    private static (Raylib_cs.Texture2D, Vector4 mean) UploadSurfaceTexture()
    {
        var t = SurfaceTexture.Take();
        fixed (byte* data = t.levels)
        {
            var img = new Image { Data = data, Width = SurfaceTexture.UploadSize, Height = SurfaceTexture.UploadSize, Mipmaps = t.count, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return (tex, t.mean);
        }
    }

    // After the opaque scene, so only the pixels nothing covers are shaded.
    private void DrawSky(Camera cam)
    {
        var t = cam.transform;
        float tanY = MathF.Tan(cam.fieldOfView * MathF.PI / 360f), tanX = tanY * cam.aspect;
        var (zenith, horizon) = SkyColours();
        var sun = Light.sun;
        var sunColour = sun != null ? new Vector3(sun.color.r, sun.color.g, sun.color.b) : Vector3.One;
        SetVec3(skyShader, locSkyForward, t.forward);
        SetVec3(skyShader, locSkyRight, t.right * tanX);
        SetVec3(skyShader, locSkyUp, t.up * tanY);
        SetVec3(skyShader, locZenith, zenith);
        SetVec3(skyShader, locSkyHorizon, horizon);
        SetVec3(skyShader, locToSun, -SunDirection());
        SetVec3(skyShader, locSunColor, sunColour);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(skyShader.Id);
        if (Rlgl.EnableVertexArray(skyTriangle.VaoId))
        {
            Rlgl.DrawVertexArrayElements(0, 3, null);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        drawCalls++;
    }

    private static RlMesh UploadSkyTriangle() => UploadScreenTriangle();

    /// <summary>One triangle that covers the whole screen in clip space.</summary>
    internal static RlMesh UploadScreenTriangle()
    {
        var rm = new RlMesh { VertexCount = 3, TriangleCount = 1 };
        rm.Vertices = (float*)Raylib.MemAlloc(9 * sizeof(float));
        rm.Indices = (ushort*)Raylib.MemAlloc(3 * sizeof(ushort));
        float[] v = { -1, -1, 0, 3, -1, 0, -1, 3, 0 };
        for (int i = 0; i < 9; i++) rm.Vertices[i] = v[i];
        for (int i = 0; i < 3; i++) rm.Indices[i] = (ushort)i;
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    // Opaque items now; blended ones wait for the blended pass.
    private void DrawVisualItems(int mask, in Frustum frustum, Vector3 camPos)
    {
        blendedItems.Clear();
        foreach (var list in VisualItems.All)
            foreach (var item in list)
            {
                if (!frustum.Intersects(Bounds.Transformed(item.mesh.bounds, item.world))) continue;
                if (item.color.a < 0.999f) { blended.Add(new Blended { item = item, distance = Vector3.DistanceSquared(item.world.Translation, camPos) }); continue; }
                DrawItem(item);
            }
    }

    private void DrawItem(in VisualItem item)
    {
        var gm = GetMesh(item.mesh);
        if (gm == null) return;
        bool mirrored = item.world.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        SetTint(item.color);
        SetGrid(false);
        SetFloat(shader, lit.surfaceKind, (float)item.surface);
        Raylib.DrawMesh(gm.mesh, litMaterial, Matrix4x4.Transpose(item.world));
        if (mirrored) Rlgl.SetCullFace(CullFront);
        drawCalls++;
    }

    // The shadow's stand-in: three stacked soft discs under the focus, darkest in the middle.
    private void DrawBlob(Vector3 camPos)
    {
        var f = RenderLook.focus;
        if (!f.Exists() || !f!.gameObject.activeInHierarchy) return;
        blobMesh ??= Disc(24);
        var p = f.position + new Vector3(0, 0.03f, 0);
        foreach (float radius in new[] { 0.35f, 0.5f, 0.65f })
        {
            var w = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(p);
            blended.Add(new Blended { item = new VisualItem(blobMesh, w, new Color(0, 0, 0, 0.2f)), distance = Vector3.DistanceSquared(p, camPos) + radius * 1e-3f });
        }
    }

    /// <summary>A flat disc of radius 1 facing up.</summary>
    internal static Mesh Disc(int sides)
    {
        var v = new Vector3[sides + 1];
        var n = new Vector3[sides + 1];
        var t = new int[sides * 3];
        for (int i = 0; i <= sides; i++) n[i] = Vector3.UnitY;
        for (int i = 0; i < sides; i++)
        {
            float a = i * 2 * MathF.PI / sides;
            v[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = i + 1, b = (i + 1) % sides + 1;
            // Fronts are the side a face's normal points to: keep the one that points up.
            bool up = Mesh.FaceNormal(v[0], v[a], v[b]).Y > 0;
            t[i * 3] = 0; t[i * 3 + 1] = up ? a : b; t[i * 3 + 2] = up ? b : a;
        }
        var m = new Mesh { name = "Blob", vertices = v, normals = n, triangles = t };
        m.RecalculateBounds();
        return m;
    }
}
