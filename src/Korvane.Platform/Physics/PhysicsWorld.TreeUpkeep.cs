namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Trees smaller than this are never rebuilt: their queries cost little either way.</summary>
    internal const int RebuildTreeFrom = 16384;

    // Proxies in the tree at its last rebuild (or at the start).
    private int treeSizeAtRebuild = RebuildTreeFrom / 2;

    // Its own random source, so a rebuild happens the same way in every run of the same session.
    private readonly Random treeRandom = new(20240611);

    /// <summary>Rebuilds of the broadphase tree so far, for tests and benchmarks.</summary>
    internal int TreeRebuilds { get; private set; }

    /// <summary>Steps without a new leaf after which a tree grown by a quarter is rebuilt.</summary>
    internal const int QuietStepsBeforeRebuild = 50;

    private int lastTreeSize, quietSteps;

    // A build loaded or grown piece by piece leaves the broadphase tree in the shape of its history: with about 13
    // colliders a piece, a 10,000-piece build's tree costs a third more to walk than the same tree rebuilt, and
    // Jitter2's upkeep (one leaf a step) never catches up. So every leaf is put back in random order once (a few hundred
    // milliseconds at 128,000 colliders) when the tree has doubled since its last rebuild, or has grown by a quarter
    // and then a second passed without new leaves (the end of a load, a pause in building). Rebuilds stay rare, their
    // cost spread over the colliders added since.
    private void RebuildTreeIfGrown()
    {
        int n = tree.Proxies.Count;
        quietSteps = n > lastTreeSize ? 0 : quietSteps + 1;
        lastTreeSize = n;
        if (n < RebuildTreeFrom) return;
        bool doubled = n >= 2 * treeSizeAtRebuild;
        bool settled = quietSteps >= QuietStepsBeforeRebuild && n >= treeSizeAtRebuild + treeSizeAtRebuild / 4;
        if (!doubled && !settled) return;
        tree.Optimize(treeRandom.NextDouble, 1, 1f, false);
        treeSizeAtRebuild = n;
        TreeRebuilds++;
    }
}
