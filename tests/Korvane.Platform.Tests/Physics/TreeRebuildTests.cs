using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Physics;

/// <summary>A world whose broadphase tree has doubled gets a query tree built from empty, spread over the next steps (one
/// grown by a quarter once the growth has paused), and every query answers as Jitter2's tree does.</summary>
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

    // Steps until the query tree being built is in use: one slice of ShapesPerStep a step.
    private static void StepsUntilBuilt(int shapes)
    {
        int slices = (shapes + PhysicsWorld.ShapesPerStep - 1) / PhysicsWorld.ShapesPerStep;
        for (int i = 0; i < slices && PhysicsWorld.Current.BuildingQueryTree; i++) Steps(1);
        Assert.False(PhysicsWorld.Current.BuildingQueryTree);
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

        // The tree doubles in the first step; the build waits for a few steps without new leaves.
        Steps(PhysicsWorld.QuietStepsBeforeDoubledRebuild);
        Assert.Equal(0, PhysicsWorld.Current.TreeRebuilds);
        Steps(1);
        Assert.Equal(1, PhysicsWorld.Current.TreeRebuilds);
        Assert.Equal(before, Answers());

        // The build is spread over steps; once every slice is in, queries walk the new tree, which groups the walls
        // better than the one they were added to, and still answer the same.
        Assert.False(PhysicsWorld.Current.UsesQueryTree);
        Steps(1);
        Assert.True(PhysicsWorld.Current.BuildingQueryTree);
        Assert.Equal(before, Answers());
        StepsUntilBuilt(side * side);
        Assert.True(PhysicsWorld.Current.UsesQueryTree);
        Assert.True(PhysicsWorld.Current.TreeCost < PhysicsWorld.Current.JitterTreeCost,
            $"query tree {PhysicsWorld.Current.TreeCost:E3}, Jitter2's {PhysicsWorld.Current.JitterTreeCost:E3}");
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
        Steps(PhysicsWorld.QuietStepsBeforeDoubledRebuild + 1);
        Assert.Equal(1, PhysicsWorld.Current.TreeRebuilds);
        StepsUntilBuilt(side * side);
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

    // Points to look straight down on and around, besides the rays.
    private readonly List<Vector3> probes = new();

    // Every kind of query, as one string, for the query tree against Jitter2's tree in the same world.
    private string AllAnswers()
    {
        var parts = new List<string> { Answers() };
        foreach (var p in probes)
        {
            parts.Add(Platform.Physics.Physics.Raycast(p + new Vector3(0.2f, 10f, 0.1f), -Vector3.UnitY, out var down, 20f) ? $"{down.collider.id}@{down.distance:R}" : "miss");
            parts.Add(string.Join(",", Platform.Physics.Physics.OverlapSphere(p, 0.3f).Select(c => c.id).Order()));
            var ray = new Ray(p + new Vector3(0.2f, 10f, 0.1f), -Vector3.UnitY);
            parts.Add(Platform.Physics.Physics.RaycastFirst(ray, out var f, 20f, LayerMask.DefaultRaycastLayers) ? $"{f.collider.id}@{f.distance:R}" : "-");
            parts.Add(Platform.Physics.Physics.RaycastLast(ray, out var l, 20f, LayerMask.DefaultRaycastLayers) ? $"{l.collider.id}@{l.distance:R}" : "-");
        }
        Predicate<Collider> far = c => c.transform.position.X > 30f;
        foreach (var (o, d) in Rays)
        {
            var ray = new Ray(o, d);
            parts.Add(Platform.Physics.Physics.RaycastFirst(ray, out var f, 300f, LayerMask.DefaultRaycastLayers, far) ? $"{f.collider.id}@{f.distance:R}" : "-");
            parts.Add(Platform.Physics.Physics.RaycastLast(ray, out var l, 300f, LayerMask.DefaultRaycastLayers) ? $"{l.collider.id}@{l.distance:R}" : "-");
            parts.Add(Platform.Physics.Physics.Raycast(o, d, out var h, 300f) ? $"{h.collider.id}@{h.distance:R}/{h.normal}" : "miss");
            parts.Add(Platform.Physics.Physics.SphereCast(o, 0.4f, d, out var s, 200f) ? $"{s.collider.id}@{s.distance:R}" : "-");
            parts.Add(string.Join(",", Platform.Physics.Physics.OverlapBox(o + d * 4f, new Vector3(3f, 2f, 3f), Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0)).Select(c => c.id).Order()));
        }
        return string.Join(" | ", parts);
    }

    private void SameAsJitterTree()
    {
        var w = PhysicsWorld.Current;
        bool own = w.UsesQueryTree;
        var answers = AllAnswers();
        w.WalkJitterTree = true;
        var jitter = AllAnswers();
        w.WalkJitterTree = false;
        Assert.Equal(jitter, answers);
        Assert.Equal(own, w.UsesQueryTree);
    }

    [Theory]
    [InlineData("add")]
    [InlineData("remove")]
    [InlineData("move")]
    [InlineData("bodies")]
    public void Colliders_changed_during_and_after_the_build_are_found_where_they_are(string change)
    {
        int side = (int)Math.Ceiling(Math.Sqrt(PhysicsWorld.RebuildTreeFrom)) + 2;
        var walls = new List<BoxCollider>();
        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++)
                walls.Add(Box(new Vector3(x * 5f, 1.75f, z * 5f + 2.5f), new Vector3(5f, 3.5f, 0.2f)));
        var rng = new Random(11);
        // Spheres move in place, where boxes go out of the tree until the next step.
        var balls = new List<SphereCollider>();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 60; i++) balls.Add(Sphere(new Vector3(rng.Next(0, 40) * 5f + 2.6f, 1f, rng.Next(0, 40) * 5f + 1.2f), 0.7f));
        void Change()
        {
            if (change == "move")
                foreach (var b in balls) b.transform.position += new Vector3(0.9f, 0.1f, -0.7f);
            probes.Clear();
            foreach (var b in balls) probes.Add(b.transform.position);
            foreach (var rb in bodies) probes.Add(rb.transform.position + Vector3.UnitY);
            for (int i = 0; i < 40; i++)
            {
                // Near the rays' starts, where the queries look.
                var at = new Vector3(rng.Next(0, 40) * 5f + 1.1f, 1.5f, rng.Next(0, 40) * 5f + 1.3f);
                var near = walls[rng.Next(0, 40) * side + rng.Next(0, 40)];
                switch (change)
                {
                    case "add": walls.Add(Box(at, new Vector3(1.2f, 1.2f, 1.2f), "added")); break;
                    case "remove": if (near != null) EngineObject.DestroyImmediate(near.gameObject); break;
                    case "move": if (near != null) near.transform.position = at; break;
                }
            }
        }
        if (change == "bodies")
        {
            // Shapes on rigid bodies stay out of the query tree; queries find them where the last step left them.
            for (int i = 0; i < 6; i++)
            {
                bodies.Add(CapsuleBody(new Vector3(1.13f + 2f * i, 0.2f, 1.29f + 2.1f * i), name: $"body{i}"));
                var kin = SphereBody(new Vector3(100.3f + i, 20f - 3f * i, 100.6f), 0.8f, $"kin{i}");
                kin.isKinematic = true;
                bodies.Add(kin);
            }
        }
        Steps(PhysicsWorld.QuietStepsBeforeDoubledRebuild + 1);
        Assert.True(PhysicsWorld.Current.BuildingQueryTree);
        for (int slice = 0; PhysicsWorld.Current.BuildingQueryTree; slice++)
        {
            // Changes between slices: some to shapes already in the new tree, some to shapes still waiting.
            if (slice % 16 == 3) { Change(); SameAsJitterTree(); }
            Steps(1);
        }
        Assert.True(PhysicsWorld.Current.UsesQueryTree);
        SameAsJitterTree();
        Change();
        SameAsJitterTree(); // moved boxes are loose until the next step
        Steps(1);
        SameAsJitterTree();
    }

    [Fact]
    public void Random_queries_answer_through_the_query_tree_as_through_Jitter2s_tree()
    {
        var rng = new Random(29);
        var scene = ClosedFormQueryTests.MixedScene(rng);
        // Around the mixed shapes, enough small boxes of all sizes and turns for a query tree.
        for (int i = 0; scene.Count + i < PhysicsWorld.RebuildTreeFrom + 500; i++)
        {
            var b = Box(new Vector3(rng.Next(-90, 90) + 0.37f, rng.Next(0, 12) * 0.6f, rng.Next(-90, 90) + 0.21f),
                new Vector3(0.3f + (float)rng.NextDouble() * 2f, 0.3f + (float)rng.NextDouble(), 0.3f + (float)rng.NextDouble() * 2f));
            if (i % 5 == 0) b.transform.eulerAngles = new Vector3(0, rng.Next(360), 0);
            if (i % 3 == 0) b.gameObject.layer = 8;
        }
        Steps(PhysicsWorld.QuietStepsBeforeDoubledRebuild + 1);
        StepsUntilBuilt(PhysicsWorld.RebuildTreeFrom + 500);
        var w = PhysicsWorld.Current;
        Assert.True(w.UsesQueryTree);
        int hits = 0;
        for (int r = 0; r < 300; r++)
        {
            var o = new Vector3((float)rng.NextDouble() * 40 - 20, (float)rng.NextDouble() * 8 - 1, (float)rng.NextDouble() * 40 - 20);
            var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 0.6f - 0.3f, (float)rng.NextDouble() - 0.5f));
            float max = r % 4 == 0 ? float.PositiveInfinity : 2f + (float)rng.NextDouble() * 120f;
            int mask = r % 3 == 0 ? ~(1 << 8) : LayerMask.DefaultRaycastLayers | (1 << 8);
            string Ask()
            {
                var ray = new Ray(o, d);
                string Hit(bool got, RaycastHit h) => got ? $"{h.collider.id}@{h.distance:R}/{h.normal}/{h.point}" : "-";
                return string.Join(" ", Hit(Platform.Physics.Physics.Raycast(o, d, out var a, max, mask), a),
                    Hit(Platform.Physics.Physics.RaycastFirst(ray, out var f, max, mask), f),
                    Hit(Platform.Physics.Physics.RaycastLast(ray, out var l, max, mask), l),
                    Hit(Platform.Physics.Physics.SphereCast(o, 0.25f, d, out var sc, max, mask), sc),
                    string.Join(",", Platform.Physics.Physics.RaycastAll(o, d, max, mask).Select(h => h.collider.id)),
                    string.Join(",", Platform.Physics.Physics.OverlapSphere(o + d * 3f, 1.5f, mask).Select(c => c.id).Order()));
            }
            var own = Ask();
            w.WalkJitterTree = true;
            var jitter = Ask();
            w.WalkJitterTree = false;
            Assert.Equal(jitter, own);
            if (!own.StartsWith("-", StringComparison.Ordinal)) hits++;
        }
        Assert.True(hits > 100, $"{hits} of 300 rays hit: the rays miss the scene");
    }

    [Fact]
    public void The_same_world_builds_the_same_query_tree_every_run()
    {
        string Run()
        {
            EngineReset.ResetAll();
            var rng = new Random(5);
            int first = 0;
            for (int i = 0; i < PhysicsWorld.RebuildTreeFrom + 100; i++)
            {
                var b = Box(new Vector3(rng.Next(-80, 80) + 0.5f, rng.Next(0, 6), rng.Next(-80, 80) + 0.5f), new Vector3(1.5f, 1f, 0.3f));
                if (i == 0) first = b.id;
            }
            Steps(PhysicsWorld.QuietStepsBeforeDoubledRebuild + 1);
            StepsUntilBuilt(PhysicsWorld.RebuildTreeFrom + 100);
            Assert.True(PhysicsWorld.Current.UsesQueryTree);
            // The tree's shape: its cost, and the order its walk lists the boxes in a corner (ids differ between runs).
            var walked = Platform.Physics.Physics.OverlapBox(new Vector3(-60f, 3f, -60f), new Vector3(12f, 4f, 12f)).Select(c => c.id - first);
            return $"{PhysicsWorld.Current.TreeCost:R} {string.Join(",", walked)}";
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_small_tree_is_left_as_it_is()
    {
        for (int i = 0; i < 2000; i++) Box(new Vector3(i % 50 * 5f, 1.75f, i / 50 * 5f), new Vector3(5f, 3.5f, 0.2f));
        Steps(3);
        Assert.Equal(0, PhysicsWorld.Current.TreeRebuilds);
    }
}
