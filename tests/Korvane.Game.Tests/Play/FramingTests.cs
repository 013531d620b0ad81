/*
 * Projects the character's figure through the rig's camera and compares the rectangle it covers
 * with fractions of the screen size. Both tests build a PlayRig at the same spot, run 30 frames
 * before measuring, and get the rectangle from FigureOnScreen. The resting test limits its height
 * and its right edge, the pitch test only the right edge, with half the screen width taken as the
 * crosshair.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Rendering;
using Xunit.Abstractions;

namespace Korvane.Game.Tests.Play;

/// <summary>How much of the screen the character's figure takes in the game's camera: well under half the height at
/// rest, and never over the crosshair at any pitch.</summary>
public class FramingTests
{
    private readonly ITestOutputHelper log;
    public FramingTests(ITestOutputHelper log) { this.log = log; }

    /// <summary>The figure's extent on screen in pixels from the bottom left (min, max), from every corner of every
    /// part's box, clipped to the screen.</summary>
    private static (Vector2 min, Vector2 max) FigureOnScreen(PlayRig r)
    {
        var cam = r.parts.camera.GetComponent<Camera>()!;
        // Opposite infinities let the first corner set both bounds, wherever it lands.
        var min = new Vector2(float.PositiveInfinity); var max = new Vector2(float.NegativeInfinity);
        foreach (var m in r.parts.player.transform.Find("Figure")!.GetComponentsInChildren<MeshRenderer>())
        {
            var b = m.localBounds;
            var w = m.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                // Bits 0, 1 and 2 of i pick min or max on X, Y and Z: i = 5 (binary 101) gives max
                // X, min Y, max Z, and 0 to 7 reach all eight corners.
                var c = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var s = cam.WorldToScreenPoint(Vector3.Transform(c, w));
                // A point at or behind the camera has no usable screen position, so depth is
                // checked before the corner can widen the bounds.
                Assert.True(s.Z > cam.nearClipPlane, "a part of the figure is behind the near plane");
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        var screen = new Vector2(Screen.width, Screen.height);
        // Only the part on the screen counts: a corner at Y = -50 is taken as 0.
        return (Vector2.Clamp(min, Vector2.Zero, screen), Vector2.Clamp(max, Vector2.Zero, screen));
    }

    [Fact]
    public void At_rest_the_figure_takes_at_most_45_percent_of_the_height_left_of_the_crosshair()
    {
        var r = new PlayRig(new Vector3(200, 0, 200));
        PlayRig.Frames(30);
        var (min, max) = FigureOnScreen(r);
        float share = (max.Y - min.Y) / Screen.height;
        log.WriteLine($"figure from {min} to {max} on {Screen.width}x{Screen.height}: {share:P0} of the height");
        Assert.True(share <= 0.45f, $"the figure takes {share:P0} of the height");
        Assert.True(max.X < Screen.width / 2f, "the figure reaches the crosshair");
    }

    [Theory]
    [InlineData(-40f)]
    [InlineData(-20f)]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(80f)]
    public void At_any_pitch_the_figure_stays_left_of_the_crosshair(float pitch)
    {
        var r = new PlayRig(new Vector3(200, 0, 200), pitch: pitch);
        PlayRig.Frames(30);
        var (min, max) = FigureOnScreen(r);
        log.WriteLine($"pitch {pitch}: figure from {min} to {max}; camera {r.parts.camera.transform.position}");
        Assert.True(max.X < Screen.width / 2f, $"the figure reaches the crosshair at pitch {pitch}");
    }
}
