using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>What a piece needs of the building controller: its colours, the player's body and the trap templates.</summary>
public interface IPieceHost
{
    /// <summary>A placed piece.</summary>
    Color PlacedColor { get; }
    /// <summary>A preview that can be placed.</summary>
    Color RightColor { get; }
    /// <summary>A preview that cannot be placed.</summary>
    Color WrongColor { get; }
    /// <summary>A piece a trap can go on.</summary>
    Color TrapPossibleColor { get; }
    /// <summary>A piece being edited.</summary>
    Color EditingColor { get; }
    /// <summary>A piece hit down to half health.</summary>
    Color HitColor { get; }
    /// <summary>The player's root: where the player stands, and what a lift moves.</summary>
    Transform PlayerTransform { get; }
    /// <summary>The player's body, when it has one.</summary>
    CapsuleCollider? BodyCollider { get; }
    /// <summary>The trap fitted on floors.</summary>
    GameObject? FloorTrapTemplate { get; }
    /// <summary>The trap fitted on walls.</summary>
    GameObject? WallTrapTemplate { get; }
    /// <summary>The selected slot of the piece bar.</summary>
    int SelectedSlot { get; }
    /// <summary>How far the feet must rise to stand on the layers of a mask.</summary>
    float CheckDistanceToStandOn(int layerMask);
}
