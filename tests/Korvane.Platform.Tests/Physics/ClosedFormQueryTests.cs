using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using PhysicsApi = Korvane.Platform.Physics.Physics;

namespace Korvane.Platform.Tests.Physics;

/// <summary>The closed-form box tests and the own tree walk must agree with Jitter2's exact shape tests and tree queries.</summary>
public class ClosedFormQueryTests : PhysicsScene
{
    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [Theory]
    // box (2, 1, 3) at (1, 2, 3) turned by Euler angles; ray origin and direction
    [InlineData(0, 0, 0, 1, 2, -5, 0, 0, 1)]            // face
    [InlineData(0, 45, 0, 1, 2, -5, 0, 0, 1)]           // an edge points at the ray
    [InlineData(30, 40, 50, -4, 6, -2, 1, -0.8f, 1)]    // turned every way
    [InlineData(10, 70, -20, 6, -1, 9, -1, 0.5f, -1.2f)]
    [InlineData(0, 0, 0, 1, 2.5f, -5, 0, 0, 1)]         // along the top face
    [InlineData(0, 0, 0, 2, 2, -5, 0, 0, 1)]            // along a side face
    [InlineData(0, 0, 0, -4, 2, -2, 1, 0, 1)]           // onto a vertical edge
    [InlineData(0, 0, 0, -5, -3.5f, -3, 1, 1, 1)]       // onto a corner
    [InlineData(0, 0, 0, 1, 2, 3, 0, 0, 1)]             // starts inside
    [InlineData(0, 0, 0, 1, 2, 1.5f, 0, 0, 1)]          // starts on the face, going in
    [InlineData(0, 0, 0, 1, 2, 1.5f, 0, 0, -1)]         // starts on the face, going out
    [InlineData(0, 0, 0, 2.01f, 2, -5, 0, 0, 1)]        // just beside
    [InlineData(20, 0, 0, 1, 2, 10, 0, 0, -1)]          // from behind
    public void Ray_against_a_box_matches_the_exact_shape_test(float ex, float ey, float ez, float ox, float oy, float oz, float dx, float dy, float dz)
    {
        var box = Box(new Vector3(1, 2, 3), new Vector3(2, 1, 3));
        box.transform.eulerAngles = new Vector3(ex, ey, ez);
        var origin = new Vector3(ox, oy, oz);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        var hits = PhysicsApi.RaycastAll(origin, dir, 100f);

        var shape = (IRayCastable)box.shapes[0];
        bool exact = shape.RayCast(J(origin), J(dir), out var n, out float lambda) && V(n) != Vector3.Zero && lambda < 100f;
        Assert.Equal(exact, hits.Length == 1);
        if (!exact) return;
        Assert.Equal(lambda, hits[0].distance, 4);
        Near(V(n), hits[0].normal, 1e-3f);
        Near(origin + dir * lambda, hits[0].point, 1e-3f);
        // The nearest-hit query still runs on Jitter2's own walk; both must name the same place.
        Assert.True(PhysicsApi.Raycast(origin, dir, out var nearest, 100f));
        Assert.Equal(nearest.distance, hits[0].distance, 4);
    }

    [Theory]
    // second box: centre, Euler angles, half sizes; the first is (1, 0.5, 2) at the origin, turned (0, 0, 0) or (0, 30, 0)
    [InlineData(0, 2.5f, 0, 0, 0, 0, 0, 1.5f, 1, 1, true)]     // faces touch exactly
    [InlineData(0, 2.501f, 0, 0, 0, 0, 0, 1.5f, 1, 1, false)]  // a hair apart
    [InlineData(0, 2, 1.5f, 0, 0, 0, 0, 1, 1, 1, true)]       // edges touch exactly
    [InlineData(0, 2, 1.5f, 2.5f, 0, 0, 0, 1, 1, 1, true)]    // corners touch exactly
    [InlineData(0, 2.3f, 0, 0, 0, 0, 45, 1, 1, 1, true)]      // turned 45: its edge reaches in
    [InlineData(0, 2.5f, 0, 0, 0, 0, 45, 1, 1, 1, false)]     // turned 45: the edge stops short
    [InlineData(30, 1.2f, 0.9f, 2.2f, 10, 20, 30, 0.6f, 0.3f, 0.4f, true)]   // turned every way
    [InlineData(30, 1.2f, 0.9f, 2.6f, 10, 20, 30, 0.6f, 0.3f, 0.4f, false)]
    [InlineData(30, 0, 0, 0, 70, 10, 80, 0.1f, 3, 0.1f, true)]                // one inside the other
    public void Box_overlap_matches_the_exact_narrowphase(float turnA, float cx, float cy, float cz, float ex, float ey, float ez,
        float hx, float hy, float hz, bool expected)
        => AssertBoxOverlap(Euler.ToQuaternion(0, turnA, 0), new Vector3(1, 0.5f, 2), Euler.ToQuaternion(ex, ey, ez),
            new Vector3(cx, cy, cz), new Vector3(hx, hy, hz), expected);

