using System.Numerics;
using Korvane.Platform.Rendering;
using Rect = Korvane.Platform.Rendering.SceneRenderer.PixelRect;

namespace Korvane.Platform.Tests.Rendering;

public class GroundSplitTests
{
    // The bands round a rectangle and the rectangle itself cover the outer one, each pixel once.
    [Theory]
    [InlineData(10, 10, 20, 20)]    // inside
    [InlineData(-5, 10, 20, 70)]    // over two edges
    [InlineData(0, 0, 64, 48)]      // all of it
    [InlineData(70, 10, 90, 20)]    // outside
    [InlineData(10, 10, 10, 20)]    // empty
    public void Bands_round_a_rectangle_cover_the_rest_once(int x0, int y0, int x1, int y1)
    {
        var outer = new Rect(0, 0, 64, 48);
        var inner = new Rect(x0, y0, x1, y1).Clip(outer);
        var count = new int[64, 48];
        var parts = SceneRenderer.Around(outer, new Rect(x0, y0, x1, y1)).ToList();
        if (!inner.Empty) parts.Add(inner);
        foreach (var r in parts)
            for (int x = r.x0; x < r.x1; x++)
                for (int y = r.y0; y < r.y1; y++) count[x, y]++;
        foreach (int c in count) Assert.Equal(1, c);
    }

    // Every ground point the map covers lands inside the map's rectangle on the screen, and from above the rectangle
    // leaves part of the screen out.
    [Theory]
    [InlineData(0.35f, -1f, 0.55f, 0f, 30f, -25f, 0.85f)]
    [InlineData(-0.6f, -0.5f, 0.2f, 3f, 1.8f, -4f, 1f)]    // low sun, eye at head height: a corner is behind the eye
    [InlineData(0f, -1f, 0f, 10f, 60f, -10f, 0.65f)]       // sun overhead
    public void Ground_the_map_covers_falls_inside_its_rectangle(float sx, float sy, float sz, float ex, float ey, float ez, float maxShare)
    {
        var sun = Vector3.Normalize(new Vector3(sx, sy, sz));
        var focus = new Vector3(2f, 0f, 3f);
        var (lv, lp) = SceneRenderer.LightMatrices(focus, sun, 28f, 1024);
        var lightToMap = lv * lp * SceneRenderer.ClipToMap;
        var eye = new Vector3(ex, ey, ez);
        var viewProj = Matrix4x4.CreateLookAt(eye, focus, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9, 0.1f, 1000f);
        var screen = new Rect(0, 0, 1280, 720);
        var rect = SceneRenderer.MapOnScreen(lightToMap, -0.1f, 0f, viewProj, screen);
        Assert.False(rect.Empty);
        // What the split saves: the lookups stay off the ground outside the rectangle.
        Assert.InRange((rect.x1 - rect.x0) * (rect.y1 - rect.y0) / (1280f * 720f), 0f, maxShare);
        var rng = new Random(7);
        int inMap = 0;
        for (int i = 0; i < 4000; i++)
        {
            var p = new Vector3(focus.X + (float)(rng.NextDouble() * 120 - 60), (float)(-rng.NextDouble() * 0.1), focus.Z + (float)(rng.NextDouble() * 120 - 60));
            var m = Vector3.Transform(p, lightToMap);
            if (m.X <= 0 || m.Y <= 0 || m.X >= 1 || m.Y >= 1) continue;
            var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
            if (clip.W <= 0) continue;
            float px = (clip.X / clip.W * 0.5f + 0.5f) * 1280, py = (clip.Y / clip.W * 0.5f + 0.5f) * 720;
            if (px < 0 || py < 0 || px >= 1280 || py >= 720) continue;
            inMap++;
            Assert.InRange(px, rect.x0, rect.x1);
            Assert.InRange(py, rect.y0, rect.y1);
        }
        Assert.True(inMap > 50, $"only {inMap} points in the map and on the screen");
        // A box whose corner is behind the eye takes the whole screen.
        var under = Matrix4x4.CreateLookAt(focus + new Vector3(0, 0.5f, 0), focus + new Vector3(0, 0.5f, 10), Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9, 0.1f, 1000f);
        Assert.Equal(screen, SceneRenderer.MapOnScreen(lightToMap, -0.1f, 0f, under, screen));
    }
}
