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
}
