/*
 * Checks which pieces the third-person camera treats as obstacles and what happens to the figure
 * when one pushes the camera close. The tests start a PlayRig, add pieces beside or over the
 * player, run frames and then read the camera's distance and the figure's opacity. Pieces copied
 * from a template are activated first and placed after that.
 */
using System.Numerics;
using Korvane.Game.Character;
using Korvane.Game.Pieces;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Xunit.Abstractions;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>The real camera is not pulled in by pieces the player may still pass through, and the figure fades out
/// when a real obstacle brings the camera close to its pivot.</summary>
public class CameraObstacleTests
{
    private readonly ITestOutputHelper log;
    public CameraObstacleTests(ITestOutputHelper log) { this.log = log; }

    private static ThirdPersonCamera Cam(PlayRig r) => r.parts.camera.GetComponent<ThirdPersonCamera>()!;
    private static FigureFade Fade(PlayRig r) => r.parts.player.GetComponentInChildren<FigureFade>()!;

    [Theory]
    [InlineData(0f, 2.3f)]
    [InlineData(-2.3f, 2.3f)]
    [InlineData(0f, 1f)]
    [InlineData(1.5f, -1.5f)]
    public void Placing_a_ramp_over_the_player_does_not_pull_the_camera_in(float x, float z)
    {
        var r = new PlayRig(new Vector3(x, 0, z));
        RampOverPlayerTests.PlaceRamp(r);
        float nearest = float.PositiveInfinity;
        // Keeps the smallest distance over 60 single frames, so a pull lasting just one frame
        // fails the test even if the camera has moved back out by the end.
        for (int i = 0; i < 60; i++) { Frames(1); nearest = MathF.Min(nearest, Cam(r).distance); }
        log.WriteLine($"nearest camera distance {nearest}: {r.Describe()}");
        Assert.True(nearest > 1.5f, $"the camera came to {nearest} from its pivot");
        Assert.Equal(1f, Fade(r).opacity);
    }

    [Fact]
    public void A_floor_part_the_player_still_overlaps_is_passable_for_the_camera_and_a_new_wall_is_not()
    {
        var r = new PlayRig();
        // At height 1 the floor cuts through the player standing at the origin, while the wall at
        // z = 2.5 is clear of the body. After five frames both colliders are still triggers, so
        // isTrigger alone can't tell them apart; IsPassable has to.
        var floor = EngineObject.Instantiate(r.pb.floorTemplate!, new Vector3(0, 1, 0), Quaternion.Identity);
        floor.SetActive(true);
        floor.GetComponent<Building>()!.PlaceBuilding();
        var wall = EngineObject.Instantiate(r.pb.wallTemplate!, new Vector3(0, 1.75f, 2.5f), Quaternion.Identity);
        wall.SetActive(true);
        wall.GetComponent<Building>()!.PlaceBuilding();
        Frames(5);
        var floorPart = floor.GetComponentInChildren<Korvane.Platform.Physics.MeshCollider>();
        var wallPart = wall.GetComponentInChildren<Korvane.Platform.Physics.MeshCollider>();
        Assert.True(floorPart!.isTrigger, "the body keeps the floor passable");
        Assert.True(ThirdPersonCamera.IsPassable(floorPart));
        Assert.True(wallPart!.isTrigger);
        Assert.False(ThirdPersonCamera.IsPassable(wallPart));
    }

    [Theory]
    // how far in front of the wall's face the player's centre stands; whether the figure is hidden
    [InlineData(0.45f, true)]
    [InlineData(2.5f, false)]
    public void With_the_back_to_a_wall_the_figure_fades_out_so_it_does_not_fill_the_screen(float gap, bool hidden)
    {
        // The wall's centre is at z = -2.5 and its near face at -2.4. A gap of 0.45 puts the
        // player at z = -1.95, a gap of 2.5 at z = 0.1.
        var r = new PlayRig(new Vector3(0, 0, -2.4f + gap));
        var wall = EngineObject.Instantiate(r.pb.wallTemplate!, new Vector3(0, 1.75f, -2.5f), Quaternion.Identity);
        wall.SetActive(true);
        wall.GetComponent<Building>()!.PlaceBuilding();
        // A newly placed wall stays a trigger for some frames, so its colliders are activated by
        // hand to make it an obstacle at once.
        foreach (var part in wall.GetComponentsInChildren<BuildingPart>()) part.activateCollider();
        Frames(30);
        var fade = Fade(r);
        log.WriteLine($"camera distance {Cam(r).distance}, opacity {fade.opacity}: {r.Describe()}");
        // Passing true includes inactive objects, so no renderer of the figure escapes the check.
        var figure = fade.GetComponentsInChildren<MeshRenderer>(true);
        if (hidden)
        {
            // The distance is checked before the opacity, which separates a camera that wasn't
            // pulled in from a fade that didn't follow.
            Assert.True(Cam(r).distance < 1f, $"the wall did not pull the camera in: {Cam(r).distance}");
            Assert.Equal(0f, fade.opacity);
            Assert.All(figure, m => Assert.False(m.enabled));
        }
        else
        {
            Assert.Equal(1f, fade.opacity);
            Assert.All(figure, m => Assert.True(m.enabled && m.color.a == 1f));
        }
    }
}
