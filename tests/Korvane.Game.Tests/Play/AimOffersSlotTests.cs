using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Scene;
using Korvane.Platform.Input;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>An aim at open ground always offers a slot in front of the player; when none is offered the crosshair says
/// so and a press is refused with a sound.</summary>
public class AimOffersSlotTests
{
    private static readonly Vector3 Centre = GameScene.SpawnPoint;

    private static bool Shown(PlayRig r) => r.pb.currentBuildingObject is { } p && p.IsAlive && p.activeSelf;

    [Theory]
    // yaw from the middle of the cell, the facing axis (x, z) of the wall's edge; 24° to 45° off an axis used to show nothing
    [InlineData(0f, 0f, 1f)]
    [InlineData(24f, 0f, 1f)]
    [InlineData(33f, 0f, 1f)]
    [InlineData(44.9f, 0f, 1f)]
    [InlineData(45f, 0f, 1f)]
    [InlineData(46f, 1f, 0f)]
    [InlineData(66f, 1f, 0f)]
    [InlineData(114f, 1f, 0f)]
    [InlineData(160f, 0f, -1f)]
    [InlineData(205f, 0f, -1f)]
    [InlineData(226f, -1f, 0f)]
    [InlineData(250f, -1f, 0f)]
    [InlineData(295f, -1f, 0f)]
    [InlineData(340f, 0f, 1f)]
    public void From_the_middle_of_a_cell_every_heading_offers_the_wall_on_the_edge_in_front(float yaw, float dx, float dz)
    {
        var r = new PlayRig(Centre, yaw, pitch: 5);
        Assert.True(Shown(r), $"no wall offered at yaw {yaw}: {r.Describe()}");
        BuildWorldNear(Centre + new Vector3(dx * 2.5f, 1.75f, dz * 2.5f), r.pb.currentBuildingObject!.transform.position);
    }

    [Theory]
    // a yaw set exactly on a sector boundary belongs to the lower sector, also where the rotation reads it back a
    // little off; the piece yaw the wall takes
    [InlineData(45f, 0f)]
    [InlineData(135f, 90f)]
    [InlineData(225f, 180f)]
    [InlineData(315f, 270f)]
    [InlineData(45.01f, 90f)]
    [InlineData(315.01f, 0f)]
    public void A_yaw_on_a_sector_boundary_faces_the_lower_sector_far_from_the_origin(float yaw, float pieceYaw)
    {
        var r = new PlayRig(Centre + new Vector3(1.3f, 0, -0.7f), yaw, pitch: 5);
        Assert.Equal(pieceYaw, r.pb.GetAnglesForBuilding());
        Assert.Equal(PlayerBuilding.SectorDirection(yaw), r.pb.GetPlayerDirection());
    }

    [Theory]
    // piece key, where in the cell the player stands (x, z), yaw, pitch: aims that used to show nothing because the
    // aim snapped to a cell beside the one in front, out of reach
    [InlineData(Key.Z, 1.28f, 2.08f, 137.4f, 16.9f)]
    [InlineData(Key.Z, -1.23f, -0.63f, 39.8f, 5.7f)]
    [InlineData(Key.Z, 0.54f, 2.35f, 216f, 24.1f)]
    [InlineData(Key.X, 0.66f, -0.36f, 301.2f, 20.3f)]
    [InlineData(Key.X, 2.2f, -0.93f, 232.2f, 22.9f)]
    [InlineData(Key.C, 2.08f, 0.19f, 220f, 19.3f)]
    [InlineData(Key.C, -0.71f, -1.9f, 19f, 18.4f)]
    public void Aims_past_the_corner_of_the_cell_offer_the_slot_in_front(Key type, float x, float z, float yaw, float pitch)
    {
        var r = new PlayRig(Centre);
        Tap(type);
        r.Stand(Centre + new Vector3(x, 0, z), yaw, pitch);
        Assert.True(Shown(r), r.Describe());
        var d = r.pb.GetPlayerDirection();
        var g = r.pb.GetGridAlignedPosition(r.position);
        var slot = r.pb.currentBuildingObject!.transform.position;
        // On the edge of the player's own cell, or in the cell in front of it.
        float reach = type == Key.Z ? 2.5f : 5f;
        BuildWorldNear(new Vector3(g.X + d.X * reach, slot.Y, g.Z + d.Z * reach), slot);
    }

    [Fact]
    public void With_no_slot_offered_the_crosshair_turns_red_and_a_press_is_refused_once()
    {
        var r = new PlayRig(Centre);
        var cores = r.parts.hud.canvas.transform.Find("Crosshair")!.GetComponent<CrosshairTint>()!;
        Assert.True(Shown(r));
        Click();
        Frames(3);
        // The edge in front is taken now, and nothing is free below it.
        Assert.False(Shown(r), r.Describe());
        Assert.True(r.pb.NoSlotOffered);
        Assert.All(cores.cores, i => Assert.Equal(cores.noSlot, i.color));

        var heard = new List<GameEventInfo>();
        GameEvents.Raised += heard.Add;
        try
        {
            Mouse(true);
            Frames(12);
            Mouse(false);
            Frames(2);
        }
        finally { GameEvents.Raised -= heard.Add; }
        Assert.Equal(new[] { GameEvent.PlaceRefused }, heard.Select(e => e.kind));
        Assert.Single(PlayRig.Placed());

        // Turned to an open edge, the crosshair is white again.
        r.Look(5, 90);
        Assert.True(Shown(r));
        Assert.All(cores.cores, i => Assert.Equal(cores.offered, i.color));
    }

    private static void BuildWorldNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
