using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>A ramp built over the standing player carries them onto its surface wherever in the cell they stand,
/// in the open and inside a box of walls, and the player can always walk on from there.</summary>
public class RampOverPlayerTests
{
    private readonly ITestOutputHelper log;
    public RampOverPlayerTests(ITestOutputHelper log) { this.log = log; }

    private static readonly Vector3 RampSlot = new(0, 1.75f, 0);

    /// <summary>Height of the unedited ramp's surface (facing +z, on the ground cell at the origin) above the ground.</summary>
    private static float Surface(float z) => Math.Clamp(z + 2.5f, 0f, 5f) * 0.7f;

    /// <summary>Aims the ramp at the player's own cell and places it (see <see cref="Place"/>).</summary>
    internal static Building PlaceRamp(PlayRig r) => Place(r, Key.C, RampSlot);

    /// <summary>Four walls on the edges of the cell at the origin: solid, as if walked against earlier, or fresh (placed
    /// from the middle of the cell, their parts still waiting for the feet to touch them).</summary>
    internal static void Box(PlayRig r, bool solid = true)
    {
        foreach (var (pos, yaw) in new[] { (new Vector3(0, 1.75f, 2.5f), 0f), (new Vector3(0, 1.75f, -2.5f), 0f), (new Vector3(2.5f, 1.75f, 0), 90f), (new Vector3(-2.5f, 1.75f, 0), 90f) })
            Solid(r, r.pb.wallTemplate!, pos, yaw, solid);
    }

    /// <summary>A piece placed from a template as if built earlier: solid, or with its parts still waiting for the player.</summary>
    private static void Solid(PlayRig r, GameObject template, Vector3 pos, float yaw, bool solid = true)
    {
        var piece = EngineObject.Instantiate(template, pos, Korvane.Platform.Scene.Euler.ToQuaternion(0, yaw, 0));
        piece.SetActive(true);
        piece.GetComponent<Building>()!.PlaceBuilding();
        if (solid) foreach (var part in piece.GetComponentsInChildren<BuildingPart>()) part.activateCollider();
        Frames(2);
    }

