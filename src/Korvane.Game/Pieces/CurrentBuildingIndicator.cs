using Korvane.Game.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Pieces;

/// <summary>A marker under the selected slot of the piece bar, shown while a controller is in use.</summary>
public sealed class CurrentBuildingIndicator : Behaviour
{
    private IPieceHost? playerBuilding;
    /// <summary>The marker.</summary>
    public RectTransform? indicator;
    /// <summary>Parent of the bar's slots, one child per slot in slot order.</summary>
    public GameObject? buildings;
    private bool isUsingController;
    private int index = -1;

    /// <inheritdoc />
    public override void Start() => playerBuilding = PieceHost.Current;

    /// <inheritdoc />
    public override void Update()
    {
        isUsingController = InputDeviceManager.ActiveDeviceType() == DeviceType.Controller;
        if (indicator != null) indicator.gameObject.SetActive(isUsingController);
        if (playerBuilding == null || playerBuilding.SelectedSlot == index) return;
        index = playerBuilding.SelectedSlot;
        if (indicator == null || buildings == null || index >= buildings.transform.childCount) return;
        var slot = buildings.transform.GetChild(index).gameObject.GetComponent<RectTransform>();
        if (slot == null) return;
        indicator.anchoredPosition = new System.Numerics.Vector2(slot.anchoredPosition.X, indicator.anchoredPosition.Y);
    }
}
