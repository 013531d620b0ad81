/*
 * Builds small collider scenes and checks what the static physics queries report: which colliders
 * a ray, a swept sphere or an overlap volume finds, how far away, in what order and under which
 * filters. Helpers such as Box, MeshAt and DoorWall place the colliders, and the expected numbers
 * follow from where their faces lie. The two enum-driven theories use a switch to vary one scene,
 * then run shared asserts. Later tests change colliders between queries without running a frame or
 * asking for a sync, so a query has to see the scene as it stands at the moment of the call.
 */
using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using PhysicsApi = Korvane.Platform.Physics.Physics;

namespace Korvane.Platform.Tests.Physics;

public class QueryTests : PhysicsScene
{
    /// <summary>
    /// The three door cases share one wall mesh. They differ only in the last MeshAt argument
    /// (false for exact triangles, true for the hull) and in where the ray starts, so a changed
    /// result points at one of those two.
    /// </summary>
    public enum Target { Box, Sphere, Capsule, CapsuleAlongZ, ConcaveThroughDoor, ConcaveBesideDoor, ConvexThroughDoor, ScaledBox, RotatedBox, MeshFaceCentre }

    [Theory]
    // A ray from z = -5 along +z at height 1; every target stands around the origin.
    [InlineData(Target.Box, true, 4f)]                 // box 2 deep: front face at z = -1
    [InlineData(Target.Sphere, true, 4f)]              // radius 1
    [InlineData(Target.Capsule, true, 4.5f)]           // radius 0.5 along y
    [InlineData(Target.CapsuleAlongZ, true, 3.5f)]     // radius 0.5, height 3 along z: cap tip at z = -1.5
    [InlineData(Target.ConcaveThroughDoor, false, 0f)] // exact triangles: the door gap stays open
    [InlineData(Target.ConcaveBesideDoor, true, 4.9f)] // wall face at z = -0.1
    [InlineData(Target.ConvexThroughDoor, true, 4.9f)] // the hull closes the gap
    [InlineData(Target.ScaledBox, true, 3f)]           // unit box scaled 4: front face at z = -2
    [InlineData(Target.RotatedBox, true, 3.5857864f)]
    [InlineData(Target.MeshFaceCentre, true, 4f)]      // exactly along the diagonal shared by a face's two triangles // 2-box turned 45 degrees: an edge points at the ray
    public void Ray_hits_each_shape_at_its_surface(Target target, bool hits, float distance)
    {
        var origin = new Vector3(0, 1, -5);
        switch (target)
        {
            // The box spans y = -1 to 1, so the ray at height 1 runs exactly in the plane of its
            // top face. The case holds only while that boundary counts as part of the box and the
            // front face supplies the normal.
            case Target.Box: Box(Vector3.Zero, new Vector3(2)); break;
            case Target.Sphere: Sphere(new Vector3(0, 1, 0), 1f); break;
            case Target.Capsule:
                // Radius and height keep their defaults of 0.5 and 2, so the ray meets the side at
                // z = -0.5 and travels 4.5.
                new GameObject("cap").AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
                break;
            case Target.CapsuleAlongZ:
            {
                var cap = new GameObject("cap").AddComponent<CapsuleCollider>();
                // Direction 2 selects the z axis. Height counts the rounded caps, so half of 3
                // puts the tip at -1.5; adding the radius on top would give 3 instead of 3.5.
                cap.direction = 2; cap.height = 3f; cap.center = new Vector3(0, 1, 0);
                break;
            }
            case Target.ConcaveThroughDoor: MeshAt(Vector3.Zero, DoorWall(), false); break;
            case Target.ConcaveBesideDoor: MeshAt(Vector3.Zero, DoorWall(), false); origin.X = 1.25f; break;
            case Target.ConvexThroughDoor: MeshAt(Vector3.Zero, DoorWall(), true); break;
            case Target.ScaledBox: Box(Vector3.Zero, Vector3.One).transform.localScale = new Vector3(4); break;
            case Target.MeshFaceCentre: MeshAt(new Vector3(0, 1, 0), MeshFactory.Box(new Vector3(2)), false); break;
            // Half the diagonal of a 2 by 2 square is 1.41421, and 5 - 1.41421 gives the expected
            // 3.58579. The ray meets an edge, where either face may supply the normal; both have Z
            // = -0.7071, which passes the -0.5 limit below.
            case Target.RotatedBox: Box(new Vector3(0, 1, 0), new Vector3(2)).transform.eulerAngles = new Vector3(0, 45, 0); break;
        }
        bool hit = PhysicsApi.Raycast(origin, Vector3.UnitZ, out var h, 100f);
        Assert.Equal(hits, hit);
        // After a miss there is no surface to describe, so the out value is left unread.
        if (!hits) return;
        Assert.Equal(distance, h.distance, 3);
        Near(origin + Vector3.UnitZ * distance, h.point);
        Assert.True(h.normal.Z < -0.5f, $"normal {h.normal} should face the ray");
        Assert.Same(h.collider.transform, h.transform);
    }

