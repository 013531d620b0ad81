/*
 * Gives the physics code a sphere whose centre follows the object's transform. Shape creation,
 * bounds and closest-point queries all take their size from WorldRadius, so they agree for the
 * same scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>A sphere-shaped collider.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 sphereCenter;
    private float sphereRadius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 center { get => sphereCenter; set { if (sphereCenter == value) return; sphereCenter = value; GeometryChanged(); } }

    /// <summary>Radius in local units (scaled by the largest axis of the object's scale).</summary>
    public float radius { get => sphereRadius; set { if (sphereRadius == value) return; sphereRadius = value; GeometryChanged(); } }

    private float WorldRadius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // The largest absolute axis wins, so the sphere stays round and mirroring is harmless:
        // radius 0.5 at scale (1, -3, 2) gives 1.5. The floor keeps a zero radius or scale
        // positive.
        return MathF.Max(1e-4f, MathF.Abs(sphereRadius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override void GetFrame(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        position = t.TransformPoint(sphereCenter);
        rotation = t.rotation;
    }

    /// <summary>
    /// The shape gets only the radius; the centre offset is carried by GetFrame's position.
    /// </summary>
    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale) => into.Add(new ColliderSphereShape(this, WorldRadius(scale)));

    internal override Bounds ComputeBounds()
    {
        var t = transform;
        return new Bounds { center = t.TransformPoint(sphereCenter), extents = new Vector3(WorldRadius(t.lossyScale)) };
    }

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        var c = t.TransformPoint(sphereCenter);
        float r = WorldRadius(t.lossyScale);
        var d = position - c;
        float len = d.Length();
        // Points inside come back unchanged; outside, len exceeds the positive r, so the division
        // is never by zero.
        return len <= r ? position : c + d * (r / len);
    }
}
