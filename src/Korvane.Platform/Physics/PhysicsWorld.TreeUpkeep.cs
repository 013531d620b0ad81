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

    /// <summary>Steps one rebuild is spread over, so that no step of a 10,000-piece build pays for the whole tree.</summary>
    internal const int SpreadSteps = 64;
    private int spreadLeft, sliceCall, sliceLeaves, sliceSalt;

    // One slice of a spread rebuild: Jitter2's incremental optimisation asks the random source once per leaf whether to
    // reinsert it; answering "yes" for the leaves hashed into this step's slice reinserts each leaf exactly once over
    // the spread. Later calls shuffle the chosen leaves and take the seeded source, so replays repeat.
    private void RebuildSlice()
    {
        spreadLeft--;
        sliceCall = 0;
        sliceLeaves = tree.Proxies.Count;
        if (spreadLeft == SpreadSteps - 1) sliceSalt = treeRandom.Next();
        tree.Optimize(SliceRandom, 1, 0.5f, true);
    }

    // 0 picks a leaf for this slice (chance 0.5), 0.99 leaves it where it is.
    private double SliceRandom()
    {
        int i = sliceCall++;
        if (i >= sliceLeaves) return treeRandom.NextDouble();
        uint h = (uint)(i * 0x9E3779B1u) ^ (uint)sliceSalt;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return (int)(h % SpreadSteps) == spreadLeft ? 0.0 : 0.99;
    }

    // A build loaded or grown piece by piece leaves the broadphase tree in the shape of its history: with about 13
    // colliders a piece, a 10,000-piece build's tree costs a third more to walk than the same tree rebuilt, and
    // Jitter2's upkeep (one leaf a step) never catches up. So every leaf is put back in random order once, a slice a step over
    // SpreadSteps steps (4-7 ms a step at 128,000 colliders; the whole tree at once took 0.1-0.26 s, a visible hitch), when the tree has doubled since its last rebuild, or has grown by a quarter
    // and then a second passed without new leaves (the end of a load, a pause in building). Rebuilds stay rare, their
    // cost spread over the colliders added since.
    private void RebuildTreeIfGrown()
    {
        int n = tree.Proxies.Count;
        quietSteps = n > lastTreeSize ? 0 : quietSteps + 1;
        lastTreeSize = n;
        if (spreadLeft > 0) { RebuildSlice(); return; }
        if (n < RebuildTreeFrom) return;
        bool doubled = n >= 2 * treeSizeAtRebuild;
        bool settled = quietSteps >= QuietStepsBeforeRebuild && n >= treeSizeAtRebuild + treeSizeAtRebuild / 4;
        if (!doubled && !settled) return;
        spreadLeft = SpreadSteps;
        RebuildSlice();
        treeSizeAtRebuild = n;
        TreeRebuilds++;
    }
}
