using Korvane.Game.Input;
using Korvane.Game.Pieces;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

namespace Korvane.Game.Builder;

public sealed partial class PlayerBuilding
{
    /// <summary>Damage of one pickaxe hit.</summary>
    public const int PickaxeDamage = 50;

    // --- trap and pickaxe modes ---

    /// <summary>Trap mode, each frame: highlights the aimed wall or floor that may take a trap and places one on the place input.</summary>
    public void UpdateTrapping()
    {
        if (currentTrapingObject.Exists()) currentTrapingObject!.SetPlacedColor();
        currentTrapingObject = null;
        var ray = CreateRayFromScreenCenter();
        if (!Physics.Raycast(ray, out var hit, rayCastMaxDistance, rayCastTrapingLayerMask)) return;
        var b = hit.collider.gameObject.GetComponentInParent<Building>(true);
        if (b == null) return;
        var tag = hit.collider.gameObject.tag;
        if (tag != PieceTag.Floor && tag != PieceTag.Wall) return;
        if (b.isPositiveSideTrapped && b.isNegativeSideTrapped) return;
        if (b.IsEdited()) return;
        if (!IsCloseToBuilding(b)) return;
        b.SetTrapPossibleColor();
        currentTrapingObject = b;
        if (Controller.trap.WasPressed || Keyboard.mainAction.WasPressed || Touch.WasButtonPressed(TouchAction.Trap) || Touch.GetButton(TouchAction.MainAction))
        {
            if (tag == PieceTag.Floor) b.PlaceFloorTrap(floorTrapTemplate!);
            else b.PlaceWallTrap(wallTrapTemplate!);
        }
    }

    /// <summary>Pickaxe mode, each frame: one hit on the aimed piece in reach per press of the main action.</summary>
    public void UpdatePickaxe()
    {
        bool act = IsTouch ? Touch.WasButtonPressed(TouchAction.MainAction) : Keyboard.mainAction.WasPressed || Controller.mainAction.WasPressed;
        if (!act) return;
        var ray = CreateRayFromScreenCenter();
        if (!Physics.Raycast(ray, out var hit, rayCastMaxDistance, rayCastEditingLayerMask)) return;
        var b = hit.collider.gameObject.GetComponentInParent<Building>(true);
        if (b != null && IsCloseToBuilding(b)) b.TakeHit(PickaxeDamage);
    }

    /// <summary>Takes the pickaxe: hides the touch buttons that do not apply and leaves the old state interrupted.</summary>
    public void StartPickaxeState()
    {
        if (isMobileActive)
        {
            SetActive(mobileUIRotate, false);
            SetActive(mobileUIEdit, false);
            SetActive(mobileUITrap, false);
            foreach (var o in mobileHUDBuildings) SetActive(o, false);
        }
        UpdatePlayerState(PlayerState.PICKAXE, true);
    }

    /// <summary>Enters trap mode without touching the HUD; for the scene's controls.</summary>
    public void StartTrapingState() => UpdatePlayerState(PlayerState.TRAP, true);

    // --- mode checks ---

    /// <summary>Enters trap mode on the trap input's release, from any state.</summary>
    public void CheckTrappingInitiated()
    {
        bool released = IsTouch ? Touch.WasButtonReleased(TouchAction.Trap) : Keyboard.trap.WasReleased || Controller.trap.WasReleased;
        if (!released) return;
        UISelectTrap();
        UpdatePlayerState(PlayerState.TRAP, true);
    }

    /// <summary>Switches between building or traps and the pickaxe on the toggle's release.</summary>
    public void CheckToggleBuildingMode()
    {
        bool released = IsTouch ? Touch.WasButtonReleased(TouchAction.ToggleBuilding) : Keyboard.toggleBuilding.WasReleased || Controller.toggleBuilding.WasReleased;
        if (!released) return;
        if (previousState == PlayerState.EDITING)
        {
            previousState = state;
            return;
        }
        if (state == PlayerState.BUILDING || state == PlayerState.TRAP)
        {
            TryStopBuilding();
            UISelectPickAxe();
            StartPickaxeState();
        }
        else if (state == PlayerState.PICKAXE)
        {
            if (previousState == PlayerState.TRAP)
            {
                UISelectTrap();
                UpdatePlayerState(PlayerState.TRAP, true);
            }
            else
            {
                UISelectBuilding(currentBuildingType);
                SelectBuilding(currentBuildingType);
            }
        }
    }

