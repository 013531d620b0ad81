/*
 * Gives pieces a read-only view of the builder through explicit interface members, each reading
 * its field on every access, so a changed colour or template is seen at the next read.
 */
using Korvane.Game.Pieces;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Builder;

public sealed partial class PlayerBuilding : IPieceHost
{
    Color IPieceHost.PlacedColor => buildingPlacedColor;
    Color IPieceHost.RightColor => buildingRightColor;
    Color IPieceHost.WrongColor => buildingWrongColor;
    Color IPieceHost.TrapPossibleColor => buildingTrapPossibleColor;
    Color IPieceHost.EditingColor => buildingEditingColor;
    Color IPieceHost.HitColor => buildingHitColor;
    Transform IPieceHost.PlayerTransform => transform;
    GameObject? IPieceHost.FloorTrapTemplate => floorTrapTemplate;
    GameObject? IPieceHost.WallTrapTemplate => wallTrapTemplate;
    /// <summary>
    /// Scrolling keeps this from 0 to the number of building types, that last value standing for
    /// traps.
    /// </summary>
    int IPieceHost.SelectedSlot => buildingTypeIndex;
}
