/*
 * Checks the assembled player and camera from three sides: the components, tags and layers they
 * are built with, the limb angles the figure shows as frames run, and the data that passes through
 * the script hooks and Snapshot.Build. Each test builds its own CharacterRig, drives it with keys
 * or hooks, and advances it with CharacterRig.Frames before reading settled results. The velocity
 * and look angles set by a hook are read straight after the call, with no frame in between.
 */
using System.Numerics;
using Korvane.Game.Character;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Character;

public class CharacterSceneTests
{
    [Fact]
    public void Player_carries_the_capsule_body_feet_trigger_and_character_components()
    {
        var rig = new CharacterRig(new Vector3(1, 0, 2));
        var p = rig.player;
        Assert.Equal("Player", p.tag);
        Assert.Same(p, GameObject.FindWithTag("Player"));
        var capsule = p.GetComponent<CapsuleCollider>()!;
        Assert.Equal(2f, capsule.height);
        Assert.Equal(0.4f, capsule.radius);
        // With a height of 2, a centre 1 above the origin puts the capsule's bottom at 1 - 2/2 =
        // 0, so the player's position is the position of its feet.
        Assert.Equal(new Vector3(0, 1, 0), capsule.center);
        // Masking first lets the body carry other constraint bits; only the rotation ones have to
        // be set.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, p.GetComponent<Rigidbody>()!.constraints & RigidbodyConstraints.FreezeRotation);
        var legs = p.transform.Find("LegsCollider")!.gameObject;
        Assert.Equal("LegsCollider", legs.tag);
        Assert.True(legs.GetComponent<Collider>()!.isTrigger);
        Assert.Equal(ThirdPersonMotor.LocomotionType.OnlyStrafe, rig.cc.locomotionType);
        Assert.Equal(2f, rig.cc.colliderHeight);
        Assert.Equal(LayerMask.GetMask("Ground", "Wall", "Floor", "Ramp", "Roof", "BuildingIgnoreRaycast"), rig.cc.groundLayer);
        Assert.Equal(LayerMask.GetMask("Ground", "Wall", "Floor", "Ramp", "Roof"), rig.cam.cullingLayer);
        Assert.Equal("MainCamera", rig.camera.tag);
        Assert.True(p.GetComponentsInChildren<MeshRenderer>().Length >= 6);
    }

    [Fact]
    public void Figure_swings_its_limbs_while_running_stands_still_at_rest_and_shows_a_jump_pose()
    {
        var rig = new CharacterRig();
        var figure = rig.player.GetComponentInChildren<CharacterFigure>()!;
        CharacterRig.Frames(30);
        Assert.True(MathF.Abs(figure.limbAngles.X) < 1f, figure.limbAngles.ToString());

        CharacterRig.Hold(Key.W, true);
        float widest = 0;
        // The swing passes through zero, so a single frame could catch the legs together; the
        // widest angle over 60 frames is what shows the run.
        for (int i = 0; i < 60; i++) { CharacterRig.Frames(1); widest = MathF.Max(widest, MathF.Abs(figure.limbAngles.X)); }
        CharacterRig.Hold(Key.W, false);
        Assert.True(widest > 25f, $"widest swing {widest}");
        // Legs swing against each other, arms against the legs.
        Assert.Equal(-figure.limbAngles.X, figure.limbAngles.Y, 3);

        CharacterRig.Frames(30);
        CharacterRig.Tap(Key.Space);
        // Twelve frames are 0.2 s, still inside the 0.3 s jump push, so the character is in the
        // air when its pose is read.
        CharacterRig.Frames(12);
        Assert.False(rig.cc.isGrounded);
        Assert.True(figure.limbAngles.Z < -100f, figure.limbAngles.ToString());
    }

    [Fact]
    public void Snapshot_sections_and_script_hooks_reach_the_character_and_camera()
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(10);
        rig.scriptHooks.Teleport!(new Vector3(5, 0, 5), 90f);
        Assert.Equal(Vector3.Zero, rig.body.velocity);
        rig.scriptHooks.Look!(10f, 45f);
        Assert.Equal(10f, rig.cam.mouseY);
        Assert.Equal(45f, rig.cam.mouseX);
        // Replaces the yaw of 45 with 90 but leaves the pitch alone, which is why the snapshot
        // below expects mouseX 90 beside mouseY 10.
        rig.scriptHooks.Teleport!(new Vector3(5, 0, 5), 90f);
        CharacterRig.Frames(30);

        var snap = Snapshot.Build();
        var player = snap["player"]!.AsObject();
        Assert.Equal(5.0, (double)player["position"]![0]!, 1);
        Assert.Equal(5.0, (double)player["position"]![2]!, 1);
        Assert.Equal(90.0, (double)player["yaw"]!, 1);
        Assert.True((bool)player["grounded"]!);
        Assert.False((bool)player["jumping"]!);
        Assert.Equal(2, player["input"]!.AsArray().Count);
        Assert.Equal(3, player["velocity"]!.AsArray().Count);
        var camera = snap["camera"]!.AsObject();
        Assert.Equal(90.0, (double)camera["mouseX"]!, 3);
        Assert.Equal(10.0, (double)camera["mouseY"]!, 3);
        Assert.Equal(2.5, (double)camera["distance"]!, 2);
        Assert.Equal(3, camera["position"]!.AsArray().Count);
        Assert.Equal(3, camera["euler"]!.AsArray().Count);
    }
}
