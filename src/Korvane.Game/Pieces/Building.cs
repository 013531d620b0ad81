using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>A wall, floor, ramp or roof: the preview that follows the aim and, once placed, a piece of the build.
/// Its root carries this component; its direct children are the shapes by index (child 0 unedited).</summary>
public abstract partial class Building : Behaviour
{
    /// <summary>The piece type; set in the template.</summary>
    public BuildingType buildingType;
    /// <summary>Hit points; two pickaxe hits break a full piece.</summary>
    public int health = 100;
    /// <summary>The "EditLayout" child holding the edit tiles, or none; found when the tiles are collected.</summary>
    protected GameObject? editLayoutObj;
    // The edit tiles once collected: a placed piece holds its edit layout as a stand-in until something needs it.
    private ToggleableBuildingPart[]? tiles;
    private readonly TileStates lastValid = new();
    /// <summary>The shape now shown.</summary>
    protected BuildingShapeState originalShapeState = new(0);
    /// <summary>A trap sits on the positive side.</summary>
    public bool isPositiveSideTrapped;
    /// <summary>A trap sits on the negative side.</summary>
    public bool isNegativeSideTrapped;
    private Trap? attachedTrap;
    // Template colliders stay off until placing; a shape shown later by an edit turns its own on.
    private bool placed;

    /// <summary>The shape now shown; read by tools and the snapshot.</summary>
    public BuildingShapeState ShapeState => originalShapeState;

    /// <summary>The trap attached last, or none.</summary>
    public Trap? AttachedTrap => attachedTrap;

    /// <summary>The edit tiles in template order (empty when the piece has no edit layout). The first read makes the
    /// edit layout and records its tiles as the last confirmed shape's; until then they are the template's, which stand
    /// for the unedited shape.</summary>
    protected ToggleableBuildingPart[] toggleables => tiles ?? CollectTiles();

    private ToggleableBuildingPart[] CollectTiles()
    {
        var layout = transform.Find("EditLayout");
        if (layout == null) return tiles = Array.Empty<ToggleableBuildingPart>();
        editLayoutObj = Made(layout.gameObject);
        // The layout itself is hidden between edits; the tiles below it that are active belong to the piece.
        var found = new List<ToggleableBuildingPart>();
        CollectTiles(layout, found);
        tiles = found.ToArray();
        UpdateLastValidState();
        OnTilesCollected();
        return tiles;
    }

    /// <summary>Runs once, when the tiles have been collected and recorded as the last confirmed shape's.</summary>
    protected virtual void OnTilesCollected() { }

