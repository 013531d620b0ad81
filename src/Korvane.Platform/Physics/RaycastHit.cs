using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space.</summary>
    public Vector3 point;
    /// <summary>The surface normal at the hit, facing the caster.</summary>
    public Vector3 normal;
    /// <summary>Distance travelled along the cast direction.</summary>
    public float distance;
    /// <summary>The collider that was hit.</summary>
    public Collider collider;
    /// <summary>The transform of the hit collider's object.</summary>
    public Transform transform;
    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public Rigidbody? rigidbody;

    internal RaycastHit(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        collider = c;
        transform = c.transform;
        rigidbody = c.attachedRigidbody;
    }

    /// <summary>The hit collider's object.</summary>
    public readonly GameObject gameObject => collider.gameObject;
}
