using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Scene;

namespace Korvane.Game.Builder;

/// <summary>One raised game event: what happened, where (none for the menus), the piece type when a piece is involved,
/// and the object it happened to when there is one (the piece, the sprung spikes), for effects that show it.</summary>
public readonly record struct GameEventInfo(GameEvent kind, Vector3? position = null, BuildingType? pieceType = null, GameObject? source = null);