    /// <summary>
    /// Each name is one change to the same ray and box. Plain changes nothing and is the baseline:
    /// it shows that a miss elsewhere comes from the filter and not from the setup.
    /// </summary>
    public enum Filter { Plain, TriggerDefault, TriggerIgnored, TriggerGlobalOff, TriggerGlobalOffButCollide, Disabled, Inactive, InactiveParent, MaskWithoutLayer, MaskWithLayer, IgnoreRaycastLayerDefaultMask, IgnoreRaycastLayerExplicitMask, TooShort, StartsInside }

    [Theory]
    [InlineData(Filter.Plain, true)]
    [InlineData(Filter.TriggerDefault, true)]
    [InlineData(Filter.TriggerIgnored, false)]
    [InlineData(Filter.TriggerGlobalOff, false)]
    [InlineData(Filter.TriggerGlobalOffButCollide, true)]
    [InlineData(Filter.Disabled, false)]
    [InlineData(Filter.Inactive, false)]
    [InlineData(Filter.InactiveParent, false)]
    [InlineData(Filter.MaskWithoutLayer, false)]
    [InlineData(Filter.MaskWithLayer, true)]
    [InlineData(Filter.IgnoreRaycastLayerDefaultMask, false)]
    [InlineData(Filter.IgnoreRaycastLayerExplicitMask, true)]
    [InlineData(Filter.TooShort, false)]
    [InlineData(Filter.StartsInside, false)]
    public void Ray_sees_only_what_the_filters_allow(Filter filter, bool hits)
    {
        var box = Box(Vector3.Zero, new Vector3(2));
        var origin = new Vector3(0, 0, -5);
        float max = 100f;
        int mask = LayerMask.DefaultRaycastLayers;
        var q = QueryTriggerInteraction.UseGlobal;
        // A layer is an index while a mask is a set of bits, so this value can go into
        // gameObject.layer but would need a shift, or GetMask, to serve as a mask.
        int wall = LayerMask.NameToLayer("Wall");
        switch (filter)
        {
            case Filter.TriggerDefault: box.isTrigger = true; break;
            case Filter.TriggerIgnored: box.isTrigger = true; q = QueryTriggerInteraction.Ignore; break;
            // The query still passes UseGlobal, so the static switch decides and the trigger is
            // skipped.
            case Filter.TriggerGlobalOff: box.isTrigger = true; PhysicsApi.queriesHitTriggers = false; break;
            // An explicit Collide outranks the static switch, so the trigger is hit although the
            // global setting is off.
            case Filter.TriggerGlobalOffButCollide: box.isTrigger = true; PhysicsApi.queriesHitTriggers = false; q = QueryTriggerInteraction.Collide; break;
            case Filter.Disabled: box.enabled = false; break;
            case Filter.Inactive: box.gameObject.SetActive(false); break;
            case Filter.InactiveParent:
            {
                var parent = new GameObject("parent");
                box.transform.SetParent(parent.transform);
                // The box's own active flag stays on; it drops out because activity is inherited
                // from the parent.
                parent.SetActive(false);
                break;
            }
            case Filter.MaskWithoutLayer: box.gameObject.layer = wall; mask = LayerMask.GetMask("Floor", "Ramp"); break;
            case Filter.MaskWithLayer: box.gameObject.layer = wall; mask = LayerMask.GetMask("Floor", "Wall"); break;
            // Layer 2 is left out of DefaultRaycastLayers, so the default mask passes over the
            // box. The next case names the layer itself with 1 << 2, that is bit value 4, and
            // finds it.
            case Filter.IgnoreRaycastLayerDefaultMask: box.gameObject.layer = 2; break;
            case Filter.IgnoreRaycastLayerExplicitMask: box.gameObject.layer = 2; mask = 1 << 2; break;
            // The front face is 4 away, just past this limit.
            case Filter.TooShort: max = 3.9f; break;
            // A ray that starts inside a collider does not report it, not even where it leaves
            // through the far face at z = 1.
            case Filter.StartsInside: origin = Vector3.Zero; break;
        }
        Assert.Equal(hits, PhysicsApi.Raycast(origin, Vector3.UnitZ, out _, max, mask, q));
        // RaycastAll has to apply the same filters as Raycast. With a single collider in the
        // scene, a hit means exactly one entry and a miss an empty array.
        Assert.Equal(hits, PhysicsApi.RaycastAll(origin, Vector3.UnitZ, max, mask, q).Length == 1);
    }

