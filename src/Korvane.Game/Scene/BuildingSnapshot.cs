/*
 * Hands Snapshot four delegates that capture one building controller, so values are read when a
 * delegate runs and not at registration. Three of them build their JSON here; the "hud" one goes
 * to HudSnapshot. The "pieces" and "editing" sections are tied together: both take their order
 * from PlacedPieces.InScene, and the second refers to a piece by its position in the first.
 */
using System.Text.Json.Nodes;
using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The "building", "pieces", "editing" and "hud" sections of the state snapshot.</summary>
public static class BuildingSnapshot
{
    /// <summary>Adds the four sections for a controller.</summary>
    public static void Register(PlayerBuilding pb)
    {
        Snapshot.SetSection("building", () => BuildingSection(pb));
        Snapshot.SetSection("pieces", () => PiecesSection(pb));
        Snapshot.SetSection("editing", () => EditingSection(pb));
        Snapshot.SetSection("hud", () => HudSnapshot.Section(pb));
    }

    private static JsonArray Col(Color c) => new(Snapshot.Round(c.r), Snapshot.Round(c.g), Snapshot.Round(c.b), Snapshot.Round(c.a));

    private static JsonNode BuildingSection(PlayerBuilding pb)
    {
        var p = pb.currentBuildingObject;
        // This one flag guards each later use of p, so with no preview object "exists" and
        // "active" are false and the position, angles and colour are null.
        bool exists = p.Exists();
        return new JsonObject
        {
            ["state"] = pb.state.ToString(),
            ["previousState"] = pb.previousState.ToString(),
            ["currentBuildingType"] = pb.currentBuildingType.ToString(),
            ["isRed"] = pb.isRed,
            ["buildingTypeIndex"] = pb.buildingTypeIndex,
            ["rotationModifier"] = pb.rotationModifier,
            ["timeFromLastBuild"] = Snapshot.Round(pb.timeFromLastBuild),
            ["preview"] = new JsonObject
            {
                ["exists"] = exists,
                ["active"] = exists && p!.activeSelf,
                ["position"] = exists ? Snapshot.Vec(p!.transform.position) : null,
                ["euler"] = exists ? Snapshot.Vec(p!.transform.eulerAngles) : null,
                ["color"] = exists ? Col(PlacedPieces.ColorOf(p!)) : null,
            },
        };
    }

    private static JsonNode PiecesSection(PlayerBuilding pb)
    {
        var list = new JsonArray();
        foreach (var b in PlacedPieces.InScene(pb))
        {
            var go = b.gameObject;
            // Each listed piece adds exactly one entry, none skipped, so array positions equal
            // list positions. The "piece" index in the "editing" section relies on that.
            list.Add(new JsonObject
            {
                ["type"] = b.buildingType.ToString(),
                ["position"] = Snapshot.Vec(go.transform.position),
                ["euler"] = Snapshot.Vec(go.transform.eulerAngles),
                ["layer"] = LayerMask.LayerToName(go.layer),
                ["health"] = b.health,
                ["shape"] = b.ShapeState.ChildIndex,
                ["trapped"] = new JsonArray(b.isPositiveSideTrapped, b.isNegativeSideTrapped),
                ["color"] = Col(PlacedPieces.ColorOf(go)),
            });
        }
        return list;
    }

    private static JsonNode EditingSection(PlayerBuilding pb)
    {
        var piece = pb.currentEditingObject;
        bool editing = pb.state == PlayerBuilding.PlayerState.EDITING && piece.Exists();
        // The index does not depend on the state: a piece still held outside EDITING is reported
        // with an empty tile list. A piece missing from the list gives -1, which is written as
        // null; the third piece in the list gives 2.
        int index = piece.Exists() ? PlacedPieces.InScene(pb).IndexOf(piece!) : -1;
        var tiles = new JsonArray();
        if (editing)
            foreach (var t in piece!.Toggleables)
                tiles.Add(new JsonObject { ["on"] = t.IsToggled, ["error"] = t.IsError, ["direction"] = t.Direction.ToString() });
        return new JsonObject
        {
            ["state"] = pb.state.ToString(),
            ["piece"] = index >= 0 ? index : null,
            ["tiles"] = tiles,
        };
    }
}
