using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>The game's named physics layers, looked up by name once, and the piece-type to layer mapping.</summary>
public static class Layer
{
    /// <summary>Everything not placed elsewhere.</summary>
    public static readonly int Default;
    /// <summary>Placed walls.</summary>
    public static readonly int Wall;
    /// <summary>Placed ramps.</summary>
    public static readonly int Ramp;
    /// <summary>Placed floors.</summary>
    public static readonly int Floor;
    /// <summary>Placed roofs.</summary>
    public static readonly int Roof;
    /// <summary>Template and preview parts that take their type's layer when placed; no game ray sees it.</summary>
    public static readonly int Building;
    /// <summary>The projection planes of the aim.</summary>
    public static readonly int Plane;
    /// <summary>The ground.</summary>
    public static readonly int Ground;
    /// <summary>Visible trap parts, left alone when a piece is coloured.</summary>
    public static readonly int Trap;
    /// <summary>Solid objects the aim passes through.</summary>
    public static readonly int BuildingIgnoreRaycast;
    /// <summary>Edit tiles.</summary>
    public static readonly int ToggleableBuilding;

    static Layer()
    {
        Default = LayerMask.NameToLayer("Default");
        Wall = LayerMask.NameToLayer("Wall");
        Ramp = LayerMask.NameToLayer("Ramp");
        Floor = LayerMask.NameToLayer("Floor");
        Roof = LayerMask.NameToLayer("Roof");
        Building = LayerMask.NameToLayer("Building");
        Plane = LayerMask.NameToLayer("Plane");
        Ground = LayerMask.NameToLayer("Ground");
        Trap = LayerMask.NameToLayer("Trap");
        BuildingIgnoreRaycast = LayerMask.NameToLayer("BuildingIgnoreRaycast");
        ToggleableBuilding = LayerMask.NameToLayer("ToggleableBuilding");
    }

    /// <summary>The layer of a piece type by name; anything else gives the default layer.</summary>
    public static int FromBuildingType(BuildingType type) => type switch
    {
        BuildingType.Wall => Wall,
        BuildingType.Floor => Floor,
        BuildingType.Ramp => Ramp,
        BuildingType.Roof => Roof,
        _ => Default,
    };

    /// <summary>The bit mask of a set of layers.</summary>
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << (l & 31);
        return m;
    }
}
