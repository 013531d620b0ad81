namespace Korvane.Game.Pieces;

/// <summary>The four kinds of building piece; the count of names (4) is also the trap slot of the selection.</summary>
public enum BuildingType
{
    /// <summary>A wall on a cell edge.</summary>
    Wall = 0,
    /// <summary>A floor on a cell at a storey level.</summary>
    Floor = 1,
    /// <summary>A ramp rising one storey across a cell.</summary>
    Ramp = 2,
    /// <summary>A pyramid roof over a cell.</summary>
    Roof = 3,
}
