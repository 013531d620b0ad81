using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The "EditLayout" child of each editable template: the tiles laid over the piece, on the "ToggleableBuilding"
/// layer with box colliders the edit rays hit, hidden until an edit opens. Start states match the unedited shape.</summary>
public static class EditLayouts
{
    /// <summary>Colour of an on tile: a clear light blue that reads over the translucent editing colour.</summary>
    public static readonly Color OnColor = new(0.3f, 0.72f, 1f, 0.62f);
    /// <summary>Colour of an off tile: a faint white ghost of the square that was cut away.</summary>
    public static readonly Color OffColor = new(1f, 1f, 1f, 0.14f);
    /// <summary>Colour of the tiles while their pattern stands for no shape.</summary>
    public static readonly Color ErrorColor = new(1f, 0.22f, 0.16f, 0.72f);
    /// <summary>Colour of the arrow markers of ramp tiles.</summary>
    public static readonly Color ArrowColor = new(0.04f, 0.08f, 0.22f, 1f);

    private const float H = PieceTemplates.Cell / 2f;
    private const float Gap = 0.12f;
    // Tiles stand out of both faces of walls and floors, so the rays find them from either side.
    private const float TileDepth = PieceTemplates.Thickness + 0.12f;

    /// <summary>Slope angle of a ramp in degrees (one storey over one cell).</summary>
    public static readonly float RampSlope = MathF.Atan2(PieceTemplates.Storey, PieceTemplates.Cell) * 180f / MathF.PI;

    /// <summary>Adds the edit layout of a piece type after the template's last shape; returns it.</summary>
    public static GameObject Add(GameObject root, BuildingType type)
    {
        // Pieces make their copy of it when an edit opens or something reads their tiles.
        var layout = new GameObject("EditLayout") { layer = Layer.ToggleableBuilding, copyOnDemand = true };
        layout.transform.SetParent(root.transform, false);
        layout.SetActive(false);
        var piece = root.GetComponent<Building>()!;
        switch (type)
        {
            case BuildingType.Wall: Wall(layout, piece); break;
            case BuildingType.Floor: Floor(layout, piece); break;
            case BuildingType.Roof: Roof(layout, piece); break;
            case BuildingType.Ramp: Ramp(layout, piece); break;
        }
        return layout;
    }

    private static void Wall(GameObject layout, Building piece)
    {
        float w = PieceTemplates.Cell / 3f, h = PieceTemplates.Storey / 3f;
        for (int i = 0; i < 9; i++)
        {
            int r = i / 3, c = i % 3;
            var pos = new Vector3(-H + (c + 0.5f) * w, PieceTemplates.Storey / 2f - (r + 0.5f) * h, 0);
            Tile<ToggleableBuildingPart>(layout, piece, i, pos, Quaternion.Identity, new Vector3(w - Gap, h - Gap, TileDepth));
        }
    }

    private static void Floor(GameObject layout, Building piece)
    {
        for (int i = 0; i < 4; i++)
            Tile<ToggleableBuildingPart>(layout, piece, i, QuarterCentre(i), Quaternion.Identity, new Vector3(H - Gap, TileDepth, H - Gap));
    }

    /// <summary>The middle of quarter i of a floor or roof (tile 0 at -x +z, 1 at +x +z, 2 at -x -z, 3 at +x -z).</summary>
    public static Vector3 QuarterCentre(int tile) => new(tile % 2 == 0 ? -H / 2 : H / 2, 0, tile < 2 ? H / 2 : -H / 2);

    private static void Roof(GameObject layout, Building piece)
    {
        const float side = 0.9f;
        // Over the middle of each quarter the pyramid stands half its height; the tile floats just above it.
        float y = PieceTemplates.RoofHeight / 2f + side / 2f + 0.1f;
        for (int i = 0; i < 4; i++)
        {
            var t = Tile<PyramidToggleableBuildingPart>(layout, piece, i, QuarterCentre(i) + new Vector3(0, y, 0), Quaternion.Identity, new Vector3(side, side, side));
            // A pyramid tile shows the error state with its off colour.
            t.untoggledColor = ErrorColor;
        }
    }

