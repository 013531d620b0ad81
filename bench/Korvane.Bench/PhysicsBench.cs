using System.Diagnostics;
using System.Numerics;
using Jitter2.LinearMath;
using Korvane.Platform.Hosting;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using PhysicsApi = Korvane.Platform.Physics.Physics;

namespace Korvane.Bench;

/// <summary>Query and step costs over static piece-sized boxes laid out on the build grid like a built city.</summary>
public sealed class PhysicsBench : IBench
{
    private const float Cell = 5f, Storey = 3.5f;

    public string Name => "physics";

    public void Run(string[] args)
    {
        // Frames run the same queries for minutes, so the figures are of fully optimised code. The runtime starts counting
        // calls for re-optimisation only after 100 ms without new compiles, goes through a profiling tier first and
        // compiles in the background: four passes with pauses get every query and step path there before timing.
        for (int i = 0; i < 4; i++)
        {
            RunCity(100, print: false);
            RunCity(100, print: false, hulls: true);
            Thread.Sleep(300);
        }
        foreach (int n in new[] { 100, 1000, 10000 }) RunCity(n, print: true);
        // The same city of convex mesh colliders, as placed pieces are before they turn solid ("hull_" lines).
        foreach (int n in new[] { 1000, 10000 }) RunCity(n, print: true, hulls: true);
    }

