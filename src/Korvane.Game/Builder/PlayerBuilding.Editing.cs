using System.Numerics;
using Korvane.Game.Input;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Korvane.Platform.TouchControls;

namespace Korvane.Game.Builder;

public sealed partial class PlayerBuilding
{
    private int toggleMask;
    private int ToggleMask => toggleMask != 0 ? toggleMask : toggleMask = Layer.Mask(Layer.ToggleableBuilding);

    /// <summary>The edit mode's frame step: aims for a piece to edit and starts the edit, or runs the open edit
    /// (out of reach, reset, confirm, sweeps).</summary>
    public void UpdateEditing()
    {
        if (state != PlayerState.EDITING)
        {
            AimForEdit();
            return;
        }
        var piece = currentEditingObject;
        if (!IsCloseToBuilding(piece))
        {
            if (piece.Exists()) piece!.CancelEdit();
            UpdatePlayerState(previousState, true);
            return;
        }
        if (!IsTouch && (Keyboard.resetEdit.WasPressed || Controller.resetEdit.WasPressed))
        {
            piece!.ResetEdit();
            GameEvents.Raise(GameEvent.EditReset, piece.transform.position, piece.buildingType);
            return;
        }
        bool confirm = IsTouch ? Touch.WasButtonPressed(TouchAction.Edit) : Controller.edit.WasPressed || Keyboard.edit.WasPressed;
        if (confirm)
        {
            piece!.ConfirmEdit();
            GameEvents.Raise(GameEvent.EditConfirmed, piece.transform.position, piece.buildingType);
            UpdatePlayerState(previousState, false);
            canEdit = false;
            return;
        }
        UpdateToggling();
    }

    private void AimForEdit()
    {
        var ray = CreateRayFromScreenCenter();
        if (!Physics.Raycast(ray, out var hit, rayCastMaxDistance, rayCastEditingLayerMask))
        {
            currentEditingObject = null;
            EditCanvas.Hide();
            return;
        }
        DrawRay(ray, hit);
        var piece = hit.collider.gameObject.GetComponentInParent<Building>(true);
        if (piece == null) return;
        if (!IsCloseToBuilding(piece) || !IsPieceTag(hit.collider.gameObject.tag))
        {
            currentEditingObject = null;
            EditCanvas.Hide();
            return;
        }
        if (piece.isPositiveSideTrapped || piece.isNegativeSideTrapped)
        {
            EditCanvas.Hide();
            return;
        }
        currentEditingObject = piece;
        EditCanvas.ShowEdit(piece);
        if (!StartConditionMet()) return;
        StartEditing();
    }

    private static bool IsPieceTag(string tag) => tag is PieceTag.Wall or PieceTag.Floor or PieceTag.Ramp or PieceTag.Roof;

    // Keyboard and touch start at once; a controller whose edit button is its action-2 button must hold it a moment
    // (that button also serves other things) and release it between edits.
    private bool StartConditionMet()
    {
        if (!isUsingController) return Keyboard.edit.WasPressed || Touch.WasButtonPressed(TouchAction.Edit);
        var edit = Controller.edit;
        var bindings = edit.Bindings;
        bool onAction2 = !controllerEditOnPress && bindings.Count > 0 && bindings[0] is DeviceBindingSource { Control: PadControl.Action2 };
        if (!onAction2)
        {
            if (edit.WasPressed) currentControllerEditDelay = controllerEditDelay;
        }
        else if (edit.WasReleased) canEdit = true;
        else if (edit.IsPressed && canEdit) currentControllerEditDelay += Time.deltaTime;
        else currentControllerEditDelay = 0;
        if (currentControllerEditDelay < controllerEditDelay) return false;
        currentControllerEditDelay = 0;
        return true;
    }

    /// <summary>Opens the edit of the piece aimed at: confirm and reset hints, the editing state (the preview goes), tiles shown.</summary>
    public void StartEditing()
    {
        EditCanvas.ShowConfirm(currentEditingObject);
        UpdatePlayerState(PlayerState.EDITING, true);
        currentEditingObject!.SetEditing();
        GameEvents.Raise(GameEvent.EditOpened, currentEditingObject.transform.position, currentEditingObject.buildingType);
        if (isMobileActive) SetActive(mobileUIRotate, false);
    }

