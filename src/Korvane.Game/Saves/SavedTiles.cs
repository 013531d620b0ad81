using Korvane.Game.Pieces;
using Korvane.Platform.Scene;

namespace Korvane.Game.Saves;

/// <summary>The edit tiles of a saved piece: how many a template has, reading the last confirmed ones, checking that
/// they stand for the saved shape, and putting them back.</summary>
public static class SavedTiles
{
    /// <summary>The edit tiles of a template, in the order a piece collects them (the active ones under "EditLayout").</summary>
    public static List<ToggleableBuildingPart> OfTemplate(GameObject template)
    {
        var list = new List<ToggleableBuildingPart>();
        var layout = template.transform.Find("EditLayout");
        if (layout != null) Collect(layout, list);
        return list;
    }

    private static void Collect(Transform t, List<ToggleableBuildingPart> into)
    {
        foreach (var c in t.Children)
        {
            if (!c.gameObject.activeSelf) continue;
            into.AddRange(c.gameObject.GetComponents<ToggleableBuildingPart>());
            Collect(c, into);
        }
    }

    /// <summary>Copies the piece's last confirmed tiles and directions into the saved piece.</summary>
    public static void Capture(Building b, SavedPiece into)
    {
        var (on, dirs) = b.ConfirmedTiles();
        if (on.Length == 0) return;
        into.tiles = on;
        into.directions = Array.ConvertAll(dirs, d => (int)d);
    }

    /// <summary>Checks the saved tiles against the template's and the saved shape; null when they agree, else the problem.</summary>
    public static string? Check(SavedPiece p, IReadOnlyList<ToggleableBuildingPart> template)
    {
        if (p.tiles.Length == 0)
            return p.shape != 0 ? "an edited shape needs the tiles of its edit" : null;
        for (int i = 0; i < p.tiles.Length; i++)
            if ((p.directions[i] == (int)ToggleDirection.NONE) != (template[i].direction == ToggleDirection.NONE))
                return $"tile {i} {(template[i].direction == ToggleDirection.NONE ? "carries no direction" : "needs a direction")}";
        var state = StateOf(p);
        if (state == null) return "the tiles stand for no shape";
        bool ramp = p.type == BuildingType.Ramp;
        if (ramp && p.shapeRotation == null)
        {
            // A ramp never edited shows its first shape as it comes, with its tiles as the template has them.
            if (p.shape != 0 || state.ChildIndex != 0 || state.Rotation != RampBuilding.defRot || state.Scale != RampBuilding.defScale)
                return "a ramp shape other than the unedited one needs its rotation and scale";
            return null;
        }
        if (state.ChildIndex != p.shape) return $"the tiles stand for shape {state.ChildIndex}, not {p.shape}";
        if (!ramp && p.shapeRotation != null) return "this piece's shapes carry no rotation or scale";
        if (ramp && (state.Rotation != p.shapeRotation || state.Scale != p.shapeScale))
            return "the shape's rotation and scale are not those its tiles stand for";
        return null;
    }

    /// <summary>The shape the saved tiles stand for, as the piece's own table gives it (ramps share their records), or null.</summary>
    public static BuildingShapeState? StateOf(SavedPiece p)
    {
        if (p.tiles.Length == 0) return null;
        if (p.type == BuildingType.Ramp)
            return RampBuilding.toggled_to_state.TryGetValue(ArrowMask(p), out var s) ? s : null;
        var table = p.type switch
        {
            BuildingType.Wall => WallBuilding.toggled_to_state,
            BuildingType.Floor => FloorBuilding.toggled_to_state,
            _ => RoofBuilding.toggled_to_state,
        };
        return table.TryGetValue(TileMask(p.tiles), out int child) ? new BuildingShapeState(child) : null;
    }

    /// <summary>One bit a tile, the first tile highest, set when it is on (the simple pieces' mask).</summary>
    public static int TileMask(bool[] on)
    {
        int mask = 0;
        foreach (var t in on) mask = (mask << 1) | (t ? 1 : 0);
        return mask;
    }

    /// <summary>Three bits an arrow tile, the first highest: 0 when off, else 0 to 4 for no arrow, left, right, up, down.</summary>
    public static int ArrowMask(SavedPiece p)
    {
        int mask = 0;
        for (int i = 0; i < p.tiles.Length; i++)
        {
            var d = (ToggleDirection)p.directions[i];
            if (d == ToggleDirection.NONE) continue;
            mask <<= DirectionalEditableBuilding.directionMaskLength;
            if (p.tiles[i]) mask += d switch { ToggleDirection.LEFT => 1, ToggleDirection.RIGHT => 2, ToggleDirection.UP => 3, ToggleDirection.DOWN => 4, _ => 0 };
        }
        return mask;
    }

    /// <summary>Puts the saved tiles on a piece as its last confirmed edit.</summary>
    public static void Restore(Building b, SavedPiece p) =>
        b.RestoreConfirmedTiles(p.tiles, Array.ConvertAll(p.directions, d => (ToggleDirection)d));
}
