using System.Numerics;
using Jitter2.Dynamics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Physics;

/// <summary>Makes its object (and the colliders on it and below it) a simulated body; its pose is kept in step with the transform.</summary>
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool gravityOn = true;
    private bool kinematic;
    private RigidbodyConstraints frozen;
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;

    // Run-time state in the physics world; never shared by copies (see OnCopied).
    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal List<Collider> colliders = new(1);
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingVelocityChange;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal bool massDirty;
    internal int dirtyFlags;
    internal PhysicsWorld? dirtyWorld;
    // The transform's pose as the last write-back left it (the transform normalises, so it can differ from the
    // body's in the last bit): a pose still equal to it was not written by anyone since.
    internal Vector3 writtenPosition = new(float.NaN);
    internal Quaternion writtenRotation = new(float.NaN, float.NaN, float.NaN, float.NaN);

    /// <summary>Mass in kilograms; forces and impulses divide by it.</summary>
    public float mass
    {
        get => massValue;
        set { massValue = MathF.Max(1e-7f, value); massDirty = true; MarkDirty(Collider.DirtyPose); }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float drag { get => dragValue; set => dragValue = MathF.Max(0f, value); }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag { get => angularDragValue; set => angularDragValue = MathF.Max(0f, value); }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool useGravity
    {
        get => gravityOn;
        set { gravityOn = value; if (value) Body?.SetActivationState(true); }
    }

    /// <summary>A kinematic body is moved only by code and pushes dynamic bodies without being pushed.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set { if (kinematic == value) return; kinematic = value; MarkDirty(Collider.DirtyLive); }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => frozen;
        set { frozen = value; if (Body is { } b) b.AllowedMotion = PhysicsWorld.MotionOf(value); }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => Body is { } b ? JConv.V(b.Velocity) : storedVelocity;
        set
        {
            if (!PhysicsWorld.Current.AcceptVector(this, value, "velocity")) return;
            storedVelocity = value;
            if (Body is { } b && !kinematic) { b.Velocity = JConv.J(value); b.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second, in world space.</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? JConv.V(b.AngularVelocity) : storedAngularVelocity;
        set
        {
            if (!PhysicsWorld.Current.AcceptVector(this, value, "angular velocity")) return;
            storedAngularVelocity = value;
            if (Body is { } b && !kinematic) { b.AngularVelocity = JConv.J(value); b.SetActivationState(true); }
        }
    }

    /// <summary>World position of the body; the transform holds it between steps, so setting it moves the transform.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>World rotation of the body; setting it turns the transform too.</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change; it acts in the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / massValue; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / massValue; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    /// <summary>Adds a force given by its three parts.</summary>
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Moves the body to a position in the next physics step.</summary>
    public void MovePosition(Vector3 target) { movePosition = target; hasMovePosition = true; }

    /// <summary>Turns the body to a rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion target) { moveRotation = Quaternion.Normalize(target); hasMoveRotation = true; }

    /// <summary>True while the body rests and is not simulated.</summary>
    public bool IsSleeping() => Body is { } b && !b.IsActive;

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>The Jitter2 body when it belongs to the current world.</summary>
    internal RigidBody? Body => body != null && world == PhysicsWorld.Current ? body : null;

    internal bool IsLive => !destroyed && owner != null && owner.activeInHierarchy;

    internal Vector3 StoredVelocity => storedVelocity;
    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    internal void MarkDirty(int flags)
    {
        if (owner == null) return;
        PhysicsWorld.Current.MarkDirty(this, flags);
    }

    internal override bool WantsPoseEvents => true;

    internal override void OnAttached() { MarkDirty(Collider.DirtyLive); MarkCollidersBelow(); }

    internal override void OnLiveChanged() => MarkDirty(Collider.DirtyLive);

    internal override void OnMarkedDestroyed()
    {
        PhysicsWorld.Current.RemoveNow(this);
        MarkCollidersBelow();
    }

    internal override void OnWorldPoseChanged()
    {
        var w = PhysicsWorld.Current;
        if (!w.suppressPoseEvents) w.MarkDirty(this, Collider.DirtyPose);
    }

    internal override void OnCopied(Component original)
    {
        world = null; body = null; colliders = new List<Collider>(1);
        pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        hasMovePosition = hasMoveRotation = false;
        massDirty = false; dirtyFlags = 0; dirtyWorld = null;
        writtenPosition = new(float.NaN); writtenRotation = new(float.NaN, float.NaN, float.NaN, float.NaN);
    }

    /// <summary>Colliders on this object and below may change carrier.</summary>
    internal void MarkCollidersBelow()
    {
        if (owner == null) return;
        foreach (var c in owner.GetComponentsInChildren<Collider>(true)) c.MarkDirty(Collider.DirtyLive);
    }
}
