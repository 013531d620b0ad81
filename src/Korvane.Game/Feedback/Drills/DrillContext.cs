using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Scene;
using Korvane.Game.Builder;

namespace Korvane.Game.Feedback.Drills;

/// <summary>What a drill's rule sees in one frame: the player's feet and footing, the placed pieces and the events
/// since the last frame; and how a drill puts its own pieces down.</summary>
public sealed class DrillContext
{
    /// <summary>The drill's origin: the cell centre at ground level the start is measured from.</summary>
    public Vector3 origin;
    /// <summary>The player's feet.</summary>
    public Vector3 feet;
    /// <summary>The feet a frame earlier (rules that watch crossings use it).</summary>
    public Vector3 previousFeet;
    /// <summary>The player stands on something.</summary>
    public bool grounded;
    /// <summary>Every placed piece (no previews, no templates).</summary>
    public List<Building> pieces = new();
    /// <summary>The game events raised since the last frame.</summary>
    public List<GameEventInfo> events = new();
    /// <summary>Width of a cell.</summary>
    public float sizeX = 5f;
    /// <summary>Height of a storey.</summary>
    public float sizeY = 3.5f;
    /// <summary>Places a piece as the player would and returns it; null where the scene has no template.</summary>
    public Func<BuildingType, Vector3, float, Building?> place = (_, _, _) => null;

    /// <summary>The placed pieces of a type near a point.</summary>
    public IEnumerable<Building> At(BuildingType type, Vector3 at, float tolerance = BoxDrill.SlotTolerance) =>
        pieces.Where(b => b.Exists() && b.buildingType == type && Vector3.DistanceSquared(b.transform.position, at) <= tolerance * tolerance);

    /// <summary>True when a placed piece of the type stands near the point.</summary>
    public bool Has(BuildingType type, Vector3 at) => At(type, at).Any();

    /// <summary>True when the four walls on the edges of the cell at (x, level, z) stand.</summary>
    public bool Walled(float x, float level, float z)
    {
        float h = sizeX * 0.5f, y = level + sizeY * 0.5f;
        return Has(BuildingType.Wall, new(x, y, z + h)) && Has(BuildingType.Wall, new(x, y, z - h))
            && Has(BuildingType.Wall, new(x + h, y, z)) && Has(BuildingType.Wall, new(x - h, y, z));
    }
}
