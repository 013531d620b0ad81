using System.Numerics;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Tests.Physics;

/// <summary>A broadphase tree that has doubled is rebuilt once, spread over the next steps (one grown by a quarter once the
/// growth has paused), and every query answers as before.</summary>
public sealed class TreeRebuildTests : PhysicsScene
{
    private static readonly (Vector3 origin, Vector3 dir)[] Rays =
    {
        (new(1.13f, 1.5f, 1.29f), Vector3.Normalize(new(1, 0, 1.07f))), (new(320.4f, 1.5f, 2.17f), Vector3.Normalize(new(-1, 0.02f, 0.3f))),
        (new(100.3f, 40, 100.6f), Vector3.Normalize(new(0.2f, -1, 0.1f))), (new(-5, 1.1f, 201.3f), Vector3.UnitX),
        (new(650.2f, 2, 649.1f), Vector3.Normalize(new(-1, 0, -1.03f))), (new(3.3f, 0.5f, 401.1f), Vector3.Normalize(new(1, 0, -0.01f))),
    };

    private static string Answers()
    {
        var parts = new List<string>();
        foreach (var (o, d) in Rays)
        {
            parts.Add(string.Join(",", Platform.Physics.Physics.RaycastAll(o, d, 300f).Select(h => h.collider.id)));
            parts.Add(Platform.Physics.Physics.Raycast(o, d, out var hit, 300f) ? $"{hit.distance:0.0000}" : "miss");
            // Off the grid's round numbers: a sphere that only grazes a wall within the narrow phase's tolerance may be
            // found or not depending on how loose the tree's boxes are, before a rebuild as after one.
            parts.Add(string.Join(",", Platform.Physics.Physics.OverlapSphere(o + d * 20.37f, 8.71f).Select(c => c.id).Order()));
        }
        return string.Join(" | ", parts);
    }

    [Fact]
    public void A_doubled_tree_is_rebuilt_once_and_queries_answer_the_same()
    {
        // Thin walls on a 5 m grid, as many as a big build holds colliders.
        int side = (int)Math.Ceiling(Math.Sqrt(PhysicsWorld.RebuildTreeFrom)) + 2;
        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++)
                Box(new Vector3(x * 5f, 1.75f, z * 5f + 2.5f), new Vector3(5f, 3.5f, 0.2f));
        var before = Answers();
        Assert.Equal(0, PhysicsWorld.Current.TreeRebuilds);
        Assert.Contains(",", before); // the rays do cross walls

        Steps(1);
        Assert.Equal(1, PhysicsWorld.Current.TreeRebuilds);
        Assert.Equal(before, Answers());

        // The rebuild is spread over steps; once every slice is back, queries still answer the same.
        Steps(PhysicsWorld.SpreadSteps);
        Assert.Equal(before, Answers());
        // No new growth: no new rebuild.
        Steps(5);
        Assert.Equal(1, PhysicsWorld.Current.TreeRebuilds);
    }

    [Fact]
    public void A_tree_grown_by_a_quarter_is_rebuilt_once_no_leaf_came_for_a_while()
    {
        int side = (int)Math.Ceiling(Math.Sqrt(PhysicsWorld.RebuildTreeFrom)) + 2;
        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++)
                Box(new Vector3(x * 5f, 1.75f, z * 5f + 2.5f), new Vector3(5f, 3.5f, 0.2f));
        Steps(1);
        Assert.Equal(1, PhysicsWorld.Current.TreeRebuilds);
        Steps(PhysicsWorld.SpreadSteps); // let the first rebuild's slices all come back
        // A third more, short of doubling: rebuilt only once the growth has paused.
        for (int i = 0; i < side * side / 3; i++) Box(new Vector3(i % side * 5f + 2.5f, 1.75f, i / side * 5f), new Vector3(0.2f, 3.5f, 5f));
        Steps(1);
        var before = Answers();
        Steps(PhysicsWorld.QuietStepsBeforeRebuild - 1);
        Assert.Equal(1, PhysicsWorld.Current.TreeRebuilds);
        Steps(2);
        Assert.Equal(2, PhysicsWorld.Current.TreeRebuilds);
        Assert.Equal(before, Answers());
        Steps(PhysicsWorld.QuietStepsBeforeRebuild * 2);
        Assert.Equal(2, PhysicsWorld.Current.TreeRebuilds);
    }

    [Fact]
    public void A_small_tree_is_left_as_it_is()
    {
        for (int i = 0; i < 2000; i++) Box(new Vector3(i % 50 * 5f, 1.75f, i / 50 * 5f), new Vector3(5f, 3.5f, 0.2f));
        Steps(3);
        Assert.Equal(0, PhysicsWorld.Current.TreeRebuilds);
    }
}
