using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

public abstract partial class Building
{
    /// <summary>Puts a trap on one side of a placed floor or wall as the trap mode would have from that side: a floor trap
    /// turned half round for the negative side, a wall trap turned a quarter either way.</summary>
    public void AttachTrapOnSide(bool negative)
    {
        var pb = PlayerBuilding.instance!;
        if (negative ? isNegativeSideTrapped : isPositiveSideTrapped) return;
        int sign = negative ? -1 : 1;
        Quaternion turn;
        GameObject? template;
        if (buildingType == BuildingType.Floor)
        {
            template = pb.floorTrapTemplate;
            turn = Quaternion.CreateFromAxisAngle(transform.right, (negative ? 180f : 0f) * Mathf.Deg2Rad);
        }
        else if (buildingType == BuildingType.Wall)
        {
            template = pb.wallTrapTemplate;
            turn = Quaternion.CreateFromAxisAngle(transform.up, sign * 90f * Mathf.Deg2Rad);
        }
        else return;
        if (template == null) return;
        AttachTrap(template, turn * transform.rotation, sign);
    }

    /// <summary>Copies of the tiles' on/off states and directions of the last confirmed edit.</summary>
    public (bool[] on, ToggleDirection[] directions) ConfirmedTiles() => ((bool[])lastValidToggled.Clone(), (ToggleDirection[])lastValidDirections.Clone());

    /// <summary>Makes saved tiles the last confirmed edit and puts every tile in that state, as cancelling an edit does.
    /// The piece must have collected its tiles (it has started).</summary>
    public void RestoreConfirmedTiles(bool[] on, ToggleDirection[] directions)
    {
        if (on.Length != toggleables.Length || directions.Length != toggleables.Length) return;
        Array.Copy(on, lastValidToggled, on.Length);
        Array.Copy(directions, lastValidDirections, directions.Length);
        CancelToggling();
    }
}
