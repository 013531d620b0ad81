using System.Numerics;

namespace Korvane.Platform.Physics;

/// <summary>A contact between two solid colliders, as told to behaviours.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider collider { get; }

    /// <summary>Makes a contact record.</summary>
    public Collision(Collider other) => collider = other;

    /// <summary>The other object.</summary>
    public Scene.GameObject gameObject => collider.gameObject;

    /// <summary>The other object's transform.</summary>
    public Scene.Transform transform => collider.transform;

    /// <summary>The rigid body carrying the other collider, if any.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of this side relative to the other when the contact was reported.</summary>
    public Vector3 relativeVelocity { get; internal set; }
}