    [Theory]
    // Two unit cubes turned 45 degrees about crossing axes, one above the other: only the cross product of their
    // nearest edges separates them, from a gap of 2 * sqrt(0.5) = 1.4142 on.
    [InlineData(1.40f, true)]
    [InlineData(1.43f, false)]
    public void Box_overlap_finds_a_gap_only_the_edge_axes_show(float height, bool expected)
        => AssertBoxOverlap(Euler.ToQuaternion(0, 0, 45), new Vector3(0.5f), Euler.ToQuaternion(45, 0, 0),
            new Vector3(0, height, 0), new Vector3(0.5f), expected);

    private void AssertBoxOverlap(Quaternion ra, Vector3 ha, Quaternion rb, Vector3 cb, Vector3 hb, bool expected)
    {
        Assert.Equal(expected, FastShapes.BoxBox(Vector3.Zero, ra, ha, cb, rb, hb));
        Assert.Equal(expected, FastShapes.BoxBox(cb, rb, hb, Vector3.Zero, ra, ha));

        // Through the world: a box collider against an overlap box, as the placement preview asks.
        var target = Box(cb, hb * 2f);
        target.transform.rotation = rb;
        Assert.Equal(expected, PhysicsApi.OverlapBox(Vector3.Zero, ha, ra).Length == 1);
        // Jitter2's narrowphase agrees wherever the boxes are clearly apart or clearly in; touching is the closed form's call.
        var jr = new JQuaternion(ra.X, ra.Y, ra.Z, ra.W);
        var jb = new JQuaternion(rb.X, rb.Y, rb.Z, rb.W);
        var exact = NarrowPhase.Overlap(new SupportPrimitives.Box(J(ha)), new SupportPrimitives.Box(J(hb)), jr, jb, JVector.Zero, J(cb));
        if (Math.Abs(Separation(ra, ha, rb, cb, hb)) > 1e-3f) Assert.Equal(expected, exact);
    }

    /// <summary>Largest gap along the 15 separating axes (negative when overlapping); only its size away from zero matters here.</summary>
    private static float Separation(Quaternion ra, Vector3 ha, Quaternion rb, Vector3 cb, Vector3 hb)
    {
        var a = new[] { Vector3.Transform(Vector3.UnitX, ra), Vector3.Transform(Vector3.UnitY, ra), Vector3.Transform(Vector3.UnitZ, ra) };
        var b = new[] { Vector3.Transform(Vector3.UnitX, rb), Vector3.Transform(Vector3.UnitY, rb), Vector3.Transform(Vector3.UnitZ, rb) };
        var axes = new List<Vector3>(a.Concat(b));
        foreach (var x in a) foreach (var y in b) { var c = Vector3.Cross(x, y); if (c.LengthSquared() > 1e-6f) axes.Add(Vector3.Normalize(c)); }
        float best = float.NegativeInfinity;
        foreach (var axis in axes)
        {
            float r1 = MathF.Abs(Vector3.Dot(a[0], axis)) * ha.X + MathF.Abs(Vector3.Dot(a[1], axis)) * ha.Y + MathF.Abs(Vector3.Dot(a[2], axis)) * ha.Z;
            float r2 = MathF.Abs(Vector3.Dot(b[0], axis)) * hb.X + MathF.Abs(Vector3.Dot(b[1], axis)) * hb.Y + MathF.Abs(Vector3.Dot(b[2], axis)) * hb.Z;
            best = MathF.Max(best, MathF.Abs(Vector3.Dot(cb, axis)) - r1 - r2);
        }
        return best;
    }

