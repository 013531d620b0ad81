namespace Korvane.Platform.TouchControls;

/// <summary>Units of on-screen control positions and sizes.</summary>
public enum TouchUnitType
{
    /// <summary>Percent of the screen's shorter side (lengths and offsets) or of each side (areas).</summary>
    Percent = 0,
    /// <summary>Screen pixels.</summary>
    Pixels = 1,
}
