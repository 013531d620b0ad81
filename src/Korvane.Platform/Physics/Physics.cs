using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>Scene queries and global settings of the physics world: ray, sphere and overlap tests with 32-bit layer masks.</summary>
public static class Physics
{
    /// <summary>Gravity of the current scene; (0, -9.81, 0) by default.</summary>
    public static Vector3 gravity { get => PhysicsWorld.Current.gravity; set => PhysicsWorld.Current.gravity = value; }

    /// <summary>Whether queries report trigger colliders when they use <see cref="QueryTriggerInteraction.UseGlobal"/>; true by default.</summary>
    public static bool queriesHitTriggers { get => PhysicsWorld.Current.queriesHitTriggers; set => PhysicsWorld.Current.queriesHitTriggers = value; }

    /// <summary>The nearest collider a ray hits within a distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask, q);

    /// <summary>The nearest collider a ray hits within a distance.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, q);

    /// <summary>True when a ray hits any collider within a distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(origin, direction, out _, maxDistance, layerMask, q);

    /// <summary>True when a ray hits any collider within a distance.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, q);

    /// <summary>One hit for every collider a ray crosses within a distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.RaycastAll(origin, direction, maxDistance, layerMask, q);

    /// <summary>One hit for every collider a ray crosses within a distance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, q);

    /// <summary>The hit RaycastAll would list first, among the colliders <paramref name="where"/> accepts (all when null),
    /// without walking the rest of the ray.</summary>
    public static bool RaycastFirst(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, Predicate<Collider>? where = null,
        QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.RaycastFirst(ray.origin, ray.direction, out hit, maxDistance, layerMask, where, q);

    /// <summary>The hit RaycastAll would list last, among the colliders <paramref name="where"/> accepts (all when null).</summary>
    public static bool RaycastLast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, Predicate<Collider>? where = null,
        QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.RaycastLast(ray.origin, ray.direction, out hit, maxDistance, layerMask, where, q);

    /// <summary>Like RaycastAll without allocating: writes the nearest hits, nearest first, into results and returns their count.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, q);

    /// <summary>Like RaycastAll without allocating: writes the nearest hits, nearest first, into results and returns their count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, q);

    /// <summary>The first collider a sphere swept along a direction touches; colliders it overlaps at the start are ignored.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, q);

    /// <summary>The first collider a sphere swept along a ray touches.</summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.SphereCast(ray.origin, radius, ray.direction, out hit, maxDistance, layerMask, q);

    /// <summary>Every collider that overlaps a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.OverlapSphere(center, radius, layerMask, q);

    /// <summary>Every collider that overlaps a box given by centre, half sizes and orientation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.OverlapBox(center, halfExtents, orientation, layerMask, q);

    /// <summary>Every collider that overlaps an axis-aligned box given by centre and half sizes.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => PhysicsWorld.Current.OverlapBox(center, halfExtents, Quaternion.Identity, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>Like OverlapSphere without allocating: writes the colliders into results and returns their count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.OverlapSphereNonAlloc(center, radius, results, layerMask, q);

    /// <summary>Like OverlapBox without allocating: writes the colliders into results and returns their count.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, q);

    /// <summary>Like OverlapBox for an axis-aligned box without allocating: writes the colliders into results and returns their count.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results)
        => PhysicsWorld.Current.OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>Stops (or, with false, restores) contacts between two colliders, trigger reports included.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => PhysicsWorld.Current.IgnoreCollision(a, b, ignore);

    /// <summary>True when contacts between the two colliders are ignored.</summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => PhysicsWorld.Current.IsIgnored(a, b);
}
