using System.Numerics;

namespace Korvane.Game.Pieces;

/// <summary>A roof tile: it rises when switched off and shows the error state by colour whether on or off.</summary>
public class PyramidToggleableBuildingPart : ToggleableBuildingPart
{
    /// <summary>How far an off tile stands above an on one, in world space.</summary>
    public Vector3 diff = new(0, 1, 0);

    /// <inheritdoc />
    public override void OnToggled()
    {
        transform.position = IsToggled ? transform.position - diff : transform.position + diff;
        building?.CheckEditState();
    }

    /// <inheritdoc />
    public override void OnErrorChange() => Paint(IsError ? untoggledColor : toggledColor);
}
