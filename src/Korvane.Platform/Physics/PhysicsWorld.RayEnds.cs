using System.Numerics;
using Jitter2.Collision;

namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Aim rays run 100 m through a build, so listing every crossed collider costs in proportion to the build, while the
    // aim mostly wants one end of that list. These walks give the same hit the list would have first or last (same
    // tests, same order of ties) and skip the parts of the tree that cannot hold a better one.

    /// <summary>The hit <see cref="RaycastAll"/> would list first, among the colliders <paramref name="where"/> accepts
    /// (all when null).</summary>
    public bool RaycastFirst(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        Predicate<Collider>? where, QueryTriggerInteraction q) => RayEnd(origin, direction, out hit, maxDistance, layerMask, where, q, last: false);

    /// <summary>The hit <see cref="RaycastAll"/> would list last, among the colliders <paramref name="where"/> accepts
    /// (all when null).</summary>
    public bool RaycastLast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        Predicate<Collider>? where, QueryTriggerInteraction q) => RayEnd(origin, direction, out hit, maxDistance, layerMask, where, q, last: true);

    // Slack on the pruning bound: a shape's hit lies inside its tree box, but the two are computed differently.
    private static float PruneSlack(float t) => 1e-3f + 1e-4f * MathF.Abs(t);

    private bool RayEnd(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        Predicate<Collider>? where, QueryTriggerInteraction q, bool last)
    {
        hit = default;
        if (disposed || !Normalise(ref direction, maxDistance)) return false;
        BeginQuery(layerMask, q);
        var inv = SafeInverse(direction);
        var jo = JConv.J(origin); var jd = JConv.J(direction);
        Collider? best = null; float bestT = last ? float.NegativeInfinity : float.PositiveInfinity; Vector3 bestN = default;

        void Consider(IDynamicTreeProxy proxy, ref Collider? best, ref float bestT, ref Vector3 bestN)
        {
            if (!Accepts(proxy)) return;
            var c = ((IColliderShape)proxy).Owner;
            if (where != null && !where(c)) return;
            if (last && c.queryStamp == queryStamp) return;
            if (!RayShape(proxy, origin, direction, jo, jd, maxDistance, out float t, out var n)) return;
            // The list keeps one hit per collider, its nearest shape's: the far end must know all of a mesh's shapes.
            if (last && c.shapes.Count > 1)
            {
                c.queryStamp = queryStamp;
                foreach (var s in c.shapes)
                {
                    if (s == proxy || !TreeBoxOf(s, out var box)) continue;
                    if (!SegmentTouches(box, origin, inv, maxDistance)) continue;
                    if (RayShape(s, origin, direction, jo, jd, maxDistance, out float ts, out var ns) && ts < t) { t = ts; n = ns; }
                }
            }
            bool better = best == null || (last
                ? t > bestT || (t == bestT && c.id > best.id)
                : t < bestT || (t == bestT && c.id < best.id));
            if (!better) return;
            best = c; bestT = t; bestN = n;
        }

        foreach (var c in looseBoxes) Consider(c.shapes[0], ref best, ref bestT, ref bestN);
        if (UsesQueryTree)
            foreach (var rb in bodies)
                foreach (var s in rb.body!.Shapes)
                {
                    var wb = s.WorldBoundingBox;
                    if (SegmentTouches(new TreeBox(in wb), origin, inv, maxDistance)) Consider(s, ref best, ref bestT, ref bestN);
                }
        var walked = WalkTree;
        int root = walked.Root;
        // Each box is tested once, when its parent is taken: the stack keeps where the segment enters and leaves it.
        if (root != DynamicTree.NullNode && SegmentSpan(walked.Nodes[root].ExpandedBox, origin, inv, maxDistance, out float re0, out float rx0))
        {
            int top = 0;
            PushSpan(ref top, root, re0, rx0);
            while (top > 0)
            {
                --top;
                float enter = rayEnter[top], exit = rayExit[top];
                ref readonly var node = ref walked.Nodes[walkStack[top]];
                if (best != null && (last ? exit < bestT - PruneSlack(bestT) : enter > bestT + PruneSlack(bestT))) continue;
                if (node.IsLeaf) { Consider(ShapeOf(node.Proxy!), ref best, ref bestT, ref bestN); continue; }
                // The child nearer the end sought is walked first, so the bound tightens early.
                bool l = SegmentSpan(walked.Nodes[node.Left].ExpandedBox, origin, inv, maxDistance, out float le, out float lx);
                bool r = SegmentSpan(walked.Nodes[node.Right].ExpandedBox, origin, inv, maxDistance, out float re, out float rx);
                bool leftFirst = last ? lx >= rx : le <= re;
                if (leftFirst)
                {
                    if (r) PushSpan(ref top, node.Right, re, rx);
                    if (l) PushSpan(ref top, node.Left, le, lx);
                }
                else
                {
                    if (l) PushSpan(ref top, node.Left, le, lx);
                    if (r) PushSpan(ref top, node.Right, re, rx);
                }
            }
        }
        if (best == null) return false;
        hit = new RaycastHit(best, origin + direction * bestT, bestN, bestT);
        return true;
    }
}
