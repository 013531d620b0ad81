/*
 * Checks the conversion between Euler angles in degrees and quaternions, in both directions. Some
 * tests turn unit axes by the quaternion and look at where they land; others take the angles back
 * out and compare the rebuilt rotation, since different angles can describe the same one. The
 * read-back class goes through a transform instead, so it resets the engine first.
 */
using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Scene;

public class EulerTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // yaw 90 turns forward into +x; pitch 90 turns it into -y (positive pitch looks down)
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    public void Forward_follows_the_engine_rule(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Euler.ToQuaternion(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Roll_then_pitch_then_yaw_about_world_axes()
    {
        // Roll 90 turns right into up; then yaw 90 leaves up alone and the local right ends on world up.
        var q = Euler.ToQuaternion(0, 90, 90);
        // Roll 90 takes +x to +y, and yaw about world y leaves it there. With yaw first, +x would
        // go to -z and the roll would not move it.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(225)]
    public void Minus_ninety_pitch_stands_a_plane_upright_facing_back_along_the_yaw(float yaw)
    {
        var q = Euler.ToQuaternion(-90, yaw, 0);
        var up = Vector3.Transform(Vector3.UnitY, q); // the plane's normal
        var yawForward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, yaw, 0));
        // At yaw 0, a pitch of -90 tips +y onto -z, the opposite of forward.
        Near(-yawForward, up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 350, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(300, 120, 200)]
    [InlineData(89, 10, 0)]
    public void Decomposition_round_trips_into_0_to_360(float x, float y, float z)
    {
        var e = Euler.ToEuler(Euler.ToQuaternion(x, y, z));
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        // Same rotation, even where the angles come back in another but equal form.
        var q1 = Euler.ToQuaternion(x, y, z);
        var q2 = Euler.ToQuaternion(e);
        // q and -q are one rotation, so the dot product may be near 1 or near -1; Abs accepts
        // both.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{e}");
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Fact]
    public void Gimbal_lock_still_gives_the_same_rotation()
    {
        var q1 = Euler.ToQuaternion(90, 30, 0);
        var e = Euler.ToEuler(q1);
        Assert.True(MathF.Abs(Quaternion.Dot(q1, Euler.ToQuaternion(e))) > 0.9999f, $"{e}");
        Assert.Equal(90f, e.X, 2);
        // At pitch 90, yaw and roll turn about the same axis: yaw 40 with roll 10 would be this
        // rotation too. Expecting 30 pins the form that leaves the whole turn in yaw.
        Assert.Equal(30f, e.Y, 2);
    }
}

public class EulerReadBackTests
{
    [Theory]
    [InlineData(45f)]
    [InlineData(135f)]
    [InlineData(225f)]
    [InlineData(315f)]
    [InlineData(30f)]
    [InlineData(89.5f)]
    public void A_yaw_set_on_a_transform_reads_back_exactly(float yaw)
    {
        Korvane.Platform.Hosting.EngineReset.ResetAll();
        var go = new GameObject("y");
        go.transform.eulerAngles = new System.Numerics.Vector3(0, yaw, 0);
        // No tolerance here: a yaw off by one float rounding step fails.
        Assert.Equal(yaw, go.transform.eulerAngles.Y);
    }
}
