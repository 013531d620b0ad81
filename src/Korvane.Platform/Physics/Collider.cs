using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>Base of every collider: a solid or trigger volume on its object's layer, static unless a rigid body above it carries it.</summary>
public abstract class Collider : Component
{
    private static int nextId;

    private bool enabledFlag = true;
    private bool trigger;
    private PhysicMaterial? mat;
    private bool matInstanced;

    // Run-time state in the physics world; never shared by copies (see OnCopied).
    internal int id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? world;
    internal RigidBody? staticBody;
    internal Rigidbody? carrier;
    internal List<RigidBodyShape> shapes = new(1);
    internal bool inWorld;
    /// <summary>A static box kept outside the broadphase tree until the next step (see PhysicsWorld.LooseBoxes).</summary>
    internal bool loose;
    internal int geometryVersion = 1;
    internal int builtVersion;
    internal Vector3 builtScale;
    internal Vector3 relPos;
    internal Quaternion relRot = Quaternion.Identity;
    internal int dirtyFlags;
    internal PhysicsWorld? dirtyWorld;
    internal int queryStamp;
    // Pose of the static body as Jitter2 holds it, read back once per move so queries need not visit the body.
    internal Vector3 staticPos;
    internal Quaternion staticRot = Quaternion.Identity;
    internal bool staticTurned;

    internal const int DirtyPose = 1, DirtyLive = 2, DirtyGeometry = 4;

    /// <summary>A disabled collider is not in the physics world.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set { if (enabledFlag == value) return; enabledFlag = value; OnLiveChanged(); }
    }

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool isTrigger
    {
        get => trigger;
        set { if (trigger == value) return; trigger = value; MarkDirty(DirtyGeometry); }
    }

    /// <summary>The material shared with other colliders; null means the default surface.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => mat;
        set { mat = value; matInstanced = false; SurfaceChanged(); }
    }

    /// <summary>This collider's own material: reading it makes a private copy of the shared one first.</summary>
    public PhysicMaterial material
    {
        get
        {
            if (!matInstanced || mat == null)
            {
                mat = (mat ?? PhysicMaterial.Default).Clone();
                if (mat.name.Length > 0 && !mat.name.EndsWith(" (Instance)", StringComparison.Ordinal)) mat.name += " (Instance)";
                matInstanced = true;
            }
            return mat;
        }
        set { mat = value; matInstanced = value != null; SurfaceChanged(); }
    }

    /// <summary>A resting body must wake to feel a new surface (a slippy material must let it slide).</summary>
    private void SurfaceChanged()
    {
        if (world != PhysicsWorld.Current || !inWorld) return;
        if (carrier?.Body is { } b) b.SetActivationState(true);
        else if (staticBody != null) world.WakeTouching(staticBody);
    }

    /// <summary>The rigid body that carries this collider: the nearest one on this object or above it.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = owner?.transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the collider (also while it is disabled).</summary>
    public Bounds bounds => ComputeBounds();

    /// <summary>The point of the collider nearest to a world point; the point itself when it lies inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>The material in use for contacts.</summary>
    internal PhysicMaterial Surface => mat ?? PhysicMaterial.Default;

    /// <summary>True while the collider belongs in the world.</summary>
    internal bool IsLive => enabledFlag && !destroyed && owner != null && owner.activeInHierarchy;

    /// <summary>World pose of the shape frame (centre and axis included, scale excluded).</summary>
    internal abstract void GetFrame(out Vector3 position, out Quaternion rotation);

    /// <summary>Creates the Jitter2 shapes in the shape frame for a world scale.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 scale);

    /// <summary>World bounds.</summary>
    internal abstract Bounds ComputeBounds();

    /// <summary>Shape parameters changed: rebuild before the next query or step.</summary>
    internal void GeometryChanged() { geometryVersion++; MarkDirty(DirtyGeometry); }

    internal void MarkDirty(int flags)
    {
        if (owner == null) return;
        PhysicsWorld.Current.MarkDirty(this, flags);
    }

    internal override bool WantsPoseEvents => true;

    // A collider that never reached a world and sits on an inactive object (a copy's hidden parts) has nothing to sync;
    // activation marks it through OnLiveChanged.
    internal override void OnAttached()
    {
        if (!Unsynced) MarkDirty(DirtyLive);
    }

    private bool Unsynced => world == null && owner is { activeInHierarchy: false };

    internal override void OnLiveChanged() => MarkDirty(DirtyLive);

    internal override void OnMarkedDestroyed() => PhysicsWorld.Current.RemoveNow(this);

    internal override void OnWorldPoseChanged()
    {
        if (Unsynced) return;
        var w = PhysicsWorld.Current;
        if (!w.suppressPoseEvents) w.MarkDirty(this, DirtyPose);
    }

    internal override void OnCopied(Component original)
    {
        id = Interlocked.Increment(ref nextId);
        shapes = new List<RigidBodyShape>(1);
        ResetRuntime();
        dirtyFlags = 0;
        dirtyWorld = null;
        queryStamp = 0;
    }

    internal void CacheStaticPose(RigidBody b)
    {
        staticPos = JConv.V(b.Position);
        staticRot = JConv.Q(b.Orientation);
        staticTurned = !staticRot.IsIdentity;
    }

    /// <summary>World pose of one of this collider's shapes: cached for static colliders, from the body otherwise.</summary>
    internal void ShapePose(RigidBodyShape shape, out Vector3 position, out Quaternion rotation, out bool turned)
    {
        if (carrier == null) { position = staticPos; rotation = staticRot; turned = staticTurned; return; }
        var body = shape.RigidBody;
        position = JConv.V(body.Position);
        rotation = JConv.Q(body.Orientation);
        turned = !rotation.IsIdentity;
    }

    internal void ResetRuntime()
    {
        world = null;
        staticBody = null;
        carrier = null;
        loose = false;
        shapes.Clear();
        inWorld = false;
        builtVersion = 0;
    }

}
