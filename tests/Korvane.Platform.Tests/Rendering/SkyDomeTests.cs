using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

/// <summary>The sky is a dome whose gradient is worked out at its vertices and interpolated across its triangles, and a
/// patch round the sun shaded per pixel: both must match the per-pixel gradient and glow closely enough not to show.</summary>
public class SkyDomeTests
{
    // The sky's gradient along a direction, as the sky programs work it out.
    private static Vector3 Gradient(Vector3 zenith, Vector3 horizon, float y) =>
        y >= 0 ? Vector3.Lerp(horizon, zenith, MathF.Sqrt(y)) : horizon * (1 - 0.15f * MathF.Min(-y * 4, 1));

    // Across every triangle of the dome (a point on a triangle is seen along its own direction, and the colour
    // interpolated there is the vertices' weighted alike) the colour stays within a step and a half of the gradient.
    [Theory]
    [InlineData(0.5f, 0.7f, 0.95f)]
    [InlineData(0.53f, 0.74f, 0.93f)]
    [InlineData(0.1f, 0.2f, 0.6f)]
    public void The_dome_interpolates_the_gradient_within_a_colour_step_and_a_half(float r, float g, float b)
    {
        var sky = new Vector3(r, g, b);
        Vector3 zenith = sky * 0.78f, horizon = Vector3.Lerp(sky, Vector3.One, 0.5f);
        var (v, t) = SceneRenderer.SkyDome(SceneRenderer.DomeRings, SceneRenderer.DomeSides);
        Assert.All(v, p => Assert.InRange(p.Length(), 0.999f, 1.001f));
        Assert.All(t, i => Assert.InRange(i, 0, v.Length - 1));
        float worst = 0;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], bb = v[t[k + 1]], c = v[t[k + 2]];
            for (int i = 0; i <= 8; i++)
                for (int j = 0; i + j <= 8; j++)
                {
                    float u = i / 8f, w = j / 8f, s = 1 - u - w;
                    var p = a * s + bb * u + c * w;
                    var lerped = Gradient(zenith, horizon, a.Y) * s + Gradient(zenith, horizon, bb.Y) * u + Gradient(zenith, horizon, c.Y) * w;
                    var exact = Gradient(zenith, horizon, Vector3.Normalize(p).Y);
                    var d = Vector3.Abs(lerped - exact) * 255f;
                    worst = MathF.Max(worst, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
                }
        }
        Assert.True(worst <= 1.5f, $"the dome is {worst:F2} colour steps off the gradient");
    }

    // The dome closes round the eye: its triangles cover the whole sphere of directions (their solid angles add up to
    // 4π), so no open pixel is left unshaded.
    [Fact]
    public void The_dome_covers_every_direction()
    {
        var (v, t) = SceneRenderer.SkyDome(SceneRenderer.DomeRings, SceneRenderer.DomeSides);
        double total = 0;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], b = v[t[k + 1]], c = v[t[k + 2]];
            // Van Oosterom and Strackee: the solid angle a triangle subtends at the centre.
            double num = Math.Abs(Vector3.Dot(a, Vector3.Cross(b, c)));
            double den = 1 + Vector3.Dot(a, b) + Vector3.Dot(b, c) + Vector3.Dot(c, a);
            total += 2 * Math.Atan2(num, den);
        }
        Assert.InRange(total, 4 * Math.PI - 1e-3, 4 * Math.PI + 1e-3);
    }

    // Past the patch's edge (the middle of each rim side, nearest the sun) the glow adds under one colour step, and the
    // frame turns the patch's axis onto the sun.
    [Theory]
    [InlineData(0.35f, -1f, 0.55f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, -0.2f, 0f)]
    public void The_sun_patch_holds_all_of_the_glow(float x, float y, float z)
    {
        var toSun = -Vector3.Normalize(new Vector3(x, y, z));
        var frame = SceneRenderer.SunFrame(toSun);
        Assert.True(Vector3.Distance(Vector3.TransformNormal(Vector3.UnitZ, frame), toSun) < 1e-5f);
        var (v, t) = SceneRenderer.SunPatch(SceneRenderer.SunPatchRadius, SceneRenderer.SunPatchSides);
        for (int k = 0; k < t.Length; k += 3)
        {
            var mid = Vector3.Normalize((v[t[k + 1]] + v[t[k + 2]]) / 2);
            float c = Vector3.Dot(Vector3.Normalize(Vector3.TransformNormal(mid, frame)), toSun);
            Assert.True(0.25f * MathF.Pow(c, 64) * 255f < 1f, $"glow {0.25f * MathF.Pow(c, 64) * 255f:F2} steps at the patch's edge");
        }
    }
}
