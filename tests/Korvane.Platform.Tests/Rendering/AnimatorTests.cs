/*
 * Checks the animator's parameters, state changes, cross-fades and root motion. NewAnimator resets
 * the engine and builds a figure with three parameters; a test then adds the states it needs and,
 * where time matters, steps FrameLoop in fixed sixtieths of a second, so durations turn into frame
 * counts. Rejected calls are expected to log a warning and leave the state as it was, which Warned
 * looks up in the static debug log. Root motion is read by a probe component on the same object,
 * whose hook runs during the frame.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Rendering;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Stores the motion values inside the hook, because they describe the current frame and are
    /// replaced by the next. It only records and never applies them, so the object stays where it
    /// is.
    /// </summary>
    private sealed class RootMotionProbe : Behaviour
    {
        public readonly List<Vector3> deltas = new();
        public readonly List<Quaternion> roots = new();
        public override void OnAnimatorMove()
        {
            var a = GetComponent<Animator>()!;
            deltas.Add(a.deltaPosition);
            roots.Add(a.rootRotation);
        }
    }

    /// <summary>
    /// The reset comes first because the frame loop and the log are static and shared between
    /// tests. No state is added here, since the first one added becomes the current state and tests
    /// choose it themselves.
    /// </summary>
    private static Animator NewAnimator(out GameObject go)
    {
        EngineReset.ResetAll();
        go = new GameObject("Figure");
        var a = go.AddComponent<Animator>();
        a.AddParameter("Grounded", AnimatorControllerParameterType.Bool);
        a.AddParameter("Count", AnimatorControllerParameterType.Int);
        a.AddParameter("Speed", AnimatorControllerParameterType.Float);
        return a;
    }

    /// <summary>
    /// Searches the whole log for a part of the text, so it shows that a warning was written at
    /// some point, not which call wrote it. Keep expected texts distinct within a test.
    /// </summary>
    private static bool Warned(string text) => Debug.Lines.Any(l => l.level == LogLevel.Warning && l.text.Contains(text));

    [Fact]
    public void Parameters_keep_their_values_and_reject_unknown_names_and_types()
    {
        var a = NewAnimator(out _);
        a.SetBool("Grounded", true);
        a.SetInteger("Count", 7);
        a.SetFloat("Speed", 0.75f);
        Assert.True(a.GetBool("Grounded"));
        Assert.Equal(7, a.GetInteger("Count"));
        Assert.Equal(0.75f, a.GetFloat("Speed"));

        a.SetFloat("Missing", 1f);
        Assert.True(Warned("Parameter 'Missing' does not exist."));
        // Writing a float to a Bool parameter must warn and change nothing, so the true set
        // earlier survives.
        a.SetFloat("Grounded", 1f);
        Assert.True(Warned("Parameter type 'Grounded' does not match."));
        Assert.True(a.GetBool("Grounded"));
        Assert.Equal(0f, a.GetFloat("Missing"));
    }

    [Fact]
    public void Damped_float_eases_toward_the_target_without_overshoot()
    {
        var a = NewAnimator(out _);
        var seen = new List<float>();
        // The last two arguments are the damping time and the time step. Index 5 is the value
        // after six steps, 0.1 seconds or one damping time, and 60 steps make one second.
        for (int i = 0; i < 60; i++) { a.SetFloat("Speed", 1f, 0.1f, Frame); seen.Add(a.GetFloat("Speed")); }
        // A tenth of a second gets well under way, a second gets there, and it never passes the target.
        Assert.InRange(seen[5], 0.4f, 0.95f);
        Assert.InRange(seen[^1], 0.999f, 1f);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1] && seen[i] <= 1f);

        // A time step of zero must leave the value exactly as it was, even with a new target.
        a.SetFloat("Speed", 0f, 0.1f, 0f);
        Assert.Equal(seen[^1], a.GetFloat("Speed"));
        a.SetFloat("Speed", 0.2f);
        Assert.Equal(0.2f, a.GetFloat("Speed"));
    }

    [Fact]
    public void CrossFade_takes_its_fixed_time_then_the_target_plays()
    {
        var a = NewAnimator(out _);
        a.AddState("Locomotion");
        a.AddState("Jump");
        Assert.Equal("Locomotion", a.currentStateName);

        a.CrossFadeInFixedTime("Jump", 0.1f);
        Assert.True(a.isInTransition);
        // During a fade IsInState already accepts the target, while currentStateName keeps naming
        // the source until the fade ends.
        Assert.True(a.IsInState("Jump"));
        for (int i = 0; i < 3; i++) FrameLoop.RunFrame(Frame);
        Assert.Equal("Locomotion", a.currentStateName);
        Assert.InRange(a.transitionProgress, 0.49f, 0.51f);
        // Six frames of 1/60 add up to the 0.1 second fade. The fade has to finish on the sixth,
        // in spite of rounding in the summed steps.
        for (int i = 0; i < 3; i++) FrameLoop.RunFrame(Frame);
        Assert.False(a.isInTransition);
        Assert.Equal("Jump", a.currentStateName);

        a.CrossFadeInFixedTime("Nowhere", 0.1f);
        Assert.True(Warned("State could not be found: Nowhere"));
        Assert.Equal("Jump", a.currentStateName);
        Assert.False(a.isInTransition);
    }

    [Fact]
    public void State_with_an_end_fades_to_its_exit_state()
    {
        var a = NewAnimator(out _);
        a.AddState("Locomotion");
        var jump = a.AddState("Jump");
        jump.length = 0.5f;
        jump.exitState = "Locomotion";
        jump.exitDuration = 0.1f;
        a.Play("Jump");
        // Half a second is 30 frames, so after 29 the state has not ended and the next frame
        // starts the fade to the exit state.
        for (int i = 0; i < 29; i++) FrameLoop.RunFrame(Frame);
        Assert.Equal("Jump", a.currentStateName);
        Assert.False(a.isInTransition);
        FrameLoop.RunFrame(Frame);
        Assert.Equal("Locomotion", a.nextStateName);
        // The exit fade lasts six frames; the seventh leaves room for rounding and for how the
        // starting frame is counted.
        for (int i = 0; i < 7; i++) FrameLoop.RunFrame(Frame);
        Assert.Equal("Locomotion", a.currentStateName);
        Assert.False(a.isInTransition);
    }

    [Fact]
    public void Root_motion_reaches_the_hook_in_the_same_frame_in_world_space()
    {
        var a = NewAnimator(out var go);
        go.transform.rotation = Euler.ToQuaternion(0, 90, 0);
        var walk = a.AddState("Walk");
        walk.rootVelocity = new Vector3(0, 0, 2);
        walk.rootTurnRate = 60;
        var probe = go.AddComponent<RootMotionProbe>();

        FrameLoop.RunFrame(Frame);
        Assert.Single(probe.deltas);
        // Local forward at yaw 90 is world +x.
        Assert.True(Vector3.Distance(new Vector3(2 * Frame, 0, 0), probe.deltas[0]) < 1e-5f, probe.deltas[0].ToString());
        // A turn rate of 60 degrees per second is 1 degree per frame, added to the object's yaw of
        // 90. rootRotation is thus the full rotation to take on, while deltaPosition is only a
        // step.
        Assert.Equal(91f, Euler.ToEuler(probe.roots[0]).Y, 3);
        // The animator reports motion; it does not move the object itself.
        Assert.Equal(Vector3.Zero, go.transform.position);
    }

    [Fact]
    public void CrossFade_blends_root_motion_and_a_disabled_animator_has_none()
    {
        var a = NewAnimator(out var go);
        a.AddState("Idle");
        a.AddState("Run").rootVelocity = new Vector3(0, 0, 6);
        var probe = go.AddComponent<RootMotionProbe>();
        a.CrossFadeInFixedTime("Run", 0.1f);
        for (int i = 0; i < 3; i++) FrameLoop.RunFrame(Frame);
        // After three of six frames the weight is 0.5, and half of Run's speed of 6 with a still
        // Idle gives 3 per second, or 0.05 in this frame.
        Assert.Equal(3f * Frame, probe.deltas[^1].Z, 4);

        // Disabling takes effect without another frame: the step reads as zero and the root
        // rotation falls back to the object's own.
        a.enabled = false;
        Assert.Equal(Vector3.Zero, a.deltaPosition);
        Assert.Equal(go.transform.rotation, a.rootRotation);
        var before = a.nextStateName;
        FrameLoop.RunFrame(Frame);
        Assert.Equal(before, a.nextStateName);
    }

    [Fact]
    public void A_copy_has_its_own_parameters_and_states()
    {
        var a = NewAnimator(out var go);
        a.AddState("Idle").length = 1f;
        a.SetFloat("Speed", 0.5f);
        var copy = EngineObject.Instantiate(go).GetComponent<Animator>()!;
        Assert.Equal(0.5f, copy.GetFloat("Speed"));
        Assert.Equal("Idle", copy.currentStateName);

        // Changes a value, an existing state and the list of states on the copy. A copy that
        // shared any of the three would show up in one of the asserts on the source.
        copy.SetFloat("Speed", 2f);
        copy.GetState("Idle")!.length = 3f;
        copy.AddState("Run");
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        Assert.Equal(1f, a.GetState("Idle")!.length);
        Assert.Null(a.GetState("Run"));
    }
}
