/*
 * Checks ColliderHullShape by building it and a Jitter2 PointCloudShape over one vertex list,
 * putting the same queries to both and comparing the answers by their float bits. Pair makes the
 * two shapes for both theories, and each theory draws its directions, poses and probes from a
 * seeded generator, so a failing case comes back on the next run. The last test goes through the
 * physics world instead: it places mesh colliders, casts rays at them, and looks at which of them
 * hold the same HullGeometry instance.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using PhysicsApi = Korvane.Platform.Physics.Physics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Physics;

/// <summary>
/// A hull that shares its measured point cloud must answer every question Jitter2 asks a shape bit for bit as a point
/// cloud of its own would, or saved runs stop repeating and the character moves differently on the same build.
/// </summary>
public class ColliderHullShapeTests : PhysicsScene
{
    /// <summary>
    /// Each row runs through both theories. The vector is the scale handed to the shape cache:
    /// "wall" is a unit cube that gets its 5 x 3.5 x 0.2 size from it, while "box" is built 1 x 2 x
    /// 3 and keeps a scale of one.
    /// </summary>
    public static TheoryData<string, Vector3> Meshes => new()
    {
        { "box", Vector3.One },
        { "wall", new Vector3(5f, 3.5f, 0.2f) },
        { "wedge", new Vector3(1f, 1f, 1f) },
        { "wedge", new Vector3(-1f, 1f, 1f) }, // mirrored
        { "pyramid", new Vector3(2f, 0.5f, 3f) },
        { "offset", Vector3.One }, // centre of mass away from the origin
    };

    private static Mesh MeshNamed(string name) => name switch
    {
        "box" => MeshFactory.Box(new Vector3(1f, 2f, 3f)),
        "wall" => MeshFactory.Box(Vector3.One),
        "wedge" => MeshFactory.Wedge(new Vector3(5f, 3.5f, 5f)),
        "pyramid" => MeshFactory.Pyramid(1f, 1f, 1f),
        "offset" => Shifted(MeshFactory.Wedge(new Vector3(2f, 1f, 2f)), new Vector3(3f, 1.5f, -2f)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Writes the moved vertices back into the mesh it was given and returns that same mesh, so the
    /// caller's copy moves too.
    /// </summary>
    private static Mesh Shifted(Mesh m, Vector3 by)
    {
        m.vertices = m.vertices.Select(v => v + by).ToArray();
        return m;
    }

    /// <summary>
    /// Both shapes receive the same points, so any difference in their answers comes from the shape
    /// code and not from the input.
    /// </summary>
    private static (ColliderHullShape ours, PointCloudShape own) Pair(string mesh, Vector3 scale)
    {
        var collider = MeshAt(Vector3.Zero, MeshNamed(mesh), convex: true);
        // The scale enters only here; the collider's own transform is left unscaled.
        var points = MeshShapeCache.Get(collider.sharedMesh!, scale).Vertices;
        return (new ColliderHullShape(collider, new HullGeometry(points)), new PointCloudShape(points));
    }

    [Theory, MemberData(nameof(Meshes))]
    public void Support_points_centre_mass_and_bounds_are_those_of_an_own_point_cloud(string mesh, Vector3 scale)
    {
        var (ours, own) = Pair(mesh, scale);
        var rng = new Random(11);
        // Axis and diagonal directions make ties between corners; signed zeros must come out the same too.
        var dirs = new List<JVector>
        {
            JVector.UnitX, -JVector.UnitX, JVector.UnitY, -JVector.UnitY, JVector.UnitZ, -JVector.UnitZ,
            new(1, 1, 0), new(-1, 0, 1), new(1, 1, 1), new(-0f, 1f, -0f), new(0f, -0f, 1f),
        };
        // The random directions and the poses further down share one generator, so adding a draw
        // here changes every pose after it.
        for (int i = 0; i < 200; i++) dirs.Add(RandomUnit(rng));
        foreach (var d in dirs)
        {
            ours.SupportMap(d, out var a);
            own.SupportMap(d, out var b);
            Same(b, a, $"support along {d}");
        }
        ours.GetCenter(out var ca); own.GetCenter(out var cb);
        Same(cb, ca, "centre");
        ours.CalculateMassInertia(out var ia, out var ma, out var mass);
        own.CalculateMassInertia(out var ib, out var mb, out var massOwn);
        Assert.Equal(BitConverter.SingleToInt32Bits(massOwn), BitConverter.SingleToInt32Bits(mass));
        Same(mb, ma, "centre of mass");
        Same(new JVector(ib.M11, ib.M22, ib.M33), new JVector(ia.M11, ia.M22, ia.M33), "inertia diagonal");
        // An inertia tensor is symmetric, so these three entries and the diagonal cover the whole
        // matrix.
        Same(new JVector(ib.M12, ib.M13, ib.M23), new JVector(ia.M12, ia.M13, ia.M23), "inertia off-diagonal");
        // Neither shape has been put on a body, so these are the bounds they report without one.
        Same(own.WorldBoundingBox.Min, ours.WorldBoundingBox.Min, "unattached bounds min");
        Same(own.WorldBoundingBox.Max, ours.WorldBoundingBox.Max, "unattached bounds max");
        for (int i = 0; i < 50; i++)
        {
            var q = RandomTurn(rng);
            var p = RandomPoint(rng, 50f);
            ours.CalculateBoundingBox(q, p, out var ba);
            own.CalculateBoundingBox(q, p, out var bb);
            Same(bb.Min, ba.Min, "bounds min");
            Same(bb.Max, ba.Max, "bounds max");
        }
    }

    [Theory, MemberData(nameof(Meshes))]
    public void Rays_sweeps_and_contacts_against_the_hull_are_those_of_an_own_point_cloud(string mesh, Vector3 scale)
    {
        var (ours, own) = Pair(mesh, scale);
        var rng = new Random(5);
        var probe = new SphereShape(0.4f);
        // Probes aimed at the hull, from a distance and near it, so most of them meet it.
        own.GetCenter(out var centre);
        own.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var bounds);
        var half = (bounds.Max - bounds.Min) * 0.5f;
        // The full diagonal of the bounds plus one, so a start point this far from the centre lies
        // outside the hull even when the centre is not the middle of the bounds. For the 1 x 2 x 3
        // box, half is (0.5, 1, 1.5), its length 1.87 and reach about 4.74.
        float reach = half.Length() * 2f + 1f;
        JVector Near() => centre + new JVector(half.X * Spread(rng), half.Y * Spread(rng), half.Z * Spread(rng));
        int hits = 0, touches = 0, sweeps = 0;
        for (int i = 0; i < 300; i++)
        {
            var origin = centre + RandomUnit(rng) * reach;
            var dir = Near() - origin;
            // The length cannot be zero: an aim point lies at most 1.2 half diagonals from the
            // centre, the origin more than two.
            dir *= 1f / dir.Length();
            bool ha = ours.LocalRayCast(origin, dir, out var na, out var la);
            bool hb = own.LocalRayCast(origin, dir, out var nb, out var lb);
            Assert.Equal(hb, ha);
            // Normal and distance are compared only on a hit; on a miss the two shapes need only
            // agree that there was none.
            if (ha) { hits++; Same(nb, na, "ray normal"); Assert.Equal(BitConverter.SingleToInt32Bits(lb), BitConverter.SingleToInt32Bits(la)); }

            var q = RandomTurn(rng);
            // The aim point is picked in the hull's own space and then turned with it, so the
            // probe stays near the hull whatever q is. Spread reaches past the bounds, which lets
            // some probes miss.
            var at = JVector.Transform(Near(), q);
            bool ta = NarrowPhase.MprEpa(ours, probe, q, JQuaternion.Identity, JVector.Zero, at, out var pa, out var pb, out var n1, out var d1);
            bool tb = NarrowPhase.MprEpa(own, probe, q, JQuaternion.Identity, JVector.Zero, at, out var pa2, out var pb2, out var n2, out var d2);
            Assert.Equal(tb, ta);
            if (ta)
            {
                touches++;
                Same(pa2, pa, "contact on hull"); Same(pb2, pb, "contact on probe"); Same(n2, n1, "contact normal");
                Assert.Equal(BitConverter.SingleToInt32Bits(d2), BitConverter.SingleToInt32Bits(d1));
            }

            var from = JVector.Transform(centre + RandomUnit(rng) * reach, q);
            // The sweep is the whole way from the start to the aim point, and the hull's own sweep
            // is zero, so only the probe moves.
            var sweep = JVector.Transform(Near(), q) - from;
            bool sa = NarrowPhase.Sweep(ours, probe, q, JQuaternion.Identity, JVector.Zero, from, JVector.Zero, sweep,
                out var s1, out var s2, out var sn, out var sl);
            bool sb = NarrowPhase.Sweep(own, probe, q, JQuaternion.Identity, JVector.Zero, from, JVector.Zero, sweep,
                out var t1, out var t2, out var tn, out var tl);
            Assert.Equal(sb, sa);
            if (sa)
            {
                sweeps++;
                Same(t1, s1, "sweep point on hull"); Same(t2, s2, "sweep point on probe"); Same(tn, sn, "sweep normal");
                Assert.Equal(BitConverter.SingleToInt32Bits(tl), BitConverter.SingleToInt32Bits(sl));
            }
        }
        // The comparisons above mean little if the probes never met the hull.
        Assert.True(hits > 20 && touches > 20 && sweeps > 20, $"hits {hits}, touches {touches}, sweeps {sweeps}");
    }

    [Fact]
    public void Hulls_of_one_mesh_follow_their_own_scale_and_the_mesh_as_it_is_now()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var small = MeshAt(new Vector3(0, 0, 0), mesh, convex: true, "small");
        var large = MeshAt(new Vector3(10, 0, 0), mesh, convex: true, "large");
        large.transform.localScale = new Vector3(4f, 4f, 4f);
        var twin = MeshAt(new Vector3(20, 0, 0), mesh, convex: true, "twin");

        // The colliders stand 10 apart and the largest is 4 wide, so each ray meets one of them. A
        // unit cube centred on y = 0 has its underside at -0.5; scaled by 4, at -2.
        Assert.Equal(-0.5f, BottomAt(small, 0f), 4);
        Assert.Equal(-2f, BottomAt(large, 10f), 4);
        Assert.Equal(-0.5f, BottomAt(twin, 20f), 4);
        // Same mesh and same scale must share one geometry instance; another scale must get its
        // own.
        Assert.Same(Hull(small), Hull(twin));
        Assert.NotSame(Hull(small), Hull(large));

        // A changed mesh is measured again: a collider made on it now stands 3 high, not 1.
        mesh.vertices = mesh.vertices.Select(v => new Vector3(v.X, v.Y * 3f, v.Z)).ToArray();
        var later = MeshAt(new Vector3(30, 0, 0), mesh, convex: true, "later");
        Assert.Equal(-1.5f, BottomAt(later, 30f), 4);
        // Both are read after the vertices changed, so the earlier collider must not be holding
        // the geometry measured for the new one.
        Assert.NotSame(Hull(small), Hull(later));
    }

    /// <summary>Height at which a ray from far below, at x, first meets the collider.</summary>
    private static float BottomAt(Collider c, float x)
    {
        // The ray starts at y = -20 and goes straight up, so the collider's underside must lie
        // above that. Anything else standing lower in the same column fails the next check.
        Assert.True(PhysicsApi.Raycast(new Vector3(x, -20f, 0f), Vector3.UnitY, out var hit), c.name);
        Assert.Same(c, hit.collider);
        return hit.point.Y;
    }

    /// <summary>
    /// Flushes the world before reading the shapes, then requires exactly one, of exactly this
    /// type; a collider built from several shapes fails here.
    /// </summary>
    private static HullGeometry Hull(MeshCollider c)
    {
        PhysicsWorld.Current.Flush();
        return Assert.IsType<ColliderHullShape>(Assert.Single(c.shapes)).Hull;
    }

    /// <summary>
    /// Scales a point from the cube of side 2 to length one, so directions towards the cube's
    /// corners come up more often than those along the axes.
    /// </summary>
    private static JVector RandomUnit(Random rng)
    {
        var v = new JVector((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
        return v * (1f / v.Length());
    }

    /// <summary>Uniform in [-1.2, 1.2]: a little past the hull's bounds on either side.</summary>
    private static float Spread(Random rng) => ((float)rng.NextDouble() * 2 - 1) * 1.2f;

    private static JVector RandomPoint(Random rng, float extent) =>
        new(((float)rng.NextDouble() * 2 - 1) * extent, ((float)rng.NextDouble() * 2 - 1) * extent, ((float)rng.NextDouble() * 2 - 1) * extent);

    private static JQuaternion RandomTurn(Random rng)
    {
        // Normalised because only a unit quaternion is a pure rotation.
        var q = Quaternion.Normalize(new Quaternion((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1,
            (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1));
        return JConv.J(q);
    }

    /// <summary>
    /// Compares bit patterns because == calls 0 and -0 equal, while their bits differ (0x00000000
    /// and 0x80000000). No tolerance applies: a difference in the last bit of one component fails.
    /// </summary>
    private static void Same(JVector expected, JVector actual, string what)
    {
        bool same = BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
            && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z);
        Assert.True(same, $"{what}: expected {expected}, got {actual}");
    }
}
