/*
 * Describes a box by a local centre and full size; a setter calls GeometryChanged only when the
 * value differs. GetFrame gives the world pose, CreateShapes the scaled Jitter shape, while bounds
 * and closest points are computed straight from the transform.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>A box-shaped collider.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 boxCenter;
    private Vector3 boxSize = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center { get => boxCenter; set { if (boxCenter == value) return; boxCenter = value; GeometryChanged(); } }

    /// <summary>Full size of the box in the object's local space.</summary>
    public Vector3 size { get => boxSize; set { if (boxSize == value) return; boxSize = value; GeometryChanged(); } }

    internal override void GetFrame(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        position = t.TransformPoint(boxCenter);
        rotation = t.rotation;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        // Absolute values keep mirrored scales positive, and the floor keeps a flat box solid:
        // size (1, 0, 1) at scale 1 becomes 1 by 0.0001 by 1.
        var s = Vector3.Max(Vector3.Abs(boxSize * scale), new Vector3(1e-4f));
        into.Add(new ColliderBoxShape(this, JConv.J(s)));
    }

    internal override Bounds ComputeBounds() => Bounds.Transformed(new Bounds(boxCenter, boxSize), transform.localToWorldMatrix);

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        var local = t.InverseTransformPoint(position);
        var h = Vector3.Abs(boxSize) * 0.5f;
        var clamped = Vector3.Clamp(local, boxCenter - h, boxCenter + h);
        // An inside point comes back exactly as given, without rounding from the trip through
        // local space.
        return clamped == local ? position : t.TransformPoint(clamped);
    }
}
