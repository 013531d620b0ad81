/*
 * Gives physics tests a reset engine and short builders for their fixtures. A test class derives
 * from PhysicsScene, places objects with the builders, calls Steps to run frames, then queries the
 * world or compares vectors with Near. The body builders put a Rigidbody on an object that already
 * has its collider, while Merge and DoorWall only make mesh data, which MeshAt can place.
 * ContactLog is a behaviour to add to an object whose contact callbacks a test wants to read back
 * as text.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Tests.Physics;

/// <summary>A fresh scene per test and small builders for physics fixtures.</summary>
public abstract class PhysicsScene
{
    /// <summary>
    /// xUnit makes a new instance of the test class for each test case, so this runs before every
    /// one, each row of a theory included.
    /// </summary>
    protected PhysicsScene()
    {
        EngineReset.ResetAll();
        // Set after the reset, so that the reset cannot undo it.
        SceneGraph.RethrowHookExceptions = true;
    }

    protected static void Steps(int n)
    {
        // Each frame is given 0.02, so Steps(10) passes 0.2 in all.
        for (int i = 0; i < n; i++) FrameLoop.RunFrame(0.02f);
    }

    protected static BoxCollider Box(Vector3 position, Vector3 size, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    protected static SphereCollider Sphere(Vector3 position, float radius, string name = "sphere")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        return c;
    }

    protected static MeshCollider MeshAt(Vector3 position, Mesh mesh, bool convex, string name = "mesh")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<MeshCollider>();
        c.sharedMesh = mesh;
        c.convex = convex;
        return c;
    }

    /// <summary>A body like the player's: capsule from the feet up, rotation frozen.</summary>
    protected static Rigidbody CapsuleBody(Vector3 feet, float radius = 0.5f, float height = 2f, string name = "body")
    {
        var go = new GameObject(name);
        go.transform.position = feet;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = radius;
        cap.height = height;
        // Lifts the capsule by half its height so that the object's own position is at the feet:
        // with height 2 the centre is at 1 and the capsule spans 0 to 2.
        cap.center = new Vector3(0, height / 2, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    protected static Rigidbody SphereBody(Vector3 position, float radius = 0.5f, string name = "ball")
    {
        var rb = Sphere(position, radius, name).gameObject.AddComponent<Rigidbody>();
        return rb;
    }

    /// <summary>Several meshes merged into one, each moved by an offset.</summary>
    protected static Mesh Merge(params (Mesh mesh, Vector3 offset)[] parts)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        foreach (var (m, o) in parts)
        {
            // Must be read before this part's vertices go in: it is the index its first vertex
            // will get. If 24 vertices are already in, the part's triangle index 3 becomes 27.
            int b = v.Count;
            foreach (var p in m.vertices) v.Add(p + o);
            // An offset only moves a part, so its normals stay valid as they are. Each part needs
            // one normal per vertex, or the normals of later parts no longer line up.
            n.AddRange(m.normals);
            foreach (var i in m.triangles) t.Add(b + i);
        }
        var mesh = new Mesh { vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray(), name = "merged" };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A wall 4 wide, 3 high and 0.2 thick standing on y = 0 with a door gap 1 wide and 2 high in its middle.</summary>
    protected static Mesh DoorWall() => Merge(
        (MeshFactory.Box(new Vector3(1.5f, 3f, 0.2f)), new Vector3(-1.25f, 1.5f, 0)),
        (MeshFactory.Box(new Vector3(1.5f, 3f, 0.2f)), new Vector3(1.25f, 1.5f, 0)),
        (MeshFactory.Box(new Vector3(1f, 1f, 0.2f)), new Vector3(0, 2.5f, 0)));

    /// <summary>
    /// The bound is strict, and a NaN in either vector fails the check, because a comparison with
    /// NaN is false.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

/// <summary>Writes every contact report of its object into a shared list.</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Every log starts with its own list. A test can assign one list to several logs, and their
    /// lines then stand in the order of the calls.
    /// </summary>
    public List<string> lines = new();
    public override void OnTriggerEnter(Collider other) => lines.Add($"{name} trigger enter {other.name}");
    public override void OnTriggerStay(Collider other) => lines.Add($"{name} trigger stay {other.name}");
    public override void OnTriggerExit(Collider other) => lines.Add($"{name} trigger exit {other.name}");
    public override void OnCollisionEnter(Collision c) => lines.Add($"{name} collision enter {c.collider.name}");
    public override void OnCollisionStay(Collision c) => lines.Add($"{name} collision stay {c.collider.name}");
    public override void OnCollisionExit(Collision c) => lines.Add($"{name} collision exit {c.collider.name}");
}