    /// <summary>
    /// Queries alternate with the switches, so a result remembered from the previous query would
    /// fail the next assert. The last step changes only the layer: the collider is still on, but
    /// the default mask no longer covers it.
    /// </summary>
    [Fact]
    public void Switching_a_collider_back_on_restores_it_for_the_next_query()
    {
        var box = Box(Vector3.Zero, new Vector3(2));
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);
        box.enabled = false;
        Assert.False(PhysicsApi.Raycast(ray, out _, 10f));
        box.enabled = true;
        Assert.True(PhysicsApi.Raycast(ray, out _, 10f));
        box.gameObject.SetActive(false);
        Assert.False(PhysicsApi.Raycast(ray, out _, 10f));
        box.gameObject.SetActive(true);
        Assert.True(PhysicsApi.Raycast(ray, out _, 10f));
        box.gameObject.layer = 2;
        Assert.False(PhysicsApi.Raycast(ray, out _, 10f));
    }

    [Fact]
    public void A_collider_moved_and_queried_in_the_same_frame_is_found_at_its_new_place()
    {
        var box = Box(Vector3.Zero, new Vector3(2));
        var parent = new GameObject("parent");
        var child = Box(new Vector3(0, 0, 20), new Vector3(2), "child");
        child.transform.SetParent(parent.transform);
        // This query runs before anything moves, so the later ones cannot pass merely because
        // placements are first read after the move. The child's front face is 24 away, beyond the
        // range of 10, so only the first box can answer.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 10f));

        box.transform.position = new Vector3(10, 0, 0);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 10f));
        Assert.True(PhysicsApi.Raycast(new Vector3(10, 0, -5), Vector3.UnitZ, out var h, 10f));
        Assert.Same(box, h.collider);

        // Moving a parent carries its child collider; turning and scaling count too.
        parent.transform.position = new Vector3(0, 50, 0);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 50, 15), Vector3.UnitZ, out h, 10f));
        Assert.Same(child, h.collider);
        // Scaling z by 5 moves the front face from z = -1 to z = -5. An unscaled box would still
        // be hit within range, but at distance 9, so the distance of 5 is what proves the scale
        // was applied.
        box.transform.localScale = new Vector3(1, 1, 5);
        Assert.True(PhysicsApi.Raycast(new Vector3(10, 0, -10), Vector3.UnitZ, out h, 10f));
        Assert.Equal(5f, h.distance, 3);
    }

    [Fact]
    public void A_destroyed_collider_is_gone_for_the_next_query_at_once()
    {
        var a = Box(Vector3.Zero, new Vector3(2));
        var b = Box(new Vector3(0, 0, 5), new Vector3(2));
        // Destroy is followed directly by a query, so removal from the physics scene may not wait
        // for the end of the frame. Here the whole object goes; further down only the collider
        // component does, and that has to be enough.
        EngineObject.Destroy(a.gameObject);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var h, 100f));
        Assert.Same(b, h.collider);
        EngineObject.Destroy(b);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 100f));
    }

    [Fact]
    public void Raycast_all_lists_every_crossed_collider_once_nearest_first()
    {
        // Created far to near, so the order cannot come from creation.
        var far = Box(new Vector3(0, 0, 12), new Vector3(2), "far");
        // One mesh collider crossed twice (two slabs in one mesh) counts once, at its nearest face.
        var twice = MeshAt(new Vector3(0, 0, 6), Merge(
            (MeshFactory.Box(new Vector3(2, 2, 0.5f)), new Vector3(0, 0, -1)),
            (MeshFactory.Box(new Vector3(2, 2, 0.5f)), new Vector3(0, 0, 1))), false, "twice");
        var near = Box(Vector3.Zero, new Vector3(2), "near");
        var trigger = Box(new Vector3(0, 0, 3), new Vector3(1), "trigger");
        trigger.isTrigger = true;
        Box(new Vector3(5, 0, 3), new Vector3(1), "aside");
        // Its front face is 44 from the origin of the ray, past the limit of 30, while "aside"
        // starts at x = 4.5 and is never crossed.
        Box(new Vector3(0, 0, 40), new Vector3(2), "beyond");

        var hits = PhysicsApi.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, 30f);
        Assert.Equal(new[] { "near", "trigger", "twice", "far" }, hits.Select(h => h.collider.name));
        // Distances run from z = -5 to the front faces: -1 gives 4, 2.5 gives 7.5 and 11 gives 16.
        // The first slab of the double mesh starts at 6 - 1 - 0.25 = 4.75, hence 9.75; its second
        // slab, at 11.75, must not add an entry.
        Assert.Equal(new[] { 4f, 7.5f, 9.75f, 16f }, hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.All(hits, h => Assert.True(h.normal.Z < -0.5f));
        Assert.Same(twice, hits[2].collider);
        Assert.Same(far, hits[3].collider);

        Assert.Equal(hits.Select(h => h.collider), PhysicsApi.RaycastAll(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), 30f).Select(h => h.collider));
        Assert.Empty(PhysicsApi.RaycastAll(new Vector3(0, 0, -5), -Vector3.UnitZ, 30f));
    }

    /// <summary>
    /// The reported distance is how far the sphere's centre travels before contact, not how far the
    /// floor is from the centre. With the floor's top at y = 0 that is startHeight - radius, for
    /// example 2.45 - 0.45 = 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3f, 2.5f)]
    [InlineData(0.25f, 1f, 0.75f)]
    [InlineData(0.45f, 2.45f, 2f)]
    public void Sphere_cast_down_onto_a_floor_gives_the_gap(float radius, float startHeight, float gap)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "floor");
        Assert.True(PhysicsApi.SphereCast(new Vector3(1, startHeight, 2), radius, -Vector3.UnitY, out var h, 10f));
        Assert.Equal(gap, h.distance, 3);
        Near(new Vector3(1, 0, 2), h.point, 1e-2f);
        Near(Vector3.UnitY, h.normal, 1e-3f);
        Assert.Equal("floor", h.collider.name);
        // A range 0.05 short of the gap must miss, which shows that the limit applies to the
        // centre's travel as well.
        Assert.False(PhysicsApi.SphereCast(new Vector3(1, startHeight, 2), radius, -Vector3.UnitY, out _, gap - 0.05f));
    }

    /// <summary>
    /// Covers the same floor as exact triangles and as a convex hull. The tolerances are wider than
    /// for the box collider, so small numeric differences in mesh sweeps are accepted.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sphere_cast_onto_a_mesh_floor_gives_the_gap(bool convex)
    {
        MeshAt(new Vector3(0, -0.5f, 0), MeshFactory.Box(new Vector3(20, 1, 20)), convex, "floor");
        Assert.True(PhysicsApi.SphereCast(new Vector3(1, 3, 2), 0.5f, -Vector3.UnitY, out var h, 10f));
        Assert.Equal(2.5f, h.distance, 2);
        Near(Vector3.UnitY, h.normal, 1e-2f);
        Near(new Vector3(1, 0, 2), h.point, 2e-2f);
    }

    [Fact]
    public void Sphere_cast_ignores_a_collider_it_starts_in_and_honours_masks()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "floor");
        var body = CapsuleBody(new Vector3(0, 0.01f, 0));
        body.gameObject.layer = LayerMask.NameToLayer("Wall");
        // From inside the body's own capsule, as a ground probe does.
        Assert.True(PhysicsApi.SphereCast(new Vector3(0, 0.5f, 0), 0.45f, -Vector3.UnitY, out var h, 2.5f));
        Assert.Equal("floor", h.collider.name);
        // With only the Wall layer allowed, the body is the sole candidate, and it is skipped
        // because the sphere starts in it.
        Assert.False(PhysicsApi.SphereCast(new Vector3(0, 0.5f, 0), 0.45f, -Vector3.UnitY, out _, 2.5f, LayerMask.GetMask("Wall")));
    }

    [Fact]
    public void Overlap_sphere_finds_what_reaches_into_it()
    {
        Box(new Vector3(2, 0, 0), new Vector3(1), "touching");      // near face at x = 1.5
        Box(new Vector3(3, 0, 0), new Vector3(1), "outside");       // near face at x = 2.5
        var wall = Box(new Vector3(0, 0, 1.8f), new Vector3(1), "wall");
        wall.gameObject.layer = LayerMask.NameToLayer("Wall");
        var trig = Sphere(new Vector3(-1.5f, 0, 0), 0.5f, "trigger");
        trig.isTrigger = true;
        // The quarter turn lays the thin wall flat with its upper face at y = -1.1. The door gap
        // lies under the origin, so the nearest triangles are about √(1.1² + 0.5²) = 1.21 away,
        // still inside the radius of 1.6.
        MeshAt(new Vector3(0, -1.2f, 0), DoorWall(), false, "mesh").transform.eulerAngles = new Vector3(90, 0, 0);

        // Names are sorted before comparing, so the tests do not depend on the order in which an
        // overlap returns its colliders.
        string[] Names(Collider[] cs) => cs.Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "mesh", "touching", "trigger", "wall" }, Names(PhysicsApi.OverlapSphere(Vector3.Zero, 1.6f)));
        Assert.Equal(new[] { "wall" }, Names(PhysicsApi.OverlapSphere(Vector3.Zero, 1.6f, LayerMask.GetMask("Wall"))));
        Assert.Equal(new[] { "mesh", "touching", "wall" }, Names(PhysicsApi.OverlapSphere(Vector3.Zero, 1.6f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0, 30, 0), 1f));
    }

    [Fact]
    public void Overlap_box_uses_its_orientation_and_lists_a_mesh_once()
    {
        Box(new Vector3(1.3f, 0, 0), new Vector3(0.2f), "corner");
        MeshAt(new Vector3(0, 0, -1.05f), DoorWall(), false, "wall");
        // The second argument holds half extents: the volume reaches from -1 to 1, past the wall's
        // face at z = -0.95 but short of the small box, which starts at x = 1.2.
        Assert.Equal(new[] { "wall" }, PhysicsApi.OverlapBox(Vector3.Zero, new Vector3(1), Quaternion.Identity).Select(c => c.name));
        var turned = Euler.ToQuaternion(0, 45, 0);
        // Turned by 45 degrees, the volume's edge reaches √2 = 1.414 along x, past 1.2, so the
        // small box now overlaps.
        Assert.Contains("corner", PhysicsApi.OverlapBox(Vector3.Zero, new Vector3(1), turned).Select(c => c.name));
        Assert.Empty(PhysicsApi.OverlapBox(new Vector3(0, 0, 5), new Vector3(1), Quaternion.Identity));
    }

    [Fact]
    public void Changing_trigger_and_convex_takes_effect_for_the_next_query()
    {
        var wall = MeshAt(Vector3.Zero, DoorWall(), false);
        var throughDoor = new Ray(new Vector3(0, 1, -5), Vector3.UnitZ);
        Assert.False(PhysicsApi.Raycast(throughDoor, out _, 10f));
        // Convex is set before isTrigger and cleared after it, so the mesh is never a trigger
        // while it is concave.
        wall.convex = true;
        wall.isTrigger = true;
        Assert.True(PhysicsApi.Raycast(throughDoor, out var h, 10f));
        Assert.True(h.collider.isTrigger);
        Assert.False(PhysicsApi.Raycast(throughDoor, out _, 10f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        wall.isTrigger = false;
        wall.convex = false;
        Assert.False(PhysicsApi.Raycast(throughDoor, out _, 10f));
        // The wall beside the gap must still stop a ray; without this check, a collider lost
        // during the switches would look the same as a reopened door.
        Assert.True(PhysicsApi.Raycast(new Ray(new Vector3(1.25f, 1, -5), Vector3.UnitZ), out _, 10f));
    }

    [Fact]
    public void Copies_of_a_template_collide_where_they_are_placed()
    {
        var template = Box(Vector3.Zero, new Vector3(2), "template");
        template.gameObject.SetActive(false);
        var copy = EngineObject.Instantiate(template.gameObject, new Vector3(0, 0, 10), Quaternion.Identity);
        copy.SetActive(true);
        // The copy's front face is at z = 9, hence 14. A hit at 4 would mean that the inactive
        // template still collides at the origin.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var h, 100f));
        Assert.Same(copy.GetComponent<BoxCollider>(), h.collider);
        Assert.Equal(14f, h.distance, 3);
        // The source is active this time, so the copy collides without a SetActive call. Its front
        // face at z = 4 puts it ahead of the first copy, although it was made later.
        var second = EngineObject.Instantiate(copy, new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.Equal(new[] { second.GetComponent<BoxCollider>(), copy.GetComponent<BoxCollider>() },
            PhysicsApi.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, 100f).Select(x => x.collider));
    }

    [Fact]
    public void A_hidden_part_of_a_copy_collides_from_when_it_is_shown_where_it_is_then()
    {
        var template = new GameObject("template");
        template.SetActive(false);
        var hidden = Box(Vector3.Zero, new Vector3(2), "hidden");
        hidden.transform.SetParent(template.transform, false);
        // The part gets its own inactive flag, apart from the template's. Activating the copied
        // root therefore leaves the part hidden, and the first query misses.
        hidden.gameObject.SetActive(false);
        var copy = EngineObject.Instantiate(template, new Vector3(0, 0, 10), Quaternion.Identity);
        copy.SetActive(true);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 100f));
        // The move happens while the part is hidden. A placement kept from the time of copying
        // would give 14; the expected 24 comes from the front face at z = 19.
        copy.transform.position = new Vector3(0, 0, 20);
        var part = copy.transform.GetChild(0).gameObject;
        part.SetActive(true);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var h, 100f));
        Assert.Same(part.GetComponent<BoxCollider>(), h.collider);
        Assert.Equal(24f, h.distance, 3);
        part.SetActive(false);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 100f));
    }

    [Fact]
    public void Bounds_and_closest_point_follow_the_transform()
    {
        var box = Box(new Vector3(10, 0, 0), new Vector3(2, 4, 2));
        box.center = new Vector3(0, 2, 0);
        Near(new Vector3(10, 2, 0), box.bounds.center);
        Near(new Vector3(1, 2, 1), box.bounds.extents);
        Near(new Vector3(11, 2, 0), box.ClosestPoint(new Vector3(20, 2, 0)));
        // A point already inside the box comes back unchanged instead of being pushed out to a
        // face.
        Near(new Vector3(10, 1, 0), box.ClosestPoint(new Vector3(10, 1, 0)));
        var cap = new GameObject("cap").AddComponent<CapsuleCollider>();
        Near(new Vector3(0.5f, 1f, 0.5f), cap.bounds.extents);
        Near(new Vector3(0, 1, 0), cap.ClosestPoint(new Vector3(0, 5, 0)));
        var wall = MeshAt(Vector3.Zero, DoorWall(), false);
        Near(new Vector3(0, 1.5f, 0), wall.bounds.center);
        // The point stands in the open gap, so the answer is on the door's edge at x = -0.5. A
        // convex hull would contain the point.
        Near(new Vector3(-0.5f, 1, 0), wall.ClosestPoint(new Vector3(0, 1, 0)), 1e-2f);
    }
}
