/*
 * Follows the third-person camera through whole frames: where it settles, how obstacles shorten
 * its distance, and what happens when its target or the camera is destroyed. CharacterRig supplies
 * the scene and advances time, and the tests compare the camera's transform and its distance, 2.5
 * when nothing is in the way.
 */
using System.Numerics;
using Korvane.Game.Character;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Character;

public class CameraFollowTests
{
    [Fact]
    public void Without_obstacles_the_camera_settles_behind_a_pivot_above_the_character()
    {
        // The 90 frames, 1.5 seconds, give the smoothed camera time to settle. The pivot height of
        // 1.4 is the one the rig sets.
        var rig = new CharacterRig(new Vector3(2, 0, 1), yaw: 90f);
        CharacterRig.Frames(90);
        Assert.Equal(2.5f, rig.cam.distance, 3);
        var pivot = rig.position + new Vector3(0, 1.4f, 0);
        // Yaw 90 looks along +x, so the camera is 2.5 behind on -x.
        Assert.True(Vector3.Distance(pivot + new Vector3(-2.5f, 0, 0), rig.camera.transform.position) < 0.02f, rig.camera.transform.position.ToString());
        Assert.True(Vector3.Distance(Vector3.UnitX, rig.camera.transform.forward) < 0.01f);
    }

    [Fact]
    public void A_wall_behind_pulls_the_camera_in_at_once_and_it_eases_back_out()
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(60);
        Assert.Equal(2.5f, rig.cam.distance, 3);

        // The block is 0.2 thick, so its near face is at z = -1.2, in front of the camera's
        // resting place at -2.5.
        var wall = CharacterRig.Block("Wall", new Vector3(0, 1.5f, -1.3f), new Vector3(4, 3, 0.2f), "Wall");
        CharacterRig.Frames(1);
        float pulled = rig.cam.distance;
        Assert.InRange(pulled, 1.15f, 1.3f);
        Assert.True(rig.camera.transform.position.Z > -1.25f, rig.camera.transform.position.ToString());

        EngineObject.Destroy(wall);
        CharacterRig.Frames(1);
        // Coming back, the distance closes 10 × dt of the gap per frame. From 1.2 that is 1.2 +
        // 1.3 / 6, about 1.42, after one frame.
        Assert.Equal(pulled + (2.5f - pulled) * (10f / 60f), rig.cam.distance, 3);
        CharacterRig.Frames(60);
        Assert.Equal(2.5f, rig.cam.distance, 2);
    }

    [Fact]
    public void A_wall_on_a_layer_outside_the_culling_mask_does_not_pull_the_camera_in()
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(30);
        // Same place and size as the blocking wall above; only the layer differs.
        CharacterRig.Block("Glass", new Vector3(0, 1.5f, -1.3f), new Vector3(4, 3, 0.2f), "Default");
        CharacterRig.Frames(1);
        Assert.Equal(2.5f, rig.cam.distance, 3);
    }

    [Fact]
    public void With_its_target_destroyed_the_camera_stays_where_it_is()
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(60);
        var cam = rig.cam;
        // Changes the yaw so that a camera still following would visibly swing round.
        cam.mouseX = 90f;
        EngineObject.Destroy(rig.player);
        CharacterRig.Frames(1);
        var at = rig.camera.transform.position;
        var facing = rig.camera.transform.rotation;
        CharacterRig.Frames(30);
        Assert.Equal(at, rig.camera.transform.position);
        Assert.Equal(facing, rig.camera.transform.rotation);
    }

    [Fact]
    public void Instance_finds_the_scene_camera()
    {
        var rig = new CharacterRig();
        Assert.Same(rig.cam, ThirdPersonCamera.instance);
        EngineObject.Destroy(rig.camera);
        // Assert.Null looks at the reference, so instance has to return a real null here, not a
        // destroyed component.
        Assert.Null(ThirdPersonCamera.instance);
    }
}
