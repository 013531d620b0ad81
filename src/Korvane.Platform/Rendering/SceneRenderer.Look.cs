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

    private Shader skyShader, sunShader, depthShader;
    private int locSkyViewProj, locZenith, locSkyHorizon, locSunViewProj, locSunFrame, locSunZenith, locSunHorizon, locToSun, locSunColor;
    private RlMesh skyDome, sunPatch;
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
        locSkyViewProj = Raylib.GetShaderLocation(skyShader, "skyViewProj");
        locZenith = Raylib.GetShaderLocation(skyShader, "zenith");
        locSkyHorizon = Raylib.GetShaderLocation(skyShader, "horizon");
        sunShader = Raylib.LoadShaderFromMemory(ShaderSource.Load("sky.vert", "SUN"), ShaderSource.Load("sky.frag", "SUN"));
        locSunViewProj = Raylib.GetShaderLocation(sunShader, "skyViewProj");
        locSunFrame = Raylib.GetShaderLocation(sunShader, "sunFrame");
        locSunZenith = Raylib.GetShaderLocation(sunShader, "zenith");
        locSunHorizon = Raylib.GetShaderLocation(sunShader, "horizon");
        locToSun = Raylib.GetShaderLocation(sunShader, "toSun");
        locSunColor = Raylib.GetShaderLocation(sunShader, "sunColor");
        depthShader = Raylib.LoadShaderFromMemory(ShaderSource.Load("depth.vert"), ShaderSource.Load("depth.frag"));
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        skyDome = UploadDirections(SkyDome(DomeRings, DomeSides));
        sunPatch = UploadDirections(SunPatch(SunPatchRadius, SunPatchSides));
    }

    private void DisposeLook()
    {
        Raylib.UnloadShader(skyShader);
        Raylib.UnloadShader(sunShader);
        Raylib.UnloadShader(depthShader);
        Raylib.UnloadMesh(skyDome);
        Raylib.UnloadMesh(sunPatch);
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
    /// small map round the focus, drawn again whenever that changes. Copying the large map each frame to add the figure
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
            StaticReach(mask, sunDir);
        }
        // What moves is often still (the figure standing, nothing breaking): the small map is drawn again only when what
        // it holds or its box changed. Drawing it costs a framebuffer of its own, which a software renderer finishes
        // before the frame can sample it.
        CollectNearCasters(mask);
        bool nearSame = nearLightToMap == nearDrawnFor && SameCasters(nearCasters, nearDrawn);
        if (!nearSame)
        {
            nearDrawnFor = nearLightToMap;
            nearDrawn.Clear(); nearDrawn.AddRange(nearCasters);
            nearShadowMap!.Begin();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(nearProj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(nearView));
            foreach (var c in nearCasters)
            {
                var gm = GetMesh(c.mesh);
                if (gm != null) Raylib.DrawMesh(gm.mesh, depthMaterial, Matrix4x4.Transpose(c.world));
            }
        }
        Rlgl.EnableBackfaceCulling();
        if (!nearSame) nearShadowMap!.End(screenWidth, screenHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        shadowDrawn = true;
    }

    // One thing drawn into the small map: its mesh at the version drawn, and where.
    private readonly record struct NearCaster(Mesh mesh, int version, Matrix4x4 world);
    private readonly List<NearCaster> nearCasters = new(), nearDrawn = new();
    private Matrix4x4 nearDrawnFor;

    // Where each map can darken anything: its casters' boxes drawn out along the sun down to the lowest batch, rather
    // than the map's whole box, which runs the whole depth of the sun's view. The small map's reach bounds the batches
    // and the ground that look it up (none when it holds nothing), the large map's the ground that looks it up.
    private Bounds nearReach, staticReach;
    private bool nearReaches, staticReaches;

    private static void Reach(ref Bounds reach, ref bool reaches, Bounds b, Vector3 sunDir, float lowest)
    {
        float t = Math.Clamp((b.max.Y - lowest) / MathF.Max(-sunDir.Y, 0.05f), 0f, ShadowDepth);
        var far = b;
        far.center += sunDir * t;
        b.Encapsulate(far);
        if (reaches) reach.Encapsulate(b); else reach = b;
        reaches = true;
    }

    // The lowest point of any batch: where the casters' reach is drawn down to.
    private static float LowestBatch()
    {
        float lowest = float.MaxValue;
        foreach (var g in RenderRegistry.Groups) if (g.gpu != null) lowest = MathF.Min(lowest, g.bounds.min.Y);
        return lowest;
    }

    // The opaque single renderers and items inside the small map's box: what it holds this frame.
    private void CollectNearCasters(int mask)
    {
        nearCasters.Clear();
        nearReaches = false;
        var sunDir = SunDirection();
        float lowest = LowestBatch();
        var dyn = RenderRegistry.Dynamic;
        for (int i = 0; i < dyn.Count; i++)
        {
            var r = dyn[i];
            if ((mask & (1 << r.gameObject.layer)) == 0 || r.color.a < 0.999f || r.gameObject.layer == RenderSettings.gridLayer) continue;
            var mesh = r.drawnMesh;
            var b = r.bounds;
            if (mesh == null || !nearFrustum.Intersects(b)) continue;
            nearCasters.Add(new NearCaster(mesh, mesh.version, WorldOf(r)));
            Reach(ref nearReach, ref nearReaches, b, sunDir, MathF.Min(lowest, b.min.Y));
        }
        foreach (var list in VisualItems.All)
            foreach (var item in list)
            {
                var b = Bounds.Transformed(item.mesh.bounds, item.world);
                if (item.color.a < 0.999f || !nearFrustum.Intersects(b)) continue;
                nearCasters.Add(new NearCaster(item.mesh, item.mesh.version, item.world));
                Reach(ref nearReach, ref nearReaches, b, sunDir, MathF.Min(lowest, b.min.Y));
            }
    }

    private static bool SameCasters(List<NearCaster> a, List<NearCaster> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i].mesh, b[i].mesh) || a[i].version != b[i].version || a[i].world != b[i].world) return false;
        return true;
    }

    // What a merged mesh's part of the build shows under the finished look: the pattern near the eye, and each shadow
    // map whose box it reaches.
    private int LookParts(in Bounds b, float distanceSquared)
    {
        float near = RenderLook.detailDistance;
        int parts = distanceSquared <= near * near ? LookPattern : 0;
        if (shadowDrawn && shadowFrustum.Intersects(b)) parts |= LookShadow;
        if (shadowDrawn && nearReaches && nearReach.Intersects(b) && nearFrustum.Intersects(b)) parts |= LookNearMap;
        return parts;
    }

    // Merged meshes carry the haze flat across each triangle (see flat.vert); where a batch holds a member so large that
    // the haze would change across it by more than about a colour step (0.03 of the haze's range, 7.6 m with the
    // default distances; a piece is at most 5 m), its runs work it out per pixel.
    private static int HazeParts(GpuChunks gc) =>
        gc.largest * 1.5f > 0.03f * MathF.Max(RenderLook.hazeEnd - RenderLook.hazeStart, 1e-3f) ? LookFineHaze : 0;

    // The longest edge of the box of any member drawn with the merged programs (the ground's layer has its own).
    private static float LargestMember(RenderGroup g)
    {
        float largest = 0;
        foreach (var r in g.members)
        {
            if (r.gameObject.layer == RenderSettings.gridLayer) continue;
            var s = r.bounds.size;
            largest = MathF.Max(largest, MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
        return largest;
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
        if ((parts & LookFineHaze) != 0) defines.Add("FINEHAZE");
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
        staticShadowKey = default; staticReaches = false;
        nearDrawnFor = default; nearDrawn.Clear();
    }

    private void StaticReach(int mask, Vector3 sunDir)
    {
        staticReaches = false;
        float lowest = LowestBatch();
        foreach (var g in RenderRegistry.Groups)
        {
            if (g.gpu is not GpuChunks gc || !shadowFrustum.Intersects(g.bounds)) continue;
            foreach (var (_, data) in gc.chunks)
            {
                if (!shadowFrustum.Intersects(data.bounds)) continue;
                foreach (var r in data.ranges)
                    if (Casts(r, mask, shadowFrustum)) Reach(ref staticReach, ref staticReaches, r.bounds, sunDir, lowest);
            }
        }
    }

    private static bool Casts(in RenderGroup.Range r, int mask, in Frustum frustum) =>
        r.count > 0 && (mask & (1 << r.layer)) != 0 && r.layer != RenderSettings.gridLayer && frustum.Intersects(r.bounds);

    // Every range of a chunk that casts: drawn layers but the ground's, in one call per stretch of such ranges.
    private static void AddCasterRuns(RlMesh mesh, RenderGroup.Chunk data, int mask, in Frustum frustum)
    {
        int start = -1, end = 0;
        foreach (var r in data.ranges)
        {
            if (r.count == 0) continue;
            bool casts = Casts(r, mask, frustum);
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
        var m = surfaceMean;
        // By surface kind: plain, planks, boards (planks turned), stone, tread plate, grass.
        var shades = stackalloc float[] { 1f, m.X, m.X, m.Y, m.Z, m.W };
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
            Raylib.SetShaderValueV(p.s, p.surfaceShade, shades, ShaderUniformDataType.Float, 6);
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

    // The dome's rings above the horizon and its sides round it; the patch round the sun: its angle from the sun's
    // centre, past which the glow adds under half a colour step, and its sides.
    internal const int DomeRings = 12, DomeSides = 16, SunPatchSides = 24;
    internal const float SunPatchRadius = 24f * MathF.PI / 180f;

    // After the opaque scene, so only the pixels nothing covers are shaded: the dome with its colours worked out at its
    // vertices, then the patch round the sun over it, shaded per pixel. A full-screen program shading every open pixel
    // (a square root and a normalisation each) cost a tenth of the frame under a software renderer.
    private void DrawSky(Camera cam)
    {
        var (zenith, horizon) = SkyColours();
        var sun = Light.sun;
        var sunColour = sun != null ? new Vector3(sun.color.r, sun.color.g, sun.color.b) : Vector3.One;
        var view = cam.GlViewMatrix();
        view.Translation = Vector3.Zero;
        var viewProj = Matrix4x4.Transpose(view * cam.GlProjectionMatrix());
        var toSun = -SunDirection();
        Raylib.SetShaderValueMatrix(skyShader, locSkyViewProj, viewProj);
        SetVec3(skyShader, locZenith, zenith);
        SetVec3(skyShader, locSkyHorizon, horizon);
        Raylib.SetShaderValueMatrix(sunShader, locSunViewProj, viewProj);
        Raylib.SetShaderValueMatrix(sunShader, locSunFrame, Matrix4x4.Transpose(SunFrame(toSun)));
        SetVec3(sunShader, locSunZenith, zenith);
        SetVec3(sunShader, locSunHorizon, horizon);
        SetVec3(sunShader, locToSun, toSun);
        SetVec3(sunShader, locSunColor, sunColour);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawDirections(skyShader, skyDome);
        DrawDirections(sunShader, sunPatch);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        drawCalls += 2;
    }

    private static void DrawDirections(Shader program, RlMesh mesh)
    {
        Rlgl.EnableShader(program.Id);
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableShader();
    }

    /// <summary>One triangle that covers the whole screen in clip space.</summary>
    internal static RlMesh UploadScreenTriangle() =>
        UploadDirections((new[] { new Vector3(-1, -1, 0), new Vector3(3, -1, 0), new Vector3(-1, 3, 0) }, new ushort[] { 0, 1, 2 }));

    /// <summary>The sun patch's frame to the world (rows: its x, y and z, the last towards the sun).</summary>
    internal static Matrix4x4 SunFrame(Vector3 toSun)
    {
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY, toSun));
        var up = Vector3.Cross(toSun, side);
        return new Matrix4x4(side.X, side.Y, side.Z, 0, up.X, up.Y, up.Z, 0, toSun.X, toSun.Y, toSun.Z, 0, 0, 0, 0, 1);
    }

    /// <summary>A sphere of directions for the sky: rings evenly spaced in the square root of their height above the
    /// horizon (the gradient's own measure, so interpolating between them stays within a colour step), two below it
    /// where it darkens, and a vertex at each pole.</summary>
    internal static (Vector3[] v, ushort[] t) SkyDome(int rings, int sides)
    {
        var heights = new List<float> { -0.25f, -0.125f, 0f };
        // Two more rings inside the first step, where the square root is steepest, and two inside the last, whose
        // triangles to the pole are the widest.
        foreach (float f in new[] { 0.25f, 0.5f }) heights.Add(f * f / (rings * rings));
        for (int k = 1; k < rings; k++) heights.Add((float)k * k / (rings * rings));
        foreach (float f in new[] { 0.5f, 0.25f }) heights.Add((rings - f) * (rings - f) / (rings * rings));
        var v = new List<Vector3> { -Vector3.UnitY };
        foreach (float y in heights)
        {
            float r = MathF.Sqrt(1 - y * y);
            for (int i = 0; i < sides; i++)
            {
                float a = i * 2 * MathF.PI / sides;
                v.Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)));
            }
        }
        v.Add(Vector3.UnitY);
        var t = new List<ushort>();
        int top = v.Count - 1;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            t.AddRange(new[] { (ushort)0, (ushort)(1 + j), (ushort)(1 + i) });
            for (int ring = 0; ring + 1 < heights.Count; ring++)
            {
                int a = 1 + ring * sides, b = a + sides;
                t.AddRange(new[] { (ushort)(a + i), (ushort)(a + j), (ushort)(b + i), (ushort)(b + i), (ushort)(a + j), (ushort)(b + j) });
            }
            int last = 1 + (heights.Count - 1) * sides;
            t.AddRange(new[] { (ushort)(last + i), (ushort)(last + j), (ushort)top });
        }
        return (v.ToArray(), t.ToArray());
    }

    /// <summary>A fan of directions round +z out to an angle: the sun patch in its own frame.</summary>
    internal static (Vector3[] v, ushort[] t) SunPatch(float radius, int sides)
    {
        var v = new Vector3[sides + 1];
        var t = new ushort[sides * 3];
        v[0] = Vector3.UnitZ;
        for (int i = 0; i < sides; i++)
        {
            float a = i * 2 * MathF.PI / sides;
            v[i + 1] = new Vector3(MathF.Sin(radius) * MathF.Cos(a), MathF.Sin(radius) * MathF.Sin(a), MathF.Cos(radius));
            t[i * 3] = 0; t[i * 3 + 1] = (ushort)(1 + i); t[i * 3 + 2] = (ushort)(1 + (i + 1) % sides);
        }
        return (v, t);
    }

    private static RlMesh UploadDirections((Vector3[] v, ushort[] t) m)
    {
        var rm = new RlMesh { VertexCount = m.v.Length, TriangleCount = m.t.Length / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(m.v.Length * 3 * sizeof(float)));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(m.t.Length * sizeof(ushort)));
        for (int i = 0; i < m.v.Length; i++) { rm.Vertices[i * 3] = m.v[i].X; rm.Vertices[i * 3 + 1] = m.v[i].Y; rm.Vertices[i * 3 + 2] = m.v[i].Z; }
        m.t.AsSpan().CopyTo(new Span<ushort>(rm.Indices, m.t.Length));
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
