using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Game.Tests.Builder;

namespace Korvane.Game.Tests.Pieces;

/// <summary>The game scene with placed pieces from the real templates, started so their tiles are collected.</summary>
internal sealed class EditFixture
{
    public readonly BuildWorld w = new();

    public static readonly Vector3 WallSlot = new(0, 1.75f, 2.5f);
    public static readonly Vector3 FloorSlot = new(0, 0, 5);
    public static readonly Vector3 RampSlot = new(0, 1.75f, 5);
    public static readonly Vector3 RoofSlot = new(0, 3.5f, 5);

    public static Vector3 SlotOf(BuildingType t) => t switch
    {
        BuildingType.Wall => WallSlot,
        BuildingType.Floor => FloorSlot,
        BuildingType.Ramp => RampSlot,
        _ => RoofSlot,
    };

    /// <summary>A placed piece of a type at its slot in front of the player, started.</summary>
    public T Place<T>(BuildingType type, float yaw = 0) where T : Building
    {
        var b = (T)w.PlaceAt(type, SlotOf(type), yaw);
        w.Frame();
        return b;
    }

    /// <summary>Writes a tile pattern (tile 0 in the highest bit) through the tile setters.</summary>
    public static void SetPattern(Building b, int mask)
    {
        var t = b.Toggleables;
        for (int i = 0; i < t.Count; i++) t[i].IsToggled = ((mask >> (t.Count - 1 - i)) & 1) != 0;
    }

    public static string Pattern(Building b) => string.Concat(b.Toggleables.Select(t => t.IsToggled ? '1' : '0'));

    /// <summary>One sweep over tiles by index, then its end.</summary>
    public static void Sweep(Building b, params int[] tiles)
    {
        foreach (int i in tiles) b.HandleToggle(b.Toggleables[i]);
        b.FinishToggling();
    }

    /// <summary>The active shape child of a piece.</summary>
    public static int ActiveChild(Building b)
    {
        int found = -1;
        for (int i = 0; i < b.transform.childCount; i++)
        {
            var c = b.transform.GetChild(i).gameObject;
            if (c.name.StartsWith("Shape") && c.activeSelf)
            {
                Assert.Equal(-1, found);
                found = i;
            }
        }
        return found;
    }
}
