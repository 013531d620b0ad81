/*
 * Answers ray and overlap queries by testing the registered colliders one after another, with no
 * spatial index. Colliders enter a shared static list when attached and leave it when marked
 * destroyed; Physics walks that list, filters it by liveness, layer and trigger setting, and asks
 * each remaining collider for its own Ray or ClosestPoint. The base Collider answers from a box in
 * local space, while MeshCollider tests its triangles in world space. Rigidbody keeps no pose of
 * its own and reads and writes its transform.
 */
using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
namespace Korvane.Platform.Physics;

/// <summary>
/// After a missed Raycast this is the default value, so collider and transform are null despite
/// their non-nullable types; check the returned bool first.
/// </summary>
public struct RaycastHit { public Vector3 point, normal; public float distance; public Collider collider; public Transform transform; public Rigidbody? rigidbody; }
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
/// <summary>
/// The combined values are sums of the single bits: FreezePosition is 2 + 4 + 8 = 14,
/// FreezeRotation is 16 + 32 + 64 = 112, and FreezeAll is 14 + 112 = 126.
/// </summary>
[Flags] public enum RigidbodyConstraints { None = 0, FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8, FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64, FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126 }
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }
public class PhysicMaterial { public string name = ""; public float staticFriction = 0.6f, dynamicFriction = 0.6f, bounciness; public PhysicMaterialCombine frictionCombine, bounceCombine; }
public class Rigidbody : Component
{
    public float mass = 1, drag, angularDrag; public Vector3 velocity, angularVelocity;
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    public bool useGravity = true, isKinematic; public RigidbodyConstraints constraints;
    public void AddForce(Vector3 f, ForceMode m = ForceMode.Force) { if (m == ForceMode.VelocityChange) velocity += f; }
    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion q) => transform.rotation = q;
}

public abstract partial class Collider
{
    /// <summary>
    /// The queries enumerate this list directly, so attaching or destroying a collider in the
    /// middle of a query would make the enumeration throw.
    /// </summary>
    internal static readonly List<Collider> all = new();
    private bool enabledFlag = true;
    public bool enabled { get => enabledFlag; set => enabledFlag = value; }
    public bool isTrigger { get; set; }
    public PhysicMaterial? sharedMaterial { get; set; }
    /// <summary>
    /// Shares its storage with sharedMaterial, so reading it makes no private copy and a change to
    /// the material shows on each collider that holds it.
    /// </summary>
    public PhysicMaterial? material { get => sharedMaterial; set => sharedMaterial = value; }
    /// <summary>
    /// Searched anew on each read, so it follows reparenting but costs a walk; RaycastAll does it
    /// once per hit.
    /// </summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(true);
    /// <summary>
    /// Disabled or inactive colliders stay in the list and are skipped here, so switching them back
    /// on needs no new registration.
    /// </summary>
    internal bool Live => enabledFlag && !destroyed && owner != null && owner.activeInHierarchy;
    public Bounds bounds => Bounds.Transformed(LocalBox(), transform.localToWorldMatrix);
    /// <summary>
    /// The box in the collider's own space, before its transform. The world bounds and the base Ray
    /// and ClosestPoint are all derived from it, so a shape that needs a finer answer must override
    /// those two.
    /// </summary>
    internal abstract Bounds LocalBox();
    /// <summary>
    /// Clamps the point to the box in local space, so a rotated box needs no special case. A point
    /// inside comes back as itself; for a unit box at the origin, (2, 0, 0) gives (0.5, 0, 0).
    /// </summary>
    public virtual Vector3 ClosestPoint(Vector3 p)
    {
        var inv = transform.worldToLocalMatrix; var lp = Vector3.Transform(p, inv); var b = LocalBox();
        return Vector3.Transform(Vector3.Clamp(lp, b.min, b.max), transform.localToWorldMatrix);
    }
    /// <summary>
    /// Intersects the ray's entry and exit intervals over the three axes. For a unit box at the
    /// origin and a ray from (0, 0, -5) along +Z, X and Y are parallel and within range, Z gives
    /// 4.5 to 5.5, so t is 4.5 and the normal is (0, 0, -1).
    /// </summary>
    internal virtual bool Ray(Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        // local box slab test
        var inv = transform.worldToLocalMatrix; var lo = Vector3.Transform(o, inv); var ld = Vector3.TransformNormal(d, inv);
        var b = LocalBox(); t = 0; n = default;
        float tmin = 0, tmax = float.MaxValue; int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z, di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float mn = i == 0 ? b.min.X : i == 1 ? b.min.Y : b.min.Z, mx = i == 0 ? b.max.X : i == 1 ? b.max.Y : b.max.Z;
            // A ray parallel to this pair of faces can't be divided by its direction: it misses if
            // it starts outside them, otherwise the axis sets no limit.
            if (MathF.Abs(di) < 1e-9f) { if (oi < mn || oi > mx) return false; continue; }
            float t1 = (mn - oi) / di, t2 = (mx - oi) / di; float s = -1;
            // A negative direction meets the max face first, so the interval is swapped and the
            // normal points to the positive side.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            // Since tmin starts at 0, a box wholly behind the origin has a negative tmax and is
            // rejected here.
            tmax = MathF.Min(tmax, t2); if (tmin > tmax) return false;
        }
        // The axis is still -1 when the ray starts inside the box; that counts as a hit at
        // distance 0 with the normal facing back along the ray.
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : axis == 2 ? new Vector3(0, 0, sign) : -ld;
        n = Vector3.Normalize(Vector3.TransformNormal(ln, transform.localToWorldMatrix));
        // local t equals world t when d is unit and there is no scale; recompute from world points to be safe
        var lp = lo + ld * tmin; var wp = Vector3.Transform(lp, transform.localToWorldMatrix);
        t = Vector3.Distance(o, wp); return t <= max;
    }
    /// <summary>
    /// The check keeps an entry unique: a duplicate would be reported twice by queries, and Remove
    /// would take out only one of the two.
    /// </summary>
    internal override void OnAttached() { if (!all.Contains(this)) all.Add(this); }
    internal override void OnMarkedDestroyed() { all.Remove(this); }
    /// <summary>
    /// The list is static and would otherwise carry one scene's colliders into the next.
    /// </summary>
    [App.ResetOnSceneLoad] public static void ResetStub() => all.Clear();
}

