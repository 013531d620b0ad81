using System.Globalization;
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

public abstract partial class ThirdPersonMotor
{
    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>Ground distance, material, the contact band, step climbing and sliding; first step of every motor frame.</summary>
    public void CheckGround()
    {
        CheckGroundDistance();
        if (_capsuleCollider != null)
        {
            // isGrounded still holds the previous frame's result here, so the material follows a
            // landing or take-off one frame later.
            var m = isGrounded && IsZero(input) ? maxFrictionPhysics : isGrounded ? frictionPhysics : slippyPhysics;
            if (_capsuleCollider.sharedMaterial != m) _capsuleCollider.sharedMaterial = m;
        }
        if (_rigidbody == null) return;

        var v = _rigidbody.velocity;
        float h = Math.Clamp((float)Math.Round(new Vector3(v.X, 0, v.Z).Length(), 2), 0f, 1f);
        // Between 0.05 and this band isGrounded keeps its old value, which stops flicker on small
        // bumps: at the defaults, a runner 0.3 above the ground stays grounded.
        float band = h > 0.25f ? groundMaxDistance : groundMinDistance;
        bool onStep = StepOffset();

        if (groundDistance <= 0.05f)
        {
            // Set before Sliding because StepOffset refuses an ungrounded character; Sliding then
            // makes the final decision.
            isGrounded = true;
            Sliding();
        }
        else if (groundDistance >= band)
        {
            isGrounded = false;
            verticalVelocity = _rigidbody.velocity.Y;
            if (!onStep && !isJumping)
                _rigidbody.AddForce(transform.up * extraGravity * Time.deltaTime, ForceMode.VelocityChange);
        }
        else if (!onStep && !isJumping)
        {
            // extraGravity is negative, so this pulls down, at twice the airborne rate, to close
            // the small gap.
            _rigidbody.AddForce(transform.up * (extraGravity * 2f * Time.deltaTime), ForceMode.VelocityChange);
        }
    }

    /// <summary>Measures the feet-to-ground distance with a ray and a sphere cast; 10 when nothing is below.</summary>
    public void CheckGroundDistance()
    {
        if (_capsuleCollider == null) return;
        float capsuleRadius = _capsuleCollider.radius;
        float radius = capsuleRadius * 0.9f;
        float dist = 10f;
        var pos = transform.position;

        var ray = new Ray(pos + new Vector3(0, colliderHeight / 2f, 0), Down);
        slopeUnderCentre = Vector3.Zero;
        if (Physics.Raycast(ray, out groundHit, colliderHeight / 2f + 2f, groundLayer))
        {
            dist = pos.Y - groundHit.point.Y;
            if (dist < SlopeProbeDepth) slopeUnderCentre = groundHit.normal;
        }

        if (Physics.SphereCast(pos + Up * capsuleRadius, radius, Down, out groundHit, capsuleRadius + 2f, groundLayer))
        {
            float d = groundHit.distance - capsuleRadius * 0.1f;
            if (dist > d) dist = d;
        }
        groundDistance = (float)Math.Round((double)dist, 2);
    }

    // How far below the feet the surface under the body's middle counts as the one it stands on.
    private const float SlopeProbeDepth = 0.3f;
    // The normal of the surface under the body's middle, or zero when none lies just below the feet.
    private Vector3 slopeUnderCentre;

    /// <summary>True when the surface right under the body's middle is a walkable slope (2° up to the slope limit).</summary>
    public bool OnWalkableSlope
    {
        get
        {
            if (!(slopeUnderCentre.Y > 0.1f)) return false;
            float a = Mathf.Angle(slopeUnderCentre, Up);
            return a >= 2f && a <= slopeLimit;
        }
    }

    /// <summary>Angle in degrees between the last ground hit's normal and world up.</summary>
    public float GroundAngle() => Mathf.Angle(groundHit.normal, Up);

    /// <summary>Slides the character down a slope steeper than the limit (and not a wall face); else it stands.</summary>
    public void Sliding()
    {
        if (_rigidbody == null) return;
        bool onStep = StepOffset();
        float hitAngle = 0f;
        if (Physics.Raycast(transform.position, -transform.up, out var hit, 1f, groundLayer))
            hitAngle = Mathf.Angle(Up, hit.normal);

        float groundAngle = GroundAngle();
        // Both probes must find a steep slope; if the ray misses, hitAngle stays 0 and the
        // character stands.
        if (groundAngle > slopeLimit + 1f && groundAngle <= 85f
            && hitAngle > slopeLimit + 1f && hitAngle <= 85f
            && groundDistance <= 0.05f && !onStep)
        {
            isGrounded = false;
            isSliding = true;
            // With a limit of 45, a 48 degree slope gives 6, and 50 degrees or more gives the cap
            // of 10.
            float slide = Math.Clamp((groundAngle - slopeLimit) * 2f, 0f, 10f);
            var v = _rigidbody.velocity;
            _rigidbody.velocity = new Vector3(v.X, -slide, v.Z);
        }
        else
        {
            isSliding = false;
            isGrounded = true;
        }
    }

    /// <summary>Climbs a step between <see cref="stepOffsetStart"/> and <see cref="stepOffsetEnd"/> in front of a moving, grounded character; true when it did.</summary>
    public bool StepOffset()
    {
        if (input.LengthSquared() < 0.1f || !isGrounded || _rigidbody == null || _capsuleCollider == null) return false;
        var pos = transform.position;
        var probe = isStrafing && input.Length() > 0
            ? Mathf.Normalized(transform.right * input.X + transform.forward * input.Y)
            : transform.forward;
        var origin = pos + new Vector3(0, stepOffsetEnd, 0) + probe * (_capsuleCollider.radius + 0.05f);
        if (!Physics.Raycast(origin, Down, out var hit, stepOffsetEnd - stepOffsetStart, groundLayer)) return false;
        if (hit.collider != null && hit.collider.isTrigger) return false;
        if (hit.point.Y < pos.Y || hit.point.Y > pos.Y + stepOffsetEnd) return false;
        // A walkable slope ahead of a body standing on one is no step: the move follows it (see SlopeRise); lifting the
        // body at the step speed there would slow a run up a ramp to a crawl. Past a slope's side the step stays.
        float rise = Mathf.Angle(hit.normal, Up);
        if (OnWalkableSlope && rise >= 2f && rise <= slopeLimit) return false;

        float s;
        Vector3 v;
        if (isStrafing)
        {
            s = Math.Clamp(input.Length(), 0f, 1f);
            v = hit.point - pos;
        }
        else
        {
            s = speed;
            v = Mathf.Normalized(hit.point - pos);
        }
        _rigidbody.velocity = v * stepSmooth * (s * MathF.Max(velocity, 1f));
        Debug.Log("vel:" + VectorText(_rigidbody.velocity));
        return true;
    }

    /// <summary>A vector as the engine's logs write it: "(x.xx, y.yy, z.zz)".</summary>
    internal static string VectorText(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);
}
