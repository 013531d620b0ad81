using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Korvane.Platform.Scene.Mesh;
using Color = Korvane.Platform.Rendering.Color;
using Camera = Korvane.Platform.Rendering.Camera;
using Transform = Korvane.Platform.Scene.Transform;

namespace Korvane.Bench;

/// <summary>Frames per second of the window host (1280×720) drawing the game's own placed pieces: placed through the
/// building controller from the templates, a third of them edited into other shapes, a trap on every tenth of the
/// unedited walls and floors.
/// Lines: "render_fps_N" (all N inside the view), "render_fps_around_N" (the pieces round the player at eye height),
/// "render_fps_stripped_N" (the same view with every hidden shape child and edit layout removed, which should not
/// change the figure), "render_boxes_fps_N" (the stand-in boxes the bench drew before), and, for 10,000,
/// "render_bare_fps_10000" (the same triangles as a few merged meshes, simplest shader, no scene) with
/// "render_share_10000" = render_fps_10000 / render_bare_fps_10000.
/// "render_fps_N_current_look" is the same view without the finished look (sky, haze, surfaces, shadow map) and
/// "render_look_cost_N" = render_fps_N_current_look / render_fps_N, measured in the same run.
/// Each figure is the median of three timed windows of 240 frames (after 30 untimed ones).
/// Options: --frames N (timed frames, default 240), --no-msaa, --shot DIR (a screenshot of each case), --compare-look
/// (the view and around cases also with the plain look and no multisampling, measured just before them, as "..._plain"),
/// --counts 1000,10000 (the piece counts to measure), --look-only (only the view with and without the finished look), --msaa-always (multisampling even while frames are slow), --compare-batches (the view cases also with merged meshes
/// sent whole, no side or buried face left out, measured just before them, as "..._whole_batches"; and the batched
/// triangles each sends per frame as "render_triangles_...").</summary>
public sealed unsafe class RenderBench : IBench
{
    /// <inheritdoc />
    public string Name => "render";

    private static readonly Color Placed = new(0.72f, 0.78f, 0.86f, 1f);