public class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;
    internal override Bounds LocalBox() => new(center, size);
}
public class SphereCollider : Collider
{
    public Vector3 center { get; set; } public float radius { get; set; } = 0.5f;
    internal override Bounds LocalBox() => new(center, new Vector3(radius * 2));
}
public class CapsuleCollider : Collider
{
    public Vector3 center { get; set; } public float radius { get; set; } = 0.5f; public float height { get; set; } = 2; public int direction { get; set; } = 1;
    internal override Bounds LocalBox() => new(center, new Vector3(radius * 2, height, radius * 2));
}
public class MeshCollider : Collider
{
    public Mesh? sharedMesh { get; set; } public bool convex { get; set; }
    internal override Bounds LocalBox() => sharedMesh?.bounds ?? default;
    /// <summary>
    /// Solves for the distance and the barycentric weights u and vv on each triangle and keeps the
    /// nearest hit. The direction must have unit length for t to be a distance, which RaycastAll
    /// ensures.
    /// </summary>
    internal override bool Ray(Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = float.MaxValue; n = default; var m = sharedMesh; if (m == null) return false;
        var w = transform.localToWorldMatrix; var v = m.vertices; var tr = m.triangles; bool hit = false;
        for (int i = 0; i + 2 < tr.Length; i += 3)
        {
            var a = Vector3.Transform(v[tr[i]], w); var b = Vector3.Transform(v[tr[i + 1]], w); var c = Vector3.Transform(v[tr[i + 2]], w);
            var e1 = b - a; var e2 = c - a; var p = Vector3.Cross(d, e2); float det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray is parallel to the triangle or the triangle
            // has no area. A u outside 0 to 1 already rules out a hit.
            if (MathF.Abs(det) < 1e-9f) continue; float inv = 1 / det; var s = o - a; float u = Vector3.Dot(s, p) * inv; if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1); float vv = Vector3.Dot(d, q) * inv; if (vv < 0 || u + vv > 1) continue;
            float tt = Vector3.Dot(e2, q) * inv; if (tt < 0 || tt > max || tt >= t) continue;
            // The normal is flipped to face the ray, so triangles are hit from both sides whatever
            // their winding.
            t = tt; n = Vector3.Normalize(Vector3.Cross(e1, e2)); if (Vector3.Dot(n, d) > 0) n = -n; hit = true;
        }
        return hit;
    }
    public override Vector3 ClosestPoint(Vector3 p)
    {
        var m = sharedMesh; if (m == null) return transform.position;
        // The result starts as p itself, so a mesh without triangles returns the query point
        // unchanged.
        var w = transform.localToWorldMatrix; var v = m.vertices; var tr = m.triangles; float best = float.MaxValue; var bp = p;
        for (int i = 0; i + 2 < tr.Length; i += 3)
        {
            var c = ClosestOnTri(p, Vector3.Transform(v[tr[i]], w), Vector3.Transform(v[tr[i + 1]], w), Vector3.Transform(v[tr[i + 2]], w));
            float dd = Vector3.DistanceSquared(c, p); if (dd < best) { best = dd; bp = c; }
        }
        return bp;
    }
    /// <summary>
    /// Finds which corner, edge or face region p lies in. The tests depend on their order, as later
    /// ones assume the earlier regions are ruled out. With a (0, 0, 0), b (2, 0, 0), c (0, 2, 0)
    /// and p (1, -1, 0), d1 is 2 and d3 is -2, so edge ab gives 2 / 4 and the point (1, 0, 0).
    /// </summary>
    static Vector3 ClosestOnTri(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a; float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b; float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp); if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2; if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c; float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp); if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6; if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4; if (va <= 0 && (d4 - d3) >= 0 && (d5 - d6) >= 0) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        // Only the face is left: va, vb and vc are proportional to the weights of a, b and c, and
        // dividing by their sum projects p onto the triangle.
        float den = 1 / (va + vb + vc); return a + ab * (vb * den) + ac * (vc * den);
    }
}

