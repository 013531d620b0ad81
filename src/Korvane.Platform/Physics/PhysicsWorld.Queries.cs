/*
 * Answers ray casts, sphere sweeps and overlap tests against the world's colliders. A query checks
 * its input, then calls BeginQuery, which flushes, stores the filter and takes a new stamp. The
 * list-based queries next gather candidates from a broadphase walk plus the loose boxes, filter
 * them through Accepts and run an exact test on each. Raycast instead keeps a single nearest hit
 * and compares it with the nearest loose box at the end. The filter, the stamp and the scratch
 * buffers are shared fields, so one query must finish before the next begins on the same world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A hit before it becomes a RaycastHit. The point is not stored, because CopyRayHits derives
    /// it from the ray and Distance.
    /// </summary>
    private struct AllHit
    {
        public Collider Collider;
        public Vector3 Normal;
        public float Distance;
    }

    // Filter state of the running query; the delegates are made once so queries do not allocate.
    private int queryMask;
    /// <summary>
    /// Already resolved from the caller's option and the global setting, so Accepts only reads a
    /// flag.
    /// </summary>
    private bool queryTriggers;
    /// <summary>
    /// Goes up by one per query. A collider carrying the current value already has its result,
    /// which gives one result per collider without a set to fill and clear.
    /// </summary>
    private int queryStamp;
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// Grows by doubling and keeps its size for later queries. Only the first allHitCount entries
    /// mean anything.
    /// </summary>
    private AllHit[] allHits = new AllHit[16];
    private int allHitCount;
    private readonly List<Collider> overlapResults = new();

    /// <summary>
    /// Has to run before the first Raycast that goes through Jitter2's tree, as both delegates are
    /// null until then. The pre filter reads the mask and trigger fields when it is called, so one
    /// delegate serves every query.
    /// </summary>
    private void InitQueries()
    {
        rayPre = proxy => Accepts(proxy);
        rayPost = static r => !IsZero(r.Normal);
    }

    /// <summary>
    /// An exact comparison without tolerance: a tiny normal still counts as a hit, only a normal of
    /// zero length marks one to drop.
    /// </summary>
    private static bool IsZero(in JVector v) => v.X == 0f && v.Y == 0f && v.Z == 0f;

    private void BeginQuery(int layerMask, QueryTriggerInteraction q)
    {
        // The flush comes before any tree is walked, so the walk sees what it applies.
        Flush();
        queryMask = layerMask;
        // UseGlobal follows queriesHitTriggers, Collide overrides it, and any other value leaves
        // triggers out.
        queryTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        queryStamp++;
    }

    /// <summary>
    /// The filter shared by the queries here. It reads the fields BeginQuery set, so calling it
    /// earlier would apply the previous query's mask.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        // The layer number is a bit position: layer 3 gives 1 << 3 = 8, so a mask of 12 (8 + 4)
        // accepts it and a mask of 4 does not. The collider must have an owner here.
        return ((1 << c.owner!.layer) & queryMask) != 0 && (queryTriggers || !c.isTrigger);
    }

    /// <summary>
    /// Makes the direction unit length, so that ray parameters are distances in world units: (0, 0,
    /// 5) becomes (0, 0, 1), and a hit at t = 3 lies 3 units away.
    /// </summary>
    private static bool Normalise(ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        // Written as a negated comparison so that a NaN length fails too. A distance of zero or
        // positive infinity is allowed; on refusal the direction is left as it was.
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
        bool found;
        if (UsesQueryTree)
        {
            var jo = JConv.J(origin); var jd = JConv.J(direction);
            // Lambda goes in as the search limit and comes out as the hit distance. An infinite
            // distance becomes float.MaxValue, so the limit is finite.
            proxy = null; n = default; lambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
            found = NearestInQueryTree(origin, direction, jo, jd, ref proxy, ref n, ref lambda);
            // The |= operator does not short-circuit, so bodies are tested even after a tree hit.
            // Lambda then already holds that hit's distance: with a tree hit at 5, a body at 3
            // replaces it and a body at 5 does not.
            found |= NearestOnBodies(jo, jd, lambda, ref proxy, ref n, ref lambda);
        }
        else
            found = float.IsPositiveInfinity(maxDistance)
                ? tree.RayCast(JConv.J(origin), JConv.J(direction), rayPre, rayPost, out proxy, out n, out lambda)
                : tree.RayCast(JConv.J(origin), JConv.J(direction), maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        // A nearest proxy that belongs to no collider counts as a miss.
        if (!found || proxy is not IColliderShape cs) found = false;
        // The search among loose boxes is limited by the hit already found, or by the full
        // distance if there is none. On equal distances the earlier hit stays.
        if (NearestLoose(origin, direction, found ? lambda : maxDistance, out var lc, out float lt, out var ln) && (!found || lt < lambda))
        {
            hit = new RaycastHit(lc!, origin + direction * lt, ln, lt);
            return true;
        }
        if (!found) return false;
        hit = new RaycastHit(((IColliderShape)proxy!).Owner, origin + direction * lambda, JConv.V(n), lambda);
        return true;
    }

    /// <summary>Jitter2's nearest ray cast, walked here over the query tree: the nearer child first, boxes the ray enters
    /// past the best hit so far skipped, each leaf tested by its shape's own ray cast; no delegate per leaf.</summary>
    // This and the next first run when a build has grown big, often in a stretch of frames too short for the runtime
    // to optimise them on its own: unoptimised, they cost more than the better tree saves.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private bool NearestInQueryTree(Vector3 origin, Vector3 direction, in JVector jo, in JVector jd, ref IDynamicTreeProxy? proxy,
        ref JVector normal, ref float lambda)
    {
        // Callers must have checked UsesQueryTree, since the query tree is null until one has been
        // built.
        var t = queryTree!.Tree;
        int root = t.Root;
        if (root == DynamicTree.NullNode) return false;
        var inv = SafeInverse(direction);
        bool found = false;
        int top = 0;
        // The root goes on the stack without a box test; its children are tested below.
        PushRay(ref top, root, 0f);
        while (top > 0)
        {
            --top;
            // A box entered past a hit found since it was pushed holds nothing nearer.
            if (rayEnter[top] > lambda + PruneSlack(lambda)) continue;
            ref readonly var node = ref t.Nodes[walkStack[top]];
            if (node.IsLeaf)
            {
                var s = ((QueryLeaf)node.Proxy!).Shape;
                // The cheap filter runs before the shape's ray cast. The negated comparison drops
                // ties and NaN as well, so the first of two equal hits stays. Every shape in this
                // tree that passes the filter must implement IRayCastable, or the cast throws.
                if (!Accepts(s) || !((IRayCastable)s).RayCast(jo, jd, out var sn, out float sl) || !(sl < lambda) || IsZero(sn)) continue;
                proxy = s; normal = sn; lambda = sl; found = true;
                continue;
            }
            // Recomputed at each inner node, because lambda shrinks with each hit and later boxes
            // can then be rejected before they are pushed.
            float reach = lambda + PruneSlack(lambda);
            bool l = SegmentSpan(t.Nodes[node.Left].ExpandedBox, origin, inv, reach, out float le, out _);
            bool r = SegmentSpan(t.Nodes[node.Right].ExpandedBox, origin, inv, reach, out float re, out _);
            if (l && r)
            {
                // The stack is last in, first out, so the farther child is pushed first and the
                // nearer one is walked first. With entries at 2 and 7, a hit at 4 in the nearer
                // child lets the farther one be dropped when popped, if the slack is under 3.
                if (le < re) { PushRay(ref top, node.Right, re); PushRay(ref top, node.Left, le); }
                else { PushRay(ref top, node.Left, le); PushRay(ref top, node.Right, re); }
            }
            else if (l) PushRay(ref top, node.Left, le);
            else if (r) PushRay(ref top, node.Right, re);
        }
        return found;
    }

    /// <summary>Whether a shape on a rigid body is hit nearer than <paramref name="bound"/> (the query tree does not hold
    /// them); tested as Jitter2's nearest ray cast tests a leaf.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private bool NearestOnBodies(in JVector origin, in JVector direction, float bound, ref IDynamicTreeProxy? proxy, ref JVector normal, ref float lambda)
    {
        bool found = false;
        foreach (var rb in bodies)
            foreach (var s in rb.body!.Shapes)
            {
                // Unlike the query tree walk, this skips a shape that has no ray cast.
                if (!Accepts(s) || s is not IRayCastable rc) continue;
                if (!rc.RayCast(origin, direction, out var sn, out float sl) || !(sl < bound) || IsZero(sn)) continue;
                // Bound is a private copy that tightens along with lambda. The ref arguments are
                // written only on a hit, so a miss leaves the caller's earlier hit intact.
                proxy = s; normal = sn; lambda = sl; bound = sl;
                found = true;
            }
        return found;
    }

    /// <summary>One hit per collider the ray crosses within the distance, nearest first (ties by creation order).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // The direction is passed by ref because CopyRayHits needs the normalised one to place the
        // points.
        int n = CollectRayHits(origin, ref direction, maxDistance, layerMask, q);
        if (n == 0) return Array.Empty<RaycastHit>();
        var result = new RaycastHit[n];
        CopyRayHits(origin, direction, result, n);
        return result;
    }

    /// <summary>Like <see cref="RaycastAll"/> but fills a caller's array with the nearest hits; returns how many it wrote.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The hits are sorted before the cut, so with 5 hits and room for 3 the nearest 3 are
        // written. Elements past the returned count are not touched.
        int n = Math.Min(CollectRayHits(origin, ref direction, maxDistance, layerMask, q), results.Length);
        CopyRayHits(origin, direction, results, n);
        return n;
    }

    /// <summary>
    /// Also ends the query: it clears all collected hits, not just the n copied, so it must run
    /// even when the caller's array is too short for them.
    /// </summary>
    private void CopyRayHits(Vector3 origin, Vector3 direction, RaycastHit[] into, int n)
    {
        for (int i = 0; i < n; i++)
        {
            ref readonly var h = ref allHits[i];
            into[i] = new RaycastHit(h.Collider, origin + direction * h.Distance, h.Normal, h.Distance);
        }
        // Drop the references so the scratch buffer keeps no destroyed collider alive.
        Array.Clear(allHits, 0, allHitCount);
        allHitCount = 0;
    }

    /// <summary>Fills <see cref="allHits"/> with one hit per crossed collider, sorted; boxes are tested in closed form.</summary>
    private int CollectRayHits(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // Reset before the early return, so a refused query reports no leftover hits.
        allHitCount = 0;
        if (disposed || !Normalise(ref direction, maxDistance)) return 0;
        BeginQuery(layerMask, q);
        // These candidates only may be hit: the walk chooses by bounding box, and the loop below
        // makes the exact test.
        WalkRay(origin, SafeInverse(direction), maxDistance, candidates);
        AddLooseCandidates(candidates);
        var jo = JConv.J(origin); var jd = JConv.J(direction);
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy)) continue;
            if (!RayShape(proxy, origin, direction, jo, jd, maxDistance, out float t, out var normal)) continue;
            AddRayHit(((IColliderShape)proxy).Owner, normal, t);
        }
        candidates.Clear();
        // Insertion sort: a handful of hits, and no comparison delegate.
        for (int i = 1; i < allHitCount; i++)
        {
            // Distances 2, 5, 3 show a step: 3 is lifted out, 5 moves one place right, and 3 lands
            // between them.
            var h = allHits[i];
            int j = i - 1;
            while (j >= 0 && Before(h, allHits[j])) { allHits[j + 1] = allHits[j]; j--; }
            allHits[j + 1] = h;
        }
        return allHitCount;
    }

    /// <summary>Where a ray meets one shape within the distance; boxes in closed form.</summary>
    private static bool RayShape(IDynamicTreeProxy proxy, Vector3 origin, Vector3 direction, in JVector jo, in JVector jd, float maxDistance,
        out float t, out Vector3 normal)
    {
        if (proxy is ColliderBoxShape box)
        {
            // The ray is brought into the box's own frame, where the box is axis-aligned. The
            // conjugate undoes a unit rotation, and as rotation keeps lengths, t needs no
            // conversion; only the normal is turned back. An unturned box skips the quaternion
            // work.
            box.Owner.ShapePose(box, out var pos, out var rot, out bool turned);
            var inv = Quaternion.Conjugate(rot);
            var o = turned ? Vector3.Transform(origin - pos, inv) : origin - pos;
            var d = turned ? Vector3.Transform(direction, inv) : direction;
            if (!FastShapes.RayBox(o, d, box.Half, maxDistance, out t, out var local)) { normal = default; return false; }
            normal = turned ? Vector3.Transform(local, rot) : local;
            return true;
        }
        normal = default;
        if (proxy is not IRayCastable rc || !rc.RayCast(jo, jd, out var jn, out t)) { t = 0f; return false; }
        // A hit at exactly the maximum distance is dropped here. Both out values matter only when
        // the method returns true.
        if (IsZero(jn) || !(t < maxDistance)) return false;
        normal = JConv.V(jn);
        return true;
    }

    /// <summary>
    /// Equal distances fall back to the collider id. With one hit per collider this fixes a full
    /// order, whatever order the tree gave the candidates in.
    /// </summary>
    private static bool Before(in AllHit a, in AllHit b) => a.Distance != b.Distance ? a.Distance < b.Distance : a.Collider.id < b.Collider.id;

    private void AddRayHit(Collider c, Vector3 normal, float t)
    {
        // The stamp says whether this collider has an entry, so the linear search runs only for
        // repeated hits, such as a second shape of the same collider.
        if (c.queryStamp == queryStamp)
        {
            // A mesh crossed more than once keeps its nearest face.
            for (int i = 0; i < allHitCount; i++)
                if (allHits[i].Collider == c)
                {
                    if (t < allHits[i].Distance) allHits[i] = new AllHit { Collider = c, Normal = normal, Distance = t };
                    return;
                }
            return;
        }
        c.queryStamp = queryStamp;
        // Doubles the buffer when full, from 16 to 32 and so on, keeping the entries already
        // collected.
        if (allHitCount == allHits.Length) Array.Resize(ref allHits, allHitCount * 2);
        allHits[allHitCount++] = new AllHit { Collider = c, Normal = normal, Distance = t };
    }

    /// <summary>Sweeps a sphere along a direction: the first collider it touches, ignoring those it overlaps at the start.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        // The negated test refuses a NaN radius along with zero and negative ones.
        if (disposed || !(radius > 0f) || !Normalise(ref direction, maxDistance)) return false;
        BeginQuery(layerMask, q);
        // Candidates from the box around the whole sweep; casts are short (ground probes), so this beats a tree sweep.
        float reach = MathF.Min(maxDistance, 1e4f);
        var end = origin + direction * reach;
        // Reach is capped at 10,000, which keeps this box finite for an unlimited cast and also
        // means nothing farther is found. From the origin along +X with radius 0.5, the box runs
        // from -0.5 to 10000.5 in X and from -0.5 to 0.5 in Y and Z.
        var lo = Vector3.Min(origin, end) - new Vector3(radius);
        var hi = Vector3.Max(origin, end) + new Vector3(radius);
        candidates.Clear();
        WalkBox(new JBoundingBox(JConv.J(lo), JConv.J(hi)), candidates);
        AddLooseCandidates(candidates);
        var support = new SupportPrimitives.Sphere(radius);
        var jo = JConv.J(origin); var jd = JConv.J(direction);
        var identity = JQuaternion.Identity;
        Collider? best = null; float bestT = float.PositiveInfinity; Vector3 bestPoint = default, bestNormal = default;
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            var owner = ((IColliderShape)proxy).Owner;
            var wb = shape.WorldBoundingBox;
            // A cheap rejection before the exact sweep: the sphere is shrunk to its centre and the
            // box grown by the radius. This can let a near miss at a corner through but loses no
            // real hit. It also skips what starts past the best hit so far. Loose boxes go
            // straight to the exact test, which takes its pose from ShapePose.
            if (!owner.loose && !SegmentHitsBox(origin, direction, MathF.Min(reach, bestT), JConv.V(wb.Min) - new Vector3(radius), JConv.V(wb.Max) + new Vector3(radius))) continue;
            float t; Vector3 point, normal;
            if (shape is ColliderBoxShape box)
            {
                owner.ShapePose(box, out var pos, out var rot, out _);
                var inv = Quaternion.Conjugate(rot);
                var o = Vector3.Transform(origin - pos, inv);
                var d = Vector3.Transform(direction, inv);
                if (!FastShapes.SweepSphereBox(o, d, radius, box.Half, reach, out t, out var local)) continue;
                // Local is the contact point in the box's frame, so this vector runs from it to
                // the sphere's centre. For a box of half size 1 and a sphere of radius 0.5 coming
                // along +X from -5, t is 3.5, the centre is at -1.5, the contact at -1, and the
                // normal comes out as -X.
                var n = o + d * t - local;
                // When the centre lies on the contact point there is no direction to normalise, so
                // the normal faces back along the sweep.
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
                point = Vector3.Transform(local, rot) + pos;
                normal = Vector3.Transform(n, rot);
            }
            else
            {
                if (!shape.Sweep(support, identity, jo, jd, out _, out var pb, out var jn, out t)) continue;
                // A sweep parameter of zero or less means contact at the start, which this cast
                // ignores; contacts past the reach are dropped as well.
                if (!(t > 0f) || t > reach || IsZero(jn)) continue;
                point = JConv.V(pb);
                // Negated to agree with the box case, where the normal points from the collider
                // towards the sphere.
                normal = -JConv.V(jn);
            }
            // A tie goes to the lower id, so the result does not depend on candidate order.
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
        // The span [t0, t1] is the part of the segment inside the slabs checked so far. With
        // origin 0, direction +X and a slab from 2 to 4, a length of 10 leaves [2, 4], while a
        // length of 1 gives t0 = 2 > t1 = 1 and a miss. A start inside the box counts as a hit,
        // and so does mere touching.
        float t0 = 0f, t1 = length;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            // Nearly parallel to this pair of faces, the segment cannot enter or leave through
            // them, so the origin itself must lie between them. This also avoids dividing by about
            // zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo[i] || oi > hi[i]) return false;
                continue;
            }
            float inv = 1f / di;
            float a = (lo[i] - oi) * inv, b = (hi[i] - oi) * inv;
            // With a negative direction the high face is met first, so the two are swapped to keep
            // entry before exit.
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Every collider that overlaps a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
        => OverlapResults(CollectSphereOverlaps(center, radius, layerMask, q));

    /// <summary>Like <see cref="OverlapSphere"/> but fills a caller's array; returns how many it wrote.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction q)
    {
        // Checked before collecting, so a null array throws before any query state changes.
        ArgumentNullException.ThrowIfNull(results);
        return CopyOverlaps(CollectSphereOverlaps(center, radius, layerMask, q), results);
    }

    /// <summary>Every collider that overlaps a turned box given by centre and half sizes.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
        => OverlapResults(CollectBoxOverlaps(center, halfExtents, orientation, layerMask, q));

    /// <summary>Like <see cref="OverlapBox"/> but fills a caller's array; returns how many it wrote.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CopyOverlaps(CollectBoxOverlaps(center, halfExtents, orientation, layerMask, q), results);
    }

    private int CollectSphereOverlaps(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        overlapResults.Clear();
        // A radius of zero is allowed and acts as a point test; negative and NaN radii find
        // nothing.
        if (disposed || !(radius >= 0f)) return 0;
        BeginQuery(layerMask, q);
        var c = JConv.J(center);
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        // The lower limit gives the narrow phase a sphere of some size even for radius zero. Box
        // colliders use the unclamped radius.
        var support = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-6f));
        // The sphere travels as an OrientedBox whose half sizes all equal the radius; the final
        // true tells Overlap to read it as a sphere.
        return Overlap(ref support, JQuaternion.Identity, c, box, new OrientedBox(center, Quaternion.Identity, new Vector3(radius)), true);
    }

    private int CollectBoxOverlaps(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        overlapResults.Clear();
        if (disposed) return 0;
        BeginQuery(layerMask, q);
        // Signs are ignored and flat sizes get a minimal thickness: (-1, 0, 2) becomes (1,
        // 0.000001, 2).
        var h = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-6f));
        orientation = Quaternion.Normalize(orientation);
        // Finds the axis-aligned box around the turned one for the tree walk. Half sizes of 1
        // turned 45 degrees about Y reach about 1.414 in X and Z. Bounds takes full sizes, hence
        // the doubling.
        var world = Bounds.Transformed(new Bounds(Vector3.Zero, h * 2f), Matrix4x4.CreateFromQuaternion(orientation));
        var c = JConv.J(center);
        var box = new JBoundingBox(c - JConv.J(world.extents), c + JConv.J(world.extents));
        var support = new SupportPrimitives.Box(JConv.J(h));
        return Overlap(ref support, JConv.J(orientation), c, box, new OrientedBox(center, orientation, h), false);
    }

    private Collider[] OverlapResults(int n)
    {
        if (n == 0) return Array.Empty<Collider>();
        // The caller gets its own array, since the shared list is emptied and reused.
        var result = overlapResults.ToArray();
        overlapResults.Clear();
        return result;
    }

    private int CopyOverlaps(int n, Collider[] into)
    {
        // If the array is too short, the colliders kept are the first in walk order, not the
        // nearest.
        n = Math.Min(n, into.Length);
        for (int i = 0; i < n; i++) into[i] = overlapResults[i];
        // Emptied even when some results did not fit, so the list holds no colliders between
        // queries.
        overlapResults.Clear();
        return n;
    }

    /// <summary>Fills <see cref="overlapResults"/> in tree order; boxes against boxes and spheres are tested in closed form.</summary>
    private int Overlap<T>(ref T support, JQuaternion orientation, JVector position, JBoundingBox box, in OrientedBox query, bool sphere)
        where T : struct, ISupportMappable
    {
        WalkBox(box, candidates);
        AddLooseCandidates(candidates);
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Owner;
            // The stamp is set only after a touch, so when one shape of a collider misses, its
            // other shapes are still tested.
            if (c.queryStamp == queryStamp) continue;
            bool touches;
            if (shape is ColliderBoxShape target)
            {
                c.ShapePose(target, out var bpos, out var br, out bool turned);
                if (sphere)
                {
                    // The sphere's centre is taken into the box's frame; the sphere looks the same
                    // from any angle, so only its centre needs turning.
                    var local = turned ? Vector3.Transform(query.C - bpos, Quaternion.Conjugate(br)) : query.C - bpos;
                    touches = FastShapes.SphereBox(local, query.H.X, target.Half);
                }
                else touches = FastShapes.BoxBox(query, new OrientedBox(bpos, br, target.Half));
            }
            else
            {
                // These shapes are placed by their rigid body's pose, so they must be attached to
                // one.
                var body = shape.RigidBody;
                touches = NarrowPhase.Overlap(support, shape, orientation, body.Orientation, position, body.Position);
            }
            if (!touches) continue;
            c.queryStamp = queryStamp;
            overlapResults.Add(c);
        }
        candidates.Clear();
        return overlapResults.Count;
    }
}
