/*
 * Checks the pickaxe and the traps on a wall placed straight ahead of the player, with clicks and
 * key taps as the only tool input. Both tests begin with WallInFront, then select a tool by key
 * and read the result from the wall itself: its health, its trap flags and its Trap children. The
 * selected tool stays active between clicks, so the order of taps and clicks matters.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>The pickaxe and the traps with the real character and camera.</summary>
public class PlayToolTests
{
    private static readonly Vector3 Front = new(0, 1.75f, 2.5f);

    private static Building WallInFront(PlayRig r)
    {
        Click();
        var wall = PlacedAt(Front);
        Assert.True(wall != null, r.Describe());
        return wall!;
    }

    [Fact]
    public void The_pickaxe_breaks_a_wall_in_two_clicks_and_holding_hits_once()
    {
        var r = new PlayRig();
        var wall = WallInFront(r);
        Tap(Key.F);
        Assert.Equal(PlayerBuilding.PlayerState.PICKAXE, r.pb.state);
        Assert.Equal("Pickaxe", r.pb.SelectedSlotName());
        Mouse(true);
        // Twenty frames with the button down must cost the wall one hit only, which leaves 50
        // health for the next click to remove.
        Frames(20);
        Mouse(false);
        Frames(1);
        Assert.Equal(50, wall.health);
        Assert.True(wall.gameObject.Exists());
        Click();
        Frames(1);
        Assert.False(wall.gameObject.Exists(), r.Describe());
        Assert.Empty(Placed());
    }

    /// <summary>The centre of the trap's visible spikes, idle look.</summary>
    private static Vector3 SpikesCentre(Trap trap)
    {
        var b = new Bounds();
        bool any = false;
        foreach (var mr in trap.GetComponentsInChildren<MeshRenderer>())
        {
            if (!mr.gameObject.activeInHierarchy) continue;
            // The first renderer seeds the bounds; growing them from the default value would pull
            // the origin into the union and shift the centre.
            if (!any) { b = mr.bounds; any = true; } else b.Encapsulate(mr.bounds);
        }
        Assert.True(any);
        return b.center;
    }

    [Fact]
    public void A_wall_takes_one_trap_on_each_side_and_each_faces_the_player_who_put_it()
    {
        var r = new PlayRig();
        var wall = WallInFront(r);
        Tap(Key.Y);
        Assert.Equal(PlayerBuilding.PlayerState.TRAP, r.pb.state);
        Click();
        // The second click on the same side must add nothing, which the single trap below
        // confirms.
        Click();
        var traps = wall.GetComponentsInChildren<Trap>();
        Assert.Single(traps);
        // Exactly one flag may be set; which side counts as positive does not matter here.
        Assert.True(wall.isPositiveSideTrapped ^ wall.isNegativeSideTrapped);
        Assert.True(SpikesCentre(traps[0]).Z < Front.Z, $"first trap spikes at {SpikesCentre(traps[0])}");

        // Round to the other side of the wall, looking back at it.
        r.Stand(new Vector3(0, 0, 5), 180);
        // The trap tool is still selected, so no key is tapped. The player now stands at z = 5 and
        // the wall at 2.5, so the new spikes must lie beyond the wall's centre.
        Click();
        Click();
        traps = wall.GetComponentsInChildren<Trap>();
        Assert.Equal(2, traps.Length);
        Assert.True(wall.isPositiveSideTrapped && wall.isNegativeSideTrapped);
        Assert.Contains(traps, t => SpikesCentre(t).Z > Front.Z);
        // Fully trapped: no highlight any more.
        Frames(2);
        Assert.Null(r.pb.currentTrapingObject);
    }
}
