using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for, so broadphase hits map back without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>Half sizes, kept here so the closed-form tests read no shape state of Jitter2's.</summary>
    public readonly System.Numerics.Vector3 Half = JConv.V(size) * 0.5f;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The convex hull of a mesh's points, answering exactly as Jitter2's point cloud of the same points does. A point
/// cloud measures its mass by tessellating the hull when it is made (about 30 µs); a loaded build makes thousands of
/// hulls of the same few meshes, so they share one measured cloud per mesh and scale and read their mass and bounds from it.
/// </summary>
internal sealed class ColliderHullShape : RigidBodyShape, IColliderShape
{
    public ColliderHullShape(Collider owner, HullGeometry hull)
    {
        Owner = owner;
        Hull = hull;
        UpdateWorldBoundingBox(0f);
    }

    public Collider Owner { get; }

    /// <summary>Shared with every hull of the same points.</summary>
    public HullGeometry Hull { get; }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        Hull.Support.SupportMap(direction, out result);
        result += Hull.Shift;
    }

    public override void GetCenter(out JVector point) => point = Hull.Center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
        => Hull.Measured.CalculateBoundingBox(orientation, position, out box);

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
        => Hull.Measured.CalculateMassInertia(out inertia, out com, out mass);
}

/// <summary>What every hull of one point set shares: the measured point cloud and its support map.</summary>
internal sealed class HullGeometry
{
    /// <summary>Never attached to a body: only its measured mass, centre and bounds are read.</summary>
    public readonly PointCloudShape Measured;
    public VertexSupportMap Support;
    public readonly JVector Shift;
    public readonly JVector Center;

    /// <summary>Throws as Jitter2's point cloud does for no points or points without volume.</summary>
    public HullGeometry(ReadOnlySpan<JVector> vertices)
    {
        Measured = new PointCloudShape(vertices);
        Support = new VertexSupportMap(vertices);
        Shift = Measured.Shift;
        Measured.GetCenter(out Center);
    }
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// Front faces only, edges included: Jitter2's own test takes the strict inside, so a ray exactly along the
    /// shared diagonal of a quad (common on a grid) would slip between its two triangles.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var t = ref Mesh.Indices[Index];
        var v = Mesh.Vertices;
        JVector a = v[t.IndexA], b = v[t.IndexB], c = v[t.IndexC];
        var n = JVector.Cross(b - a, c - a);
        float denom = JVector.Dot(direction, n);
        if (!(denom < 0f)) return false;
        float k = JVector.Dot(a - origin, n) / denom;
        if (k < 0f) return false;
        var p = origin + direction * k;
        float eps = -1e-6f * n.LengthSquared();
        if (JVector.Dot(JVector.Cross(b - a, p - a), n) < eps) return false;
        if (JVector.Dot(JVector.Cross(c - b, p - b), n) < eps) return false;
        if (JVector.Dot(JVector.Cross(a - c, p - c), n) < eps) return false;
        normal = JVector.Normalize(n);
        lambda = k;
        return true;
    }
}

/// <summary>A shape placed off a rigid body's origin (a collider with a centre, or on a child object).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}
