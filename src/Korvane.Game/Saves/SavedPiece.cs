using System.Numerics;
using Korvane.Game.Pieces;

namespace Korvane.Game.Saves;

/// <summary>One piece of a saved build, as the build file holds it.</summary>
public sealed class SavedPiece
{
    /// <summary>The piece type.</summary>
    public BuildingType type;
    /// <summary>World position of the piece's pivot.</summary>
    public Vector3 position;
    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 euler;
    /// <summary>Index of the shape child shown (0: unedited).</summary>
    public int shape;
    /// <summary>Local Euler angles given to the shown shape child, where the shape has them.</summary>
    public Vector3? shapeRotation;
    /// <summary>Local scale given to the shown shape child, where the shape has it.</summary>
    public Vector3? shapeScale;
    /// <summary>On/off state of each edit tile in the last confirmed edit, in template order; empty: the template's own.</summary>
    public bool[] tiles = Array.Empty<bool>();
    /// <summary>Direction of each edit tile in the last confirmed edit (the tile direction's number), same order.</summary>
    public int[] directions = Array.Empty<int>();
    /// <summary>Hit points left, 1 to 100.</summary>
    public int health = 100;
    /// <summary>The piece shows the hit colour (it was hit down to 50 or less and not recoloured since).</summary>
    public bool hitColour;
    /// <summary>A trap sits on the positive side.</summary>
    public bool trapPositive;
    /// <summary>A trap sits on the negative side.</summary>
    public bool trapNegative;
    /// <summary>Walls: the decoration was chosen for this wall when it was placed.</summary>
    public bool decorated;
}
