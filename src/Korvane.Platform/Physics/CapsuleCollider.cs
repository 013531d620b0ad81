/*
 * Keeps a capsule as centre, radius, total height and local axis, and turns it into world space on
 * demand. WorldSize applies the scale to get a radius and half the length of the inner segment;
 * both CreateShapes and Segment go through it, so the physics shape, the bounds and the closest
 * point agree on size. Setters call GeometryChanged only on a real change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>A capsule-shaped collider: a cylinder with half-sphere caps, its total height along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// Shapes are built along y, so these turn +y onto +x and +y onto +z.
    /// </summary>
    private static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    private static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    private Vector3 capCenter;
    private float capRadius = 0.5f;
    private float capHeight = 2f;
    private int capDirection = 1;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 center { get => capCenter; set { if (capCenter == value) return; capCenter = value; GeometryChanged(); } }

    /// <summary>Radius of the caps and the cylinder.</summary>
    public float radius { get => capRadius; set { if (capRadius == value) return; capRadius = value; GeometryChanged(); } }

    /// <summary>Total height, caps included.</summary>
    public float height { get => capHeight; set { if (capHeight == value) return; capHeight = value; GeometryChanged(); } }

    /// <summary>The local axis of the height: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => capDirection;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "Capsule direction is 0, 1 or 2.");
            if (capDirection == value) return;
            capDirection = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Height scales with the capsule's own axis and radius with the larger of the other two. With
    /// the default sizes, scale (1, 3, 1) gives r 0.5 and halfSegment 3 - 0.5 = 2.5.
    /// </summary>
    private void WorldSize(Vector3 scale, out float r, out float halfSegment)
    {
        var s = Vector3.Abs(scale);
        float axis = capDirection == 0 ? s.X : capDirection == 2 ? s.Z : s.Y;
        float radial = capDirection == 0 ? MathF.Max(s.Y, s.Z) : capDirection == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        r = MathF.Max(1e-4f, MathF.Abs(capRadius) * radial);
        // Stops at 0 when the caps use up the height: at scale (2, 1, 2) the default r is 1 and 1
        // - 1 leaves no segment, so CreateShapes adds a sphere.
        halfSegment = MathF.Max(0f, MathF.Abs(capHeight) * axis * 0.5f - r);
    }

    private Quaternion AxisRotation => capDirection == 0 ? YToX : capDirection == 2 ? YToZ : Quaternion.Identity;

    internal override void GetFrame(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        position = t.TransformPoint(capCenter);
        // The right-hand factor acts first, so the axis turn happens in local space before the
        // object's rotation.
        rotation = capDirection == 1 ? t.rotation : t.rotation * AxisRotation;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        WorldSize(scale, out float r, out float half);
        into.Add(half > 0 ? new ColliderCapsuleShape(this, r, half * 2f) : new ColliderSphereShape(this, r));
    }

    private void Segment(out Vector3 a, out Vector3 b, out float r)
    {
        var t = transform;
        WorldSize(t.lossyScale, out r, out float half);
        GetFrame(out var c, out var rot);
        var axis = Vector3.Transform(Vector3.UnitY, rot) * half;
        a = c - axis;
        b = c + axis;
    }

    internal override Bounds ComputeBounds()
    {
        Segment(out var a, out var b, out float r);
        var bb = new Bounds();
        bb.SetMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        return bb;
    }

    /// <inheritdoc />
    public override Vector3 ClosestPoint(Vector3 position)
    {
        Segment(out var a, out var b, out float r);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Projects the point onto the segment, clamped to its ends; a sphere-like capsule has zero
        // length, and k = 0 avoids dividing by it.
        float k = len2 > 0 ? Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0f, 1f) : 0f;
        var q = a + ab * k;
        var d = position - q;
        float len = d.Length();
        // Past this test len exceeds r, which is at least 0.0001, so the division is never by
        // zero.
        return len <= r ? position : q + d * (r / len);
    }
}
