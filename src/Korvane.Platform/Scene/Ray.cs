using System.Numerics;

namespace Korvane.Platform.Scene;

/// <summary>A half line: origin and unit direction.</summary>
public readonly struct Ray
{
    /// <summary>Where the ray starts.</summary>
    public Vector3 origin { get; }
    /// <summary>Unit direction.</summary>
    public Vector3 direction { get; }

    /// <summary>Makes a ray; the direction is normalised.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    /// <summary>The point at a distance along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <inheritdoc />
    public override string ToString() => $"Ray({origin} -> {direction})";
}
