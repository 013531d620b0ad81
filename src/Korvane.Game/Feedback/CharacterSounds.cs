using System.Numerics;
using Korvane.Game.Character;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;
using Korvane.Game.Builder;

namespace Korvane.Game.Feedback;

/// <summary>Watches the character after its frame and raises its jump, landing and footstep events.</summary>
public sealed class CharacterSounds : Behaviour
{
    /// <summary>Distance run between two footsteps.</summary>
    public float strideLength = 1.6f;
    /// <summary>Slowest horizontal speed that makes steps.</summary>
    public float minStepSpeed = 0.5f;
    /// <summary>Shortest time in the air that ends with a landing sound (shorter ones are bumps and step climbs).</summary>
    public float minAirTime = 0.2f;

    private ThirdPersonController? motor;
    private bool wasJumping;
    private bool wasGrounded = true;
    private float airTime;
    private float stride;

    /// <inheritdoc />
    public override void Start() => motor = GetComponent<ThirdPersonController>();

    /// <inheritdoc />
    public override void LateUpdate()
    {
        if (motor == null || motor._rigidbody == null) return;
        var feet = transform.position;
        if (motor.isJumping && !wasJumping) GameEvents.Raise(GameEvent.Jump, feet);
        wasJumping = motor.isJumping;

        bool grounded = motor.isGrounded;
        if (!grounded) airTime += Time.deltaTime;
        else
        {
            if (!wasGrounded && airTime >= minAirTime) GameEvents.Raise(GameEvent.Land, feet);
            airTime = 0;
        }
        wasGrounded = grounded;

        var v = motor._rigidbody.velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        if (!grounded || speed < minStepSpeed)
        {
            // The first step after a stop or a landing comes after half a stride.
            stride = strideLength * 0.5f;
            return;
        }
        stride += speed * Time.deltaTime;
        if (stride < strideLength) return;
        stride -= strideLength;
        GameEvents.Raise(GameEvent.Footstep, feet);
    }
}
