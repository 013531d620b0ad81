/*
 * Runs small scenes through PhysicsScene.Steps and checks what trigger and collision callbacks
 * report and how bodies move. The callback tests attach a ContactLog, whose lines name the object
 * that was told first and the other one last, and assert on those strings. The motion tests cover
 * resting, friction, forces, constraints, teleports and repeatability, with bounds that follow
 * from 9.81 gravity and 0.02 s frames. A test arranges its scene, steps and then asserts, often
 * changing something and stepping again.
 */
using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using PhysicsApi = Korvane.Platform.Physics.Physics;

namespace Korvane.Platform.Tests.Physics;

public class ContactTests : PhysicsScene
{
    /// <summary>Feet of an upright capsule (radius 0.5) whose lower cap just touches the slope's top face.</summary>
    private static Vector3 OnSlope(Collider slope) => slope.transform.up * 1.005f - new Vector3(0, 0.5f, 0);

    /// <summary>
    /// A box 1 high centred at -0.5 has its top face at y = 0, so a ball of radius 0.5 rests with
    /// its centre at 0.5.
    /// </summary>
    private static Collider Ground(string name = "ground") => Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name);

    [Fact]
    public void A_body_falling_through_a_trigger_reports_enter_stay_exit_in_order_to_both_objects()
    {
        var trigger = Box(new Vector3(0, 5, 0), new Vector3(4, 1, 4), "gate");
        trigger.isTrigger = true;
        var log = trigger.gameObject.AddComponent<ContactLog>();
        var ball = SphereBody(new Vector3(0, 8, 0), 0.25f, "ball");
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        // Both logs write to one list, which keeps the order of calls across the two objects; this
        // has to be set before the first step.
        ballLog.lines = log.lines;

        Steps(120);
        var gate = log.lines.Where(l => l.StartsWith("gate")).ToList();
        Assert.Equal("gate trigger enter ball", gate.First());
        Assert.Equal("gate trigger exit ball", gate.Last());
        Assert.True(gate.Count(l => l == "gate trigger stay ball") >= 2, string.Join("\n", gate));
        Assert.Equal(gate.Count - 2, gate.Count(l => l.Contains("stay")));
        // The ball's behaviours hear the same story, step by step, right after the gate's.
        var ballSide = log.lines.Where(l => l.StartsWith("ball")).Select(l => l.Replace("ball trigger", "gate trigger").Replace(" gate", " ball")).ToList();
        // The ball's lines were turned round for this: "ball trigger enter gate" becomes "gate
        // trigger enter gate", and then only the gate that follows a space is replaced, giving
        // "gate trigger enter ball".
        Assert.Equal(gate, ballSide);
        Assert.True(ball.transform.position.Y < 4f);
    }

    [Fact]
    public void A_trigger_carried_by_a_body_meets_a_static_trigger()
    {
        // The player's feet: a trigger on a child of the body, overlapping a part placed as a trigger.
        var part = Box(new Vector3(0, 0.25f, 0), new Vector3(2, 0.5f, 2), "part");
        part.isTrigger = true;
        var log = part.gameObject.AddComponent<ContactLog>();
        Ground();
        var body = CapsuleBody(new Vector3(0, 0.01f, 0), name: "player");
        var legs = Sphere(Vector3.Zero, 0.3f, "legs");
        legs.isTrigger = true;
        // Passing false keeps the local values instead of the world pose. The next line then puts
        // the sphere's centre 0.3 above the feet, so it spans about 0.01 to 0.61 and overlaps the
        // part's 0 to 0.5.
        legs.transform.SetParent(body.transform, false);
        legs.transform.localPosition = new Vector3(0, 0.3f, 0);
        Steps(3);
        // The log gets a report per collider: the trigger on the child under its own name, and the
        // solid capsule under the body's.
        Assert.Contains("part trigger enter legs", log.lines);
        Assert.Contains("part trigger enter player", log.lines);
        Assert.Contains("part trigger stay legs", log.lines);
        Assert.Same(body, legs.attachedRigidbody);
        // Ground is solid and static: no trigger report between it and the capsule, but the legs trigger sees it.
        Assert.DoesNotContain(log.lines, l => l.Contains("ground"));
    }

    [Fact]
    public void Trigger_exit_follows_when_a_collider_is_disabled_or_destroyed()
    {
        var zone = Box(new Vector3(0, 0, 0), new Vector3(4), "zone");
        zone.isTrigger = true;
        var log = zone.gameObject.AddComponent<ContactLog>();
        // Without gravity the balls do not fall out of the zone, so the exits expected below come
        // from disabling and destroying.
        var a = SphereBody(Vector3.Zero, 0.5f, "a"); a.useGravity = false;
        var b = SphereBody(new Vector3(1, 0, 0), 0.5f, "b"); b.useGravity = false;
        Steps(2);
        a.GetComponent<SphereCollider>()!.enabled = false;
        EngineObject.Destroy(b.gameObject);
        Steps(1);
        Assert.Contains("zone trigger exit a", log.lines);
        Assert.Contains("zone trigger exit b", log.lines);
        log.lines.Clear();
        Steps(2);
        Assert.Empty(log.lines);
    }

    [Fact]
    public void Solid_contacts_report_enter_stay_and_exit()
    {
        var ground = Ground();
        var log = ground.gameObject.AddComponent<ContactLog>();
        var ball = SphereBody(new Vector3(0, 1, 0), 0.5f, "ball");
        Steps(60);
        Assert.Equal("ground collision enter ball", log.lines.First());
        Assert.Contains("ground collision stay ball", log.lines);
        ball.transform.position = new Vector3(0, 10, 0);
        ball.velocity = Vector3.Zero;
        Steps(2);
        Assert.Equal("ground collision exit ball", log.lines.Last());
        // A single enter shows that the contact neither broke up while resting nor began again
        // after the jump.
        Assert.Single(log.lines, l => l.Contains("enter"));
    }

    [Fact]
    public void Ignore_collision_lets_a_body_fall_through_and_can_be_undone()
    {
        var ground = Ground();
        var ball = SphereBody(new Vector3(0, 0.6f, 0), 0.5f, "ball");
        Steps(50);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
        PhysicsApi.IgnoreCollision(ball.GetComponent<SphereCollider>()!, ground);
        // Asked with the arguments swapped, since the ignored pair has no order.
        Assert.True(PhysicsApi.GetIgnoreCollision(ground, ball.GetComponent<SphereCollider>()!));
        Steps(50);
        // One second of free fall is about 4.9 m, well past -2.
        Assert.True(ball.position.Y < -2f, $"y {ball.position.Y}");

        PhysicsApi.IgnoreCollision(ball.GetComponent<SphereCollider>()!, ground, false);
        // The ball has to be put back above the ground before it can land on it again.
        ball.position = new Vector3(0, 2, 0);
        ball.velocity = Vector3.Zero;
        Steps(100);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_capsule_body_resting_on_a_box_sinks_less_than_a_centimetre_and_stays_still()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var body = CapsuleBody(new Vector3(0, 0.05f, 0));
        Steps(100);
        var settled = body.transform.position;
        Steps(100);
        var later = body.transform.position;
        Assert.True(later.Y > -0.01f && later.Y < 0.01f, $"feet at {later.Y}");
        Assert.True(Vector3.Distance(settled, later) < 1e-3f, $"{settled} -> {later}");
        Assert.True(body.velocity.Length() < 1e-2f);
        // Exact equality is expected because CapsuleBody freezes rotation, so contacts may not
        // turn the body at all.
        Assert.Equal(Quaternion.Identity, body.transform.rotation);
    }

    [Theory]
    [InlineData(1f, PhysicMaterialCombine.Maximum, false)]
    [InlineData(0f, PhysicMaterialCombine.Minimum, true)]
    [InlineData(0.25f, PhysicMaterialCombine.Multiply, true)] // 0.25 x 0.6 = 0.15, below tan 30
    [InlineData(1f, PhysicMaterialCombine.Average, false)]    // (1 + 0.6) / 2 = 0.8
    public void On_a_30_degree_slope_the_combined_friction_decides_whether_a_body_holds(float friction, PhysicMaterialCombine mode, bool slides)
    {
        // The slope is given no material, so the 0.6 in the remarks above is what it has by
        // default. A body holds when the combined value is above tan 30, about 0.577: Maximum
        // gives 1 and holds, Minimum gives 0 and slides.
        var slope = Box(Vector3.Zero, new Vector3(20, 1, 20), "slope");
        slope.transform.eulerAngles = new Vector3(-30, 0, 0);
        // In OnSlope the face is 0.5 from the box's centre and the cap's radius adds another 0.5,
        // so 1.005 along the slope's up leaves a gap of 0.005; taking off 0.5 goes from the cap's
        // centre down to the feet.
        var body = CapsuleBody(OnSlope(slope), name: "body");
        var cap = body.GetComponent<CapsuleCollider>()!;
        cap.material = new PhysicMaterial("test") { staticFriction = friction, dynamicFriction = friction, frictionCombine = mode };
        // Lets the body land first, so that the small drop is not counted as sliding.
        Steps(5);
        var start = body.transform.position;
        Steps(100);
        float moved = Vector3.Distance(start, body.transform.position);
        if (slides) Assert.True(moved > 1f, $"moved {moved}");
        else Assert.True(moved < 0.05f, $"moved {moved}");
    }

    [Fact]
    public void Switching_the_material_while_resting_changes_the_friction_at_once()
    {
        var slope = Box(Vector3.Zero, new Vector3(20, 1, 20), "slope");
        slope.transform.eulerAngles = new Vector3(-30, 0, 0);
        var body = CapsuleBody(OnSlope(slope));
        var cap = body.GetComponent<CapsuleCollider>()!;
        var grip = new PhysicMaterial("maxFrictionPhysics") { staticFriction = 1, dynamicFriction = 1, frictionCombine = PhysicMaterialCombine.Maximum };
        var slippy = new PhysicMaterial("slippyPhysics") { staticFriction = 0, dynamicFriction = 0, frictionCombine = PhysicMaterialCombine.Minimum };
        cap.material = grip;
        Steps(50);
        var held = body.transform.position;
        Steps(25);
        Assert.True(Vector3.Distance(held, body.transform.position) < 0.02f);
        cap.material = slippy;
        Steps(25);
        // Without friction the body speeds up by 9.81 * sin 30, about 4.9 m/s², which makes some
        // 0.6 m in half a second.
        Assert.True(Vector3.Distance(held, body.transform.position) > 0.3f);
        Assert.Same(slippy, cap.sharedMaterial);
    }

    [Fact]
    public void Making_a_solid_collider_a_trigger_lets_the_body_on_it_fall()
    {
        var ground = Ground();
        var ball = SphereBody(new Vector3(0, 0.55f, 0), 0.5f);
        Steps(30);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
        ground.isTrigger = true;
        Steps(30);
        // 0.6 seconds of falling is about 1.8 m, from 0.5 to roughly -1.3.
        Assert.True(ball.position.Y < -1f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg over 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² over 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Add_force_modes_change_the_velocity_in_the_next_step(ForceMode mode, float expected)
    {
        var rb = SphereBody(new Vector3(0, 10, 0));
        rb.useGravity = false;
        rb.mass = 2f;
        rb.drag = 0f;
        Steps(1);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // The force waits for the step: right after the call the velocity is still zero.
        Assert.Equal(0f, rb.velocity.X, 5);
        Steps(1);
        Assert.Equal(expected, rb.velocity.X, 3);
        Assert.True(rb.transform.position.X > 0f);
    }

    [Fact]
    public void Gravity_drag_kinematic_and_frozen_axes()
    {
        var free = SphereBody(new Vector3(0, 100, 0), name: "free");
        var heavy = SphereBody(new Vector3(10, 100, 0), name: "dragged");
        // With drag proportional to speed the fall levels off near 9.81 / 5, about 2 m/s, which is
        // inside the bound of 3.
        heavy.drag = 5f;
        var kin = SphereBody(new Vector3(20, 100, 0), name: "kinematic");
        kin.isKinematic = true;
        var spinner = new GameObject("spinner");
        spinner.transform.position = new Vector3(30, 100, 0);
        spinner.AddComponent<BoxCollider>();
        var srb = spinner.AddComponent<Rigidbody>();
        srb.useGravity = false;
        srb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        srb.angularVelocity = new Vector3(0, 0, 5);
        srb.velocity = new Vector3(3, 0, 0);

        Steps(50); // one second
        Assert.Equal(-9.81f, free.velocity.Y, 1);
        // Compared to whole metres only, since adding up 0.02 s steps does not give exactly the
        // 4.905 m of the formula.
        Assert.Equal(100f - 0.5f * 9.81f, free.position.Y, 0);
        Assert.True(heavy.velocity.Y > -3f);
        Assert.Equal(new Vector3(20, 100, 0), kin.transform.position);
        Assert.Equal(Quaternion.Identity, spinner.transform.rotation);
        Assert.Equal(30f, spinner.transform.position.X, 4);

        // A kinematic body must reach its target in one step, here 50 m away, and its transform
        // and body position must agree afterwards.
        kin.MovePosition(new Vector3(20, 50, 0));
        Steps(1);
        Assert.Equal(new Vector3(20, 50, 0), kin.transform.position);
        Assert.Equal(new Vector3(20, 50, 0), kin.position);
    }

    [Fact]
    public void Moving_a_body_by_its_transform_teleports_it()
    {
        Ground();
        var body = CapsuleBody(new Vector3(0, 0.01f, 0));
        Steps(10);
        body.transform.position = new Vector3(5, 3, 5);
        // No step has run yet: the body's position and the ray below must already see the new
        // place. The ray, at half the capsule's height, meets it at about z = 4.5.
        Assert.Equal(new Vector3(5, 3, 5), body.position);
        Assert.True(PhysicsApi.Raycast(new Vector3(5, 4, -5), Vector3.UnitZ, out var h, 20f));
        Assert.Same(body, h.rigidbody);
        Steps(1);
        // One step of gravity from rest drops the body about 4 mm, so a larger fall would mean it
        // kept speed or was moved twice.
        Assert.True(body.position.Y < 3f && body.position.Y > 2.9f);
        Assert.Equal(5f, body.position.X, 3);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_bit_for_bit_equal()
    {
        static Vector3[] Run()
        {
            // Both runs must start from a reset engine, or objects left by the first would take
            // part in the second.
            Korvane.Platform.Hosting.EngineReset.ResetAll();
            Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                var rb = new GameObject("cube" + i).AddComponent<Rigidbody>();
                rb.gameObject.AddComponent<BoxCollider>();
                rb.transform.position = new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f);
                rb.transform.eulerAngles = new Vector3(i * 10, i * 20, 0);
                bodies.Add(rb);
            }
            Steps(150);
            return bodies.Select(b => b.transform.position).ToArray();
        }
        // The arrays are compared element by element with no tolerance, so the smallest drift in a
        // final position fails.
        Assert.Equal(Run(), Run());
    }
}