    private static void RunCity(int count, bool print, bool hulls = false)
    {
        EngineReset.ResetAll();
        long t0 = Stopwatch.GetTimestamp();
        int side = BuildCity(count, hulls ? new Dictionary<Vector3, Mesh>() : null);
        var ground = new GameObject("ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(side * Cell + 200, 1, side * Cell + 200);
        ground.transform.position = new Vector3(side * Cell / 2, -0.5f, side * Cell / 2);
        // The player walks on the roofs.
        var player = new GameObject("player");
        player.transform.position = new Vector3(Cell / 2, Storey + 0.11f, Cell / 2);
        var cap = player.AddComponent<CapsuleCollider>();
        cap.radius = 0.3f; cap.height = 1.8f; cap.center = new Vector3(0, 0.9f, 0);
        var rb = player.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var world = PhysicsWorld.Current;
        world.Step(0.02f); // takes the city in
        double buildMs = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;

        var rng = new Random(7);
        const int K = 256;
        var origins = new Vector3[K]; var dirs = new Vector3[K]; var slots = new Vector3[K];
        float extent = side * Cell;
        for (int i = 0; i < K; i++)
        {
            origins[i] = new Vector3((float)rng.NextDouble() * extent, Storey + 1.7f, (float)rng.NextDouble() * extent);
            float yaw = (float)(rng.NextDouble() * Math.PI * 2), pitch = (float)(0.2 + rng.NextDouble() * 0.5);
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)));
            slots[i] = new Vector3(MathF.Round(origins[i].X / Cell) * Cell, Storey * 0.5f, MathF.Round(origins[i].Z / Cell) * Cell + Cell / 2);
        }
        int k = 0;
        int hits = 0;
        double ray = Stats.MedianMicros(() => { k = (k + 1) & (K - 1); if (PhysicsApi.Raycast(origins[k], dirs[k], out _, 100f)) hits++; });
        double rayAll = Stats.MedianMicros(() => { k = (k + 1) & (K - 1); hits += PhysicsApi.RaycastAll(origins[k], dirs[k], 100f).Length; });
        double sphere = Stats.MedianMicros(() => { k = (k + 1) & (K - 1); if (PhysicsApi.SphereCast(origins[k], 0.27f, -Vector3.UnitY, out _, 2.5f)) hits++; });
        // Jitter2's own nearest ray cast and sphere sweep on the same tree, without our layer, trigger and loose-box work.
        var tree = world.world.DynamicTree;
        var jo = new JVector[K]; var jd = new JVector[K];
        for (int i = 0; i < K; i++) { jo[i] = new JVector(origins[i].X, origins[i].Y, origins[i].Z); jd[i] = new JVector(dirs[i].X, dirs[i].Y, dirs[i].Z); }
        var down = new JVector(0, -1, 0);
        double jitterRay = Stats.MedianMicros(() => { k = (k + 1) & (K - 1); if (tree.RayCast(jo[k], jd[k], 100f, null, null, out _, out _, out _)) hits++; });
        double jitterSphere = Stats.MedianMicros(() =>
        {
            k = (k + 1) & (K - 1);
            if (tree.SweepCastSphere(0.27f, jo[k], down, 2.5f, null, null, out _, out _, out _, out _, out _)) hits++;
        });
        double overlapSphere = Stats.MedianMicros(() => { k = (k + 1) & (K - 1); hits += PhysicsApi.OverlapSphere(slots[k], 2.125f).Length; });
        var half = new Vector3(2.5f, 1.75f, 0.1f);
        double overlapBox = Stats.MedianMicros(() => { k = (k + 1) & (K - 1); hits += PhysicsApi.OverlapBox(slots[k], half, Quaternion.Identity).Length; });

        // One moving capsule: walk in a circle over the roofs.
        int step = 0;
        double stepUs = Stats.MedianMicros(() =>
        {
            float a = step++ * 0.02f;
            rb.velocity = new Vector3(MathF.Cos(a) * 3f, rb.velocity.Y, MathF.Sin(a) * 3f);
            world.Step(0.02f);
        }, batches: 21, perBatch: 50, warmup: 100);

        if (!print) return;
        string p = hulls ? "hull_" : "";
        Stats.Print($"{p}build_ms_{count}", buildMs);
        Stats.Print($"{p}raycast_us_{count}", ray);
        Stats.Print($"{p}raycast_all_us_{count}", rayAll);
        Stats.Print($"{p}spherecast_us_{count}", sphere);
        Stats.Print($"{p}jitter_raycast_us_{count}", jitterRay);
        Stats.Print($"{p}jitter_spherecast_us_{count}", jitterSphere);
        Stats.Print($"{p}raycast_ratio_{count}", ray / jitterRay);
        Stats.Print($"{p}spherecast_ratio_{count}", sphere / jitterSphere);
        Stats.Print($"{p}overlap_sphere_us_{count}", overlapSphere);
        Stats.Print($"{p}overlap_box_us_{count}", overlapBox);
        Stats.Print($"{p}step_us_{count}", stepUs);
        if (hits == 0) Console.Error.WriteLine("physics bench: no query hit anything");
    }

    /// <summary>Cells of four pieces (floor, two walls, roof floor) filled row by row; returns the side in cells. With
    /// meshes, each piece is a convex mesh collider sharing one box mesh per size, as pieces share their template's.</summary>
    private static int BuildCity(int count, Dictionary<Vector3, Mesh>? meshes = null)
    {
        int side = (int)Math.Ceiling(Math.Sqrt(count / 4.0));
        int made = 0;
        for (int i = 0; i < side && made < count; i++)
            for (int j = 0; j < side && made < count; j++)
            {
                var c = new Vector3(i * Cell, 0, j * Cell);
                Piece(c + new Vector3(0, 0, 0), new Vector3(Cell, 0.2f, Cell), ref made, count, meshes);
                Piece(c + new Vector3(0, Storey / 2, Cell / 2), new Vector3(Cell, Storey, 0.2f), ref made, count, meshes);
                Piece(c + new Vector3(Cell / 2, Storey / 2, 0), new Vector3(0.2f, Storey, Cell), ref made, count, meshes);
                Piece(c + new Vector3(0, Storey, 0), new Vector3(Cell, 0.2f, Cell), ref made, count, meshes);
            }
        return side;
    }

    private static void Piece(Vector3 at, Vector3 size, ref int made, int count, Dictionary<Vector3, Mesh>? meshes)
    {
        if (made >= count) return;
        var go = new GameObject("piece");
        go.layer = LayerMask.NameToLayer("Wall");
        go.transform.position = at;
        if (meshes == null) go.AddComponent<BoxCollider>().size = size;
        else
        {
            if (!meshes.TryGetValue(size, out var mesh)) meshes[size] = mesh = MeshFactory.Box(size);
            var c = go.AddComponent<MeshCollider>();
            c.sharedMesh = mesh;
            c.convex = true;
        }
        made++;
    }
}
