/*
 * Shows the current selection in the HUD purely by colour, on desktop images and, while
 * isMobileActive, on touch button sprites. Each select method first resets the slots through
 * UIClean and then tints one, so the earlier highlight goes out. No selection is stored:
 * SelectedSlotName reads it back from the desktop image colours. Nothing here changes the player
 * state, so callers do that separately.
 */
using Korvane.Game.Pieces;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Builder;

public sealed partial class PlayerBuilding
{
    private static void SetImage(GameObject? slot, Color c)
    {
        // A missing slot or one without an Image is skipped, so a partly wired HUD raises no
        // error.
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
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends; -1 or the array's length leaves no piece slot highlighted.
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
        // Array order must follow the BuildingType values, since index i is cast straight back to
        // a type.
        for (int i = 0; i < uiBuildings.Length; i++)
            if (IsSelected(uiBuildings[i])) return ((BuildingType)i).ToString();
        if (IsSelected(uiTrap)) return "Trap";
        if (IsSelected(uiPickAxe)) return "Pickaxe";
        return "None";
    }

    private bool IsSelected(GameObject? slot) => slot.Exists() && slot!.GetComponent<Image>() is { } img && img.color == UISelected;
}
