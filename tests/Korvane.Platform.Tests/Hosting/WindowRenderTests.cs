using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using Color = Korvane.Platform.Rendering.Color;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>What the player sees, read back from screenshots of the window host (under a private Xvfb when needed).</summary>
public class WindowRenderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-window-" + Guid.NewGuid().ToString("N"));

    public WindowRenderTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    /// <summary>
    /// A file still in use raises IOException, which is ignored so that cleanup does not decide a
    /// test's result.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private static readonly Color Sky = new(0.5f, 0.7f, 0.95f);
    private static readonly Color Grass = new(0.2f, 0.6f, 0.2f);

    /// <summary>
    /// Makes one coloured mesh object, with the rotation given in degrees. It returns the object so
    /// that a caller can alter it further, as the mirrored wall does with its scale.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Vector3 pos, Color color, Vector3 euler = default, bool isStatic = false)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.color = color; r.isStatic = isStatic;
        go.transform.SetPositionAndRotation(pos, Euler.ToQuaternion(euler));
        return go;
    }

    private static void Scene()
    {
        RenderSettings.skyColor = Sky;
        // The box is 1 high and centred at -0.5, which puts the ground's surface at y = 0.
        Solid("Ground", MeshFactory.Box(new Vector3(400, 1, 400)), new Vector3(0, -0.5f, 0), Grass, isStatic: true);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(60, 20, 0);
        // The tag is what lets Build find this camera through Camera.main. The camera is not
        // turned, so it looks along +z, and +x is on the right of the picture.
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1.5f, -6);
    }

    /// <summary>Runs a few frames in the window host and returns the screenshot's pixels.</summary>
    private (int w, int h, byte[] rgba) Shoot(string name) => WindowShot.Take(Path.Combine(dir, name + ".png"));

    private static (int r, int g, int b) At((int w, int h, byte[] px) s, int x, int y) => WindowShot.At(s, x, y);

    /// <summary>
    /// Scans row by row from the top, so the list is in reading order. An empty list means no pixel
    /// passed the test.
    /// </summary>
    private static List<(int x, int y)> Where((int w, int h, byte[] px) s, Func<int, int, int, bool> test)
    {
        var list = new List<(int, int)>();
        for (int y = 0; y < s.h; y++)
            for (int x = 0; x < s.w; x++)
            {
                var (r, g, b) = At(s, x, y);
                if (test(r, g, b)) list.Add((x, y));
            }
        return list;
    }

    [WindowFact]
    public void A_red_cube_at_plus_x_shows_in_the_right_half_over_sky_and_ground_in_their_colours()
    {
        Scene();
        // The sky of the readable look is the clear colour alone (the finished look's gradient is checked below).
        RenderLook.enabled = false;
        Solid("Cube", MeshFactory.Box(Vector3.One), new Vector3(2, 1, 0), Color.red);
        var shot = Shoot("cube");
        Assert.Equal((1280, 720), (shot.w, shot.h));

        var red = Where(shot, (r, g, b) => r > 120 && g < 60 && b < 60);
        Assert.True(red.Count > 500, $"only {red.Count} red pixels");
        Assert.All(red, p => Assert.True(p.x > 640, $"red pixel at x {p.x} is in the left half"));

        // The sky is the clear colour exactly; the lit ground stays clearly green.
        var sky = At(shot, 100, 40);
        Assert.InRange(sky.r, 126, 129); Assert.InRange(sky.g, 177, 180); Assert.InRange(sky.b, 240, 243);
        var ground = At(shot, 320, 650);
        Assert.True(ground.g > ground.r + 40 && ground.g > ground.b + 40, $"ground pixel {ground}");
        // Up is up: sky above the horizon, ground below it.
        var low = At(shot, 100, 700);
        Assert.True(low.g > low.b, $"bottom row {low} is not ground");
    }

    private static int Sum((int r, int g, int b) c) => c.r + c.g + c.b;

    private static double Away((int r, int g, int b) c, Vector3 rgb) =>
        Math.Abs(c.r - rgb.X * 255) + Math.Abs(c.g - rgb.Y * 255) + Math.Abs(c.b - rgb.Z * 255);

    [WindowFact]
    public void The_finished_look_has_a_sky_gradient_haze_and_sun_shadows_and_the_performance_mode_a_blob_instead()
    {
        Scene();
        // The sun from the left (travelling +x and down): a tall box's shadow falls to its right on the ground.
        Light.sun!.transform.eulerAngles = new Vector3(40, 90, 0);
        Solid("Tower", MeshFactory.Box(new Vector3(1.5f, 3, 1.5f)), new Vector3(-1.5f, 1.5f, 2), Color.white, isStatic: true);
        // A crate that is not batched casts through the small map round the focus.
        Solid("Crate", MeshFactory.Box(new Vector3(1, 2, 1)), new Vector3(-4, 1, -1), Color.white);
        var focus = new GameObject("Focus");
        focus.transform.position = new Vector3(1, 0, -2);
        RenderLook.focus = focus.transform;
        RenderLook.adaptive = false;
        RenderLook.hazeStart = 20; RenderLook.hazeEnd = 100;
        var shot = Shoot("look");

        // Deeper blue high up than just above the horizon.
        var top = At(shot, 1200, 5); var low = At(shot, 1200, 330);
        Assert.True(Sum(top) < Sum(low) - 30 && top.b > top.r, $"sky {top} over {low}");
        // Far ground (about 115 m off, past the haze's end) takes the horizon colour; the ground at the feet keeps its own.
        var horizon = SceneRenderer.SkyColours().horizon;
        Assert.True(Away(At(shot, 640, 368), horizon) < 30, $"no haze: {At(shot, 640, 368)} far");
        Assert.True(Away(At(shot, 640, 700), horizon) > 150, $"haze at the feet: {At(shot, 640, 700)}");
        // Ground 8 m ahead: in the tower's shadow on its right, in the sun on its left.
        var shadowed = At(shot, 718, 477); var lit = At(shot, 328, 477);
        Assert.True(Sum(shadowed) < Sum(lit) * 0.85, $"shadow {shadowed} vs sun {lit}");
        var crateShadow = At(shot, 353, 547); var crateLit = At(shot, 640, 547);
        Assert.True(Sum(crateShadow) < Sum(crateLit) * 0.85, $"crate's shadow {crateShadow} vs sun {crateLit}");
        // Nothing under the focus while the shadow map is in use.
        var underFocus = At(shot, 796, 594); var beside = At(shot, 406, 594);
        Assert.True(Math.Abs(Sum(underFocus) - Sum(beside)) < 25, $"{underFocus} under the focus, {beside} beside it");

        RenderLook.performanceMode = true;
        var fast = Shoot("look_performance");
        Assert.True(Math.Abs(Sum(At(fast, 718, 477)) - Sum(At(fast, 328, 477))) < 25, "the tower still casts in the performance mode");
        Assert.True(Math.Abs(Sum(At(fast, 353, 547)) - Sum(At(fast, 640, 547))) < 25, "the crate still casts in the performance mode");
        Assert.True(Sum(At(fast, 796, 594)) < Sum(At(fast, 406, 594)) * 0.85, "no blob under the focus");
    }

    // Moves its object once, after a few frames.
    private sealed class MoveOnce : Behaviour
    {
        public int frames;
        public Vector3 to;
        public override void Update() { if (--frames == 0) transform.position = to; }
    }

    // The small map round the focus is drawn again only when what it holds changes: a crate that walks into it after
    // the first frames must cast there in the shot, and none may be left where it was.
    [WindowFact]
    public void The_small_shadow_map_follows_what_moves_into_it()
    {
        Scene();
        Light.sun!.transform.eulerAngles = new Vector3(40, 90, 0);
        var crate = Solid("Crate", MeshFactory.Box(new Vector3(1, 2, 1)), new Vector3(3, 1, -1), Color.white);
        var move = crate.AddComponent<MoveOnce>();
        move.frames = 2; move.to = new Vector3(-4, 1, -1);
        var focus = new GameObject("Focus");
        focus.transform.position = new Vector3(1, 0, -2);
        RenderLook.focus = focus.transform;
        RenderLook.adaptive = false;
        RenderLook.hazeStart = 20; RenderLook.hazeEnd = 100;
        var shot = Shoot("moved");
        // Where the crate now casts (as in the look's test above), and as far right of where it stood first.
        Assert.True(Sum(At(shot, 353, 547)) < Sum(At(shot, 640, 547)) * 0.85, $"no shadow where the crate went: {At(shot, 353, 547)}");
        Assert.True(Math.Abs(Sum(At(shot, 1226, 547)) - Sum(At(shot, 640, 547))) < 25, $"a shadow left where the crate was: {At(shot, 1226, 547)}");
    }

    [WindowFact]
    public void Faces_show_their_front_only_and_blended_colours_mix_with_what_is_behind()
    {
        Scene();
        // Left: a quad facing the camera (yellow) above one turned away (blue, must not show).
        Solid("Front", MeshFactory.Quad(new Vector2(1.5f, 1)), new Vector3(-2.5f, 2.2f, 0), Color.yellow);
        // The half turn about y points the quad's front away from the camera. Both quads share the
        // same x, so the camera would see this one if back faces were drawn.
        Solid("Back", MeshFactory.Quad(new Vector2(1.5f, 1)), new Vector3(-2.5f, 0.8f, 0), Color.blue, new Vector3(0, 180, 0));
        // Right: half-transparent white in front of an opaque red box.
        Solid("Red", MeshFactory.Box(new Vector3(2, 2, 0.5f)), new Vector3(2.5f, 1.5f, 2), Color.red, isStatic: true);
        // The glass at z = 0 is nearer to the camera than the box at z = 2. Half white over pure
        // red gives about (255, 128, 128), which the pink test below brackets widely to allow for
        // lighting.
        Solid("Glass", MeshFactory.Quad(new Vector2(3, 3)), new Vector3(2.5f, 1.5f, 0), new Color(1, 1, 1, 0.5f));
        var shot = Shoot("faces");

        Assert.True(Where(shot, (r, g, b) => r > 150 && g > 150 && b < 60).Count > 1000, "the front-facing quad is missing");
        Assert.Empty(Where(shot, (r, g, b) => b > 150 && r < 60 && g < 60));
        var pink = Where(shot, (r, g, b) => r > 200 && g > 90 && g < 200 && b > 90 && b < 200 && Math.Abs(g - b) < 30);
        Assert.True(pink.Count > 1000, $"only {pink.Count} blended pixels");
    }

    [WindowFact]
    public void Canvases_draw_images_and_text_over_the_world()
    {
        Scene();
        var canvas = UiFactory.CreateCanvas("HUD");
        // The marker covers pixels 20 to 59 both ways. The checks below take its middle, its first
        // corner and a point just past its right edge.
        UiFactory.CreateImage(canvas.transform, "Marker", new Color(1, 0, 1), new Vector2(0, 0), new Vector2(20, 20), new Vector2(40, 40));
        // Anchored to the top right corner: the right edge is 1280 - 20 = 1260 and the left edge
        // is 1260 - 300 = 960.
        var panel = UiFactory.CreateImage(canvas.transform, "Panel", Color.black, new Vector2(1, 0), new Vector2(-20, 20), new Vector2(300, 80));
        UiFactory.CreateText(panel.transform, "Label", "Korvane 48", 48, Color.white, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
        var hidden = UiFactory.CreateImage(canvas.transform, "Hidden", Color.green, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        // The inactive image would be pure green in the middle of the picture, and the last check
        // of this test looks for that colour.
        hidden.gameObject.SetActive(false);
        var shot = Shoot("ui");

        Assert.Equal((255, 0, 255), At(shot, 40, 40));
        Assert.Equal((255, 0, 255), At(shot, 20, 20));
        Assert.NotEqual((255, 0, 255), At(shot, 61, 40));
        // White glyph pixels inside the black panel (x 960..1260, y 20..100), and none outside the text's band.
        int white = 0, grey = 0;
        for (int y = 20; y < 100; y++)
            for (int x = 960; x < 1260; x++)
            {
                // White counts the solid strokes and grey the softened edges. Pixels with red at
                // 40 or below belong to the panel and are left out of both.
                var (r, g, b) = At(shot, x, y);
                if (r > 230 && g > 230 && b > 230) white++;
                else if (r > 40 && r < 230) grey++;
            }
        Assert.True(white > 600, $"only {white} white text pixels");
        Assert.True(grey < white, "the text is mostly blur"); // crisp: solid strokes outnumber edge pixels
        Assert.Equal((0, 0, 0), At(shot, 965, 25));
        Assert.Empty(Where(shot, (r, g, b) => g > 200 && r < 30 && b < 30));
    }

    // Floors and walls on a grid, some turned, a mirrored one, tilted boxes: several cells, seen from a camera.
    private static void Build(Vector3 camAt, Vector3 camEuler)
    {
        Scene();
        // Must follow Scene, which makes the camera that Camera.main finds.
        Camera.main!.transform.SetPositionAndRotation(camAt, Euler.ToQuaternion(camEuler));
        var floor = MeshFactory.Box(new Vector3(5, 0.2f, 5));
        var wall = MeshFactory.Box(new Vector3(5, 3.5f, 0.2f));
        for (int i = 0; i < 60; i++)
        {
            // Integer division makes rows of ten, every other row on the grid. For i = 37, cx is 7
            // - 5 = 2 and cz is 3 * 2 = 6, so the centre is (10, 0, 30).
            int cx = i % 10 - 5, cz = i / 10 * 2;
            var c = new Vector3(cx * 5, 0, cz * 5);
            Solid("Floor", floor, c + new Vector3(0, 3.5f, 0), new Color(0.7f, 0.75f, 0.85f), isStatic: true);
            // Odd pieces are turned by 90 degrees, so the walls face along both axes and more than
            // one side direction is tested.
            Solid("Wall", wall, c + new Vector3(0, 1.75f, 2.5f), new Color(0.8f, 0.6f, 0.4f), new Vector3(0, i % 2 * 90, 0), isStatic: true);
            if (i % 7 == 0) Solid("Tilted", MeshFactory.Box(new Vector3(2, 1, 2)), c + new Vector3(1, 0.6f, -1), Color.red, new Vector3(20, 30, 0), isStatic: true);
        }
        // A negative scale on one axis reverses the winding of the triangles, a case where picking
        // the sides to leave out could go wrong.
        Solid("Mirrored", wall, new Vector3(3, 1.75f, 4), Color.blue, isStatic: true).transform.localScale = new Vector3(-1, 1, 1);
    }

    // A screenshot with merged meshes sent whole or not, and the batched triangles that frame sent.
    private (int w, int h, byte[] px) ShotOfBatches(string name, bool skipSides, bool skipBuried, out int triangles)
    {
        // The switches are static, so they are set before the run and the finally block turns both
        // on again, even when the run throws.
        SceneRenderer.skipHiddenSides = skipSides;
        SceneRenderer.skipBuried = skipBuried;
        // A lambda cannot capture an out parameter, so the count goes through this local and is
        // copied out after the run.
        int tris = 0;
        try
        {
            var path = Path.Combine(dir, name + ".png");
            var script = ScriptRunner.Parse($"frames 3\nscreenshot {path}\nframes 1", "batch-test");
            script.Hooks.Screenshot = WindowHost.RequestScreenshot;
            // With msaa off, edge pixels are not blended from several samples, which keeps the
            // comparison strict. The script has no 'quit', so maxFrames bounds the run. The
            // triangle count is overwritten after each frame and ends as the last frame's.
            Assert.Equal(0, WindowHost.Run(new WindowHostOptions
            {
                vsync = false, msaa = false, maxFrames = 20, beforeFrame = script.BeforeFrame,
                afterFrame = () => { tris = WindowHost.LastBatchedTriangles; script.AfterFrame(); },
            }));
            triangles = tris;
            return WindowHost.ReadPng(path);
        }
        finally { SceneRenderer.skipHiddenSides = true; SceneRenderer.skipBuried = true; }
    }

    // Pixels whose colour differs between two shots.
    private static List<(int x, int y)> Differ((int w, int h, byte[] px) a, (int w, int h, byte[] px) b)
    {
        // Compares red, green and blue but not alpha. It walks the size of the first picture, so
        // the second must be at least as large.
        var list = new List<(int, int)>();
        for (int y = 0; y < a.h; y++)
            for (int x = 0; x < a.w; x++)
                if (At(a, x, y) != At(b, x, y)) list.Add((x, y));
        return list;
    }

    [Theory]
    [InlineData(0f, 1.7f, -1f, 10f, 25f)]    // among the pieces, at eye height
    [InlineData(-20f, 30f, -30f, 45f, 35f)]  // high above them, looking down across
    public void Leaving_out_the_sides_a_batch_turns_away_changes_no_pixel(float x, float y, float z, float pitch, float yaw)
    {
        // The scene is built once for both shots, so the switch is the one thing that differs
        // between them.
        Build(new Vector3(x, y, z), new Vector3(pitch, yaw, 0));
        var all = ShotOfBatches("sides_off", false, false, out int sentAll);
        var some = ShotOfBatches("sides_on", true, false, out int sentSome);
        // If both runs sent the same number of triangles, equal pictures would prove nothing about
        // the switch.
        Assert.True(sentSome < sentAll, $"sent {sentSome} of {sentAll} triangles");
        // The sky's blue is about 242, so a limit of 200 leaves it out. More than 100,000 of the
        // 921,600 pixels must show something else, or the comparison would be of mostly empty sky.
        var lit = Where(all, (r, g, b) => b < 200).Count;
        Assert.True(lit > 100_000, $"only {lit} pixels show the build");
        var differ = Differ(all, some);
        // The message is built even when the check passes, so it uses FirstOrDefault, which does
        // not throw on an empty list.
        Assert.True(differ.Count == 0, $"{differ.Count} pixels differ, the first at {differ.FirstOrDefault()}");
    }

    [Theory]
    [InlineData(0f, 1.7f, -1f, 10f, 25f)]
    [InlineData(-20f, 30f, -30f, 45f, 35f)]
    public void Leaving_out_buried_faces_changes_at_most_lone_seam_pixels(float x, float y, float z, float pitch, float yaw)
    {
        Build(new Vector3(x, y, z), new Vector3(pitch, yaw, 0));
        var all = ShotOfBatches("buried_kept", true, false, out int sentAll);
        // Side skipping stays on in both shots, so a difference here comes from the buried faces
        // alone.
        var some = ShotOfBatches("buried_left", true, true, out int sentSome);
        Assert.True(sentSome < sentAll, $"sent {sentSome} of {sentAll} triangles");
        // A buried face can show only where the faces in front of it leave a pixel open along a shared edge: such
        // pixels are few and each stands alone.
        var differ = Differ(all, some);
        Assert.True(differ.Count < 50, $"{differ.Count} pixels differ");
        var set = differ.ToHashSet();
        // Looking right and down is enough to find touching pairs: (10, 5) and (11, 5) are caught
        // when the loop is at (10, 5). Diagonal neighbours are allowed.
        foreach (var (px, py) in differ)
            Assert.False(set.Contains((px + 1, py)) || set.Contains((px, py + 1)),
                $"pixel ({px}, {py}) changed from {At(all, px, py)} to {At(some, px, py)} beside another: more than a seam");
    }
}
