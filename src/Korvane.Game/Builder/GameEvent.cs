namespace Korvane.Game.Builder;

/// <summary>The moments of play that the game answers with a sound or counts in the practice stats.</summary>
public enum GameEvent
{
    /// <summary>A preview became a placed piece.</summary>
    PiecePlaced,
    /// <summary>The place button was pressed while the preview showed the wrong colour.</summary>
    PlaceRefused,
    /// <summary>A pickaxe hit left the piece standing.</summary>
    PickaxeHit,
    /// <summary>A hit broke the piece.</summary>
    PieceBroken,
    /// <summary>A trap was fitted on a piece.</summary>
    TrapFitted,
    /// <summary>Something entered an idle trap.</summary>
    TrapTriggered,
    /// <summary>An edit was opened on a piece.</summary>
    EditOpened,
    /// <summary>An edit tile was switched.</summary>
    TileSwitched,
    /// <summary>An edit was confirmed.</summary>
    EditConfirmed,
    /// <summary>An open edit was reset to the whole piece.</summary>
    EditReset,
    /// <summary>The character jumped.</summary>
    Jump,
    /// <summary>The character landed after a fall or a jump.</summary>
    Land,
    /// <summary>One step of the running character.</summary>
    Footstep,
    /// <summary>A menu button or control was clicked.</summary>
    MenuClick,
}