    /// <summary>Leaves the edit state for the state before it; for the scene's controls.</summary>
    public void StopEditingState(bool isInterrupted) => UpdatePlayerState(previousState, isInterrupted);

    private void UpdateToggling()
    {
        if (IsTouch) ToggleByTouch();
        else ToggleByAim();
    }

    private void ToggleByAim()
    {
        bool released = Controller.mainAction.WasReleased || Keyboard.mainAction.WasReleased;
        bool held = Controller.mainAction.IsPressed || Keyboard.mainAction.IsPressed;
        if (released)
        {
            currentEditingObject!.FinishToggling();
            return;
        }
        if (!held) return;
        ToggleAlong(CreateRayFromScreenCenter());
    }

    // Sweeps the tile the ray hits, if it belongs to the piece being edited; false when the hit object of that piece has no tile.
    private bool ToggleAlong(Ray ray)
    {
        if (!Physics.Raycast(ray, out var hit, rayCastMaxDistance, ToggleMask)) return true;
        DrawRay(ray, hit);
        var go = hit.collider.gameObject;
        if (!ReferenceEquals(go.GetComponentInParent<Building>(true), currentEditingObject)) return true;
        var tile = go.GetComponent<ToggleableBuildingPart>();
        if (tile == null) return false;
        SwitchTile(tile);
        return true;
    }

    private Ray TouchRay(Vector2 topLeftPixels)
    {
        var cam = mainCam ?? Korvane.Platform.Rendering.Camera.main;
        return cam!.ScreenPointToRay(new Vector3(topLeftPixels.X, Screen.height - topLeftPixels.Y, 0));
    }

    private void ToggleByTouch()
    {
        var stick = movementTouchControl as ITouchStickArea;
        foreach (var touch in RawInput.Current.touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began:
                {
                    // Touch controls live in screen space, so the finger's point is its screen position.
                    var point = touch.position;
                    if (Touch.WasButtonPressed(TouchAction.Edit)) return;
                    if (stick != null && stick.RingContainsAtRest(point)) return;
                    var ray = TouchRay(touch.position);
                    if (!Physics.Raycast(ray, out var hit, rayCastMaxDistance, ToggleMask))
                    {
                        InputManager.TouchControlsEnabled = true;
                        continue;
                    }
                    DrawRay(ray, hit);
                    if (stick != null && stick.ActiveAreaContains(point) && stick.IsTracking(touch.fingerId)) movementTouchControl!.enabled = false;
                    holdToggling = true;
                    if (lookingTouchControl != null) lookingTouchControl.enabled = false;
                    var go = hit.collider.gameObject;
                    if (ReferenceEquals(go.GetComponentInParent<Building>(true), currentEditingObject))
                    {
                        var tile = go.GetComponent<ToggleableBuildingPart>();
                        if (tile == null) return;
                        SwitchTile(tile);
                    }
                    break;
                }
                case TouchPhase.Moved:
                    if (holdToggling && !ToggleAlong(TouchRay(touch.position))) return;
                    break;
                case TouchPhase.Ended:
                    holdToggling = false;
                    if (lookingTouchControl != null) lookingTouchControl.enabled = true;
                    if (movementTouchControl != null) movementTouchControl.enabled = true;
                    currentEditingObject!.FinishToggling();
                    break;
            }
        }
    }

    // Sweeps one tile and tells when it really changed: a sweep passes over the same tile for many frames.
    private void SwitchTile(ToggleableBuildingPart tile)
    {
        var piece = currentEditingObject!;
        bool on = tile.IsToggled;
        var direction = tile.Direction;
        piece.HandleToggle(tile);
        if (tile.IsToggled != on || tile.Direction != direction)
            GameEvents.Raise(GameEvent.TileSwitched, tile.transform.position, piece.buildingType);
    }

    // Hides the edit hints when an edit ends.
    private static void HideEditCanvas() => EditCanvas.Hide();
}
