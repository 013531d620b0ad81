namespace Korvane.Game.Pieces;

/// <summary>A floor piece.</summary>
public class FloorBuilding : Building
{
}
