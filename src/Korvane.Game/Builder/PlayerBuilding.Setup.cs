/*
 * Copies the scene's values into the fields that targeting, the modes and the HUD work from, with
 * no checks, so a bad index throws with the earlier fields already set.
 */
using Korvane.Game.Pieces;

namespace Korvane.Game.Builder;

public sealed partial class PlayerBuilding
{
    /// <summary>Takes the scene's values; call it while the player is inactive, before the controller wakes.</summary>
    public void SetUp(BuilderSetup s)
    {
        buildingWrongColor = s.wrongColor;
        UISelected = s.slotSelected;
        UIUnselected = s.slotUnselected;
        wallTemplate = s.templates[BuildingType.Wall];
        floorTemplate = s.templates[BuildingType.Floor];
        rampTemplate = s.templates[BuildingType.Ramp];
        roofTemplate = s.templates[BuildingType.Roof];
        floorTrapTemplate = s.floorTrap;
        wallTrapTemplate = s.wallTrap;
        plane1 = s.plane1;
        plane2 = s.plane2;
        // Only X and Z of the centre count: centre 50 with half size 50 allows targeting from 0 to
        // 100.
        buildAreaCentre = s.areaCentre;
        buildAreaHalfSize = s.areaHalfSize;
        // Slot order matters: four building slots, then trap at 4 and pickaxe at 5, so at least
        // six are needed.
        uiBuildings = s.slots[..4];
        uiTrap = s.slots[4];
        uiPickAxe = s.slots[5];
        fpsText = s.fpsText;
        debugText = s.debugText;
        mobileHUDBuildings = s.touchBuildings;
        mobileUITrap = s.touchTrap;
        mobileUIPickaxe = s.touchPickaxe;
        mobileUIRotate = s.touchRotate;
        mobileUIEdit = s.touchEdit;
        lookingTouchControl = s.touchLook;
        movementTouchControl = s.touchMovement;
    }
}
