namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Trees smaller than this are never rebuilt: their queries cost little either way.</summary>
    internal const int RebuildTreeFrom = 16384;

    // Proxies in the tree at its last rebuild (or at the start).
    private int treeSizeAtRebuild = RebuildTreeFrom / 2;

    /// <summary>Query tree builds started so far, for tests and benchmarks.</summary>
    internal int TreeRebuilds { get; private set; }

    /// <summary>Steps without a new leaf after which a tree grown by a quarter is rebuilt.</summary>
    internal const int QuietStepsBeforeRebuild = 50;

    /// <summary>Steps without a new leaf before a tree that has doubled is rebuilt: a load adds leaves every step until it
    /// is done, and a tree built half-way through it would soon have doubled again.</summary>
    internal const int QuietStepsBeforeDoubledRebuild = 5;

    private int lastTreeSize, quietSteps;

    // A query tree is built from empty, a slice a step (ShapesPerStep), when the world's tree has doubled since the
    // last build, or has grown by a quarter and then a second passed without new leaves (the end of a load, a pause in
    // building). Builds stay rare, their cost spread over the colliders added since.
    private void RebuildTreeIfGrown()
    {
        int n = tree.Proxies.Count;
        quietSteps = n > lastTreeSize ? 0 : quietSteps + 1;
        lastTreeSize = n;
        if (BuildingQueryTree) { QueryTreeSlice(); return; }
        if (n < RebuildTreeFrom) return;
        bool doubled = quietSteps >= QuietStepsBeforeDoubledRebuild && n >= 2 * treeSizeAtRebuild;
        bool settled = quietSteps >= QuietStepsBeforeRebuild && n >= treeSizeAtRebuild + treeSizeAtRebuild / 4;
        if (!doubled && !settled) return;
        // From here on queries walk the query tree; what is left on Jitter2's tree is the search for the few moving
        // bodies' pairs, and its upkeep (a few leaves reinserted every step) cost 2 µs a step at 128,000 leaves.
        tree.EnableAutomaticOptimization = false;
        StartQueryTree();
        QueryTreeSlice();
        treeSizeAtRebuild = n;
        TreeRebuilds++;
    }
}
