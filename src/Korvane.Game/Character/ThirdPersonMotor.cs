using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

/// <summary>The physics side of the character: ground, locomotion speeds, turning, jump timing and air control.
/// It reads no device; the character input writes <see cref="input"/> and calls it in a fixed order.</summary>
public abstract partial class ThirdPersonMotor : Behaviour
{
    /// <summary>How the character moves relative to the camera.</summary>
    public enum LocomotionType
    {
        /// <summary>Free movement unless strafing is switched on.</summary>
        FreeWithStrafe = 0,
        /// <summary>Always strafe: faces the camera's yaw and stands still without input.</summary>
        OnlyStrafe = 1,
        /// <summary>Always free movement; the strafe toggle does nothing.</summary>
        OnlyFree = 2,
    }

    // --- tuning ---

    /// <summary>Layers that count as ground for every ground probe.</summary>
    public int groundLayer = 1;
    /// <summary>Ground-contact band while (almost) standing still.</summary>
    public float groundMinDistance = 0.2f;
    /// <summary>Ground-contact band while moving horizontally faster than 0.25.</summary>
    public float groundMaxDistance = 0.5f;
    /// <summary>Free, strafe or both.</summary>
    public LocomotionType locomotionType = LocomotionType.FreeWithStrafe;
    /// <summary>Turn rate factor of free movement.</summary>
    public float freeRotationSpeed = 10f;
    /// <summary>Turn rate factor of <see cref="RotateToTarget"/>.</summary>
    public float strafeRotationSpeed = 10f;
    /// <summary>Seconds for which a jump keeps pushing upward.</summary>
    public float jumpTimer = 0.3f;
    /// <summary>Free movement may turn the character in the air only while this is above 0.</summary>
    public float airControl = 1f;
    /// <summary>Vertical velocity held during the jump push.</summary>
    public float jumpHeight = 4f;
    /// <summary>Whether input steers the character in the air.</summary>
    public bool jumpAirControl = true;
    /// <summary>Horizontal speed factor in the air.</summary>
    public float jumpForward = 3f;
    /// <summary>Move by the animation's root motion instead of the speed fields.</summary>
    public bool useRootMotion;
    /// <summary>Walking speed of free movement.</summary>
    public float freeWalkSpeed = 2.5f;
    /// <summary>Running speed of free movement.</summary>
    public float freeRunningSpeed = 3f;
    /// <summary>Sprinting speed of free movement.</summary>
    public float freeSprintSpeed = 4f;
    /// <summary>Walking speed of strafe movement.</summary>
    public float strafeWalkSpeed = 2.5f;
    /// <summary>Running speed of strafe movement.</summary>
    public float strafeRunningSpeed = 3f;
    /// <summary>Sprinting speed of strafe movement.</summary>
    public float strafeSprintSpeed = 4f;
    /// <summary>Highest step the character climbs.</summary>
    public float stepOffsetEnd = 0.45f;
    /// <summary>Lowest height of the step probe.</summary>
    public float stepOffsetStart = 0.05f;
    /// <summary>Speed factor while climbing a step.</summary>
    public float stepSmooth = 4f;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit = 45f;
    /// <summary>Extra vertical velocity change per second while airborne.</summary>
    public float extraGravity = -10f;
    /// <summary>Height used by the ground ray; the scene sets it to the capsule's height.</summary>
    public float colliderHeight;
    /// <summary>Speed multiplier of the step climb; values up to 1 count as 1.</summary>
    public float velocity;
    /// <summary>Keeps the last target direction when no reference is given.</summary>
    public bool keepDirection;

    // --- run-time state ---