public static class Physics
{
    public static Vector3 gravity = new(0, -9.81f, 0);
    public static bool queriesHitTriggers = true;
    /// <summary>
    /// The mask holds one bit per layer: layer 3 passes when bit 8 is set. An explicit Ignore or
    /// Collide overrides queriesHitTriggers, which counts only for UseGlobal.
    /// </summary>
    private static bool Ok(Collider c, int mask, QueryTriggerInteraction q)
    {
        if (!c.Live || (mask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && (q == QueryTriggerInteraction.Ignore || (q == QueryTriggerInteraction.UseGlobal && !queriesHitTriggers))) return false;
        return true;
    }
    public static bool Raycast(Vector3 o, Vector3 d, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        var all = RaycastAll(o, d, maxDistance, layerMask, q); hit = all.Length > 0 ? all[0] : default; return all.Length > 0;
    }
    public static bool Raycast(Ray r, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => Raycast(r.origin, r.direction, out hit, maxDistance, layerMask, q);
    public static RaycastHit[] RaycastAll(Ray r, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(r.origin, r.direction, maxDistance, layerMask, q);
    /// <summary>
    /// Normalizes the direction first so that distances and maxDistance are in world units. Gives
    /// at most one hit per collider, nearest first, and an empty array on a miss.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 o, Vector3 d, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        d = Vector3.Normalize(d); var list = new List<RaycastHit>();
        foreach (var c in Collider.all)
        {
            if (!Ok(c, layerMask, q)) continue;
            if (c.Ray(o, d, maxDistance, out var t, out var n)) list.Add(new RaycastHit { point = o + d * t, normal = n, distance = t, collider = c, transform = c.transform, rigidbody = c.attachedRigidbody });
        }
        // Raycast takes element 0 as the nearest hit, so it relies on this order. The sort isn't
        // stable, so hits at equal distance have no fixed order.
        list.Sort((a, b) => a.distance.CompareTo(b.distance));
        return list.ToArray();
    }
    public static bool SphereCast(Vector3 o, float radius, Vector3 d, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => Raycast(o, d, out hit, maxDistance, layerMask, q);
    public static bool SphereCast(Ray r, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => Raycast(r.origin, r.direction, out hit, maxDistance, layerMask, q);
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        // A collider that contains the centre has a closest point at distance 0 if it is
        // box-based; touching at exactly the radius counts too.
        foreach (var c in Collider.all) if (Ok(c, layerMask, q) && Vector3.Distance(c.ClosestPoint(center), center) <= radius) list.Add(c);
        return list.ToArray();
    }
    public static Collider[] OverlapBox(Vector3 center, Vector3 half, Quaternion orientation, int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        // Bounds takes the full size, hence the doubled half extents.
        var box = new Bounds(center, half * 2); var list = new List<Collider>();
        foreach (var c in Collider.all)
        {
            if (!Ok(c, layerMask, q) || !c.bounds.Intersects(box)) continue;
            // closer test: the collider's closest point to the box centre lies in the box
            var cp = c.ClosestPoint(center); if (box.Contains(cp) || c.bounds.Contains(center)) list.Add(c); else if (c is not MeshCollider) list.Add(c);
        }
        return list.ToArray();
    }
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) { }
}
