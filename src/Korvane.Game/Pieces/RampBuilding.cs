namespace Korvane.Game.Pieces;

/// <summary>A ramp piece.</summary>
public class RampBuilding : Building
{
}
