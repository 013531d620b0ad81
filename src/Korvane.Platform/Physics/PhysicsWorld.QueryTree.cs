using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>A leaf of the query tree: stands for one static shape, whose own tree pointer belongs to Jitter2's tree.
/// Only our own walks read the query tree, so a leaf offers none of Jitter2's ray or sweep tests.</summary>
internal sealed class QueryLeaf(RigidBodyShape shape) : IDynamicTreeProxy
{
    public readonly RigidBodyShape Shape = shape;
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => Shape.WorldBoundingBox;
}

/// <summary>A broadphase tree of static shapes that only queries walk: no pairs, no simulation.</summary>
internal sealed class QueryTree
{
    public readonly DynamicTree Tree = new(static (_, _) => false);
    private readonly Dictionary<RigidBodyShape, QueryLeaf> leaves;

    // Sized for the shapes it will hold, so a big build does not grow the table (and the heap) in steps.
    public QueryTree(int capacity) => leaves = new(capacity, ReferenceEqualityComparer.Instance);

    public int Count => leaves.Count;

    public void Add(RigidBodyShape s)
    {
        if (leaves.ContainsKey(s)) return;
        var leaf = new QueryLeaf(s);
        leaves.Add(s, leaf);
        Tree.AddProxy(leaf, false);
    }

    public void Remove(RigidBodyShape s)
    {
        if (leaves.Remove(s, out var leaf)) Tree.RemoveProxy(leaf);
    }

    public void Moved(RigidBodyShape s)
    {
        if (leaves.TryGetValue(s, out var leaf)) Tree.Update(leaf);
    }

    public bool TryLeaf(RigidBodyShape s, out QueryLeaf leaf) => leaves.TryGetValue(s, out leaf!);
}

public sealed partial class PhysicsWorld
{
    // Jitter2's tree grows with the build's history (a load inserts pieces in the order they were saved, building adds
    // them one by one), and reinserting its leaves a slice at a time never gets it near a tree built from empty. So a
    // big world gets a second tree of its static shapes, built from empty in seeded random order, a slice a step, while
    // queries go on walking the old one, and queries switch to it once it holds every static shape. The few shapes on
    // rigid bodies move every step; queries test them directly. Jitter2 keeps its own tree for the simulation.
    private QueryTree? queryTree, nextQueryTree;
    private IDynamicTreeProxy[] pendingShapes = Array.Empty<IDynamicTreeProxy>();
    private readonly HashSet<RigidBodyShape> droppedPending = new(ReferenceEqualityComparer.Instance);
    private int pendingCount, pendingAt;

    // Its own random source, so a build goes the same way in every run of the same session.
    private readonly Random treeRandom = new(20240611);

    /// <summary>Shapes a step puts into the tree being built. Each costs 2-9 µs (more as the tree grows and falls out of
    /// the caches), so a step pays at most about 5 ms however big the build; 128,000 shapes take 250 steps (5 s).</summary>
    internal const int ShapesPerStep = 512;

    /// <summary>With more rigid bodies than this, testing their shapes one by one costs more than the old tree's walk.</summary>
    internal const int MostBodiesForQueryTree = 32;

    /// <summary>Makes queries walk Jitter2's tree even when a query tree is ready, so tests can compare the two.</summary>
    internal bool WalkJitterTree { get; set; }

    /// <summary>Whether queries walk the query tree now (for tests and benchmarks).</summary>
    internal bool UsesQueryTree => queryTree != null && !WalkJitterTree && bodies.Count <= MostBodiesForQueryTree;

    /// <summary>Sum of the box areas of Jitter2's own tree, for comparison with <see cref="TreeCost"/>.</summary>
    internal double JitterTreeCost => tree.CalculateCost();

    /// <summary>Whether a query tree is being built.</summary>
    internal bool BuildingQueryTree => nextQueryTree != null;

    /// <summary>Sum of the box areas of the tree queries walk (Jitter2's measure of how well it groups leaves).</summary>
    internal double TreeCost => UsesQueryTree ? queryTree!.Tree.CalculateCost() : tree.CalculateCost();