    /// <summary>While true the input feeds no movement and does not sprint or jump.</summary>
    public bool lockMovement;
    /// <summary>Movement input: x sideways, y forward, each -1..1.</summary>
    public Vector2 input;
    /// <summary>Forward speed value used by locomotion, animation and the speed choice.</summary>
    public float speed;
    /// <summary>Sideways value of strafe movement.</summary>
    public float direction;
    /// <summary>Vertical velocity taken when the character left the ground.</summary>
    public float verticalVelocity;
    /// <summary>Feet-to-ground distance, two decimals; 10 when nothing is below.</summary>
    public float groundDistance;
    /// <summary>The last hit of the ground probes.</summary>
    public RaycastHit groundHit;
    /// <summary>Standing on the ground.</summary>
    public bool isGrounded;
    /// <summary>Facing the camera's yaw and moving sideways.</summary>
    public bool isStrafing;
    /// <summary>Moving at sprint speeds.</summary>
    public bool isSprinting;
    /// <summary>Sliding down a slope too steep to stand on.</summary>
    public bool isSliding;
    /// <summary>The jump push is running.</summary>
    public bool isJumping;
    /// <summary>Seconds left of the jump push.</summary>
    public float jumpCounter;
    /// <summary>Desired world direction of movement.</summary>
    public Vector3 targetDirection;
    /// <summary>The look rotation of the last free movement.</summary>
    public Quaternion freeRotation = Quaternion.Identity;

    // --- references ---

    /// <summary>The character's animation controller.</summary>
    public Animator? animator;
    /// <summary>The character's rigid body.</summary>
    public Rigidbody? _rigidbody;
    /// <summary>The character's capsule.</summary>
    public CapsuleCollider? _capsuleCollider;
    /// <summary>Material while moving on the ground.</summary>
    public PhysicMaterial? frictionPhysics;
    /// <summary>Material while standing still on the ground.</summary>
    public PhysicMaterial? maxFrictionPhysics;
    /// <summary>Material in the air.</summary>
    public PhysicMaterial? slippyPhysics;

    /// <summary>Takes the animator, body and capsule of this object and creates the three materials.</summary>
    public void Init()
    {
        animator = GetComponent<Animator>();
        _rigidbody = GetComponent<Rigidbody>();
        _capsuleCollider = GetComponent<CapsuleCollider>();
        frictionPhysics = new PhysicMaterial
        {
            name = "frictionPhysics", staticFriction = 0.25f, dynamicFriction = 0.25f,
            frictionCombine = PhysicMaterialCombine.Multiply,
        };
        maxFrictionPhysics = new PhysicMaterial
        {
            name = "maxFrictionPhysics", staticFriction = 1f, dynamicFriction = 1f,
            frictionCombine = PhysicMaterialCombine.Maximum,
        };
        slippyPhysics = new PhysicMaterial
        {
            name = "slippyPhysics", staticFriction = 0f, dynamicFriction = 0f,
            frictionCombine = PhysicMaterialCombine.Minimum,
        };
    }

    /// <summary>One frame of the motor: ground, then the jump timer, then locomotion.</summary>
    public virtual void UpdateMotor()
    {
        // Before Init there is nothing to move.
        if (_rigidbody == null) return;
        CheckGround();
        ControlJumpBehaviour();
        ControlLocomotion();
    }

    /// <summary>True when free movement applies; with OnlyStrafe it first switches strafing on.</summary>
    public bool freeLocomotionConditions
    {
        get
        {
            if (locomotionType == LocomotionType.OnlyStrafe) isStrafing = true;
            return (!isStrafing && locomotionType != LocomotionType.OnlyStrafe) || locomotionType == LocomotionType.OnlyFree;
        }
    }

    /// <summary>Free or strafe movement, as the locomotion conditions say.</summary>
    public void ControlLocomotion()
    {
        if (freeLocomotionConditions) FreeMovement();
        else StrafeMovement();
    }

    /// <summary>Speed from both input axes; turns the character toward the target direction.</summary>
    public virtual void FreeMovement()
    {
        speed = Math.Clamp(MathF.Abs(input.X) + MathF.Abs(input.Y), 0f, 1f);
        if (isSprinting) speed += 0.5f;
        if (IsZero(input) || targetDirection.Length() <= 0.1f) return;
        var lookDirection = Vector3.Normalize(targetDirection);
        freeRotation = Euler.LookRotation(lookDirection, transform.up);
        if (isGrounded || airControl > 0)
        {
            var e = transform.eulerAngles;
            var goal = Euler.ToQuaternion(e.X, Euler.ToEuler(freeRotation).Y, e.Z);
            transform.rotation = Quaternion.Lerp(transform.rotation, goal, Mathf.Clamp01(freeRotationSpeed * Time.deltaTime));
        }
    }

