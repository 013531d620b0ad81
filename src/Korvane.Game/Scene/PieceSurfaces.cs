using Korvane.Game.Pieces;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The surface each kind of piece shows: planks on walls, boards on floors, tread plate on ramps and traps,
/// stone on roofs, grass on the ground. Set on the templates, so every copy carries it.</summary>
public static class PieceSurfaces
{
    /// <summary>The surface of a piece type.</summary>
    public static Surface Of(BuildingType type) => type switch
    {
        BuildingType.Wall => Surface.Planks,
        BuildingType.Floor => Surface.Boards,
        BuildingType.Ramp => Surface.Metal,
        BuildingType.Roof => Surface.Stone,
        _ => Surface.Plain,
    };

    /// <summary>Gives the templates' piece parts (the objects tagged with their type) their surface, the traps metal
    /// and the ground grass.</summary>
    public static void Apply(IReadOnlyDictionary<BuildingType, GameObject> templates, GameObject ground, params GameObject[] traps)
    {
        foreach (var (type, template) in templates)
            foreach (var r in template.GetComponentsInChildren<MeshRenderer>(true))
                if (r.gameObject.tag == type.ToString()) r.material.surface = Of(type);
        foreach (var trap in traps)
            foreach (var r in trap.GetComponentsInChildren<MeshRenderer>(true)) r.material.surface = Surface.Metal;
        foreach (var r in ground.GetComponentsInChildren<MeshRenderer>(true)) r.material.surface = Surface.Grass;
    }
}