    private static void CollectTiles(Transform t, List<ToggleableBuildingPart> into)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            foreach (var c in go.GetComponents<ToggleableBuildingPart>()) into.Add(c);
            CollectTiles(go.transform, into);
        }
    }

    /// <summary>The edit tiles in template order.</summary>
    public IReadOnlyList<ToggleableBuildingPart> Toggleables => toggleables;

    /// <summary>Shape child <paramref name="index"/> (the root's direct child there), made in full if the piece still
    /// holds a stand-in for it.</summary>
    public GameObject ShapeChild(int index) => Made(transform.GetChild(index).gameObject);

    /// <summary>A direct child made in full. What a placed piece's placing did to its hidden parts (the type's layer,
    /// batching) is done to a part made later.</summary>
    protected GameObject Made(GameObject child)
    {
        if (child.FillIn() && placed)
        {
            SetLayerRecursive(child, TypeLayer(buildingType), Layer.Building);
            foreach (var r in child.GetComponentsInChildren<MeshRenderer>(true)) r.isStatic = true;
        }
        return child;
    }

    /// <summary>Turns the preview into a placed piece: its type's layer, the placed colour, solid colliders and pending parts.</summary>
    public virtual void PlaceBuilding()
    {
        placed = true;
        SetBuildingLayer(buildingType);
        SetPlacedColor();
        EnableCollider();
        PlaceParts(originalShapeState.ChildIndex);
        // Placed pieces rarely change, so the renderer may batch them.
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true)) r.isStatic = true;
        GameEvents.Raise(GameEvent.PiecePlaced, transform.position, buildingType, gameObject);
    }

    /// <summary>Opens an edit: a wall turns fully transparent, other pieces take the editing colour; the tiles show.</summary>
    public virtual void SetEditing()
    {
        if (this is WallBuilding) SetColor(new Color(0, 0, 0, 0));
        else SetEditingColor();
        _ = toggleables;
        editLayoutObj?.SetActive(true);
    }

    /// <summary>Confirms an edit: ends the sweep and shows the shape the tiles stand for, or cancels when they stand for none.</summary>
    public virtual void ConfirmEdit()
    {
        FinishToggling();
        var state = GetStateByToggled();
        if (state != null)
        {
            SetShapeState(state);
            UpdateLastValidState();
        }
        else CancelEdit();
        StopEditing();
    }

    /// <summary>The held sweep's ray is on a tile of this piece.</summary>
    public abstract void HandleToggle(ToggleableBuildingPart part);

    /// <summary>The shape the current tiles stand for, or none.</summary>
    public abstract BuildingShapeState? GetStateByToggled();

    /// <summary>The sweep has ended.</summary>
    public abstract void FinishToggling();

    /// <summary>Puts the tiles back to the full piece.</summary>
    public abstract void ResetToggling();

    /// <summary>Puts the tiles back to the last confirmed state.</summary>
    public abstract void CancelToggling();

    /// <summary>Closes an edit without changing the shape: the tiles go back to the last confirmed state.</summary>
    public void CancelEdit()
    {
        SetShapeState(originalShapeState);
        CancelToggling();
        StopEditing();
    }

    private void StopEditing()
    {
        editLayoutObj?.SetActive(false);
        SetPlacedColor();
    }

    /// <summary>Puts the tiles back to the full piece; the shape shown changes only when the edit is confirmed.</summary>
    public void ResetEdit() => ResetToggling();

    /// <summary>Marks every tile in error when the tiles stand for no shape; true when they stand for one.</summary>
    public bool CheckEditState()
    {
        var state = GetStateByToggled();
        bool error = state == null;
        for (int i = 0; i < toggleables.Length; i++) toggleables[i].IsError = error;
        return !error;
    }

    /// <summary>Records every tile's state and direction as the last confirmed shape's.</summary>
    protected void UpdateLastValidState() => lastValid.Record(toggleables);

    /// <summary>Writes the last confirmed tiles back through the tile setters, so they repaint.</summary>
    protected void RestoreLastValidState() => lastValid.Restore(toggleables);

    /// <summary>True when the piece shows any shape but the unedited one.</summary>
    public bool IsEdited() => originalShapeState.ChildIndex != 0;

    /// <summary>Shows another shape child, giving it the record's rotation and scale; its parts stay passable until the player is clear.</summary>
    public void SetShapeState(BuildingShapeState newState)
    {
        if (ReferenceEquals(newState, originalShapeState)) return;
        transform.GetChild(originalShapeState.ChildIndex).gameObject.SetActive(false);
        originalShapeState = newState;
        var child = ShapeChild(newState.ChildIndex).transform;
        child.gameObject.SetActive(true);
        if (newState.Rotation is Vector3 r) child.localEulerAngles = r;
        if (newState.Scale is Vector3 s) child.localScale = s;
        if (placed)
            foreach (var c in child.gameObject.GetComponentsInChildren<MeshCollider>()) c.enabled = true;
        PlaceParts(newState.ChildIndex);
    }

    private void PlaceParts(int childIndex)
    {
        if (childIndex >= transform.childCount) return;
        var parts = ShapeChild(childIndex).GetComponentsInChildren<BuildingPart>();
        foreach (var p in parts) p.Place(buildingType);
    }

    // --- colours ---

    private void SetColor(Color color) => Utils.SetColor(gameObject, color);

    /// <summary>Colours the piece as placed.</summary>
    public void SetPlacedColor() => SetColor(Colors.PlacedColor);
    /// <summary>Colours the preview as placeable.</summary>
    public void SetBuildingPossibleColor() => SetColor(Colors.RightColor);
    /// <summary>Colours the preview as not placeable.</summary>
    public void SetBuildingImpossibleColor() => SetColor(Colors.WrongColor);
    /// <summary>Colours the piece as one a trap may go on.</summary>
    public void SetTrapPossibleColor() => SetColor(Colors.TrapPossibleColor);
    private void SetEditingColor() => SetColor(Colors.EditingColor);

    private static IPieceHost Colors => PieceHost.Current!;

    // --- layers and colliders ---

    private void SetBuildingLayer(BuildingType type) => SetLayerRecursive(gameObject, TypeLayer(type), Layer.Building);

    private static int TypeLayer(BuildingType type) => type switch
    {
        BuildingType.Wall => Layer.Wall,
        BuildingType.Floor => Layer.Floor,
        BuildingType.Ramp => Layer.Ramp,
        BuildingType.Roof => Layer.Roof,
        _ => throw new InvalidOperationException("Tried to set layer to unknown building type"),
    };

    private static void SetLayerRecursive(GameObject obj, int newLayer, int oldLayer)
    {
        if (obj.layer == oldLayer) obj.layer = newLayer;
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) SetLayerRecursive(children[i].gameObject, newLayer, oldLayer);
    }

    private void EnableCollider()
    {
        foreach (var c in GetComponentsInChildren<MeshCollider>()) c.enabled = true;
    }

    // --- hits ---

    /// <summary>Takes damage: at 0 or less the piece is destroyed; at 50 or less it shows the hit colour and its trap loses its back plates.</summary>
    public void TakeHit(int damage)
    {
        health -= damage;
        GameEvents.Raise(health <= 0 ? GameEvent.PieceBroken : GameEvent.PickaxeHit, transform.position, buildingType, gameObject);
        if (health <= 0)
        {
            Destroy(gameObject);
            return;
        }
        if (health <= 50)
        {
            SetColor(Colors.HitColor);
            if (attachedTrap.Exists()) attachedTrap!.HideBackPlates();
        }
    }

    // --- traps ---

    /// <summary>Puts a floor trap on the side of the floor that faces the camera, if that side is free.</summary>
    public void PlaceFloorTrap(GameObject template)
    {
        var cam = Camera.main;
        if (cam == null) return;
        float dy = cam.transform.position.Y - transform.position.Y;
        float angle;
        if (dy > 0)
        {
            if (isPositiveSideTrapped) return;
            angle = 0;
        }
        else if (dy < 0)
        {
            if (isNegativeSideTrapped) return;
            angle = 180;
        }
        else return;
        var turn = Quaternion.CreateFromAxisAngle(transform.right, angle * Mathf.Deg2Rad);
        AttachTrap(template, turn * transform.rotation, angle == 180 ? -1 : 1);
    }

    /// <summary>Puts a wall trap on the side of the wall where the player stands, if that side is free.</summary>
    public void PlaceWallTrap(GameObject template)
    {
        var d = PieceHost.Current!.PlayerTransform.position - transform.position;
        float s = Vector3.Dot(Vector3.Cross(transform.right, d), transform.up);
        int sign;
        if (s > 0)
        {
            if (isPositiveSideTrapped) return;
            sign = 1;
        }
        else if (s < 0)
        {
            if (isNegativeSideTrapped) return;
            sign = -1;
        }
        else return;
        var turn = Quaternion.CreateFromAxisAngle(transform.up, sign * 90f * Mathf.Deg2Rad);
        AttachTrap(template, turn * transform.rotation, sign);
    }

    private void AttachTrap(GameObject template, Quaternion rotation, int sign)
    {
        var copy = Instantiate(template, transform.position, rotation);
        copy.transform.SetParent(transform, true);
        // Templates are kept inactive; the copy lives.
        copy.SetActive(true);
        // A trap sits still on its piece like the piece itself, so it is batched with the build.
        foreach (var r in copy.GetComponentsInChildren<MeshRenderer>(true)) r.isStatic = true;
        if (sign < 0) isNegativeSideTrapped = true; else isPositiveSideTrapped = true;
        attachedTrap = copy.GetComponent<Trap>();
        if (health <= 50 && attachedTrap != null) attachedTrap.HideBackPlates();
        GameEvents.Raise(GameEvent.TrapFitted, transform.position, buildingType);
    }
}
