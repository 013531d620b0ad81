using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>A wall piece; may show a decoration on a share of placed walls.</summary>
public class WallBuilding : Building
{
    /// <summary>An optional decoration inside the wall.</summary>
    public GameObject? ad;
    /// <summary>Share of placed walls that show the decoration, in percent.</summary>
    public int adAppearPrecentage = 50;
    private bool putAd;

    /// <inheritdoc />
    public override void PlaceBuilding()
    {
        base.PlaceBuilding();
        int r = Korvane.Platform.Core.RandomSource.Shared.Next(1, 100);
        putAd = r <= adAppearPrecentage;
        if (putAd && ad.Exists()) ad!.SetActive(true);
    }

    /// <inheritdoc />
    public override void SetEditing()
    {
        base.SetEditing();
        if (putAd && ad.Exists()) ad!.SetActive(false);
    }
}
