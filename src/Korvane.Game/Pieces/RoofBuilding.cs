namespace Korvane.Game.Pieces;

/// <summary>A roof piece.</summary>
public class RoofBuilding : Building
{
}
