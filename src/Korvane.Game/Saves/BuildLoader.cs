using Korvane.Game.Builder;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Game.Saves;

/// <summary>Replaces the scene's placed pieces with a saved build. Every piece goes through the player's own placement
/// (a copy of its template, <see cref="Building.PlaceBuilding"/>), so layers, colliders, colours and delayed solidity
/// are those of a placed piece; its shape, traps and damage follow through the same operations an edit, the trap
/// mode and the pickaxe use.</summary>
public static class BuildLoader
{
    /// <summary>Checks a build against the scene's templates; throws <see cref="BuildFileException"/> naming the
    /// source and the first problem. Nothing in the scene changes.</summary>
    public static void Check(SavedBuild build, PlayerBuilding pb, string name)
    {
        var shapes = new Dictionary<BuildingType, int>();
        var tiles = new Dictionary<BuildingType, List<ToggleableBuildingPart>>();
        foreach (var (type, template) in pb.templateFromType)
        {
            if (template == null) continue;
            shapes[type] = ShapeCount(template);
            tiles[type] = SavedTiles.OfTemplate(template);
        }
        for (int i = 0; i < build.pieces.Count; i++)
        {
            var p = build.pieces[i];
            string? problem = Problem(p, shapes, tiles);
            if (problem != null) throw new BuildFileException($"{name}: piece {i}: {problem}");
        }
    }

    private static string? Problem(SavedPiece p, Dictionary<BuildingType, int> shapes, Dictionary<BuildingType, List<ToggleableBuildingPart>> tiles)
    {
        string type = p.type.ToString().ToLowerInvariant();
        if (!shapes.TryGetValue(p.type, out int shapeCount)) return $"this scene has no {type} template";
        if (p.shape >= shapeCount) return $"shape {p.shape} does not exist (a {type} has shapes 0 to {shapeCount - 1})";
        var templateTiles = tiles[p.type];
        if (p.tiles.Length != 0 && p.tiles.Length != templateTiles.Count) return $"a {type} has {templateTiles.Count} edit tiles, the file gives {p.tiles.Length}";
        bool trapped = p.trapPositive || p.trapNegative;
        if (trapped && p.type is not (BuildingType.Wall or BuildingType.Floor)) return $"a {type} cannot carry a trap";
        if (trapped && p.shape != 0) return "a trapped piece cannot show an edited shape";
        if (p.hitColour && p.health > 50) return "only a piece with 50 health or less shows the hit colour";
        if (p.decorated && p.type != BuildingType.Wall) return "only walls carry the decoration";
        return SavedTiles.Check(p, templateTiles);
    }

    /// <summary>The shape children of a template: its direct children made of collider parts (not the edit layout,
    /// not a decoration).</summary>
    public static int ShapeCount(GameObject template)
    {
        int n = 0;
        foreach (var c in template.transform.Children)
            if (c.gameObject.GetComponentsInChildren<BuildingPart>(true).Length > 0) n++;
        return n;
    }

    /// <summary>Pieces the last load left out because an earlier piece of the build held their slot.</summary>
    public static int LastSkipped { get; private set; }

    /// <summary>Checks the build, then removes every placed piece and places the build's pieces in order. An edit under
    /// way is cancelled first. A piece the player could not place where it stands (an earlier piece of a conflicting
    /// kind holds the slot) is left out and counted in the load message. Returns the pieces placed.</summary>
    public static List<Building> Replace(SavedBuild build, PlayerBuilding pb, string name)
    {
        Check(build, pb, name);
        if (pb.state == PlayerBuilding.PlayerState.EDITING)
        {
            pb.UpdatePlayerState(PlayerBuilding.PlayerState.NONE, true);
            pb.SelectBuilding(pb.currentBuildingType);
        }
        foreach (var old in PlacedPieces.InScene(pb)) EngineObject.Destroy(old.gameObject);
        var placed = new List<Building>(build.pieces.Count);
        var taken = new TakenSlots();
        int skipped = 0;
        // A load is not play: its placements, traps and damage make no sound and do not count in the practice stats.
        using (GameEvents.Quiet())
            foreach (var p in build.pieces)
            {
                if (taken.TryTake(p.type, p.position)) placed.Add(Place(p, pb));
                else skipped++;
            }
        LastSkipped = skipped;
        Debug.Log(skipped == 0 ? $"Loaded build {name}: {placed.Count} pieces."
            : $"Loaded build {name}: {placed.Count} pieces; {skipped} left out, as their slot was already taken by another piece.");
        return placed;
    }

    /// <summary>Places one checked piece. Its edit layout is made only when its saved tiles differ from those it starts with.</summary>
    public static Building Place(SavedPiece p, PlayerBuilding pb)
    {
        var template = pb.templateFromType[p.type]!;
        var go = EngineObject.Instantiate(template, p.position, Euler.ToQuaternion(p.euler.X, p.euler.Y, p.euler.Z));
        go.SetActive(true);
        var b = go.GetComponent<Building>()!;
        b.PlaceBuilding();
        if (p.shape != 0 || p.shapeRotation != null || p.shapeScale != null)
            b.SetShapeState(SavedShapes.StateFor(p));
        if (p.trapPositive) b.AttachTrapOnSide(false);
        if (p.trapNegative) b.AttachTrapOnSide(true);
        if (p.health < b.health) b.TakeHit(b.health - p.health);
        if (p.health <= 50 && !p.hitColour) b.SetPlacedColor();
        if (b is WallBuilding wall) wall.SetDecoration(p.decorated);
        if (p.tiles.Length > 0) SavedTiles.Restore(b, p);
        return b;
    }
}