    /// <summary>Mixed shapes, some turned, some on a moving body; returns every collider.</summary>
    internal static List<Collider> MixedScene(Random rng)
    {
        var all = new List<Collider>();
        Vector3 P() => new((float)rng.NextDouble() * 20 - 10, (float)rng.NextDouble() * 6, (float)rng.NextDouble() * 20 - 10);
        for (int i = 0; i < 60; i++)
        {
            var b = Box(P(), new Vector3(0.2f + (float)rng.NextDouble() * 4, 0.2f + (float)rng.NextDouble() * 3, 0.2f + (float)rng.NextDouble() * 4), $"box{i}");
            if (i % 3 == 0) b.transform.eulerAngles = new Vector3(rng.Next(360), rng.Next(360), rng.Next(360));
            if (i % 7 == 0) b.isTrigger = true;
            all.Add(b);
        }
        for (int i = 0; i < 8; i++) all.Add(Sphere(P(), 0.3f + (float)rng.NextDouble(), $"sphere{i}"));
        var cap = new GameObject("capsule").AddComponent<CapsuleCollider>();
        cap.transform.position = P();
        all.Add(cap);
        all.Add(MeshAt(P(), DoorWall(), false, "door"));
        all.Add(MeshAt(P(), MeshFactory.Box(new Vector3(2, 1, 3)), true, "hull"));
        var ball = SphereBody(P(), 0.7f, "ball");
        all.Add(ball.GetComponent<Collider>()!);
        var carried = new GameObject("carried");
        carried.transform.SetParent(ball.transform);
        carried.transform.localPosition = new Vector3(1, 0, 0);
        var carriedBox = carried.AddComponent<BoxCollider>();
        carriedBox.size = new Vector3(0.5f, 0.5f, 0.5f);
        all.Add(carriedBox);
        return all;
    }

    [Fact]
    public void Raycast_all_matches_the_exact_shape_tests_over_every_collider()
    {
        var rng = new Random(11);
        var all = MixedScene(rng);
        Steps(3); // the ball falls: carried colliders are read from a moving body
        int crossed = 0, skipped = 0;
        for (int r = 0; r < 300; r++)
        {
            var origin = new Vector3((float)rng.NextDouble() * 30 - 15, (float)rng.NextDouble() * 10 - 2, (float)rng.NextDouble() * 30 - 15);
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
            float max = 5f + (float)rng.NextDouble() * 30f;
            var expected = Exact(all, origin, dir, max);
            // A ray that grazes an edge or ends on a face is decided by the last bit, which optimised code may round
            // differently; such rays are left out (the same names must come back for slightly moved rays).
            var side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var up = Vector3.Cross(dir, side);
            bool borderline = false;
            foreach (var (o, m) in new[] { (origin + side * 1e-3f, max), (origin - side * 1e-3f, max), (origin + up * 1e-3f, max), (origin - up * 1e-3f, max), (origin, max - 1e-3f), (origin, max + 1e-3f) })
                if (!Exact(all, o, dir, m).Select(e => e.c).OrderBy(c => c.id).SequenceEqual(expected.Select(e => e.c).OrderBy(c => c.id))) { borderline = true; break; }
            if (borderline) { skipped++; continue; }
            var hits = PhysicsApi.RaycastAll(origin, dir, max);
            // Flush faces give exact ties whose order can flip on the last bit (optimised code may fuse
            // multiply-adds), so compare per collider and check the order by distance.
            Assert.Equal(expected.Select(e => e.c.name).OrderBy(n => n), hits.Select(h => h.collider.name).OrderBy(n => n));
            for (int i = 0; i < hits.Length; i++)
            {
                if (i > 0) Assert.True(hits[i].distance >= hits[i - 1].distance - 1e-4f, "hits are not nearest first");
                var e = expected.Single(x => x.c == hits[i].collider);
                // A tolerance, not rounding: two values a hair apart can round to different thousandths.
                Assert.Equal(e.t, hits[i].distance, 1e-3f);
                Near(e.n, hits[i].normal, 1e-3f);
            }
            crossed += hits.Length;
        }
        Assert.True(crossed > 100, $"only {crossed} hits: the rays miss the scene");
        Assert.True(skipped < 30, $"{skipped} of 300 rays were borderline");
    }

    private static List<(Collider c, float t, Vector3 n)> Exact(List<Collider> all, Vector3 origin, Vector3 dir, float max)
    {
        var expected = new List<(Collider c, float t, Vector3 n)>();
        foreach (var c in all)
        {
            float best = float.PositiveInfinity; Vector3 bestN = default;
            foreach (var s in c.shapes)
                if (((IRayCastable)s).RayCast(J(origin), J(dir), out var n, out float t) && V(n) != Vector3.Zero && t < max && t < best) { best = t; bestN = V(n); }
            if (best < max) expected.Add((c, best, bestN));
        }
        expected.Sort((x, y) => x.t != y.t ? x.t.CompareTo(y.t) : x.c.id.CompareTo(y.c.id));
        return expected;
    }