    private static bool IsStaticShape(IDynamicTreeProxy p) =>
        p is RigidBodyShape s && p is IColliderShape cs && cs.Owner.inWorld && cs.Owner.carrier == null && !cs.Owner.loose
        && cs.Owner.staticBody != null && s.RigidBody == cs.Owner.staticBody;

    // Only the references of Jitter2's inactive leaves (the static ones among them) are copied here: reading 128,000
    // shapes, or shuffling them, at once costs a visible step. So the shuffle runs as the slices take them (each slice
    // draws its shapes from those left), and each shape is looked at when drawn.
    private void StartQueryTree()
    {
        droppedPending.Clear();
        var inactive = tree.Proxies.Inactive;
        if (pendingShapes.Length < inactive.Length) pendingShapes = new IDynamicTreeProxy[inactive.Length + inactive.Length / 4];
        inactive.CopyTo(pendingShapes);
        pendingCount = inactive.Length;
        pendingAt = 0;
        nextQueryTree = new QueryTree(pendingCount + pendingCount / 4);
    }

    /// <summary>Inserts this step's slice; the last one puts the new tree in the old one's place.</summary>
    private void QueryTreeSlice()
    {
        var next = nextQueryTree!;
        int end = Math.Min(pendingCount, pendingAt + ShapesPerStep);
        for (; pendingAt < end; pendingAt++)
        {
            int j = pendingAt + treeRandom.Next(pendingCount - pendingAt);
            var p = pendingShapes[j];
            pendingShapes[j] = pendingShapes[pendingAt];
            pendingShapes[pendingAt] = null!;
            if (IsStaticShape(p) && !droppedPending.Contains((RigidBodyShape)p)) next.Add((RigidBodyShape)p);
        }
        if (pendingAt < pendingCount) return;
        queryTree = next;
        nextQueryTree = null;
        pendingCount = pendingAt = 0;
        droppedPending.Clear();
    }

    // What happens to static shapes in Jitter2's tree happens in the query trees too; a shape still waiting for its
    // slice is read when its turn comes.
    private void StaticShapeAdded(RigidBodyShape s)
    {
        queryTree?.Add(s);
        nextQueryTree?.Add(s);
    }

    private void StaticShapeRemoved(RigidBodyShape s)
    {
        queryTree?.Remove(s);
        if (nextQueryTree == null) return;
        nextQueryTree.Remove(s);
        droppedPending.Add(s);
    }

    private void StaticShapeMoved(RigidBodyShape s)
    {
        queryTree?.Moved(s);
        nextQueryTree?.Moved(s);
    }

    /// <summary>The tree a query walks; beside the query tree, the rigid bodies' shapes are tested one by one.</summary>
    private DynamicTree WalkTree => UsesQueryTree ? queryTree!.Tree : tree;

    /// <summary>The shape behind a leaf of either tree.</summary>
    private static IDynamicTreeProxy ShapeOf(IDynamicTreeProxy leaf) => leaf is QueryLeaf q ? q.Shape : leaf;

    /// <summary>The box the walked tree keeps for a shape: its leaf's, or for a shape on a rigid body its own.</summary>
    private bool TreeBoxOf(RigidBodyShape s, out TreeBox box)
    {
        if (UsesQueryTree)
        {
            if (queryTree!.TryLeaf(s, out var leaf)) { box = queryTree.Tree.Nodes[leaf.NodePtr].ExpandedBox; return true; }
            box = default;
            if (s is not IColliderShape cs || cs.Owner.carrier == null) return false;
            var wb = s.WorldBoundingBox;
            box = new TreeBox(in wb);
            return true;
        }
        int at = ((IDynamicTreeProxy)s).NodePtr;
        box = default;
        if (at < 0 || at >= tree.Nodes.Length) return false;
        box = tree.Nodes[at].ExpandedBox;
        return true;
    }
}
