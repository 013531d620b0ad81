using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

/// <summary>The character component: the operations the input calls (sprint, strafe toggle, jump, turning with the camera).</summary>
public class ThirdPersonController : ThirdPersonAnimator
{
    /// <summary>Switches sprinting on or off.</summary>
    public virtual void Sprint(bool value) => isSprinting = value;

    /// <summary>Toggles strafing, unless the character only moves freely.</summary>
    public virtual void Strafe()
    {
        if (locomotionType == LocomotionType.OnlyFree) return;
        isStrafing = !isStrafing;
    }

    /// <summary>Starts a jump when grounded and not already jumping; the push comes in the following frames.</summary>
    public virtual void Jump()
    {
        if (!isGrounded || isJumping) return;
        jumpCounter = jumpTimer;
        isJumping = true;
        if (!animator.Exists()) return;
        if (_rigidbody == null || _rigidbody.velocity.Length() < 1f) animator!.CrossFadeInFixedTime("Jump", 0.1f);
        else animator!.CrossFadeInFixedTime("JumpMove", 0.2f);
    }

    /// <summary>Turns the character at once to the reference's yaw.</summary>
    public virtual void RotateWithAnotherTransform(Transform referenceTransform)
    {
        var e = transform.eulerAngles;
        transform.eulerAngles = new System.Numerics.Vector3(e.X, referenceTransform.eulerAngles.Y, e.Z);
    }
}
