using System.Numerics;

namespace Korvane.Game.Pieces;

/// <summary>A ramp: eight tiles round a 3 × 3 grid; a traced path picks a full ramp in one of four orientations or a
/// half-width ramp along a path of one, two or three edges.</summary>
public class RampBuilding : DirectionalEditableBuilding
{
    /// <summary>No turn.</summary>
    public static readonly Vector3 defRot = new(0, 0, 0);
    /// <summary>Half a turn.</summary>
    public static readonly Vector3 topToBotRot = new(0, 180, 0);
    /// <summary>A quarter turn.</summary>
    public static readonly Vector3 rightToLeftRot = new(0, 90, 0);
    /// <summary>Three quarter turns.</summary>
    public static readonly Vector3 leftToRightRot = new(0, 270, 0);
    /// <summary>No mirroring.</summary>
    public static readonly Vector3 defScale = new(1, 1, 1);
    /// <summary>Mirrored in x.</summary>
    public static readonly Vector3 flippedScale = defScale with { X = -defScale.X };

    /// <summary>Arrow mask to shape record; the records are shared by all ramps.</summary>
    public static readonly IReadOnlyDictionary<int, BuildingShapeState> toggled_to_state = BuildTable();

    private static Dictionary<int, BuildingShapeState> BuildTable()
    {
        var d = new Dictionary<int, BuildingShapeState>();
        void Row(int mask, int child, Vector3 rot, Vector3 scale) => d.Add(mask, new BuildingShapeState(child, rot, scale));
        Row(2, 1, rightToLeftRot, defScale);
        Row(1, 1, leftToRightRot, flippedScale);
        Row(24, 1, defRot, defScale);
        Row(32, 1, topToBotRot, flippedScale);
        Row(192, 1, defRot, flippedScale);
        Row(256, 1, topToBotRot, defScale);
        Row(1024, 1, rightToLeftRot, flippedScale);
        Row(512, 1, leftToRightRot, defScale);
        Row(26, 2, rightToLeftRot, defScale);
        Row(193, 2, leftToRightRot, flippedScale);
        Row(536, 2, defRot, defScale);
        Row(33, 2, topToBotRot, flippedScale);
        Row(1216, 2, defRot, flippedScale);
        Row(258, 2, topToBotRot, defScale);
        Row(1056, 2, rightToLeftRot, flippedScale);
        Row(768, 2, leftToRightRot, defScale);
        Row(538, 3, rightToLeftRot, defScale);
        Row(1217, 3, leftToRightRot, flippedScale);
        Row(792, 3, defRot, defScale);
        Row(225, 3, topToBotRot, flippedScale);
        Row(1248, 3, defRot, flippedScale);
        Row(282, 3, topToBotRot, defScale);
        Row(1057, 3, rightToLeftRot, flippedScale);
        Row(770, 3, leftToRightRot, defScale);
        Row(513, 0, leftToRightRot, defScale);
        Row(1026, 0, rightToLeftRot, defScale);
        Row(288, 0, topToBotRot, defScale);
        Row(216, 0, defRot, defScale);
        return d;
    }

    /// <inheritdoc />
    public override BuildingShapeState? TryGetToggledByState(int mask) => toggled_to_state.TryGetValue(mask, out var s) ? s : null;
}
