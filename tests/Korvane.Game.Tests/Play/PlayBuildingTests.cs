/*
 * Feeds keys, clicks and mouse moves to a fresh PlayRig in each test, then reads back the placed
 * pieces or the builder's selection. Expected positions follow from a cell 5 units wide: a wall's
 * centre lies 2.5 from the cell's centre and 1.75 above the ground. Input set with Mouse or
 * MouseMove is followed by Frames, which lets the game act on it before anything is checked.
 */
using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>Building with the real character and camera, driven by the player's input.</summary>
public class PlayBuildingTests
{
    [Fact]
    public void Standing_at_the_origin_facing_forward_a_click_places_a_wall_on_the_edge_in_front()
    {
        var r = new PlayRig();
        Click();
        var placed = Placed();
        Assert.True(placed.Count == 1, r.Describe());
        Assert.IsType<WallBuilding>(placed[0]);
        Assert.True(Vector3.Distance(new Vector3(0, 1.75f, 2.5f), placed[0].transform.position) < 1e-3f, r.Describe());
        Assert.Equal(0f, placed[0].transform.eulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-20, -20)]
    [InlineData(-20, 30)]
    public void Around_the_spawn_point_walls_go_on_every_side(float dx, float dz)
    {
        // Wall slots never take negative cells, so the game starts the player where every side is positive.
        var at = GameScene.SpawnPoint + new Vector3(dx, 0, dz);
        // The offsets are whole cells, so the player still starts at a cell's centre: (-20, 30) is
        // four cells along X and six along Z.
        var r = new PlayRig(at);
        foreach (var yaw in new[] { 0f, 90f, 180f, 270f })
        {
            r.Look(0, yaw, settle: 12);
            Click();
        }
        // Made relative to the start and sorted by X, then Z, so the order of placing does not
        // matter; the expected list below is written in that same order.
        var walls = Placed().Select(b => b.transform.position - at).OrderBy(p => p.X).ThenBy(p => p.Z).ToList();
        var expected = new[] { new Vector3(-2.5f, 1.75f, 0), new Vector3(0, 1.75f, -2.5f), new Vector3(0, 1.75f, 2.5f), new Vector3(2.5f, 1.75f, 0) };
        Assert.True(walls.Count == 4, r.Describe());
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], walls[i]) < 1e-3f, $"{walls[i]}\n{r.Describe()}");
    }

    [Theory]
    [InlineData(Key.X, BuildingType.Floor, "Floor")]
    [InlineData(Key.C, BuildingType.Ramp, "Ramp")]
    [InlineData(Key.V, BuildingType.Roof, "Roof")]
    [InlineData(Key.Z, BuildingType.Wall, "Wall")]
    public void The_type_keys_select_their_piece_and_light_its_slot(Key key, BuildingType type, string slot)
    {
        var r = new PlayRig();
        // The wall is already selected at the start, so another type is chosen first to make the Z
        // key cause a real change.
        if (type == BuildingType.Wall) Tap(Key.X);
        Tap(key);
        Assert.Equal(type, r.pb.currentBuildingType);
        Assert.Equal(slot, r.pb.SelectedSlotName());
        Assert.True(r.pb.currentBuildingObject.Exists());
        Assert.IsType(type switch
        {
            BuildingType.Wall => typeof(WallBuilding), BuildingType.Floor => typeof(FloorBuilding),
            BuildingType.Ramp => typeof(RampBuilding), _ => typeof(RoofBuilding),
        }, r.pb.currentBuildingObject!.GetComponent<Building>());
    }

    [Fact]
    public void Holding_the_main_action_while_turning_the_mouse_builds_a_ring_of_walls()
    {
        var r = new PlayRig();
        // The button stays down for the whole turn, so the later walls come from the hold and not
        // from new clicks. At 3 degrees a frame, 130 frames turn about 390 degrees, a little past
        // the full circle.
        Mouse(true);
        // About 3 degrees a frame: a full turn in two seconds.
        for (int i = 0; i < 130; i++) { MouseMove(16, 0); Frames(1); }
        Mouse(false);
        Frames(1);
        foreach (var at in new[] { new Vector3(0, 1.75f, 2.5f), new Vector3(2.5f, 1.75f, 0), new Vector3(0, 1.75f, -2.5f), new Vector3(-2.5f, 1.75f, 0) })
            Assert.True(PlacedAt(at) is WallBuilding, $"no wall at {at}: {r.Describe()}");
        // The turn passes the front a second time, and that must not add a fifth wall.
        Assert.Equal(4, Placed().Count);
        // The walls close the player in: it stays inside its cell.
        Assert.InRange(r.position.X, -2.1f, 2.1f);
        Assert.InRange(r.position.Z, -2.1f, 2.1f);
    }
}
