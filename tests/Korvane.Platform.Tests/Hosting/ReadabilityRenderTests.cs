using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Color = Korvane.Platform.Rendering.Color;

namespace Korvane.Platform.Tests.Hosting;

/// <summary>The readable look, read back from window screenshots: faces the sun misses still differ, flat faces have
/// thin outlines, the grid layer shows lines, and slanted edges are anti-aliased. Each is checked against the plain
/// look (or no multisampling) so a test fails if the feature does nothing.</summary>
public class ReadabilityRenderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-look-" + Guid.NewGuid().ToString("N"));

    public ReadabilityRenderTests() { EngineReset.ResetAll(); Directory.CreateDirectory(dir); }

    public void Dispose()
    {
        EngineReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static readonly Color Sky = new(0.5f, 0.7f, 0.95f);

    private static Camera World(Vector3 camAt, Vector3 camEuler)
    {
        RenderSettings.skyColor = Sky;
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 0.8f;
        // The game's sun: from behind the left shoulder of a player facing +z.
        sun.transform.eulerAngles = new Vector3(50, -35, 0);
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var c = cam.AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(camAt, Euler.ToQuaternion(camEuler));
        return c;
    }

    private static GameObject Solid(Mesh mesh, Vector3 pos, Color color, int layer = 0, bool isStatic = true)
    {
        var go = new GameObject("Solid") { layer = layer };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.color = color; r.isStatic = isStatic;
        go.transform.position = pos;
        return go;
    }

    private (int w, int h, byte[] px) Shoot(string name, bool msaa = true)
    {
        var path = Path.Combine(dir, name + ".png");
        var script = ScriptRunner.Parse($"frames 3\nscreenshot {path}\nframes 1", "look-test");
        script.Hooks.Screenshot = WindowHost.RequestScreenshot;
        Assert.Equal(0, WindowHost.Run(new WindowHostOptions { vsync = false, msaa = msaa, beforeFrame = script.BeforeFrame, afterFrame = script.AfterFrame, maxFrames = 20 }));
        return WindowHost.ReadPng(path);
    }

    private static float Luma((int w, int h, byte[] px) s, Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        int x = (int)p.X, y = s.h - 1 - (int)p.Y;
        int o = (y * s.w + x) * 4;
        return 0.2126f * s.px[o] + 0.7152f * s.px[o + 1] + 0.0722f * s.px[o + 2];
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_two_faces_of_a_box_the_sun_misses_differ_only_with_the_fill_light(bool enhanced)
    {
        RenderSettings.enhancedLook = enhanced;
        // Seen from the side the sun does not reach: the -x and +z faces of a grey box.
        var cam = World(new Vector3(-4, 1.2f, 4), new Vector3(0, 135, 0));
        Solid(MeshFactory.Box(new Vector3(2, 2, 2)), new Vector3(0, 1, 0), new Color(0.7f, 0.72f, 0.75f));
        var shot = Shoot(enhanced ? "faces_fill" : "faces_plain");
        float minusX = Luma(shot, cam, new Vector3(-1, 1, 0.4f)), plusZ = Luma(shot, cam, new Vector3(-0.4f, 1, 1));
        if (enhanced) Assert.True(MathF.Abs(minusX - plusZ) > 12, $"-x face {minusX}, +z face {plusZ}");
        else Assert.True(MathF.Abs(minusX - plusZ) < 3, $"-x face {minusX}, +z face {plusZ}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flat_face_is_darker_along_its_edge_than_inside_only_with_outlines(bool enhanced)
    {
        RenderSettings.enhancedLook = enhanced;
        var cam = World(new Vector3(0, 1.5f, -6), Vector3.Zero);
        var wall = new Color(0.8f, 0.8f, 0.8f);
        Solid(MeshFactory.Box(new Vector3(4, 2.5f, 0.2f)), new Vector3(0, 1.5f, 0), wall);
        var shot = Shoot(enhanced ? "edge_outline" : "edge_plain");
        // The front face spans x -2..2 at z -0.1; compare the last pixel column inside its left edge with the middle.
        var edge = cam.WorldToScreenPoint(new Vector3(-2, 1.5f, -0.1f));
        var mid = cam.WorldToScreenPoint(new Vector3(0, 1.5f, -0.1f));
        int y = shot.h - 1 - (int)mid.Y;
        float inside = LumaAt(shot, (int)mid.X, y);
        float darkest = float.MaxValue;
        for (int x = (int)edge.X; x <= (int)edge.X + 3; x++) darkest = MathF.Min(darkest, LumaAt(shot, x, y));
        if (enhanced) Assert.True(inside - darkest > 25, $"edge {darkest}, inside {inside}");
        else Assert.True(inside - darkest < 3, $"edge {darkest}, inside {inside}");
    }

    [Fact]
    public void The_grid_layer_shows_lines_at_its_offset_and_spacing_and_other_layers_do_not()
    {
        RenderSettings.gridLayer = 9;
        RenderSettings.gridSpacing = 5;
        RenderSettings.gridOffset = 2.5f;
        var cam = World(new Vector3(0, 12, -2), new Vector3(80, 0, 0));
        var green = new Color(0.4f, 0.6f, 0.35f);
        Solid(MeshFactory.Box(new Vector3(100, 1, 100)), new Vector3(-50, -0.5f, 0), green, layer: 9);
        Solid(MeshFactory.Box(new Vector3(100, 1, 100)), new Vector3(50, -0.5f, 0), green, layer: 0);
        var shot = Shoot("grid");
        // On the grid layer (x < 0) the line at x = -2.5 is darker than the cell middle beside it; on the other none is.
        float line = Luma(shot, cam, new Vector3(-2.5f, 0, 8)), cell = Luma(shot, cam, new Vector3(-5f, 0, 8));
        float otherLine = Luma(shot, cam, new Vector3(2.5f, 0, 8)), otherCell = Luma(shot, cam, new Vector3(5f, 0, 8));
        Assert.True(cell - line > 10, $"grid line {line}, cell {cell}");
        Assert.True(MathF.Abs(otherCell - otherLine) < 3, $"other layer: {otherLine} vs {otherCell}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_slanted_edge_over_the_sky_is_blended_only_with_multisampling(bool msaa)
    {
        RenderSettings.enhancedLook = false; // outlines would blend the edge too
        World(new Vector3(0, 1.5f, -6), Vector3.Zero);
        var red = new Color(0.9f, 0.1f, 0.1f);
        var box = Solid(MeshFactory.Box(new Vector3(2, 2, 2)), new Vector3(0, 2.5f, 0), red, isStatic: false);
        box.transform.eulerAngles = new Vector3(0, 0, 25);
        var shot = Shoot(msaa ? "aa_on" : "aa_off", msaa);
        // Pixels that are neither sky nor box: a mix of the two along the silhouette.
        int blended = 0;
        for (int y = 0; y < shot.h / 2; y++)
            for (int x = 400; x < 880; x++)
            {
                int o = (y * shot.w + x) * 4;
                int r = shot.px[o], b = shot.px[o + 2];
                if (b > 40 && b < 200 && r > 150 && r < 225) blended++;
            }
        if (msaa) Assert.True(blended > 100, $"only {blended} blended edge pixels");
        else Assert.True(blended < 20, $"{blended} blended edge pixels without multisampling");
    }

    private static float LumaAt((int w, int h, byte[] px) s, int x, int y)
    {
        int o = (y * s.w + x) * 4;
        return 0.2126f * s.px[o] + 0.7152f * s.px[o + 1] + 0.0722f * s.px[o + 2];
    }
}
