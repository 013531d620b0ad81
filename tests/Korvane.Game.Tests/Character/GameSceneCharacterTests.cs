/*
 * Runs the character inside the whole game scene and checks two things: what the motor does with
 * input across a pause, and where player and camera end up after a run. Each test resets the
 * engine, builds the scene, then drives it with simulated keys through the CharacterRig helpers,
 * so the controller is reached by the same frame updates as in play. The pause is set directly on
 * the building controller, and a small helper behaviour lifts it from inside a frame.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Character;
using Korvane.Game.Scene;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Tests.Character;

/// <summary>The character inside the full game scene, next to the building controller and its pause copy.</summary>
public class GameSceneCharacterTests
{
    /// <summary>Clears the pause in its own frame update, after the building controller took its copy, as a menu would.</summary>
    private sealed class Resumer : Behaviour
    {
        public PlayerBuilding? pb;
        public bool resumeNow;
        public override void Update()
        {
            // One-shot: the request clears itself, so a later pause is not undone by an old
            // request.
            if (resumeNow && pb != null) { pb.isPaused = false; resumeNow = false; }
        }
    }

    [Fact]
    public void While_paused_the_motor_keeps_its_input_and_a_jump_in_the_resume_frame_is_ignored()
    {
        EngineReset.ResetAll();
        SceneGraph.RethrowHookExceptions = true;
        var parts = GameScene.Build(Vector3.Zero);
        var cc = parts.player.GetComponent<ThirdPersonController>()!;
        var resumer = new GameObject("Resumer").AddComponent<Resumer>();
        resumer.pb = parts.building;
        CharacterRig.Frames(10);

        CharacterRig.Hold(Key.W, true);
        CharacterRig.Frames(10);
        Assert.Equal(new Vector2(0, 1), cc.input);
        parts.building.isPaused = true;
        // W is released while paused. The motor must not notice, so its input stays (0, 1) instead
        // of dropping to zero.
        CharacterRig.Hold(Key.W, false);
        CharacterRig.Frames(5);
        Assert.Equal(new Vector2(0, 1), cc.input);

        resumer.resumeNow = true;
        // The tap runs the frame in which the pause is lifted, which is why isPaused is already
        // false on the next line. Space goes down in that frame, and neither the jump nor the
        // released W may reach the motor yet.
        CharacterRig.Tap(Key.Space);
        Assert.False(parts.building.isPaused);
        Assert.False(cc.isJumping);
        Assert.Equal(new Vector2(0, 1), cc.input);
        CharacterRig.Frames(1);
        Assert.Equal(Vector2.Zero, cc.input);
        // The same tap one frame later does jump, which shows that the earlier one was ignored
        // because of the pause.
        CharacterRig.Tap(Key.Space);
        Assert.True(cc.isJumping);
    }

    [Fact]
    public void In_the_game_scene_the_player_runs_and_the_camera_follows()
    {
        EngineReset.ResetAll();
        SceneGraph.RethrowHookExceptions = true;
        var parts = GameScene.Build(Vector3.Zero);
        CharacterRig.Frames(10);
        Assert.Same(parts.camera.GetComponent<ThirdPersonCamera>(), ThirdPersonCamera.instance);
        CharacterRig.Hold(Key.W, true);
        CharacterRig.Frames(60);
        CharacterRig.Hold(Key.W, false);
        var p = parts.player.transform.position;
        // Sixty frames at 1/60 s is one second of running, so the range also bounds the average
        // speed to 3 to 5 units a second.
        Assert.InRange(p.Z, 3f, 5f);
        var cam = parts.camera.transform.position;
        // 2.5 behind the pivot along (-forward + the shoulder offset × right), normalised: over the right shoulder.
        var behind = Vector3.Normalize(new Vector3(CharacterScene.ShoulderOffset, 0, -1)) * 2.5f;
        Assert.True(Vector3.Distance(p + new Vector3(0, CharacterScene.CameraHeight, 0) + behind, cam) < 0.3f, $"camera {cam}, player {p}");
        Assert.False(Debug.Lines.Any(l => l.level == Korvane.Platform.Core.LogLevel.Error), string.Join("\n", Debug.Lines.Select(l => l.text)));
    }
}
