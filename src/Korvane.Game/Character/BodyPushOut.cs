using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Character;

/// <summary>Pushes the player's body out of a solid piece it ends up inside (a teleport, a load, a shape swapped round
/// it): to the nearest free side, sideways or up, never down through the floor and never into another piece. A body
/// that no nearby side frees gets the building controller's <see cref="PlayerBuilding.Stuck"/>, which clears the pieces
/// round it.</summary>
// After the motor and the physics of the frame, so it sees where the body ended up.
[ExecutionOrder(50)]
public sealed class BodyPushOut : Behaviour
{
    /// <summary>Farthest push sideways, in metres: through a wall's thickness plus the body's width.</summary>
    public float maxSideways = 1.2f;
    /// <summary>Farthest push up, in metres.</summary>
    public float maxUp = 2.5f;
    /// <summary>Frames the body may stay inside with no free side near before the pieces round it are cleared.</summary>
    public int framesBeforeStuck = 30;

    private const float Step = 0.05f;
    private static readonly Vector3[] sides = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY };
    private CapsuleCollider? body;
    private Rigidbody? rb;
    private int trappedFrames;

    private static readonly int PieceLayers = Layer.Mask(Layer.Wall, Layer.Floor, Layer.Ramp, Layer.Roof);
    private static readonly int SolidLayers = Layer.Mask(Layer.Ground, Layer.Wall, Layer.Floor, Layer.Ramp, Layer.Roof);

    /// <inheritdoc />
    public override void Start()
    {
        body = GetComponent<CapsuleCollider>();
        rb = GetComponent<Rigidbody>();
    }

    private bool Inside(Vector3 feet, int mask) =>
        BodyProbe.Overlaps(feet, body!.height, body.radius, mask, QueryTriggerInteraction.Ignore);

    /// <inheritdoc />
    public override void Update()
    {
        if (body == null || !body.enabled) return;
        var feet = transform.position;
        if (!Inside(feet, PieceLayers)) { trappedFrames = 0; return; }
        if (TryFreeSide(feet, out var to, out var side))
        {
            trappedFrames = 0;
            transform.position = to;
            if (rb.Exists())
            {
                rb!.position = to;
                // Whatever carried the body in goes no further in: the velocity against the push is dropped.
                var v = rb.velocity;
                float into = Vector3.Dot(v, side);
                if (into < 0) rb.velocity = v - side * into;
            }
            return;
        }
        if (++trappedFrames >= framesBeforeStuck)
        {
            trappedFrames = 0;
            var pb = GetComponent<PlayerBuilding>();
            if (pb.Exists()) pb!.Stuck();
        }
    }

    // The smallest push, in whole steps, that leaves the body clear of every piece and of the ground.
    private bool TryFreeSide(Vector3 feet, out Vector3 to, out Vector3 side)
    {
        int bestSteps = int.MaxValue;
        to = feet;
        side = Vector3.Zero;
        foreach (var s in sides)
        {
            int most = (int)MathF.Round((s.Y > 0 ? maxUp : maxSideways) / Step);
            for (int k = 1; k <= most && k < bestSteps; k++)
            {
                var at = feet + s * (k * Step);
                if (Inside(at, SolidLayers)) continue;
                bestSteps = k;
                to = at;
                side = s;
                break;
            }
        }
        return bestSteps != int.MaxValue;
    }
}
