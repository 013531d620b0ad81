/*
 * Checks the camera's arithmetic apart from a running scene: wrapping and clamping angles, the
 * corners of the near plane, and how look input changes yaw and pitch. The tests call ClampAngle,
 * NearClipPlanePoints and RotateCamera directly and run no frames. Those that create objects reset
 * the engine first.
 */
using System.Numerics;
using Korvane.Game.Character;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Character;

public class CameraMathTests
{
    /// <summary>
    /// Whole turns are taken off only beyond 360 either way, and the sign is kept: 725 loses two
    /// turns and gives 5, while -1085 gains three and gives -5. 95 is not wrapped at all and is
    /// clamped to 80, whereas 400 first becomes 40 and then fits.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-365f, -360f, 360f, -5f)]
    [InlineData(725f, -360f, 360f, 5f)]
    [InlineData(-1085f, -360f, 360f, -5f)]
    [InlineData(360f, -360f, 360f, 360f)]
    [InlineData(95f, -40f, 80f, 80f)]
    [InlineData(-41f, -40f, 80f, -40f)]
    [InlineData(400f, -40f, 80f, 40f)]
    [InlineData(3960f, -360f, 360f, 360f)]   // eleven whole turns: the wrap stops at 360, as it does for 360 itself
    [InlineData(-3960f, -360f, 360f, -360f)]
    [InlineData(3960f, -40f, 80f, 80f)]      // so a pitch clamp sees 360, not 0
    [InlineData(3970f, -360f, 360f, 10f)]
    [InlineData(-3605f, -360f, 360f, -5f)]
    public void ClampAngle_wraps_whole_turns_then_clamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, CharacterExtensions.ClampAngle(angle, min, max), 3);

    [Fact]
    public void ClampAngle_of_a_huge_angle_ends()
    {
        // Stepping by 360 from here would never change the float, so a turn-by-turn wrap would spin forever:
        // run it aside and fail instead of hanging the run.
        var clamp = Task.Run(() => CharacterExtensions.ClampAngle(1e30f, -360f, 360f));
        Assert.True(clamp.Wait(TimeSpan.FromSeconds(10)), "ClampAngle(1e30) did not finish within 10 s");
        // Floats near 1e30 lie much farther apart than a whole turn, so only the range is worth
        // checking.
        Assert.InRange(clamp.Result, -360f, 360f);
    }

    [Fact]
    public void Near_plane_corners_follow_the_camera_axes_at_the_position()
    {
        EngineReset.ResetAll();
        var go = new GameObject("Cam");
        go.transform.rotation = Euler.ToQuaternion(0, 90, 0);
        var cam = go.AddComponent<Camera>();
        cam.nearClipPlane = 0.3f;
        cam.fieldOfView = 60f;
        cam.aspect = 2f;
        var pos = new Vector3(1, 2, 3);
        var p = cam.NearClipPlanePoints(pos, 0.5f);

        // Half the plane's height is the near distance times the tangent of half the field of
        // view, and the 0.5 argument enlarges it by one and a half: about 0.26 high and, at aspect
        // 2, 0.52 wide.
        float h = 0.3f * MathF.Tan(30f * MathF.PI / 180f) * 1.5f;
        float w = h * 2f;
        // Facing +x: right is -z, up is +y, forward is +x.
        AssertNear(pos + new Vector3(0.3f, h, w), p.UpperLeft);
        AssertNear(pos + new Vector3(0.3f, h, -w), p.UpperRight);
        AssertNear(pos + new Vector3(0.3f, -h, w), p.LowerLeft);
        AssertNear(pos + new Vector3(0.3f, -h, -w), p.LowerRight);
    }

    [Fact]
    public void Look_input_turns_by_sensitivity_stops_at_the_pitch_limits_and_is_ignored_while_locked()
    {
        EngineReset.ResetAll();
        var cam = new GameObject("Cam").AddComponent<ThirdPersonCamera>();
        cam.RotateCamera(2f, 1f);
        // Input 2 and 1 at a sensitivity of 3 give +6 yaw and -3 pitch. movementSpeed keeps the
        // raw input, with only y negated.
        Assert.Equal(6f, cam.mouseX, 4);
        Assert.Equal(-3f, cam.mouseY, 4);
        Assert.Equal(new Vector2(2f, -1f), cam.movementSpeed);

        cam.RotateCamera(0f, -100f);
        Assert.Equal(80f, cam.mouseY);
        cam.RotateCamera(0f, 100f);
        Assert.Equal(-40f, cam.mouseY);
        // 120 times 3 takes the yaw from 6 to 366, which wraps back to 6, whereas the pitch above
        // stops at its limits.
        cam.RotateCamera(120f, 0f);
        Assert.Equal(6f, cam.mouseX, 3);

        // Cleared so that a locked call which still stored its input would show up in the last
        // check.
        cam.movementSpeed = Vector2.Zero;
        cam.lockCamera = true;
        var before = (cam.mouseX, cam.mouseY);
        cam.RotateCamera(5f, 5f);
        Assert.Equal(before, (cam.mouseX, cam.mouseY));
        Assert.Equal(Vector2.Zero, cam.movementSpeed);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
