using System.Numerics;
using Korvane.Game.Pieces;

namespace Korvane.Game.Builder;

/// <summary>One raised game event: what happened, where (none for the menus) and the piece type when a piece is involved.</summary>
public readonly record struct GameEventInfo(GameEvent kind, Vector3? position = null, BuildingType? pieceType = null);
