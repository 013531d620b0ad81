namespace Korvane.Platform.Rendering;

/// <summary>The pattern a material shows under the finished look, laid out per world unit so a cut shape keeps it.</summary>
public enum Surface
{
    /// <summary>The colour alone.</summary>
    Plain = 0,
    /// <summary>Horizontal boards with staggered joints (walls).</summary>
    Planks = 1,
    /// <summary>Floor boards.</summary>
    Boards = 2,
    /// <summary>Stone tiles in offset rows (roofs).</summary>
    Stone = 3,
    /// <summary>Tread plate in panels (ramps, traps).</summary>
    Metal = 4,
    /// <summary>Grass in soft patches (the ground).</summary>
    Grass = 5,
}