    [Fact]
    public void Tree_walks_find_what_jitters_own_queries_find_in_the_same_order()
    {
        var rng = new Random(5);
        MixedScene(rng);
        var world = PhysicsWorld.Current;
        world.Flush();
        var tree = world.world.DynamicTree;
        var mine = new List<IDynamicTreeProxy>();
        var theirs = new List<IDynamicTreeProxy>();
        int found = 0;
        for (int i = 0; i < 200; i++)
        {
            var c = new Vector3((float)rng.NextDouble() * 24 - 12, (float)rng.NextDouble() * 8 - 1, (float)rng.NextDouble() * 24 - 12);
            var h = new Vector3((float)rng.NextDouble() * 3, (float)rng.NextDouble() * 3, (float)rng.NextDouble() * 3);
            var box = new JBoundingBox(J(c - h), J(c + h));
            world.WalkBox(box, mine);
            theirs.Clear();
            tree.Query(theirs, box);
            Assert.Equal(theirs, mine);
            found += mine.Count;

            var dir = Vector3.Normalize(h - new Vector3(1.5f));
            world.WalkRay(c, PhysicsWorld.SafeInverse(dir), 20f, mine);
            theirs.Clear();
            tree.Query(theirs, J(c), J(dir));
            // Jitter2's ray query has no length; everything it finds within reach must be in the walk.
            foreach (var p in theirs)
                if (RayEntry(p.WorldBoundingBox, c, dir) <= 20f) Assert.Contains(p, mine);
        }
        mine.Clear();
        Assert.True(found > 200, $"only {found} candidates: the boxes miss the scene");
    }

    private static float RayEntry(JBoundingBox b, Vector3 o, Vector3 d)
    {
        float t0 = 0f, t1 = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float lo = i == 0 ? b.Min.X : i == 1 ? b.Min.Y : b.Min.Z, hi = i == 0 ? b.Max.X : i == 1 ? b.Max.Y : b.Max.Z;
            float a = (lo - o[i]) / d[i], c = (hi - o[i]) / d[i];
            t0 = MathF.Max(t0, MathF.Min(a, c)); t1 = MathF.Min(t1, MathF.Max(a, c));
        }
        return t0 <= t1 ? t0 : float.PositiveInfinity;
    }

    [Fact]
    public void Non_allocating_variants_fill_the_callers_array_nearest_first()
    {
        var near = Box(Vector3.Zero, new Vector3(2), "near");
        Box(new Vector3(0, 0, 6), new Vector3(2), "mid");
        Box(new Vector3(0, 0, 12), new Vector3(2), "far");
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);
        var all = PhysicsApi.RaycastAll(ray, 30f);
        var buffer = new RaycastHit[8];
        Assert.Equal(3, PhysicsApi.RaycastNonAlloc(ray, buffer, 30f));
        Assert.Equal(all.Select(h => (h.collider, h.distance, h.point, h.normal)), buffer.Take(3).Select(h => (h.collider, h.distance, h.point, h.normal)));
        var two = new RaycastHit[2];
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(ray.origin, ray.direction, two, 30f));
        Assert.Equal(new[] { "near", "mid" }, two.Select(h => h.collider.name));
        Assert.Equal(0, PhysicsApi.RaycastNonAlloc(ray, buffer, 3f));

        var colliders = new Collider[8];
        var half = new Vector3(1, 1, 4.5f);
        var expected = PhysicsApi.OverlapBox(new Vector3(0, 0, 3), half, Quaternion.Identity);
        Assert.Equal(2, expected.Length);
        Assert.Equal(2, PhysicsApi.OverlapBoxNonAlloc(new Vector3(0, 0, 3), half, colliders));
        Assert.Equal(expected, colliders.Take(2));
        var one = new Collider[1];
        Assert.Equal(1, PhysicsApi.OverlapBoxNonAlloc(new Vector3(0, 0, 3), half, one, Quaternion.Identity));
        Assert.Equal(PhysicsApi.OverlapSphere(Vector3.Zero, 1.5f), colliders.Take(PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1.5f, colliders)));
        Assert.Same(near, colliders[0]);
        Assert.Throws<ArgumentNullException>(() => PhysicsApi.RaycastNonAlloc(ray, null!, 30f));
    }
}
