using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Platform.Core;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

/// <summary>Poses the character's visible figure from its animation parameters: arms and legs swing with the
/// movement input, and a jump pose shows while the character is off the ground.</summary>
public class CharacterFigure : Behaviour
{
    /// <summary>Animation controller the pose is read from.</summary>
    public Animator? animator;
    /// <summary>Left leg pivot (at the hip).</summary>
    public Transform? leftLeg;
    /// <summary>Right leg pivot (at the hip).</summary>
    public Transform? rightLeg;
    /// <summary>Left arm pivot (at the shoulder).</summary>
    public Transform? leftArm;
    /// <summary>Right arm pivot (at the shoulder).</summary>
    public Transform? rightArm;
    /// <summary>The pickaxe in the right hand, shown while the pickaxe is the selected tool.</summary>
    public GameObject? pickaxe;
    /// <summary>How far forward the right arm holds the pickaxe, in degrees.</summary>
    public float holdAngle = -35f;
    /// <summary>Largest swing of a limb at full speed, in degrees.</summary>
    public float swingAngle = 40f;
    /// <summary>Stride cycles per second at full speed.</summary>
    public float strideRate = 1.6f;
    /// <summary>How fast limbs blend between poses (per second).</summary>
    public float poseBlend = 12f;

    private float phase;
    private Vector4 pose;

    /// <summary>Current limb angles (left leg, right leg, left arm, right arm) in degrees; positive swings back.</summary>
    public Vector4 limbAngles => pose;

    /// <summary>Advances the stride and blends the limbs toward this frame's pose.</summary>
    public override void LateUpdate()
    {
        if (!animator.Exists()) return;
        float dt = Time.deltaTime;
        float amount = Math.Clamp(MathF.Max(MathF.Abs(animator!.GetFloat("InputVertical")), MathF.Abs(animator.GetFloat("InputHorizontal"))), 0f, 1f);
        Vector4 goal;
        if (!animator.GetBool("IsGrounded"))
        {
            // One knee forward, the other back, arms thrown up and out.
            goal = new Vector4(-35f, 25f, -150f, -150f);
        }
        else
        {
            phase += dt * strideRate * MathF.Tau * (0.4f + 0.6f * amount);
            if (phase > MathF.Tau) phase -= MathF.Tau;
            float s = MathF.Sin(phase) * swingAngle * amount;
            goal = new Vector4(s, -s, -s, s);
        }
        pose = Vector4.Lerp(pose, goal, Mathf.Clamp01(poseBlend * dt));
        Pose(leftLeg, pose.X, 0);
        Pose(rightLeg, pose.Y, 0);
        bool airborne = !animator.GetBool("IsGrounded");
        var pb = PlayerBuilding.instance;
        bool holding = pb.Exists() && pb!.state == PlayerBuilding.PlayerState.PICKAXE;
        if (pickaxe.Exists() && pickaxe!.activeSelf != holding) pickaxe.SetActive(holding);
        Pose(leftArm, pose.Z, airborne ? -20f : 0f);
        // The arm with the pickaxe holds it out in front and swings less.
        Pose(rightArm, holding ? holdAngle + pose.W * 0.3f : pose.W, airborne ? 20f : 0f);
    }

    private static void Pose(Transform? limb, float swing, float spread)
    {
        if (limb != null) limb.localRotation = Euler.ToQuaternion(swing, 0, spread);
    }
}
