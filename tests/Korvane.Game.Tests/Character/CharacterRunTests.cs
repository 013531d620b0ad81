/*
 * Runs the character frame by frame at 60 frames a second, feeding keys and mouse movement through
 * RawInput, and checks running, jumping, climbing, turning, locking and pausing by where the body
 * ends up. Most tests build a CharacterRig, let a few frames pass so the character settles, note
 * the starting position, then apply input and compare. The settings test builds its scene by hand
 * because stored values must be in place before the camera is made.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Character;

/// <summary>The character driven frame by frame through the devices, as a player (or a script) drives it.</summary>
public class CharacterRunTests
{
    [Fact]
    public void Holding_W_for_a_second_runs_three_to_five_units_along_the_facing()
    {
        var rig = new CharacterRig(yaw: 30f);
        CharacterRig.Frames(10);
        var start = rig.position;
        // Taken before the run, so that a turn on the way would show as sideways drift and not
        // move the measure with it.
        var facing = rig.player.transform.forward;
        CharacterRig.Hold(Key.W, true);
        CharacterRig.Frames(60);
        var moved = rig.position - start;
        float along = Vector3.Dot(moved, facing);
        Assert.InRange(along, 3f, 5f);
        // As facing has length 1, the length of this cross product is how far the movement strays
        // from the facing line.
        Assert.True(Vector3.Cross(facing, moved).Length() < 0.2f, $"drifted sideways: {moved}");
        Assert.Equal(30f, rig.player.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void Tapping_space_lifts_the_feet_at_least_eight_tenths_and_lands_again()
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(10);
        float ground = rig.position.Y;
        CharacterRig.Tap(Key.Space);
        float top = ground;
        bool jumped = false;
        // A second and a half covers both the rise and the landing. The peak and the jump flag are
        // gathered on the way, because both are gone again by the end.
        for (int i = 0; i < 90; i++)
        {
            CharacterRig.Frames(1);
            top = MathF.Max(top, rig.position.Y);
            jumped |= rig.cc.isJumping;
        }
        Assert.True(jumped);
        Assert.True(top - ground >= 0.8f, $"top {top - ground}");
        Assert.True(rig.cc.isGrounded);
        Assert.True(MathF.Abs(rig.position.Y - ground) < 0.05f);
    }

    [Fact]
    public void Without_input_the_character_stays_within_a_centimetre()
    {
        var rig = new CharacterRig(new Vector3(3, 0, -2));
        // No settling frames here: the start is the spawn point, so a drop or a push in the very
        // first frames counts against the centimetre.
        var start = rig.position;
        float far = 0;
        for (int i = 0; i < 120; i++)
        {
            CharacterRig.Frames(1);
            // Keeps the largest distance seen, so a jolt that returns to the start is still
            // caught.
            far = MathF.Max(far, Vector3.Distance(start, rig.position));
        }
        Assert.True(far < 0.01f, $"moved {far}");
        Assert.True(rig.cc.isGrounded);
    }

    [Fact]
    public void Jump_pressed_in_the_air_is_ignored()
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(10);
        CharacterRig.Tap(Key.Space);
        CharacterRig.Frames(25);
        // About 0.4 seconds after the tap the jump phase is over but the feet are still off the
        // ground. Without both conditions the second press would not test a press in the air.
        Assert.False(rig.cc.isGrounded);
        Assert.False(rig.cc.isJumping);
        CharacterRig.Tap(Key.Space);
        CharacterRig.Frames(1);
        Assert.False(rig.cc.isJumping);
    }

    [Fact]
    public void The_character_walks_up_a_thirty_five_degree_ramp()
    {
        var rig = new CharacterRig();
        // A ramp rising along +z from z = 1.5, 10 units along the slope: long enough for two seconds of running up it.
        float deg = 35f;
        // A negative pitch raises the +z end, the opposite of CharacterRig.Slope, which rises
        // toward -z.
        var rot = Euler.ToQuaternion(-deg, 0, 0);
        var normal = Vector3.Transform(Vector3.UnitY, rot);
        var along = Vector3.Transform(Vector3.UnitZ, rot);
        var foot = new Vector3(0, 0, 1.5f);
        // From the foot, half the length (5) along the slope and half the thickness (0.1) down
        // into it gives the centre, so the top surface starts exactly at z = 1.5 on the ground.
        CharacterRig.Block("Ramp", foot + along * 5f - normal * 0.1f, new Vector3(3, 0.2f, 10f), "Ramp", rot);
        CharacterRig.Frames(10);
        CharacterRig.Hold(Key.W, true);
        CharacterRig.Frames(120);
        CharacterRig.Hold(Key.W, false);
        // Height of the ramp's surface under the character: at z = 3.5 it would be 2 times 0.70,
        // or 1.4. The feet may differ from it by up to 0.4.
        float expected = (rig.position.Z - 1.5f) * MathF.Tan(deg * Mathf.Deg2Rad);
        Assert.True(rig.position.Z > 3.5f, $"at {rig.position}");
        Assert.True(rig.position.Y > 1.2f && MathF.Abs(rig.position.Y - expected) < 0.4f, $"at {rig.position}, surface {expected}");
    }

    [Fact]
    public void Mouse_movement_turns_the_camera_yaw_by_the_default_sensitivity()
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(5);
        float before = rig.cam.mouseX;
        RawInput.Next.mouseDelta = new Vector2(100, 0);
        CharacterRig.Frames(1);
        // Comes to about 19.2 degrees. The 3 is the camera's own factor and the 0.28 the default
        // sensitivity, which the stored-settings test replaces with 0.5.
        Assert.Equal(100f * 0.02f * 3f * 0.28f * 11.4192f, rig.cam.mouseX - before, 2);
        Assert.Equal(0f, rig.cam.mouseY, 4);
        // A strafing character turns with the camera once the pivot has caught up.
        CharacterRig.Frames(60);
        Assert.Equal(rig.cam.mouseX, rig.player.transform.eulerAngles.Y, 0);
    }

    [Fact]
    public void Stored_sensitivity_and_invert_Y_are_read_at_start()
    {
        // The rig's constructor resets the engine and creates the player in one go, leaving no
        // point between them to store settings, so the scene is built step by step here.
        EngineReset.ResetAll();
        Korvane.Platform.Storage.SettingsStore.SetFloat("sensitivityX", 0.5f);
        Korvane.Platform.Storage.SettingsStore.SetFloat("sensitivityY", 0.1f);
        Korvane.Platform.Storage.SettingsStore.SetInt("invertMouseY", 1);
        new Korvane.Platform.Scene.GameObject("Settings").AddComponent<Korvane.Game.Ui.SettingsPanel>(); // the menu's settings panel loads the stored settings as it is created
        var player = Korvane.Game.Character.CharacterScene.CreatePlayer(Vector3.Zero);
        var cam = Korvane.Game.Character.CharacterScene.CreateCamera(player).GetComponent<Korvane.Game.Character.ThirdPersonCamera>()!;
        CharacterRig.Frames(2);
        RawInput.Next.mouseDelta = new Vector2(100, 50);
        CharacterRig.Frames(1);
        // About 34.3 degrees of yaw, and below about 3.4 of pitch. The two axes use different
        // stored values so that a mix-up between them would fail.
        Assert.Equal(100f * 0.02f * 3f * 0.5f * 11.4192f, cam.mouseX, 2);
        // Mouse up looks up (pitch down is positive); inverted, it looks down.
        Assert.Equal(50f * 0.02f * 3f * 0.1f * 11.4192f, cam.mouseY, 2);
    }

    [Fact]
    public void Locked_movement_feeds_no_input_and_the_character_does_not_turn_with_the_camera()
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(5);
        rig.cc.lockMovement = true;
        CharacterRig.Hold(Key.W, true);
        RawInput.Next.mouseDelta = new Vector2(200, 0);
        var start = rig.position;
        for (int i = 0; i < 30; i++)
        {
            CharacterRig.Frames(1);
            // Checked after each frame, since input that slipped through for one frame could be
            // gone by the end.
            Assert.Equal(Vector2.Zero, rig.cc.input);
        }
        // 200 units of mouse movement give about 38 degrees at the default sensitivity, so the
        // camera did turn while the character stayed at 0.
        Assert.True(rig.cam.mouseX > 30f);
        Assert.Equal(0f, rig.player.transform.eulerAngles.Y, 3);
        Assert.True(Vector3.Distance(start, rig.position) < 0.01f);
    }

    [Fact]
    public void Running_and_looking_around_allocates_nothing_per_frame()
    {
        var rig = new CharacterRig();
        CharacterRig.Hold(Key.W, true);
        // Get the first frames over before measuring, so that their one-time setup is not counted.
        CharacterRig.Frames(30);
        // Two windows of 60 frames: per-frame garbage adds up to well over a kilobyte in each of them, while a
        // one-off allocation of the runtime or of a growing shared list lands in one window at most.
        long first = AllocatedOver60Frames(), second = AllocatedOver60Frames();
        Assert.True(Math.Min(first, second) < 1024, $"60 frames allocated {first} and {second} bytes");
        Assert.True(rig.position.Z > 3f);
    }

    /// <summary>
    /// Counts the bytes allocated by the calling thread, a total that does not fall when memory is
    /// collected. The mouse moves sideways throughout, while its vertical movement alternates and
    /// cancels out, keeping the pitch away from its limits.
    /// </summary>
    private static long AllocatedOver60Frames()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            RawInput.Next.mouseDelta = new Vector2(3, i % 2 == 0 ? 1 : -1);
            CharacterRig.Frames(1);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void With_the_animator_off_the_parameters_stop_but_the_body_still_runs()
    {
        var rig = new CharacterRig();
        var animator = rig.player.GetComponent<Korvane.Platform.Rendering.Animator>()!;
        CharacterRig.Frames(10);
        animator.enabled = false;
        var start = rig.position;
        CharacterRig.Hold(Key.W, true);
        CharacterRig.Frames(60);
        // The same range as with the animator on, so the speed does not come from the animation.
        Assert.InRange(rig.position.Z - start.Z, 3f, 5f);
        Assert.Equal(0f, animator.GetFloat("InputVertical"));
    }

    [Fact]
    public void While_game_time_is_stopped_the_character_does_not_move()
    {
        var rig = new CharacterRig();
        CharacterRig.Frames(10);
        Time.timeScale = 0f;
        var start = rig.position;
        CharacterRig.Hold(Key.W, true);
        CharacterRig.Frames(30);
        // Input is still read while time stands still, so the lack of movement is due to the time
        // scale and not to a lost key press.
        Assert.Equal(new Vector2(0, 1), rig.cc.input);
        Assert.True(Vector3.Distance(start, rig.position) < 1e-4f, rig.position.ToString());
    }
}