    private static void Ramp(GameObject layout, Building piece)
    {
        float len = MathF.Sqrt(PieceTemplates.Cell * PieceTemplates.Cell + PieceTemplates.Storey * PieceTemplates.Storey);
        float a = RampSlope * MathF.PI / 180f;
        var upSlope = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
        var outward = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        // Tiles lie in the walking surface: local x along +x, local y up the slope, local z into the ramp.
        var rot = Euler.ToQuaternion(90f - RampSlope, 0, 0);
        float w = PieceTemplates.Cell / 3f, l = len / 3f;
        var arrow = ArrowMesh();
        int index = 0;
        for (int cell = 0; cell < 9; cell++)
        {
            if (cell == 4) continue;
            int r = cell / 3, c = cell % 3;
            var pos = new Vector3((c - 1) * w, 0, 0) + upSlope * ((1 - r) * l) + outward * 0.08f;
            var t = Tile<ToggleableBuildingPart>(layout, piece, index++, pos, rot, new Vector3(w - Gap, l - Gap, 0.06f));
            if (cell % 2 == 0) continue;
            // Edge tiles carry an arrow; the unedited ramp rises towards row 0 (cells 3 and 5 point up).
            var marker = new GameObject("Arrow") { layer = Layer.ToggleableBuilding };
            marker.transform.SetParent(t.transform, false);
            marker.transform.localPosition = new Vector3(0, 0, -0.05f);
            marker.AddComponent<MeshFilter>().sharedMesh = arrow;
            marker.AddComponent<MeshRenderer>().material = new Material(ArrowColor);
            t.arrowObj = marker;
            bool up = cell is 3 or 5;
            t.direction = up ? ToggleDirection.UP : ToggleDirection.EMPTY;
            marker.SetActive(up);
        }
    }

    private static T Tile<T>(GameObject layout, Building piece, int index, Vector3 pos, Quaternion rot, Vector3 size) where T : ToggleableBuildingPart, new()
    {
        var go = new GameObject($"Tile{index}") { layer = Layer.ToggleableBuilding };
        go.transform.SetParent(layout.transform, false);
        go.transform.SetLocalPositionAndRotation(pos, rot);
        go.AddComponent<MeshFilter>().sharedMesh = ShapeMesh.BoxMesh("Tile", -size / 2, size / 2);
        go.AddComponent<MeshRenderer>().material = new Material(OnColor);
        // A trigger: the edit rays find it, the player walks and stands as if it were not there.
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        var t = go.AddComponent<T>();
        t.building = piece;
        t.toggledColor = OnColor;
        t.untoggledColor = OffColor;
        t.errorColor = ErrorColor;
        t.direction = ToggleDirection.NONE;
        return t;
    }

    // A flat arrow pointing along local +y, a little thick so it reads from the side.
    private static Mesh ArrowMesh()
    {
        const float d = 0.02f;
        var head = new ShapeMesh(new Vector3(0, 0.25f, 0));
        Vector3 P(float x, float y, float z) => new(x, y, z);
        head.Face(P(-0.32f, 0.08f, -d), P(0.32f, 0.08f, -d), P(0, 0.46f, -d));
        head.Face(P(-0.32f, 0.08f, d), P(0.32f, 0.08f, d), P(0, 0.46f, d));
        head.Face(P(-0.32f, 0.08f, -d), P(0.32f, 0.08f, -d), P(0.32f, 0.08f, d), P(-0.32f, 0.08f, d));
        head.Face(P(0.32f, 0.08f, -d), P(0, 0.46f, -d), P(0, 0.46f, d), P(0.32f, 0.08f, d));
        head.Face(P(0, 0.46f, -d), P(-0.32f, 0.08f, -d), P(-0.32f, 0.08f, d), P(0, 0.46f, d));
        var stem = ShapeMesh.BoxMesh("ArrowStem", new Vector3(-0.09f, -0.42f, -d), new Vector3(0.09f, 0.08f, d));
        return ShapeMesh.Merge("Arrow", new[] { head.Finish("ArrowHead"), stem });
    }
}
