using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Builder;

/// <summary>Tints the crosshair while the building aim offers no slot, so a press that places nothing is no surprise.</summary>
public sealed class CrosshairTint : Behaviour
{
    /// <summary>The crosshair's bright strokes.</summary>
    public Image[] cores = Array.Empty<Image>();
    /// <summary>Their colour while a slot is offered, or when not building.</summary>
    public Color offered = Color.white;
    /// <summary>Their colour while no slot is offered.</summary>
    public Color noSlot = new(1f, 0.3f, 0.25f, 1f);

    /// <inheritdoc />
    public override void LateUpdate()
    {
        var pb = PlayerBuilding.instance;
        var c = pb.Exists() && pb!.NoSlotOffered ? noSlot : offered;
        foreach (var image in cores) if (image != null) image.color = c;
    }
}