    [Theory]
    // where the player stands in the cell (x, z), in the open or inside a box of four walls
    [InlineData(0f, 0f, false)]
    [InlineData(0f, -2f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(0f, 2.3f, false)]
    [InlineData(-2.3f, 2.3f, false)]
    [InlineData(2.3f, -1.2f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(-1.9f, 1.9f, true)]
    [InlineData(1.9f, 1.9f, true)]
    [InlineData(1.9f, -1.9f, true)]
    public void A_ramp_placed_over_the_player_lifts_them_onto_its_surface(float x, float z, bool boxed)
    {
        var r = new PlayRig(new Vector3(x, 0, z));
        if (boxed) Box(r);
        var ramp = PlaceRamp(r);
        Frames(30);
        log.WriteLine(r.Describe());
        // The aim may have moved the player a little; the surface is measured where it stands now.
        Assert.InRange(r.position.Y, Surface(r.position.Z) - 0.12f, Surface(r.position.Z) + 0.12f);
        Assert.True(r.cc.isGrounded, $"not standing on the ramp: {r.Describe()}");
        Assert.All(ramp.GetComponentsInChildren<MeshCollider>(), c => Assert.False(c.isTrigger, "a ramp part is still passable"));
    }

    [Theory]
    [InlineData(0f, -1f, true)]
    [InlineData(-1.9f, 1.9f, true)]
    [InlineData(1.9f, 0f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(-2f, 0f, false)]
    public void Inside_a_box_a_ramp_built_on_the_player_is_the_way_out_over_the_wall(float x, float z, bool solidWalls)
    {
        var r = new PlayRig(new Vector3(x, 0, z));
        Box(r, solidWalls);
        PlaceRamp(r);
        Frames(10);
        Hold(Key.W, true);
        for (int i = 0; i < 400 && r.position.Z < 3.5f; i++) Frames(1);
        Hold(Key.W, false);
        log.WriteLine(r.Describe());
        Assert.True(r.position.Z > 3f, $"still in the box: {r.Describe()}");
    }

    /// <summary>Looks down step by step, turning within the forward sector, until the preview of a piece sits at a slot,
    /// then clicks. (The aim passes over the right shoulder, so near an edge of the cell the player turns.)</summary>
    internal static Building Place(PlayRig r, Key type, Vector3 slot)
    {
        Tap(type);
        foreach (float yaw in new[] { 0f, -20f, 20f, -40f, 40f })
        for (float pitch = -20; pitch <= 80; pitch += 2)
        {
            r.Look(pitch, yaw, settle: 2);
            var p = r.pb.currentBuildingObject;
            if (p.Exists() && p!.activeSelf && !r.pb.isRed && Vector3.Distance(p.transform.position, slot) < 1e-3f)
            {
                Click();
                return PlacedAt(slot) ?? throw new Xunit.Sdk.XunitException($"aimed but nothing placed: {r.Describe()}");
            }
        }
        throw new Xunit.Sdk.XunitException($"no aim puts the piece at {slot}: {r.Describe()}");
    }

    /// <summary>How far the player gets holding a key for a second.</summary>
    private static float Reach(PlayRig r, Key key)
    {
        var from = r.position;
        Walk(key, 60);
        Frames(10);
        return Vector3.Distance(from, r.position);
    }

    [Theory]
    // piece key, where the player stands, the slot, "open", "box" (four walls) or "lidded" (and a floor on them)
    [InlineData(Key.Z, 0f, 2.4f, 0f, 1.75f, 2.5f, "open")]    // a wall through the player
    [InlineData(Key.X, 1f, 1f, 0f, 0f, 0f, "open")]           // a floor at the feet
    [InlineData(Key.C, 0f, 1.5f, 0f, 1.75f, 0f, "open")]      // a ramp over the player
    [InlineData(Key.C, 1.9f, -1.9f, 0f, 1.75f, 0f, "box")]    // a ramp over the player in a box
    [InlineData(Key.V, 0.5f, 0.5f, 0f, 3.5f, 0f, "box")]      // a roof on top of the box
    [InlineData(Key.V, 0.8f, -0.6f, 0f, 0f, 0f, "open")]      // a roof on the ground over the player
    [InlineData(Key.C, 0f, 0f, 0f, 1.75f, 0f, "lidded")]      // a ramp in a closed box: no room to lift the player
    [InlineData(Key.C, 0f, 1.5f, 0f, 1.75f, 0f, "lidded")]
    [InlineData(Key.C, 0f, -1.5f, 0f, 1.75f, 0f, "lidded")]   // room enough near the low end
    public void After_a_piece_is_placed_on_or_around_the_player_they_can_still_move(Key type, float x, float z, float sx, float sy, float sz, string around)
    {
        var r = new PlayRig(new Vector3(x, 0, z));
        if (around != "open") Box(r);
        if (around == "lidded") Solid(r, r.pb.floorTemplate!, new Vector3(0, 3.5f, 0), 0);
        var slot = new Vector3(sx, sy, sz);
        Place(r, type, slot);
        Frames(30);
        log.WriteLine($"placed: {r.Describe()}");
        float best = 0;
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D }) best = MathF.Max(best, Reach(r, key));
        float y0 = r.position.Y, top = y0;
        Tap(Key.Space);
        for (int i = 0; i < 40; i++) { Frames(1); top = MathF.Max(top, r.position.Y); }
        log.WriteLine($"moved {best}, jumped {top - y0}: {r.Describe()}");
        Assert.True(best > 1f, $"the player is stuck: {r.Describe()}");
        // Under the lid the jump is only as high as the room above the head.
        float room = around == "lidded" ? 3.5f - Korvane.Game.Scene.PieceTemplates.Thickness / 2 - 2f - y0 : float.PositiveInfinity;
        Assert.True(top - y0 > MathF.Min(0.5f, room - 0.05f), $"the player cannot jump: {r.Describe()}");
    }
}
