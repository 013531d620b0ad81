using Korvane.Game.Input;
using Korvane.Game.Pieces;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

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
        if (tag != "Floor" && tag != "Wall") return;
        if (b.isPositiveSideTrapped && b.isNegativeSideTrapped) return;
        if (b.IsEdited()) return;
        if (!IsCloseToBuilding(b)) return;
        b.SetTrapPossibleColor();
        currentTrapingObject = b;
        if (Controller.trap.WasPressed || Keyboard.mainAction.WasPressed || Touch.WasButtonPressed(5) || Touch.GetButton(10))
        {
            if (tag == "Floor") b.PlaceFloorTrap(floorTrapTemplate!);
            else b.PlaceWallTrap(wallTrapTemplate!);
        }
    }

    /// <summary>Pickaxe mode, each frame: one hit on the aimed piece in reach per press of the main action.</summary>
    public void UpdatePickaxe()
    {
        bool act = IsTouch ? Touch.WasButtonPressed(10) : Keyboard.mainAction.WasPressed || Controller.mainAction.WasPressed;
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
        bool released = IsTouch ? Touch.WasButtonReleased(5) : Keyboard.trap.WasReleased || Controller.trap.WasReleased;
        if (!released) return;
        UISelectTrap();
        UpdatePlayerState(PlayerState.TRAP, true);
    }

    /// <summary>Switches between building or traps and the pickaxe on the toggle's release.</summary>
    public void CheckToggleBuildingMode()
    {
        bool released = IsTouch ? Touch.WasButtonReleased(7) : Keyboard.toggleBuilding.WasReleased || Controller.toggleBuilding.WasReleased;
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
        bool released = IsTouch ? Touch.WasButtonReleased(6) : Keyboard.pickaxe.WasReleased || Controller.pickaxe.WasReleased;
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
        "Wall" => set.wall,
        "Floor" => set.floor,
        "Ramp" => set.ramp,
        _ => set.roof,
    };

    /// <summary>Changes the piece type by touch button, by scrolling, or by a direct key.</summary>
    public void CheckBuildingChange()
    {
        if (IsTouch)
        {
            for (int n = 1; n <= 4; n++)
            {
                if (!Touch.WasButtonPressed(n)) continue;
                var type = (BuildingType)(n - 1);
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

    private static readonly int TypeCount = Enum.GetValues<BuildingType>().Length;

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

    // --- HUD highlight ---

    private static void SetImage(GameObject? slot, Color c)
    {
        if (!slot.Exists()) return;
        var img = slot!.GetComponent<Image>();
        if (img != null) img.color = c;
    }

    private static void SetSprite(GameObject? button, Color c)
    {
        if (!button.Exists()) return;
        var s = button!.GetComponentInChildren<SpriteRenderer>(true);
        if (s != null) s.color = c;
    }

    /// <summary>Every HUD slot takes the unselected colour.</summary>
    public void UIClean()
    {
        SetImage(uiPickAxe, UIUnselected);
        SetImage(uiTrap, UIUnselected);
        foreach (var s in uiBuildings) SetImage(s, UIUnselected);
        if (!isMobileActive) return;
        SetSprite(mobileUIPickaxe, mobileUIUnselected);
        SetSprite(mobileUITrap, mobileUIUnselected);
        foreach (var s in mobileHUDBuildings) SetSprite(s, mobileUIUnselected);
    }

    /// <summary>Highlights the slot of a piece type.</summary>
    public void UISelectBuilding(BuildingType buildingType)
    {
        UIClean();
        int i = (int)buildingType;
        if ((uint)i < (uint)uiBuildings.Length) SetImage(uiBuildings[i], UISelected);
        if (isMobileActive && (uint)i < (uint)mobileHUDBuildings.Length) SetSprite(mobileHUDBuildings[i], mobileUISelected);
    }

    /// <summary>Highlights the trap slot.</summary>
    public void UISelectTrap()
    {
        UIClean();
        SetImage(uiTrap, UISelected);
        if (isMobileActive) SetSprite(mobileUITrap, mobileUISelected);
    }

    /// <summary>Highlights the pickaxe slot.</summary>
    public void UISelectPickAxe()
    {
        UIClean();
        SetImage(uiPickAxe, UISelected);
        if (isMobileActive) SetSprite(mobileUIPickaxe, mobileUISelected);
    }

    /// <summary>The name of the highlighted desktop slot: a piece type, "Trap", "Pickaxe" or "None".</summary>
    public string SelectedSlotName()
    {
        for (int i = 0; i < uiBuildings.Length; i++)
            if (IsSelected(uiBuildings[i])) return ((BuildingType)i).ToString();
        if (IsSelected(uiTrap)) return "Trap";
        if (IsSelected(uiPickAxe)) return "Pickaxe";
        return "None";
    }

    private bool IsSelected(GameObject? slot) => slot.Exists() && slot!.GetComponent<Image>() is { } img && img.color == UISelected;
}