    /// <summary>Forward speed and sideways direction straight from the input.</summary>
    public void StrafeMovement()
    {
        speed = Math.Clamp(input.Y, -1f, 1f);
        direction = Math.Clamp(input.X, -1f, 1f);
        if (isSprinting && speed > 0.5f) speed += 0.5f;
        // Compared in double: a single-precision 0.1 lies just above the double 0.1 and keeps the sprint.
        if ((double)speed <= 0.1) isSprinting = false;
    }

    /// <summary>Moves the rigid body at the given top speed (root motion, strafe or free).</summary>
    public void ControlSpeed(float velocity)
    {
        float dt = Time.deltaTime;
        if (dt == 0 || _rigidbody == null) return;
        float f = velocity > 0 ? velocity : 1f;
        var v = _rigidbody.velocity;
        if (useRootMotion)
        {
            var t = (animator.Exists() ? animator!.deltaPosition : Vector3.Zero) * f / dt;
            _rigidbody.velocity = Vector3.Lerp(v, new Vector3(t.X, v.Y, t.Z), Mathf.Clamp01(20f * dt));
        }
        else if (isStrafing)
        {
            var t = transform.TransformDirection(Mathf.Normalized(new Vector3(input.X, 0, input.Y))) * f;
            _rigidbody.velocity = Vector3.Lerp(v, new Vector3(t.X, SlopeRise(t, v.Y), t.Z), Mathf.Clamp01(20f * dt));
        }
        else
        {
            var fwd = transform.forward;
            var m = fwd * velocity * speed;
            _rigidbody.velocity = new Vector3(m.X, v.Y, m.Z);
            _rigidbody.AddForce(fwd * (speed * velocity) * dt, ForceMode.VelocityChange);
        }
    }

    /// <summary>The vertical velocity that keeps a horizontal move on the walkable slope the character stands on, so it
    /// runs up a ramp as fast across the ground as on the flat instead of pushing into the slope; <paramref name="vy"/>
    /// (the body's own) off a slope, in the air, while jumping, or with the body's middle past the slope's side.</summary>
    public float SlopeRise(Vector3 move, float vy)
    {
        if (!isGrounded || isJumping || !OnWalkableSlope) return vy;
        var n = slopeUnderCentre;
        return -(n.X * move.X + n.Z * move.Z) / n.Y;
    }

    /// <summary>Runs the jump push: holds the vertical velocity at <see cref="jumpHeight"/> until the timer runs out.</summary>
    public void ControlJumpBehaviour()
    {
        if (!isJumping || _rigidbody == null) return;
        jumpCounter -= Time.deltaTime;
        if (jumpCounter <= 0)
        {
            jumpCounter = 0;
            isJumping = false;
        }
        var v = _rigidbody.velocity;
        _rigidbody.velocity = new Vector3(v.X, jumpHeight, v.Z);
    }

    /// <summary>Each physics step while airborne: replaces the horizontal velocity by the steering in the air.</summary>
    public void AirControl()
    {
        if (isGrounded || _rigidbody == null) return;
        var fwd = transform.forward;
        Vector3 h;
        if (!jumpAirControl) h = fwd * jumpForward;
        else if (!isStrafing) h = fwd * (jumpForward * speed);
        else h = fwd * (jumpForward * speed) + transform.right * (jumpForward * direction);
        _rigidbody.velocity = new Vector3(h.X, _rigidbody.velocity.Y, h.Z);
    }

    /// <summary>Eases the character's yaw toward a target's position.</summary>
    public virtual void RotateToTarget(Transform? target)
    {
        if (target == null) return;
        var look = Euler.LookRotation(target.position - transform.position);
        var e = transform.eulerAngles;
        var goal = Euler.ToQuaternion(e.X, Euler.ToEuler(look).Y, e.Z);
        transform.rotation = Quaternion.Lerp(transform.rotation, goal, Mathf.Clamp01(strafeRotationSpeed * Time.deltaTime));
    }

    /// <summary>Recomputes the desired movement direction from the input and a reference (the camera).</summary>
    public virtual void UpdateTargetDirection(Transform? referenceTransform = null)
    {
        if (referenceTransform == null)
        {
            if (!keepDirection) targetDirection = new Vector3(input.X, 0, input.Y);
            return;
        }
        var fwd = referenceTransform.forward;
        fwd.Y = 0;
        var right = referenceTransform.right;
        targetDirection = input.X * right + input.Y * fwd;
    }

    /// <summary>Zero within the engine's vector tolerance.</summary>
    protected static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;
}