    /// <summary>Takes the pickaxe or puts it away on the pickaxe input's release.</summary>
    public void CheckPickaxeInitiated()
    {
        bool released = IsTouch ? Touch.WasButtonReleased(TouchAction.Pickaxe) : Keyboard.pickaxe.WasReleased || Controller.pickaxe.WasReleased;
        if (!released) return;
        if (state == PlayerState.PICKAXE)
        {
            UpdatePlayerState(PlayerState.BUILDING, true);
            return;
        }
        UISelectPickAxe();
        StartPickaxeState();
    }

    private static PlayerAction ActionByName(PlayerActions set, string name) => name switch
    {
        PieceTag.Wall => set.wall,
        PieceTag.Floor => set.floor,
        PieceTag.Ramp => set.ramp,
        _ => set.roof,
    };

    /// <summary>Changes the piece type by touch button, by scrolling, or by a direct key.</summary>
    public void CheckBuildingChange()
    {
        if (IsTouch)
        {
            foreach (var type in AllTypes)
            {
                if (!Touch.WasButtonPressed(TouchButtonOf(type))) continue;
                UISelectBuilding(type);
                SelectBuilding(type);
                UpdateBuilding();
                break;
            }
            return;
        }

        if (state == PlayerState.TRAP || state == PlayerState.BUILDING)
        {
            int step = 0;
            if (isUsingController && !BuilderMode)
            {
                var combat = PlayerActions.combatProScheme;
                if (combat.nextBuilding.WasReleased) step = 1;
                else if (combat.previousBuilding.WasReleased) step = -1;
            }
            if (step == 0)
            {
                if (Keyboard.nextBuilding.IsPressed) step = -1;
                else if (Keyboard.previousBuilding.IsPressed) step = 1;
            }
            if (step != 0)
            {
                int index = NewScrollPosition(step);
                if (index == TypeCount)
                {
                    UISelectTrap();
                    UpdatePlayerState(PlayerState.TRAP, true);
                }
                else
                {
                    UISelectBuilding((BuildingType)index);
                    SelectBuilding((BuildingType)index);
                }
            }
        }

        if (state == PlayerState.EDITING) return;
        BuildingType? chosen = null;
        bool place = false;
        foreach (var (name, type) in buildingTypeFromPlayerAction)
        {
            bool keyHeld = ActionByName(Keyboard, name).IsPressed;
            if (isUsingController && BuilderMode && ActionByName(PlayerActions.builderProScheme, name).IsPressed)
            {
                if (state == PlayerState.PICKAXE) return;
                chosen = type;
                place = true;
                break;
            }
            if (keyHeld)
            {
                chosen = type;
                break;
            }
        }
        if (chosen is not BuildingType t) return;
        UISelectBuilding(t);
        SelectBuilding(t);
        UpdateBuilding();
        if (place) PlaceBuilding();
    }

    private static readonly BuildingType[] AllTypes = Enum.GetValues<BuildingType>();
    private static readonly int TypeCount = AllTypes.Length;

    /// <summary>Moves the scroll position by a step, wrapping from past traps to walls and from before walls to traps.</summary>
    public int NewScrollPosition(int scroll)
    {
        buildingTypeIndex += scroll;
        if (buildingTypeIndex >= TypeCount + 1) buildingTypeIndex = 0;
        else if (buildingTypeIndex < 0) buildingTypeIndex = TypeCount;
        return buildingTypeIndex;
    }

    /// <summary>Leaves building for nothing and clears the HUD; nothing in any other state.</summary>
    public void TryStopBuilding()
    {
        if (state != PlayerState.BUILDING) return;
        UpdatePlayerState(PlayerState.NONE, true);
        UIClean();
    }
}
