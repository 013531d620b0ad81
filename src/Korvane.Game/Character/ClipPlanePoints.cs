using System.Numerics;

namespace Korvane.Game.Character;

/// <summary>The four world corners of a camera's near clipping plane.</summary>
public struct ClipPlanePoints
{
    /// <summary>Top left corner.</summary>
    public Vector3 UpperLeft;
    /// <summary>Top right corner.</summary>
    public Vector3 UpperRight;
    /// <summary>Bottom left corner.</summary>
    public Vector3 LowerLeft;
    /// <summary>Bottom right corner.</summary>
    public Vector3 LowerRight;
}
