using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

public abstract partial class Building
{
    /// <summary>Puts a trap on one side of a placed floor or wall as the trap mode would have from that side: a floor trap
    /// turned half round for the negative side, a wall trap turned a quarter either way.</summary>
    public void AttachTrapOnSide(bool negative)
    {
        var pb = PieceHost.Current!;
        if (negative ? isNegativeSideTrapped : isPositiveSideTrapped) return;
        int sign = negative ? -1 : 1;
        Quaternion turn;
        GameObject? template;
        if (buildingType == BuildingType.Floor)
        {
            template = pb.FloorTrapTemplate;
            turn = Quaternion.CreateFromAxisAngle(transform.right, (negative ? 180f : 0f) * Mathf.Deg2Rad);
        }
        else if (buildingType == BuildingType.Wall)
        {
            template = pb.WallTrapTemplate;
            turn = Quaternion.CreateFromAxisAngle(transform.up, sign * 90f * Mathf.Deg2Rad);
        }
        else return;
        if (template == null) return;
        AttachTrap(template, turn * transform.rotation, sign);
    }

    /// <summary>Copies of the tiles' on/off states and directions of the last confirmed edit. A piece whose tiles were
    /// never made reads them from its template, where they stand for the unedited shape.</summary>
    public (bool[] on, ToggleDirection[] directions) ConfirmedTiles()
    {
        if (tiles == null && TemplateTiles() is { } template) return template;
        _ = toggleables;
        return lastValid.Copy();
    }

    /// <summary>Makes saved tiles the last confirmed edit and puts every tile in that state, as cancelling an edit does.
    /// Tiles that are those the piece starts with leave a piece whose tiles were never made as it is.</summary>
    public void RestoreConfirmedTiles(bool[] on, ToggleDirection[] directions)
    {
        if (tiles == null && TemplateTiles() is var (tOn, tDirections) && on.AsSpan().SequenceEqual(tOn) && directions.AsSpan().SequenceEqual(tDirections)) return;
        if (on.Length != toggleables.Length || directions.Length != toggleables.Length) return;
        lastValid.Set(on, directions);
        CancelToggling();
    }

    // The tiles a piece would collect, read from the template part its edit layout stands in for; null when the layout
    // is no stand-in (or there is none).
    private (bool[] on, ToggleDirection[] directions)? TemplateTiles()
    {
        var source = transform.Find("EditLayout")?.gameObject.standInFor;
        if (source == null) return null;
        var found = new List<ToggleableBuildingPart>();
        CollectTiles(source.transform, found);
        return (found.ConvertAll(t => t.IsToggled).ToArray(), found.ConvertAll(t => t.Direction).ToArray());
    }
}
