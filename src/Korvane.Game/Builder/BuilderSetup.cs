using System.Numerics;
using Korvane.Game.Pieces;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Builder;

/// <summary>What a scene hands the building controller: templates, placement planes, build area and the HUD it drives.</summary>
public sealed class BuilderSetup
{
    /// <summary>Colour of a preview that cannot be placed.</summary>
    public required Color wrongColor;
    /// <summary>Tint of the selected HUD slot.</summary>
    public required Color slotSelected;
    /// <summary>Tint of the other HUD slots.</summary>
    public required Color slotUnselected;
    /// <summary>The piece templates by type (wall, floor, ramp, roof).</summary>
    public required IReadOnlyDictionary<BuildingType, GameObject> templates;
    /// <summary>The trap fitted on floors.</summary>
    public required GameObject floorTrap;
    /// <summary>The trap fitted on walls.</summary>
    public required GameObject wallTrap;
    /// <summary>The two helper planes the targeting raycasts against.</summary>
    public required GameObject plane1, plane2;
    /// <summary>Centre of the square that can be built on.</summary>
    public required Vector3 areaCentre;
    /// <summary>Half the edge of that square.</summary>
    public required float areaHalfSize;
    /// <summary>The HUD slots in bar order: the four pieces, the trap, the pickaxe.</summary>
    public required GameObject[] slots;
    /// <summary>The frame counter and the debug line.</summary>
    public required Text fpsText, debugText;
    /// <summary>The touch buttons of the four pieces, in slot order.</summary>
    public required GameObject[] touchBuildings;
    /// <summary>The touch buttons of the trap, the pickaxe, the turn and the edit.</summary>
    public required GameObject touchTrap, touchPickaxe, touchRotate, touchEdit;
    /// <summary>The touch look area and movement stick.</summary>
    public required Behaviour touchLook, touchMovement;
}
