using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>A wall: nine tiles over its face; may show a decoration on a share of placed walls.</summary>
public class WallBuilding : SimpleEditableBuilding
{
    /// <summary>Tile mask to shape child; doors, windows, arches and half walls.</summary>
    public static readonly IReadOnlyDictionary<int, int> toggled_to_state = Table(
        (493, 1), (502, 2), (475, 3), (495, 4), (503, 5), (479, 6), (63, 7), (7, 8), (311, 9), (95, 10),
        (500, 11), (473, 12), (471, 13), (45, 14), (54, 15), (27, 16), (3, 17), (6, 18), (470, 19), (467, 20),
        (73, 21), (292, 22), (9, 23), (36, 24), (488, 25), (457, 26), (484, 27), (511, 0));

    /// <summary>An optional decoration inside the wall.</summary>
    public GameObject? ad;
    /// <summary>Share of placed walls that show the decoration, in percent.</summary>
    public int adAppearPrecentage = 50;
    private bool putAd;

    /// <summary>This wall was chosen to show its decoration when it was placed.</summary>
    public bool PutAd => putAd;

    /// <inheritdoc />
    public override bool TryGetToggledByState(int mask, out int newState) => toggled_to_state.TryGetValue(mask, out newState);

    /// <inheritdoc />
    public override void PlaceBuilding()
    {
        base.PlaceBuilding();
        int r = RandomSource.Shared.Next(1, 100);
        putAd = r <= adAppearPrecentage;
        if (putAd && ad.Exists()) Made(ad!).SetActive(true);
    }

    /// <inheritdoc />
    public override void SetEditing()
    {
        base.SetEditing();
        if (putAd && ad.Exists()) ad!.SetActive(false);
    }

    /// <inheritdoc />
    public override void ConfirmEdit()
    {
        base.ConfirmEdit();
        if (putAd && originalShapeState.ChildIndex == 0 && ad.Exists()) Made(ad!).SetActive(true);
    }

    /// <summary>Sets whether this wall was chosen for the decoration (a loaded wall keeps its saved choice); shown while
    /// the wall is unedited.</summary>
    public void SetDecoration(bool on)
    {
        putAd = on;
        if (!ad.Exists()) return;
        if (on && originalShapeState.ChildIndex == 0) Made(ad!).SetActive(true);
        else ad!.SetActive(false);
    }
}