    // --msaa-always: keep multisampling on even where the window host would hold it off for slow frames.
    private static bool AlwaysMsaa;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int frames = 240; bool msaa = true, compare = false, batches = false, lookOnly = false; string? shots = null;
        int[] counts = { 1000, 10000 };
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--no-msaa") msaa = false;
            else if (args[i] == "--compare-look") compare = true;
            else if (args[i] == "--msaa-always") AlwaysMsaa = true;
            else if (args[i] == "--compare-batches") batches = true;
            else if (args[i] == "--look-only") lookOnly = true;
            else if (args[i] == "--shot" && i + 1 < args.Length) shots = Path.GetFullPath(args[++i]);
            else if (args[i] == "--counts" && i + 1 < args.Length) counts = args[++i].Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        }
        var why = WindowHost.EnsureDisplay();
        if (why != null) { Console.Error.WriteLine($"render: skipped, {why}"); return; }
        foreach (int n in counts)
        {
            EngineReset.ResetAll();
            if (!lookOnly)
            {
                BuildBoxScene(n);
                Stats.Print($"render_boxes_fps_{n}", Measure($"boxes_{n}", frames, msaa, shots));
            }

            var info = BuildGameScene(n, around: false);
            Console.Error.WriteLine($"render: {n} pieces placed ({info})");
            if (n == 10000) Stats.Print("render_cell_rebuild_ms", CellRebuildMs(), "ms");
            if (compare) Stats.Print($"render_fps_{n}_plain", MeasurePlain($"view_{n}", frames));
            if (batches) MeasureWholeBatches(n, frames, msaa);
            // The look before sky, haze, surfaces and shadows in windows taken in turn with the finished look's, so a busy
            // stretch of a shared machine falls on both: the cost of the finished look.
            var (fps, before) = MeasureWithCurrentLook($"view_{n}", frames, msaa, shots);
            Stats.Print($"render_fps_{n}", fps);
            Stats.Print($"render_fps_{n}_current_look", before);
            Stats.Print($"render_look_cost_{n}", Math.Round(before / fps, 2));
            if (batches) { Stats.Print($"render_triangles_{n}", LastTriangles); Stats.Print($"render_draw_calls_{n}", LastCalls); }
            if (lookOnly) continue;
            // The bare windows come last: the window flags they set stay with the process and would give the
            // windows after them a multisampled default framebuffer of their own.
            var (bareVerts, bareTris) = n == 10000 ? VisibleTriangles() : (null, null);
            var viewCamera = BareCamera();
            StripHidden();
            Stats.Print($"render_fps_stripped_{n}", Measure($"stripped_{n}", frames, msaa, shots));

            BuildGameScene(n, around: true);
            if (compare) Stats.Print($"render_fps_around_{n}_plain", MeasurePlain($"around_{n}", frames));
            Stats.Print($"render_fps_around_{n}", Measure($"around_{n}", frames, msaa, shots));
            if (bareVerts != null)
            {
                double bare = Stats.Median(new[] { MeasureBare(frames, msaa, bareVerts, bareTris!, viewCamera), MeasureBare(frames, msaa, bareVerts, bareTris!, viewCamera), MeasureBare(frames, msaa, bareVerts, bareTris!, viewCamera) });
                Stats.Print("render_bare_fps_10000", bare);
                Stats.Print("render_share_10000", Math.Round(fps / bare, 2));
            }
        }
    }

    // Medians of three windows with the finished look and three without it (flat sky colour, no haze, surfaces or
    // shadows), taken in turn.
    private static (double look, double current) MeasureWithCurrentLook(string name, int frames, bool msaa, string? shots)
    {
        var look = new double[3]; var current = new double[3];
        for (int i = 0; i < 3; i++)
        {
            look[i] = MeasureOnce(name, frames, msaa, i == 0 ? shots : null);
            RenderLook.enabled = false;
            try { current[i] = MeasureOnce(name + "_current_look", frames, msaa, null); }
            finally { RenderLook.enabled = true; }
        }
        return (Stats.Median(look), Stats.Median(current));
    }

    // The same scene with the plain look (sun and ambient, no outlines or grid) and no multisampling.
    private static double MeasurePlain(string name, int frames)
    {
        RenderSettings.enhancedLook = false;
        try { return Measure(name + "_plain", frames, false, null); }
        finally { RenderSettings.enhancedLook = true; }
    }

    // The same scene with merged meshes sent whole: every side, buried faces too.
    private static void MeasureWholeBatches(int n, int frames, bool msaa)
    {
        SceneRenderer.skipHiddenSides = false; SceneRenderer.skipBuried = false;
        try
        {
            Stats.Print($"render_fps_{n}_whole_batches", Measure($"view_{n}_whole", frames, msaa, null));
            Stats.Print($"render_triangles_{n}_whole_batches", LastTriangles);
            Stats.Print($"render_draw_calls_{n}_whole_batches", LastCalls);
        }
        finally { SceneRenderer.skipHiddenSides = true; SceneRenderer.skipBuried = true; }
    }

    // What placing a piece in the fullest cell costs the renderer's side on the CPU: rebuilding that cell's merged
    // meshes (median of 7; the upload to the GPU comes on top).
    private static double CellRebuildMs()
    {
        var fullest = RenderRegistry.Groups.OrderByDescending(g => g.members.Count).First();
        var times = new double[7];
        for (int i = 0; i < times.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            fullest.Build();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        fullest.dirty = true;
        return Math.Round(Stats.Median(times), 2);
    }

    // Batched triangles sent in the last frame of the last timed window.
    private static int LastTriangles, LastCalls;

    // The median of three timed windows of the same scene, so one slow stretch of a shared machine does not decide.
    internal static double Measure(string name, int frames, bool msaa, string? shots)
    {
        var runs = new double[3];
        for (int i = 0; i < runs.Length; i++) runs[i] = MeasureOnce(name, frames, msaa, i == 0 ? shots : null);
        return Stats.Median(runs);
    }

    private static double MeasureOnce(string name, int frames, bool msaa, string? shots)
    {
        const int warmup = 30;
        // The finished look is measured with its shadow map always on, the worst case (the window host would hold it
        // to the blob while frames are slow). Scene resets turn the fallback back on, so it is set for each window.
        RenderLook.adaptive = false;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int f = 0;
        var sw = new Stopwatch();
        WindowHost.Run(new WindowHostOptions
        {
            msaa = msaa, msaaAdaptive = !AlwaysMsaa, vsync = false, maxFrames = warmup + frames,
            beforeFrame = () =>
            {
                if (f == warmup) sw.Start();
                if (f == 1 && shots != null) WindowHost.RequestScreenshot(Path.Combine(shots, $"render_{name}.png"));
                f++;
                return true;
            },
            afterFrame = () => { LastTriangles = WindowHost.LastBatchedTriangles; LastCalls = WindowHost.LastDrawCalls; },
        });
        sw.Stop();
        return Math.Round(frames / sw.Elapsed.TotalSeconds, 1);
    }

    // --- the game's pieces ---

    /// <summary>The game scene with n pieces placed by the building controller on the 5 m × 3.5 m grid, two storeys:
    /// floors, walls, ramps and roofs. Every third piece is then edited through its tiles into another shape, and
    /// every tenth unedited wall or floor takes a trap. The player and camera stand still.</summary>
    internal static string BuildGameScene(int pieces, bool around)
    {
        EngineReset.ResetAll();
        var parts = GameScene.Build(Vector3.Zero);
        var pb = parts.building;
        foreach (var b in parts.camera.GetComponents<Behaviour>()) if (b is not Camera) b.enabled = false;
        foreach (var b in parts.player.GetComponents<Behaviour>()) if (b is not PlayerBuilding) b.enabled = false;
        // The player's frame-rate limit would cap the very thing measured.
        foreach (var cap in EngineObject.FindObjectsOfType<Korvane.Game.Ui.FrameRateCap>()) cap.enabled = false;
        Application.targetFrameRate = -1;
        FrameLoop.RunFrame(HeadlessHost.FrameTime);

        var placed = new List<Building>();
        int cells = (pieces + 3) / 4;
        int side = (int)MathF.Ceiling(MathF.Sqrt(cells));
        for (int i = 0; i < cells && placed.Count < pieces; i++)
        {
            int cx = i % side - side / 2, cz = i / side + 2;
            if (around) cz -= side / 2 + 2;
            if (Math.Abs(cx) <= 1 && Math.Abs(cz) <= 1) continue; // the player's own cells stay free
            for (int storey = 0; storey < 2 && placed.Count < pieces; storey++)
            {
                var c = new Vector3(cx * 5, storey * 3.5f, cz * 5);
                bool top = storey == 1;
                var overhead = top && i % 4 == 0 ? (BuildingType.Roof, c + new Vector3(0, 3.5f, 0)) : (BuildingType.Floor, c + new Vector3(0, 3.5f, 0));
                Place(pb, placed, overhead.Item1, overhead.Item2, 0);
                if (placed.Count >= pieces) break;
                var side2 = i % 3 == 0 ? (BuildingType.Ramp, c + new Vector3(0, 1.75f, 0)) : (BuildingType.Wall, c + new Vector3(0, 1.75f, 2.5f));
                Place(pb, placed, side2.Item1, side2.Item2, (cx + cz) % 2 == 0 ? 0 : 90);
            }
        }
        // Their start hooks collect the tiles.
        FrameLoop.RunFrame(HeadlessHost.FrameTime);
        int edited = 0, trapped = 0, unedited = 0;
        for (int i = 0; i < placed.Count; i++)
        {
            var b = placed[i];
            if (i % 3 == 0) { Edit(b, i); edited++; continue; }
            if (b is not (WallBuilding or FloorBuilding) || unedited++ % 10 != 0) continue;
            if (b is WallBuilding) b.PlaceWallTrap(pb.wallTrapTemplate!);
            else b.PlaceFloorTrap(pb.floorTrapTemplate!);
            trapped++;
        }
        // The controller's own preview would follow the aim; the bench draws the build alone.
        pb.TryStopBuilding();
        pb.enabled = false;
        for (int i = 0; i < 30; i++) FrameLoop.RunFrame(HeadlessHost.FrameTime);
        PlaceCamera(parts.camera.transform, side, around);
        return $"{edited} edited, {trapped} trapped";
    }

    // Puts the controller's preview on a slot and lets the controller place it, as a held main action does.
    private static void Place(PlayerBuilding pb, List<Building> placed, BuildingType type, Vector3 at, float yaw)
    {
        pb.SelectBuilding(type);
        var preview = pb.currentBuildingObject!;
        preview.transform.SetPositionAndRotation(at, Euler.ToQuaternion(0, yaw, 0));
        preview.SetActive(true);
        pb.isRed = false;
        pb.timeFromLastBuild = pb.timeBetweenBuilds;
        var piece = preview.GetComponent<Building>()!;
        pb.PlaceBuilding();
        if (!ReferenceEquals(pb.currentBuildingObject, preview)) placed.Add(piece);
    }

    private static readonly int[] WallRows = WallBuilding.toggled_to_state.Keys.Where(k => k != 511).ToArray();
    private static readonly int[] FloorRows = FloorBuilding.toggled_to_state.Keys.Where(k => k != 15).ToArray();
    private static readonly int[][] RampTraces = { new[] { 8, 2 }, new[] { 8, 2, 0 }, new[] { 0, 2, 8, 6 }, new[] { 6, 0 } };

    // An edit through the tiles, as the edit mode runs it: open, switch, confirm.
    private static void Edit(Building b, int i)
    {
        b.SetEditing();
        var tiles = b.Toggleables;
        if (b is RampBuilding)
        {
            foreach (int cell in RampTraces[i % RampTraces.Length]) b.HandleToggle(tiles[cell < 4 ? cell : cell - 1]);
            b.FinishToggling();
        }
        else
        {
            var rows = b is WallBuilding ? WallRows : FloorRows;
            int mask = rows[i / 3 % rows.Length];
            for (int t = 0; t < tiles.Count; t++) tiles[t].IsToggled = ((mask >> (tiles.Count - 1 - t)) & 1) != 0;
        }
        b.ConfirmEdit();
    }

    private static void PlaceCamera(Transform cam, int side, bool around)
    {
        if (around) { cam.position = new Vector3(1.2f, 1.8f, 1.3f); cam.eulerAngles = new Vector3(5, 20, 0); return; }
        // Far enough back and high enough that the whole block fits in the view.
        float depth = side * 5f;
        cam.position = new Vector3(0, depth * 0.55f + 10, -depth * 0.35f);
        cam.eulerAngles = new Vector3(45, 0, 0);
    }

    // Removes what a placed piece keeps hidden: the shape children not in use and the edit layouts.
    internal static void StripHidden()
    {
        foreach (var b in EngineObject.FindObjectsOfType<Building>())
        {
            var t = b.transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var c = t.GetChild(i).gameObject;
                if (!c.activeSelf && (c.name.StartsWith("Shape") || c.name == "EditLayout")) EngineObject.Destroy(c);
            }
        }
        FrameLoop.RunFrame(HeadlessHost.FrameTime);
    }

    // --- the bare draw: the same triangles, merged, default shader, no scene ---

    // The main camera's view and projection as GL takes them.
    private static (Matrix4x4 view, Matrix4x4 proj) BareCamera()
    {
        var cam = Camera.main!;
        var view = cam.worldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);
        float f = 1f / MathF.Tan(cam.fieldOfView * MathF.PI / 360f), n = cam.nearClipPlane, fa = cam.farClipPlane;
        var proj = new Matrix4x4(f / (1280f / 720f), 0, 0, 0, 0, f, 0, 0, 0, 0, (fa + n) / (n - fa), -1, 0, 0, 2 * fa * n / (n - fa), 0);
        return (view, proj);
    }

    private static double MeasureBare(int frames, bool msaa, List<Vector3> verts, List<int> tris, (Matrix4x4 view, Matrix4x4 proj) camera)
    {
        var (view, proj) = camera;

        var flags = (ConfigFlags)0;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        var meshes = Upload(verts, tris);
        var mat = Raylib.LoadMaterialDefault();
        const int warmup = 30;
        var sw = new Stopwatch();
        for (int i = 0; i < warmup + frames; i++)
        {
            if (i == warmup) sw.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(150, 190, 230, 255));
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(0);
            foreach (var m in meshes) Raylib.DrawMesh(m, mat, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        sw.Stop();
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        Raylib.CloseWindow();
        return Math.Round(frames / sw.Elapsed.TotalSeconds, 1);
    }

    // Every triangle the scene draws, in world space.
    private static (List<Vector3> verts, List<int> tris) VisibleTriangles()
    {
        var verts = new List<Vector3>(); var tris = new List<int>();
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.enabled || r.color.a <= 0) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh == null) continue;
            var m = r.transform.localToWorldMatrix;
            bool flip = m.GetDeterminant() < 0;
            int start = verts.Count;
            foreach (var v in mesh.vertices) verts.Add(Vector3.Transform(v, m));
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                tris.Add(start + t[i]);
                tris.Add(start + (flip ? t[i + 2] : t[i + 1]));
                tris.Add(start + (flip ? t[i + 1] : t[i + 2]));
            }
        }
        return (verts, tris);
    }

    // Merged meshes of at most 65,535 vertices each (triangles are not split across meshes).
    private static List<RlMesh> Upload(List<Vector3> verts, List<int> tris)
    {
        var result = new List<RlMesh>();
        var map = new Dictionary<int, int>();
        var cv = new List<Vector3>(); var ci = new List<ushort>();
        void Flush()
        {
            if (ci.Count == 0) return;
            var rm = new RlMesh { VertexCount = cv.Count, TriangleCount = ci.Count / 3 };
            rm.Vertices = (float*)Raylib.MemAlloc((uint)(cv.Count * 3 * sizeof(float)));
            rm.Normals = (float*)Raylib.MemAlloc((uint)(cv.Count * 3 * sizeof(float)));
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(ci.Count * sizeof(ushort)));
            for (int i = 0; i < cv.Count; i++)
            {
                rm.Vertices[3 * i] = cv[i].X; rm.Vertices[3 * i + 1] = cv[i].Y; rm.Vertices[3 * i + 2] = cv[i].Z;
                rm.Normals[3 * i] = 0; rm.Normals[3 * i + 1] = 1; rm.Normals[3 * i + 2] = 0;
            }
            for (int i = 0; i < ci.Count; i++) rm.Indices[i] = ci[i];
            Raylib.UploadMesh(ref rm, false);
            result.Add(rm);
            cv.Clear(); ci.Clear(); map.Clear();
        }
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            if (cv.Count + 3 > 65535) Flush();
            for (int k = 0; k < 3; k++)
            {
                int src = tris[i + k];
                if (!map.TryGetValue(src, out int dst)) { dst = cv.Count; cv.Add(verts[src]); map[src] = dst; }
                ci.Add((ushort)dst);
            }
        }
        Flush();
        return result;
    }

    // --- the stand-in boxes the bench drew before it drew the game's pieces ---

    /// <summary>A ground, a sun, and plain boxes the size of floors and walls on the grid, two storeys high.</summary>
    internal static void BuildBoxScene(int pieces)
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box(new Vector3(2000, 1, 2000));
        var gr = ground.AddComponent<MeshRenderer>();
        gr.color = new Color(0.35f, 0.55f, 0.3f); gr.isStatic = true;
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, 30, 0);

        var floor = MeshFactory.Box(new Vector3(5, 0.2f, 5));
        var wall = MeshFactory.Box(new Vector3(5, 3.5f, 0.2f));
        int cells = (pieces + 3) / 4;
        int side = (int)MathF.Ceiling(MathF.Sqrt(cells));
        int made = 0;
        for (int i = 0; i < cells && made < pieces; i++)
        {
            int cx = i % side - side / 2, cz = i / side;
            for (int storey = 0; storey < 2 && made < pieces; storey++)
            {
                float y = storey * 3.5f;
                made += Box(floor, new Vector3(cx * 5, y + 3.5f, cz * 5 + 2.5f), 0);
                if (made < pieces) made += Box(wall, new Vector3(cx * 5, y + 1.75f, cz * 5), (cx + cz) % 2 == 0 ? 0 : 90);
            }
        }
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        float depth = side * 5f;
        cam.transform.position = new Vector3(0, depth * 0.55f + 10, -depth * 0.35f - 10);
        cam.transform.eulerAngles = new Vector3(45, 0, 0);
    }

    private static int Box(Mesh mesh, Vector3 pos, float yaw)
    {
        var go = new GameObject("Piece");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.color = Placed; r.isStatic = true;
        go.transform.SetPositionAndRotation(pos, Euler.ToQuaternion(new Vector3(0, yaw, 0)));
        return 1;
    }
}
