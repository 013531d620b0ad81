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
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<AllHit> allHits = new();
    private readonly List<Collider> overlapResults = new();

    private void InitQueries()
    {
        rayPre = proxy => Accepts(proxy);
        rayPost = static r => !IsZero(r.Normal);
        rayCollect = CollectRayHit;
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
        // Candidates from the box around the whole sweep; casts are short (ground probes), so this beats a tree sweep.
        float reach = MathF.Min(maxDistance, 1e4f);
        var end = origin + direction * reach;
        var lo = Vector3.Min(origin, end) - new Vector3(radius);
        var hi = Vector3.Max(origin, end) + new Vector3(radius);
        candidates.Clear();
        tree.Query(candidates, new JBoundingBox(JConv.J(lo), JConv.J(hi)));
        var support = new SupportPrimitives.Sphere(radius);
        var jo = JConv.J(origin); var jd = JConv.J(direction);
        var identity = JQuaternion.Identity;
        Collider? best = null; float bestT = float.PositiveInfinity; Vector3 bestPoint = default, bestNormal = default;
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            var owner = ((IColliderShape)proxy).Owner;
            var wb = shape.WorldBoundingBox;
            if (!SegmentHitsBox(origin, direction, MathF.Min(reach, bestT), JConv.V(wb.Min) - new Vector3(radius), JConv.V(wb.Max) + new Vector3(radius))) continue;
            float t; Vector3 point, normal;
            if (shape is ColliderBoxShape box)
            {
                var body = box.RigidBody;
                var rot = JConv.Q(body.Orientation); var inv = Quaternion.Conjugate(rot); var pos = JConv.V(body.Position);
                var o = Vector3.Transform(origin - pos, inv);
                var d = Vector3.Transform(direction, inv);
                if (!FastShapes.SweepSphereBox(o, d, radius, JConv.V(box.Size) * 0.5f, reach, out t, out var local)) continue;
                var n = o + d * t - local;
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
                point = Vector3.Transform(local, rot) + pos;
                normal = Vector3.Transform(n, rot);
            }
            else
            {
                if (!shape.Sweep(support, identity, jo, jd, out _, out var pb, out var jn, out t)) continue;
                if (!(t > 0f) || t > reach || IsZero(jn)) continue;
                point = JConv.V(pb);
                normal = -JConv.V(jn);
            }
            if (t < bestT || (t == bestT && best != null && owner.id < best.id))
            {
                best = owner; bestT = t; bestPoint = point; bestNormal = normal;
            }
        }
        candidates.Clear();
        if (best == null) return false;
        hit = new RaycastHit(best, bestPoint, bestNormal, bestT);
        return true;
    }

    /// <summary>Slab test of a segment (origin, unit direction, length) against an axis-aligned box.</summary>
    private static bool SegmentHitsBox(Vector3 o, Vector3 d, float length, Vector3 lo, Vector3 hi)
    {
        float t0 = 0f, t1 = length;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo[i] || oi > hi[i]) return false;
                continue;
            }
            float inv = 1f / di;
            float a = (lo[i] - oi) * inv, b = (hi[i] - oi) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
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
        return Overlap(ref support, JQuaternion.Identity, c, box, center, Quaternion.Identity, new Vector3(radius), true);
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
        return Overlap(ref support, JConv.J(orientation), c, box, center, orientation, h, false);
    }

    private Collider[] Overlap<T>(ref T support, JQuaternion orientation, JVector position, JBoundingBox box,
        Vector3 centre, Quaternion rotation, Vector3 size, bool sphere) where T : struct, ISupportMappable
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
            bool touches;
            if (shape is ColliderBoxShape target)
            {
                var br = JConv.Q(bo); var bpos = JConv.V(bp); var half = JConv.V(target.Size) * 0.5f;
                touches = sphere
                    ? FastShapes.SphereBox(Vector3.Transform(centre - bpos, Quaternion.Conjugate(br)), size.X, half)
                    : FastShapes.BoxBox(centre, rotation, size, bpos, br, half);
            }
            else touches = NarrowPhase.Overlap(support, shape, orientation, bo, position, bp);
            if (!touches) continue;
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
