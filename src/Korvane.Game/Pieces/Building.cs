using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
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
    /// <summary>The "EditLayout" child holding the edit tiles, or none.</summary>
    protected GameObject? editLayoutObj;
    /// <summary>The shape now shown.</summary>
    protected BuildingShapeState originalShapeState = new(0);
    /// <summary>A trap sits on the positive side.</summary>
    public bool isPositiveSideTrapped;
    /// <summary>A trap sits on the negative side.</summary>
    public bool isNegativeSideTrapped;
    private Trap? attachedTrap;

    /// <summary>The shape now shown; read by tools and the snapshot.</summary>
    public BuildingShapeState ShapeState => originalShapeState;

    /// <summary>The trap attached last, or none.</summary>
    public Trap? AttachedTrap => attachedTrap;

    /// <inheritdoc />
    public override void Start() => StartBuilding();

    /// <summary>The start hook of a piece: finds its edit layout. Subclasses that extend it call it first.</summary>
    protected virtual void StartBuilding()
    {
        var layout = transform.Find("EditLayout");
        // The edit tiles themselves are collected by the edit mode.
        if (layout != null) editLayoutObj = layout.gameObject;
    }

    /// <summary>Turns the preview into a placed piece: its type's layer, the placed colour, solid colliders and pending parts.</summary>
    public virtual void PlaceBuilding()
    {
        SetBuildingLayer(buildingType);
        SetPlacedColor();
        EnableCollider();
        PlaceParts(originalShapeState.ChildIndex);
        // Placed pieces rarely change, so the renderer may batch them.
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true)) r.isStatic = true;
        GameEvents.Raise(GameEvent.PiecePlaced, transform.position, buildingType);
    }

    /// <summary>Opens an edit; the edit mode fills in what it shows.</summary>
    public virtual void SetEditing()
    {
        if (this is WallBuilding) SetColor(new Color(0, 0, 0, 0));
        else SetEditingColor();
        editLayoutObj?.SetActive(true);
    }

    /// <summary>Closes an edit without changing the shape.</summary>
    public void CancelEdit()
    {
        SetShapeState(originalShapeState);
        StopEditing();
    }

    private void StopEditing()
    {
        editLayoutObj?.SetActive(false);
        SetPlacedColor();
    }

    /// <summary>True when the piece shows any shape but the unedited one.</summary>
    public bool IsEdited() => originalShapeState.ChildIndex != 0;

    /// <summary>Shows another shape child, giving it the record's rotation and scale; its parts stay passable until the player is clear.</summary>
    public void SetShapeState(BuildingShapeState newState)
    {
        if (ReferenceEquals(newState, originalShapeState)) return;
        transform.GetChild(originalShapeState.ChildIndex).gameObject.SetActive(false);
        originalShapeState = newState;
        var child = transform.GetChild(newState.ChildIndex);
        child.gameObject.SetActive(true);
        if (newState.Rotation is Vector3 r) child.localEulerAngles = r;
        if (newState.Scale is Vector3 s) child.localScale = s;
        PlaceParts(newState.ChildIndex);
    }

    private void PlaceParts(int childIndex)
    {
        if (childIndex >= transform.childCount) return;
        var parts = transform.GetChild(childIndex).gameObject.GetComponentsInChildren<BuildingPart>();
        foreach (var p in parts) p.Place(buildingType);
    }

    // --- colours ---

    private void SetColor(Color color) => Utils.SetColor(gameObject, color);

    /// <summary>Colours the piece as placed.</summary>
    public void SetPlacedColor() => SetColor(Colors.buildingPlacedColor);
    /// <summary>Colours the preview as placeable.</summary>
    public void SetBuildingPossibleColor() => SetColor(Colors.buildingRightColor);
    /// <summary>Colours the preview as not placeable.</summary>
    public void SetBuildingImpossibleColor() => SetColor(Colors.buildingWrongColor);
    /// <summary>Colours the piece as one a trap may go on.</summary>
    public void SetTrapPossibleColor() => SetColor(Colors.buildingTrapPossibleColor);
    private void SetEditingColor() => SetColor(Colors.buildingEditingColor);

    private static PlayerBuilding Colors => PlayerBuilding.instance!;

    // --- layers and colliders ---

    private void SetBuildingLayer(BuildingType type)
    {
        int layer = type switch
        {
            BuildingType.Wall => Layer.Wall,
            BuildingType.Floor => Layer.Floor,
            BuildingType.Ramp => Layer.Ramp,
            BuildingType.Roof => Layer.Roof,
            _ => throw new InvalidOperationException("Tried to set layer to unknown building type"),
        };
        SetLayerRecursive(gameObject, layer, Layer.Building);
    }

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
        GameEvents.Raise(health <= 0 ? GameEvent.PieceBroken : GameEvent.PickaxeHit, transform.position, buildingType);
        if (health <= 0)
        {
            Destroy(gameObject);
            return;
        }
        if (health <= 50)
        {
            SetColor(Colors.buildingHitColor);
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
        var d = PlayerBuilding.instance!.transform.position - transform.position;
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
        if (sign < 0) isNegativeSideTrapped = true; else isPositiveSideTrapped = true;
        attachedTrap = copy.GetComponent<Trap>();
        if (health <= 50 && attachedTrap != null) attachedTrap.HideBackPlates();
        GameEvents.Raise(GameEvent.TrapFitted, transform.position, buildingType);
    }
}
