using System.Numerics;

namespace Korvane.Game.Pieces;

/// <summary>The shape a piece shows: which shape child, and optionally that child's local rotation and scale.
/// Compared by identity: two records with equal contents are different states.</summary>
public sealed class BuildingShapeState
{
    /// <summary>Index of the active shape child; 0 is the unedited shape.</summary>
    public int ChildIndex { get; }
    /// <summary>Local Euler angles for the child, or none to keep its own.</summary>
    public Vector3? Rotation { get; }
    /// <summary>Local scale for the child, or none to keep its own.</summary>
    public Vector3? Scale { get; }

    /// <summary>A shape by child index alone.</summary>
    public BuildingShapeState(int childIndex) => ChildIndex = childIndex;

    /// <summary>A shape with a child rotation and scale.</summary>
    public BuildingShapeState(int childIndex, Vector3 rotation, Vector3 scale)
    {
        ChildIndex = childIndex;
        Rotation = rotation;
        Scale = scale;
    }
}
