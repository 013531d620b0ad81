/*
 * Feeds NaN and both infinities into poses, scales, velocities and forces, and checks that
 * stepping goes on from the last good state with a single error per object. Both theories draw
 * their values from Bad and count log lines with Errors; one covers a collider without a body, the
 * other a Rigidbody. The last test marks the other side of the limit, where a huge but finite
 * position is accepted without an error. Each test steps before it sets such a value, so there is
 * a good pose to keep.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Physics;
using PhysicsApi = Korvane.Platform.Physics.Physics;

namespace Korvane.Platform.Tests.Physics;

/// <summary>No pose, scale or velocity that is not finite reaches Jitter2 (which throws on them inside a step): the
/// physics keeps the last pose and writes one error naming the object.</summary>
public sealed class PoseGuardTests : PhysicsScene
{
    public static TheoryData<float> Bad => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    /// <summary>
    /// The quotes are part of the match, so an error about 'wall2' would not count for wall.
    /// </summary>
    private static int Errors(string name) => Debug.Lines.Count(l => l.level == LogLevel.Error && l.text.Contains($"'{name}'"));

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_static_collider_keeps_its_last_pose(float bad)
    {
        var wall = Box(new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f), "wall");
        Steps(1);
        wall.transform.position = new Vector3(0, bad, 5);
        Steps(3);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall, hit.collider);
        // Now the position is good and the scale is bad, which must not add a second error to the
        // one from the position.
        wall.transform.localScale = new Vector3(bad, 1, 1);
        wall.transform.position = new Vector3(0, 1, 5);
        Steps(2);
        Assert.Equal(1, Errors("wall"));
        // Fine again: it moves as before.
        wall.transform.localScale = Vector3.One;
        wall.transform.position = new Vector3(0, 1, 8);
        Steps(1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 20f));
        // The wall is centred on z = 8 and 0.2 thick, so its near face is 7.9 from the ray's
        // start.
        Assert.Equal(7.9f, hit.distance, 3);
    }

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_body_keeps_its_pose_and_velocity_and_the_steps_go_on(float bad)
    {
        // Centred half a unit down and 1 high, so its top is y = 0, where the runner's feet start.
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "ground");
        var rb = CapsuleBody(new Vector3(0, 0, 0), name: "runner");
        Steps(10);
        rb.transform.position = new Vector3(bad, 0, 0);
        rb.velocity = new Vector3(0, bad, 0);
        rb.AddForce(new Vector3(bad, 0, 0), ForceMode.VelocityChange);
        rb.MovePosition(new Vector3(0, 0, bad));
        Steps(10);
        var p = rb.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
        Assert.InRange(p.Y, -0.1f, 0.1f);
        Assert.True(float.IsFinite(rb.velocity.Y));
        // Four bad inputs and ten steps still give one line.
        Assert.Equal(1, Errors("runner"));
    }

    [Fact]
    public void A_huge_finite_pose_is_taken_like_any_other()
    {
        // The largest float is still a pose: the guard lets it through, and the step after it stays finite.
        var wall = Box(new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f), "wall");
        var rb = CapsuleBody(new Vector3(0, 0, 0), name: "runner");
        Steps(1);
        wall.transform.position = new Vector3(0, float.MaxValue, 5);
        rb.transform.position = new Vector3(float.MaxValue, 0, 0);
        Steps(3);
        // A miss shows that the wall really left for its new pose instead of keeping the old one.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 20f));
        Assert.Equal(0, Errors("wall") + Errors("runner"));
        var p = rb.transform.position;
        Assert.Equal(float.MaxValue, p.X);
        Assert.True(float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
    }
}
