/*
 * Pins results that sit close to a threshold, where a small change in rounding, timing or a
 * plane's height would flip them. Tests of a single calculation use Bare, which resets the engine
 * and poses a controller with one plane. Tests of the whole targeting path use BuildWorld: they
 * aim, run a frame and read the preview the frame left behind.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Builder;

/// <summary>Edge cases of the aim, the sloped plane, the placement rhythm and the bad-yaw paths.</summary>
public class ReviewATests
{
    private static PlayerBuilding Bare(Vector3 at, float yaw)
    {
        EngineReset.ResetAll();
        var go = new GameObject("Player");
        var pb = go.AddComponent<PlayerBuilding>();
        pb.plane1 = new GameObject("Plane1");
        pb.transform.position = at;
        pb.transform.eulerAngles = new Vector3(0, yaw, 0);
        return pb;
    }

    // The sloped plane goes through the player's cell at mid-storey, rising away from the player; when the feet
    // lie under it, it drops one storey perpendicular to the slope (3.5 × (cos 35, sin 35) = (2.867, 2.008)).
    [Theory]
    [InlineData(0f, 0f, 0f, -1.117f, 2.008f)]
    [InlineData(90f, 0f, 2.008f, -1.117f, 0f)]
    [InlineData(180f, 0f, 0f, -1.117f, -2.008f)]
    [InlineData(270f, 0f, -2.008f, -1.117f, 0f)]
    [InlineData(0f, 3.5f, 0f, 1.75f, 0f)]
    [InlineData(90f, 3.5f, 0f, 1.75f, 0f)]
    [InlineData(0f, 5f, 0f, 2.383f, 2.008f)]
    public void The_sloped_plane_rises_away_from_the_player_and_drops_below_the_feet(float yaw, float py, float x, float y, float z)
    {
        var pb = Bare(new Vector3(0, py, 0), yaw);
        pb.plane1!.SetActive(false);
        // The drop's horizontal part follows the view: at yaw 90 the 2.008 goes along +X, and at
        // yaw 270 along -X.
        pb.CreatePlaneRamp(pb.plane1);
        var t = pb.plane1!.transform;
        BuildWorld.Near(new Vector3(x, y, z), t.position);
        // The hit side faces up and back towards the player, tilted 35 degrees.
        var d = PlayerBuilding.SectorDirection(yaw);
        BuildWorld.Near(Vector3.UnitY * MathF.Cos(35f * MathF.PI / 180f) - d * MathF.Sin(35f * MathF.PI / 180f), t.up);
        Assert.False(pb.plane1.activeSelf);
    }

    [Fact]
    public void A_yaw_that_is_not_a_number_logs_a_zero_piece_yaw_and_the_wall_plane_stays_put()
    {
        var pb = Bare(Vector3.Zero, float.NaN);
        Assert.True(float.IsNaN(pb.GetAngles()));
        Debug.ClearMemory();
        // The returned 0 is a usable yaw, so the log line is the sign that the angle was bad.
        // GetPlayerDirection throws instead, as a direction has no such fallback.
        Assert.Equal(0f, pb.GetAnglesForBuilding());
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.text == "got invalid angle from 'GetAngles'");
        Assert.Equal("WTF direction", Assert.Throws<InvalidOperationException>(() => pb.GetPlayerDirection()).Message);
        pb.plane1!.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => pb.CreatePlaneWall(pb.plane1));
        Assert.False(pb.plane1.activeSelf);
    }

    [Fact]
    public void At_60_frames_a_second_a_held_main_action_places_every_sixth_frame()
    {
        // Six frames of 1/60 s add up to exactly 0.1 s, which is enough: frames 0, 6, 12 and 18 place.
        var w = new BuildWorld(new Vector3(20, 0, 20));
        int placed = 0;
        float x = 20;
        // Long enough since the last build for frame 0 to place at once.
        w.pb.timeFromLastBuild = 100;
        BuildWorld.Mouse(true);
        for (int f = 0; f < 19; f++)
        {
            // One cell further each frame, so there is always a free slot ahead. On one spot the
            // first wall would take the slot, and the count would no longer measure the rhythm.
            x += 5;
            w.player.transform.position = new Vector3(x, 0, 20);
            w.AimAt(new Vector3(x, 1.75f, 22.5f));
            int before = w.Placed().Count;
            w.Frame(1, 1f / 60f);
            placed += w.Placed().Count - before;
        }
        // Released before the assert, so a wrong count does not leave the button held.
        BuildWorld.Mouse(false);
        Assert.Equal(4, placed);
    }

    [Fact]
    public void Aimed_high_at_the_wall_plane_the_wall_comes_down_to_the_storey_in_reach()
    {
        var w = new BuildWorld(new Vector3(20, 0, 20));
        // The ray meets the wall plane at height 9, in the storey whose middle is 8.75, yet the
        // wall is expected two storeys lower, at 1.75.
        w.Aim(new Vector3(20, 1.6f, 17), new Vector3(20, 9f, 22.5f));
        w.Frame();
        Assert.True(w.PreviewShown);
        BuildWorld.Near(new Vector3(20, 1.75f, 22.5f), w.PreviewPos);
    }

    [Fact]
    public void Level_aim_finds_a_ramp_on_the_sloped_plane_and_a_floor_on_the_ceiling_is_red_where_a_roof_hides()
    {
        var w = new BuildWorld(new Vector3(20, 0, 20));
        w.pb.SelectBuilding(BuildingType.Ramp);
        // The sloped plane starts from (22.008, -1.117) in z and y and rises by tan 35, about 0.7.
        // A level ray at 1.6 meets it near z 25.9, which snaps to cell 25.
        w.Aim(new Vector3(20, 1.6f, 17), new Vector3(20, 1.6f, 50));
        w.Frame();
        Assert.True(w.PreviewShown);
        Assert.Equal("Ramp2", w.pb.debugText!.text);
        BuildWorld.Near(new Vector3(20, 1.75f, 25), w.PreviewPos);

        w.pb.SelectBuilding(BuildingType.Floor);
        // Aims at the ceiling plane, 4.25 up: 4.25 / 3.5 is about 1.2 storeys, which rounds to 1
        // and puts the floor at 3.5.
        w.Aim(new Vector3(20, 1.6f, 17), new Vector3(20, 4.25f, 26));
        w.Frame();
        Assert.True(w.PreviewShown);
        Assert.True(w.pb.isRed);
        BuildWorld.Near(new Vector3(20, 3.5f, 25), w.PreviewPos);

        w.pb.SelectBuilding(BuildingType.Roof);
        // The aim is unchanged, so the roof is worked out at the same place. It must be hidden and
        // must also clear the red mark left by the floor, while its position is still updated.
        w.Frame();
        Assert.False(w.PreviewShown);
        Assert.False(w.pb.isRed);
        BuildWorld.Near(new Vector3(20, 3.5f, 25), w.PreviewPos);
    }
}
