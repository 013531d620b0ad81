using Jitter2;

namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Below this speed a body counts as resting, so static friction applies; above it dynamic friction does.</summary>
    private const float RestingSpeed = 0.1f;

    /// <summary>
    /// Jitter2 keeps one friction and restitution per contact, taken from the larger of the two bodies' values. Before the
    /// solver runs, every contact of an awake body gets the value that the two colliders' materials combine to instead.
    /// </summary>
    private void ApplySurfaces(TimeStep step)
    {
        foreach (var rb in bodies)
        {
            var body = rb.body!;
            if (!body.IsActive) continue;
            bool sliding = body.Velocity.LengthSquared() > RestingSpeed * RestingSpeed;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                ulong k1 = data.Key.Key1, k2 = data.Key.Key2;
                var a = ColliderOf(arbiter.Body1, k1, k2);
                var b = ColliderOf(arbiter.Body2, k1, k2);
                if (a == null || b == null) continue;
                var ma = a.Surface; var mb = b.Surface;
                data.Friction = MathF.Max(0f, sliding
                    ? PhysicMaterial.Combine(ma.dynamicFriction, ma.frictionCombine, mb.dynamicFriction, mb.frictionCombine)
                    : PhysicMaterial.Combine(ma.staticFriction, ma.frictionCombine, mb.staticFriction, mb.frictionCombine));
                data.Restitution = Math.Clamp(PhysicMaterial.Combine(ma.bounciness, ma.bounceCombine, mb.bounciness, mb.bounceCombine), 0f, 1f);
            }
        }
    }
}
