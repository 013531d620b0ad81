using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

/// <summary>Feeds the motor's state into the animation controller and turns its root-motion step into a speed choice.</summary>
public abstract class ThirdPersonAnimator : ThirdPersonMotor
{
    /// <summary>Damp time of the animated input parameters, in seconds.</summary>
    private const float InputDampTime = 0.1f;

    /// <summary>Writes the motor's flags and speeds into the animation parameters; after every motor frame.</summary>
    public virtual void UpdateAnimator()
    {
        if (!animator.Exists() || !animator!.enabled) return;
        animator.SetBool("IsStrafing", isStrafing);
        animator.SetBool("IsGrounded", isGrounded);
        animator.SetFloat("GroundDistance", groundDistance);
        if (!isGrounded) animator.SetFloat("VerticalVelocity", verticalVelocity);
        if (isStrafing) animator.SetFloat("InputHorizontal", direction, InputDampTime, Time.deltaTime);
        animator.SetFloat("InputVertical", speed, InputDampTime, Time.deltaTime);
    }

    /// <summary>The animation's root-motion step: takes the animated turn, then moves at the speed the input asks for.</summary>
    public override void OnAnimatorMove()
    {
        if (!isGrounded || _rigidbody == null) return;
        // A stopped or missing animator contributes no turn; the body still moves.
        if (animator.Exists() && animator!.isActiveAndEnabled) transform.rotation = animator.rootRotation;

        float sd = Math.Clamp(MathF.Abs(direction) + MathF.Abs(speed), 0f, 1f);
        float ss = (isSprinting ? 1.5f : 1f) * sd;
        if (isStrafing)
        {
            if (ss <= 0.5f) ControlSpeed(strafeWalkSpeed);
            else if (ss <= 1f) ControlSpeed(strafeRunningSpeed);
            else ControlSpeed(strafeSprintSpeed);
        }
        else
        {
            if (speed <= 0.5f) ControlSpeed(freeWalkSpeed);
            else if (speed <= 1f) ControlSpeed(freeRunningSpeed);
            else ControlSpeed(freeSprintSpeed);
        }
    }
}
