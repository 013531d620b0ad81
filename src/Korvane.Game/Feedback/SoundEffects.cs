using Korvane.Game.Pieces;
using Korvane.Game.Builder;

namespace Korvane.Game.Feedback;

/// <summary>Which effect answers which event: one name per event, and one per piece type for placing.</summary>
public static class SoundEffects
{
    /// <summary>Every effect the game plays, in the order the sound bank makes them.</summary>
    public static readonly string[] All =
    {
        "placeWall", "placeFloor", "placeRamp", "placeRoof", "refused", "pickaxeHit", "pieceBreak", "trapFitted",
        "trapTriggered", "editOpen", "tileSwitch", "editConfirm", "editReset", "jump", "land", "footstep", "menuClick",
    };

    /// <summary>The effect of an event, or null when it has none (a placement of an unknown type).</summary>
    public static string? For(GameEventInfo e) => e.kind switch
    {
        GameEvent.PiecePlaced => e.pieceType switch
        {
            BuildingType.Wall => "placeWall",
            BuildingType.Floor => "placeFloor",
            BuildingType.Ramp => "placeRamp",
            BuildingType.Roof => "placeRoof",
            _ => null,
        },
        GameEvent.PlaceRefused => "refused",
        GameEvent.PickaxeHit => "pickaxeHit",
        GameEvent.PieceBroken => "pieceBreak",
        GameEvent.TrapFitted => "trapFitted",
        GameEvent.TrapTriggered => "trapTriggered",
        GameEvent.EditOpened => "editOpen",
        GameEvent.TileSwitched => "tileSwitch",
        GameEvent.EditConfirmed => "editConfirm",
        GameEvent.EditReset => "editReset",
        GameEvent.Jump => "jump",
        GameEvent.Land => "land",
        GameEvent.Footstep => "footstep",
        GameEvent.MenuClick => "menuClick",
        _ => null,
    };
}
