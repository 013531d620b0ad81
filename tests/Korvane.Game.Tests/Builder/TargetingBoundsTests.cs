using System.Numerics;
using Korvane.Game.Tests.Play;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Builder;

/// <summary>The targeting ends after a bounded number of steps wherever the player is; beyond the ground and above
/// any build nothing is targeted.</summary>
public class TargetingBoundsTests
{
    [Theory]
    [InlineData(200f, 1e8f, 200f)]       // from 2^26 m up, lowering by a storey no longer changes a float
    [InlineData(200f, 3e38f, 200f)]
    [InlineData(200f, 20000f, 200f)]     // above any build
    [InlineData(200f, -20000f, 200f)]
    [InlineData(1e7f, 0f, 200f)]         // beyond the ground
    [InlineData(200f, 0f, -1e9f)]
    [InlineData(460f, 0f, 200f)]         // just past the ground's edge
    public void Far_away_every_piece_type_returns_at_once_and_shows_nothing(float x, float y, float z)
    {
        var r = new PlayRig(new Vector3(200, 0, 200));
        foreach (var key in new[] { Key.Z, Key.X, Key.C, Key.V })
        {
            Tap(key);
            // A hang fails the test instead of stopping the run.
            var frame = Task.Run(() =>
            {
                r.parts.scriptHooks.Teleport!(new Vector3(x, y, z), 0);
                r.parts.scriptHooks.Look!(-60, 0);
                for (int i = 0; i < 3; i++) r.pb.UpdateBuilding();
            });
            Assert.True(frame.Wait(TimeSpan.FromSeconds(20)), $"targeting at ({x}, {y}, {z}) did not end");
            Assert.Null(frame.Exception);
            var p = r.pb.currentBuildingObject;
            Assert.False(p.Exists() && p!.activeSelf, $"{key}: {r.Describe()}");
        }
    }

    [Fact]
    public void On_the_ground_and_at_its_edge_walls_are_still_targeted()
    {
        foreach (var at in new[] { new Vector3(200, 0, 200), new Vector3(445, 0, 445) })
        {
            var r = new PlayRig(at);
            r.Look(20, 0);
            var p = r.pb.currentBuildingObject;
            Assert.True(p.Exists() && p!.activeSelf, $"at {at}: {r.Describe()}");
        }
    }
}
