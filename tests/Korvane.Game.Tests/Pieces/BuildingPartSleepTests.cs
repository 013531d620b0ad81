using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Tests.Play;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Pieces;

/// <summary>Placed parts that have nothing left to do leave the frame's Update list, so a large build costs the frame nothing.</summary>
public class BuildingPartSleepTests
{
    // The parts of the shown shape (the other shapes' parts are inactive and never run).
    private static List<BuildingPart> Parts(Building b) => b.GetComponentsInChildren<BuildingPart>().ToList();

    [Fact]
    public void Solid_parts_and_walls_sleep_and_a_floor_placed_away_from_the_player_wakes_until_it_is_solid()
    {
        var r = new PlayRig(new Vector3(200, 0, 200));
        Frames(30);
        int idle = SceneGraph.Current.UpdateCount;

        var floor = PlaySolidityTests.AimAndPlace(r, Key.X, new Vector3(200, 0, 205));
        var parts = Parts(floor);
        Assert.NotEmpty(parts);
        // Placed a moment ago: passable, on the list while its clock runs.
        Assert.Contains(parts, p => !p.isColliderActive && !p.IsAsleep(FrameHook.Update));
        Frames(10);
        Assert.All(parts, p => Assert.True(p.isColliderActive && p.IsAsleep(FrameHook.Update), r.Describe()));
        Assert.Equal(idle, SceneGraph.Current.UpdateCount);

        var wall = PlaySolidityTests.AimAndPlace(r, Key.Z, new Vector3(200, 1.75f, 202.5f));
        Frames(2);
        Assert.NotEmpty(Parts(wall));
        Assert.All(Parts(wall), p => Assert.True(p.IsAsleep(FrameHook.Update)));
        Assert.Equal(idle, SceneGraph.Current.UpdateCount);
        Assert.Equal(idle, SceneGraph.Current.UpdateCount);
    }
}
