using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private struct AllHit
    {
        public Collider Collider;
        public Vector3 Normal;
        public float Distance;
    }

    // Filter state of the running query; the delegates are made once so queries do not allocate.
    private int queryMask;
    private bool queryTriggers;
    private int queryStamp;
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.RayCastFilterPost rayCollect = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<AllHit> allHits = new();
    private readonly List<Collider> overlapResults = new();

    private void InitQueries()
    {
        rayPre = proxy => Accepts(proxy);
        rayPost = static r => !IsZero(r.Normal);
        rayCollect = CollectRayHit;
        sweepPre = proxy => Accepts(proxy);
        sweepPost = static r => r.Lambda > 0f && !IsZero(r.Normal);
    }

    private static bool IsZero(in JVector v) => v.X == 0f && v.Y == 0f && v.Z == 0f;

    private void BeginQuery(int layerMask, QueryTriggerInteraction q)
    {
        Flush();
        queryMask = layerMask;
        queryTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        queryStamp++;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        return ((1 << c.owner!.layer) & queryMask) != 0 && (queryTriggers || !c.isTrigger);
    }

    private static bool Normalise(ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        direction /= len;
        return true;
    }

    /// <summary>Nearest hit of a ray within a distance; rays starting inside a collider do not see it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (disposed || !Normalise(ref direction, maxDistance)) return false;
        BeginQuery(layerMask, q);
        IDynamicTreeProxy? proxy; JVector n; float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(JConv.J(origin), JConv.J(direction), rayPre, rayPost, out proxy, out n, out lambda)
            : tree.RayCast(JConv.J(origin), JConv.J(direction), maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new RaycastHit(cs.Owner, origin + direction * lambda, JConv.V(n), lambda);
        return true;
    }

    private bool CollectRayHit(DynamicTree.RayCastResult r)
    {
        if (IsZero(r.Normal) || r.Entity is not IColliderShape cs) return false;
        var c = cs.Owner;
        if (c.queryStamp == queryStamp)
        {
            // A mesh crossed more than once keeps its nearest face.
            for (int i = 0; i < allHits.Count; i++)
                if (allHits[i].Collider == c)
                {
                    if (r.Lambda < allHits[i].Distance) allHits[i] = new AllHit { Collider = c, Normal = JConv.V(r.Normal), Distance = r.Lambda };
                    break;
                }
            return false;
        }
        c.queryStamp = queryStamp;
        allHits.Add(new AllHit { Collider = c, Normal = JConv.V(r.Normal), Distance = r.Lambda });
        // Rejecting every hit keeps the tree walking the whole ray.
        return false;
    }

    /// <summary>One hit per collider the ray crosses within the distance, nearest first (ties by creation order).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (disposed || !Normalise(ref direction, maxDistance)) return Array.Empty<RaycastHit>();
        BeginQuery(layerMask, q);
        allHits.Clear();
        if (float.IsPositiveInfinity(maxDistance))
            tree.RayCast(JConv.J(origin), JConv.J(direction), rayPre, rayCollect, out _, out _, out _);
        else
            tree.RayCast(JConv.J(origin), JConv.J(direction), maxDistance, rayPre, rayCollect, out _, out _, out _);
        if (allHits.Count == 0) return Array.Empty<RaycastHit>();
        allHits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.id.CompareTo(b.Collider.id));
        var result = new RaycastHit[allHits.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var h = allHits[i];
            result[i] = new RaycastHit(h.Collider, origin + direction * h.Distance, h.Normal, h.Distance);
        }
        allHits.Clear();
        return result;
    }

    /// <summary>Sweeps a sphere along a direction: the first collider it touches, ignoring those it overlaps at the start.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (disposed || !(radius > 0f) || !Normalise(ref direction, maxDistance)) return false;
        BeginQuery(layerMask, q);
        var o = JConv.J(origin); var d = JConv.J(direction);
        IDynamicTreeProxy? proxy; JVector pointB; JVector n; float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out proxy, out _, out pointB, out n, out lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out n, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        // Jitter2's normal points from the sphere to the surface; hits report the surface's own normal.
        hit = new RaycastHit(cs.Owner, JConv.V(pointB), -JConv.V(n), lambda);
        return true;
    }

    /// <summary>Every collider that overlaps a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        if (disposed || !(radius >= 0f)) return Array.Empty<Collider>();
        BeginQuery(layerMask, q);
        var c = JConv.J(center);
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var support = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-6f));
        return Overlap(ref support, JQuaternion.Identity, c, box);
    }

    /// <summary>Every collider that overlaps a turned box given by centre and half sizes.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        if (disposed) return Array.Empty<Collider>();
        BeginQuery(layerMask, q);
        var h = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-6f));
        orientation = Quaternion.Normalize(orientation);
        var world = Bounds.Transformed(new Bounds(Vector3.Zero, h * 2f), Matrix4x4.CreateFromQuaternion(orientation));
        var c = JConv.J(center);
        var box = new JBoundingBox(c - JConv.J(world.extents), c + JConv.J(world.extents));
        var support = new SupportPrimitives.Box(JConv.J(h));
        return Overlap(ref support, JConv.J(orientation), c, box);
    }

    private Collider[] Overlap<T>(ref T support, JQuaternion orientation, JVector position, JBoundingBox box) where T : struct, ISupportMappable
    {
        candidates.Clear();
        tree.Query(candidates, box);
        overlapResults.Clear();
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Owner;
            if (c.queryStamp == queryStamp) continue;
            var body = shape.RigidBody;
            var bo = body.Orientation; var bp = body.Position;
            if (!NarrowPhase.Overlap(support, shape, orientation, bo, position, bp)) continue;
            c.queryStamp = queryStamp;
            overlapResults.Add(c);
        }
        candidates.Clear();
        if (overlapResults.Count == 0) return Array.Empty<Collider>();
        var result = overlapResults.ToArray();
        overlapResults.Clear();
        return result;
    }
}
