using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>The physics world of the running scene: the Jitter2 world, the colliders and bodies in it, queries and contact reports.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The world of the current scene; a scene reset makes a new one.</summary>
    public static PhysicsWorld Current { get; private set; } = new();

    /// <summary>Disposes the world of the old scene and starts an empty one (the engine reset calls it).</summary>
    internal static void ResetWorld()
    {
        Current.Dispose();
        Current = new PhysicsWorld();
    }

    internal readonly World world;
    private readonly DynamicTree tree;
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly HashSet<long> ignoredPairs = new();
    private bool disposed;

    /// <summary>Set while the world writes simulated poses back to transforms, so those writes are not taken for moves by code.</summary>
    internal bool suppressPoseEvents;

    /// <summary>Gravity applied to bodies that use it.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when they are not told otherwise.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Number of rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Makes an empty world.</summary>
    public PhysicsWorld()
    {
        // The regular solver orders contacts by where they sit in memory; runs must repeat bit for bit.
        world = new World { Gravity = JVector.Zero, SolveMode = SolveMode.Deterministic };
        tree = world.DynamicTree;
        // Pairs of two non-dynamic bodies never collide; keeping them out of the pair set keeps large static builds cheap.
        tree.Filter = static (a, b) => World.DefaultDynamicTreeFilter(a, b) && AnyDynamic(a, b);
        world.BroadPhaseFilter = new SolidPairFilter(this);
        world.PreSubStep += ApplySurfaces;
        InitQueries();
    }

    private static bool AnyDynamic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        (a is RigidBodyShape sa && sa.RigidBody.MotionType == MotionType.Dynamic) ||
        (b is RigidBodyShape sb && sb.RigidBody.MotionType == MotionType.Dynamic);

    /// <summary>Frees the Jitter2 world.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    /// <summary>One fixed step: simulate, write poses back, then tell behaviours about trigger and collision contacts.</summary>
    public void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        Flush();
        SettleLoose();
        RebuildTreeIfGrown();
        foreach (var rb in bodies) BeforeStep(rb, dt);
        if (bodies.Count > 0) world.Step(dt, false);
        WriteBack();
        FindContacts();
        DispatchContacts();
    }

    /// <summary>Stops or restores contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        long key = PairKey(a, b);
        if (!ignore) { ignoredPairs.Remove(key); return; }
        if (!ignoredPairs.Add(key)) return;
        if (a.world != this || b.world != this) return;
        // Drop contacts they already have, so a resting body lets go at once.
        foreach (var sa in a.shapes)
            foreach (var sb in b.shapes)
            {
                if (world.GetArbiter(sa.ShapeId, sb.ShapeId, out var arb)) world.Remove(arb);
                if (world.GetArbiter(sb.ShapeId, sa.ShapeId, out arb)) world.Remove(arb);
            }
        a.carrier?.Body?.SetActivationState(true);
        b.carrier?.Body?.SetActivationState(true);
    }

    /// <summary>True when contacts between the two colliders are ignored.</summary>
    public bool IsIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.id, y = b.id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    internal static MotionAxes MotionOf(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // --- dirty tracking ---

    internal void MarkDirty(Collider c, int flags)
    {
        if (disposed) return;
        // dirtyWorld doubles as the "queued here" mark.
        if (c.dirtyWorld != this)
        {
            c.dirtyWorld = this;
            c.dirtyFlags = 0;
            dirtyColliders.Add(c);
        }
        c.dirtyFlags |= flags;
    }

    internal void MarkDirty(Rigidbody rb, int flags)
    {
        if (disposed) return;
        if (rb.dirtyWorld != this)
        {
            rb.dirtyWorld = this;
            rb.dirtyFlags = 0;
            dirtyBodies.Add(rb);
        }
        rb.dirtyFlags |= flags;
    }

    /// <summary>Brings the Jitter2 world up to date with every collider and body changed since the last flush.</summary>
    internal void Flush()
    {
        if (dirtyBodies.Count == 0 && dirtyColliders.Count == 0) return;
        // Bodies first: colliders attach to them.
        // Syncing may queue more work (a new body wakes its colliders); the index loops pick it up.
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            int f = rb.dirtyFlags;
            rb.dirtyFlags = 0;
            rb.dirtyWorld = null;
            SyncBody(rb, f);
        }
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            int f = c.dirtyFlags;
            c.dirtyFlags = 0;
            c.dirtyWorld = null;
            SyncCollider(c, f);
        }
        dirtyColliders.Clear();
        foreach (var rb in bodies)
            if (rb.massDirty) UpdateMass(rb);
    }

    // --- bodies ---

    private void SyncBody(Rigidbody rb, int flags)
    {
        if (rb.world != this) { rb.world = this; rb.body = null; rb.colliders.Clear(); }
        if (!rb.IsLive) { RemoveBody(rb); return; }
        var t = rb.transform;
        if (!AcceptPose(rb, t.position, t.rotation, Vector3.One)) return;
        if (rb.body == null)
        {
            var b = world.CreateRigidBody();
            b.Tag = rb;
            b.Position = JConv.J(t.position);
            b.Orientation = JConv.J(t.rotation);
            rb.body = b;
            bodies.Add(rb);
            ApplyMotionType(rb);
            // Gravity is applied by this layer (see BeforeStep).
            b.AffectedByGravity = false;
            b.AllowedMotion = MotionOf(rb.constraints);
            if (!rb.isKinematic && IsFinite(rb.StoredVelocity) && IsFinite(rb.StoredAngularVelocity))
            {
                b.Velocity = JConv.J(rb.StoredVelocity);
                b.AngularVelocity = JConv.J(rb.StoredAngularVelocity);
            }
            rb.massDirty = true;
            rb.MarkCollidersBelow();
            return;
        }
        var body = rb.body;
        if ((flags & Collider.DirtyLive) != 0 && (body.MotionType == MotionType.Kinematic) != rb.isKinematic)
        {
            ApplyMotionType(rb);
            // Re-insert the shapes so the broadphase pairs them again under the new motion type.
            foreach (var c in rb.colliders) MarkDirty(c, Collider.DirtyGeometry);
        }
        var p = t.position; var q = t.rotation;
        bool moved = false;
        // Any pose written to the transform reaches the body exactly: a tolerance here loses small turns, and the
        // write-back after the step then puts the body's older pose on the transform.
        if (p != rb.writtenPosition && JConv.V(body.Position) != p) { body.Position = JConv.J(p); moved = true; }
        if (q != rb.writtenRotation && JConv.Q(body.Orientation) != q) { body.Orientation = JConv.J(q); moved = true; }
        if (moved) body.SetActivationState(true);
    }

    private static void ApplyMotionType(Rigidbody rb)
    {
        var b = rb.body!;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
        b.SetActivationState(true);
    }

    private void RemoveBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        foreach (var c in rb.colliders)
        {
            c.inWorld = false;
            c.carrier = null;
            c.shapes.Clear();
            c.builtVersion = 0;
            MarkDirty(c, Collider.DirtyLive);
        }
        rb.colliders.Clear();
        if (rb.world == this && !disposed) world.Remove(rb.body);
        rb.body = null;
        bodies.Remove(rb);
    }

    internal void RemoveNow(Rigidbody rb)
    {
        if (rb.world == this) RemoveBody(rb);
    }

    private static void UpdateMass(Rigidbody rb)
    {
        rb.massDirty = false;
        var b = rb.body;
        if (b == null) return;
        bool solidOnly = b.Shapes.Count > 0;
        foreach (var s in b.Shapes)
            if (s is TriangleShape || (s is TransformedShape ts && ts.OriginalShape is TriangleShape)) { solidOnly = false; break; }
        if (solidOnly) b.SetMassInertia(rb.mass);
        else
        {
            // No shape volume to measure: a unit sphere's inertia scaled to the mass.
            var inertia = JSymmetricMatrix.Identity;
            inertia = inertia * (0.4f * rb.mass);
            b.SetMassInertia(inertia, rb.mass, false);
        }
        b.AllowedMotion = MotionOf(rb.constraints);
    }

    private void BeforeStep(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        if (rb.hasMovePosition && AcceptVector(rb, rb.movePosition, "move target")) { b.Position = JConv.J(rb.movePosition); b.SetActivationState(true); }
        if (rb.hasMoveRotation && AcceptPose(rb, Vector3.Zero, rb.moveRotation, Vector3.One)) { b.Orientation = JConv.J(rb.moveRotation); b.SetActivationState(true); }
        rb.hasMovePosition = rb.hasMoveRotation = false;
        if (rb.isKinematic) { rb.pendingAcceleration = rb.pendingVelocityChange = Vector3.Zero; return; }
        var dv = rb.pendingVelocityChange + rb.pendingAcceleration * dt;
        if (!AcceptVector(rb, dv, "force")) dv = Vector3.Zero;
        // Jitter2 turns gravity into velocity one step late; adding it here makes a step's velocity include its own gravity.
        if (rb.useGravity && b.IsActive) b.Velocity += JConv.J(gravity * dt);
        if (dv != Vector3.Zero)
        {
            var c = rb.constraints;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) dv.X = 0;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) dv.Y = 0;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) dv.Z = 0;
            b.Velocity = JConv.J(JConv.V(b.Velocity) + dv);
            b.SetActivationState(true);
        }
        rb.pendingAcceleration = rb.pendingVelocityChange = Vector3.Zero;
        b.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
    }

    private void WriteBack()
    {
        suppressPoseEvents = true;
        try
        {
            foreach (var rb in bodies)
            {
                var b = rb.body!;
                if (!b.IsActive && b.MotionType != MotionType.Kinematic) continue;
                var t = rb.transform;
                var p = JConv.V(b.Position);
                var q = JConv.Q(b.Orientation);
                if (t.position != p || t.rotation != q) t.SetPositionAndRotation(p, q);
                rb.writtenPosition = t.position;
                rb.writtenRotation = t.rotation;
            }
        }
        finally { suppressPoseEvents = false; }
    }

    // --- colliders ---

    private void SyncCollider(Collider c, int flags)
    {
        if (c.world != this) { c.ResetRuntime(); c.world = this; }
        if (!c.IsLive) { Unregister(c); return; }
        var carrier = FindCarrier(c);
        var scale = c.transform.lossyScale;
        c.GetFrame(out var framePos, out var frameRot);
        if (!AcceptPose(c, framePos, frameRot, scale)) return;
        Vector3 relPos = default; Quaternion relRot = Quaternion.Identity;
        if (carrier != null)
        {
            var bt = carrier.transform;
            var inv = Quaternion.Inverse(bt.rotation);
            relPos = Vector3.Transform(framePos - bt.position, inv);
            relRot = Quaternion.Normalize(inv * frameRot);
        }
        bool sameShapes = c.builtVersion == c.geometryVersion && c.builtScale == scale && c.carrier == carrier
            && (carrier == null || (JConv.NearlyEqual(c.relPos, relPos) && JConv.NearlyEqual(c.relRot, relRot)));
        // A trigger switch keeps the shapes but must re-insert them, so old contacts end.
        bool keep = sameShapes && (flags & Collider.DirtyGeometry) == 0;
        if (c.loose && keep && carrier == null && TryLoosen(c, framePos, frameRot)) return;
        if (c.inWorld && keep)
        {
            if (carrier == null && !TryLoosen(c, framePos, frameRot)) MoveStatic(c, framePos, frameRot);
            return;
        }
        Unregister(c);
        if (!sameShapes) BuildShapes(c, carrier, scale, relPos, relRot);
        // A box's first insertion goes to the tree; coming back or moving between steps keeps it loose.
        if (carrier == null && c.staticBody != null && TryLoosen(c, framePos, frameRot)) return;
        Register(c, carrier, framePos, frameRot);
    }

    private static Rigidbody? FindCarrier(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb.IsLive && rb.body != null ? rb : null;
        }
        return null;
    }

    private static void BuildShapes(Collider c, Rigidbody? carrier, Vector3 scale, Vector3 relPos, Quaternion relRot)
    {
        c.shapes.Clear();
        c.CreateShapes(c.shapes, scale);
        bool offset = carrier != null && (relPos.LengthSquared() > 1e-12f || !JConv.NearlyEqual(relRot, Quaternion.Identity, 1e-7f));
        if (offset)
        {
            var t = JConv.J(relPos);
            var m = JConv.M(relRot);
            for (int i = 0; i < c.shapes.Count; i++) c.shapes[i] = new ColliderOffsetShape(c, c.shapes[i], t, m);
        }
        c.builtVersion = c.geometryVersion;
        c.builtScale = scale;
        c.carrier = carrier;
        c.relPos = relPos;
        c.relRot = relRot;
    }

    private void Register(Collider c, Rigidbody? carrier, Vector3 framePos, Quaternion frameRot)
    {
        if (carrier == null)
        {
            var b = c.staticBody;
            if (b == null)
            {
                b = world.CreateRigidBody();
                b.MotionType = MotionType.Static;
                b.Tag = c;
                c.staticBody = b;
            }
            b.Position = JConv.J(framePos);
            b.Orientation = JConv.J(frameRot);
            c.CacheStaticPose(b);
            foreach (var s in c.shapes)
            {
                b.AddShape(s, MassInertiaUpdateMode.Preserve);
                tree.DeactivateProxy(s);
                StaticShapeAdded(s);
            }
            // A static body never needs simulating; let it sleep now instead of after the deactivation delay.
            b.SetActivationState(false);
        }
        else
        {
            var b = carrier.body!;
            foreach (var s in c.shapes) b.AddShape(s, MassInertiaUpdateMode.Preserve);
            carrier.colliders.Add(c);
            carrier.massDirty = true;
            b.SetActivationState(true);
        }
        c.carrier = carrier;
        c.inWorld = true;
    }

    private void MoveStatic(Collider c, Vector3 framePos, Quaternion frameRot)
    {
        var b = c.staticBody!;
        bool moved = false;
        if (JConv.V(b.Position) != framePos) { b.Position = JConv.J(framePos); moved = true; }
        if (JConv.Q(b.Orientation) != frameRot) { b.Orientation = JConv.J(frameRot); moved = true; }
        if (!moved) return;
        foreach (var s in c.shapes) StaticShapeMoved(s);
        c.CacheStaticPose(b);
        WakeTouching(b);
    }

    /// <summary>Bodies resting on a static collider wake when it moves, changes or goes away.</summary>
    internal void WakeTouching(RigidBody staticBody)
    {
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (b.IsActive) continue;
            foreach (var arbiter in b.Contacts)
                if (arbiter.Body1 == staticBody || arbiter.Body2 == staticBody) { b.SetActivationState(true); break; }
        }
    }

    private void Unregister(Collider c)
    {
        if (DropLoose(c) || !c.inWorld) return;
        c.inWorld = false;
        var carrier = c.carrier;
        if (carrier == null)
        {
            var b = c.staticBody;
            if (b != null)
            {
                WakeTouching(b);
                foreach (var s in c.shapes)
                {
                    StaticShapeRemoved(s);
                    b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
            }
        }
        else
        {
            var b = carrier.body;
            if (b != null)
                foreach (var s in c.shapes)
                    if (s.RigidBody == b) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            carrier.colliders.Remove(c);
            carrier.massDirty = true;
        }
    }

    /// <summary>A destroyed collider leaves the world at once.</summary>
    internal void RemoveNow(Collider c)
    {
        if (c.world != this || disposed) return;
        Unregister(c);
        if (c.staticBody != null) { world.Remove(c.staticBody); c.staticBody = null; }
        c.shapes.Clear();
        c.builtVersion = 0;
    }

    /// <summary>Rejects contacts with triggers and between ignored pairs before Jitter2 tests the shapes.</summary>
    private sealed class SolidPairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not IColliderShape ca || b is not IColliderShape cb) return false;
            var x = ca.Owner; var y = cb.Owner;
            return !x.isTrigger && !y.isTrigger && !owner.IsIgnored(x, y);
        }
    }
}
