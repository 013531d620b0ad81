using System.Numerics;
using Korvane.Platform.Scene;
using Raylib_cs;

namespace Korvane.Platform.Rendering;

/// <summary>The ground under the finished look, split on screen by what reaches it: the shadow lookups only inside the
/// screen rectangles the shadow maps' boxes cover on it, the cheaper program everywhere else. The ground fills most of
/// the screen, and the two lookups were its largest cost under a software renderer; outside the maps they give full
/// sun anyway, so the picture does not change.</summary>
internal sealed unsafe partial class SceneRenderer
{
    internal readonly record struct PixelRect(int x0, int y0, int x1, int y1)
    {
        public bool Empty => x1 <= x0 || y1 <= y0;
        public PixelRect Clip(in PixelRect r) => new(Math.Max(x0, r.x0), Math.Max(y0, r.y0), Math.Min(x1, r.x1), Math.Min(y1, r.y1));
        public static PixelRect Union(in PixelRect a, in PixelRect b) =>
            a.Empty ? b : b.Empty ? a : new(Math.Min(a.x0, b.x0), Math.Min(a.y0, b.y0), Math.Max(a.x1, b.x1), Math.Max(a.y1, b.y1));
    }

    // Room round each rectangle, in pixels: the shadow's soft edge and rounding.
    private const int GroundPad = 4;

    /// <summary>The parts of the screen <paramref name="outer"/> leaves when <paramref name="inner"/> (inside it) is
    /// taken out: up to four bands.</summary>
    internal static IEnumerable<PixelRect> Around(PixelRect outer, PixelRect inner)
    {
        inner = inner.Clip(outer);
        if (inner.Empty) { yield return outer; yield break; }
        if (inner.y0 > outer.y0) yield return new(outer.x0, outer.y0, outer.x1, inner.y0);
        if (inner.y1 < outer.y1) yield return new(outer.x0, inner.y1, outer.x1, outer.y1);
        if (inner.x0 > outer.x0) yield return new(outer.x0, inner.y0, inner.x0, inner.y1);
        if (inner.x1 < outer.x1) yield return new(inner.x1, inner.y0, outer.x1, inner.y1);
    }

    /// <summary>Where on the screen (GL pixels, origin bottom left) a shadow map's box can meet ground between two
    /// heights; the whole screen when part of it lies behind the eye.</summary>
    internal static PixelRect MapOnScreen(Matrix4x4 lightToMap, float low, float high, Matrix4x4 viewProj, PixelRect screen)
    {
        if (!Matrix4x4.Invert(lightToMap, out var mapToWorld)) return screen;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            float u = corner & 1, v = corner >> 1;
            var a = Vector3.Transform(new Vector3(u, v, 0), mapToWorld);
            var b = Vector3.Transform(new Vector3(u, v, 1), mapToWorld);
            foreach (float h in stackalloc[] { low, high })
            {
                // The sun's ray through the map's corner, where it crosses that height.
                float dy = b.Y - a.Y;
                var p = MathF.Abs(dy) < 1e-6f ? a : Vector3.Lerp(a, b, (h - a.Y) / dy);
                var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
                if (clip.W < 1e-3f) return screen;
                float x = clip.X / clip.W, y = clip.Y / clip.W;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        }
        return ToPixels(minX, minY, maxX, maxY, screen);
    }

    /// <summary>Where on the screen (GL pixels, origin bottom left) a box can show; the whole screen when part of it lies
    /// behind the eye.</summary>
    internal static PixelRect BoxOnScreen(in Bounds box, Matrix4x4 viewProj, PixelRect screen)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) != 0 ? box.max.X : box.min.X, (corner & 2) != 0 ? box.max.Y : box.min.Y, (corner & 4) != 0 ? box.max.Z : box.min.Z);
            var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
            if (clip.W < 1e-3f) return screen;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return ToPixels(minX, minY, maxX, maxY, screen);
    }

    private static PixelRect ToPixels(float minX, float minY, float maxX, float maxY, PixelRect screen)
    {
        int w = screen.x1, hgt = screen.y1;
        var r = new PixelRect((int)MathF.Floor((minX * 0.5f + 0.5f) * w) - GroundPad, (int)MathF.Floor((minY * 0.5f + 0.5f) * hgt) - GroundPad,
            (int)MathF.Ceiling((maxX * 0.5f + 0.5f) * w) + GroundPad, (int)MathF.Ceiling((maxY * 0.5f + 0.5f) * hgt) + GroundPad);
        return r.Clip(screen);
    }

    // One run of the ground: near the focus with both maps, then the rest of the large map's rectangle with it alone,
    // then the rest of the screen with neither.
    private void DrawGround(in Run c, Vector3 camPos, Matrix4x4 viewProj)
    {
        // The ground shows its pattern at any distance, as the lit program drew it.
        int parts = c.lookParts | LookGrid | LookPattern;
        var screen = new PixelRect(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if ((parts & (LookShadow | LookNearMap)) == 0 || screen.Empty) { DrawGroundPart(c, parts, camPos, null); return; }
        float low = c.bounds.min.Y, high = c.bounds.max.Y;
        var near = (parts & LookNearMap) != 0 ? MapOnScreen(nearLightToMap, low, high, viewProj, screen).Clip(BoxOnScreen(nearReach, viewProj, screen)) : default;
        var large = (parts & LookShadow) != 0 && staticReaches ? MapOnScreen(lightToMap, low, high, viewProj, screen).Clip(BoxOnScreen(staticReach, viewProj, screen)) : default;
        var both = PixelRect.Union(near, large);
        Rlgl.EnableScissorTest();
        if (!near.Empty) DrawGroundPart(c, parts, camPos, near);
        foreach (var r in Around(both, near)) if (!r.Empty) DrawGroundPart(c, parts & ~LookNearMap, camPos, r);
        foreach (var r in Around(screen, both)) if (!r.Empty) DrawGroundPart(c, parts & ~(LookShadow | LookNearMap), camPos, r);
        Rlgl.DisableScissorTest();
    }

    private void DrawGroundPart(in Run c, int parts, Vector3 camPos, PixelRect? scissor)
    {
        var p = LookFlat(parts, camPos);
        SetLookGrid(p);
        BeginRuns(p.s);
        if (scissor is { } r) Rlgl.Scissor(r.x0, r.y0, r.x1 - r.x0, r.y1 - r.y0);
        DrawRun(c);
        drawCalls++;
    }
}
