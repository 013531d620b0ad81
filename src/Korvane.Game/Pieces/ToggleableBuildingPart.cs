using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>An edit tile of a piece: on (its square of the piece stays) or off (cut away), shown by colour; ramp edge
/// tiles also carry a direction shown by an arrow marker.</summary>
public class ToggleableBuildingPart : Behaviour
{
    /// <summary>The piece that owns the tile; set in the template.</summary>
    public Building? building;
    /// <summary>Colour of an on tile.</summary>
    public Color toggledColor;
    /// <summary>Colour of an off tile.</summary>
    public Color untoggledColor;
    /// <summary>Colour of an on tile while the pattern stands for no shape.</summary>
    public Color errorColor;
    /// <summary>The tile's direction; the template value is the start value.</summary>
    public ToggleDirection direction;
    /// <summary>The arrow marker of an arrow tile.</summary>
    public GameObject? arrowObj;

    // The marker's turn about its local z axis, by direction: none, empty, left, right, up, down.
    private static readonly float[] rotArr = { 0, 0, 90, 270, 0, 180 };

    private bool isToggled = true;
    private bool isError;

    /// <summary>The tile is on; writing a new value repaints it.</summary>
    public bool IsToggled
    {
        get => isToggled;
        set
        {
            if (value == isToggled) return;
            isToggled = value;
            OnToggled();
        }
    }

    /// <summary>The tile shows the error state; writing a new value repaints it.</summary>
    public bool IsError
    {
        get => isError;
        set
        {
            if (value == isError) return;
            isError = value;
            OnErrorChange();
        }
    }

    /// <summary>The tile's direction; writing shows, hides or turns the arrow marker.</summary>
    public ToggleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            switch (value)
            {
                case ToggleDirection.NONE:
                    break;
                case ToggleDirection.EMPTY:
                    Paint(isToggled ? toggledColor : untoggledColor);
                    if (arrowObj.Exists()) arrowObj!.SetActive(false);
                    break;
                default:
                    if (!arrowObj.Exists()) break;
                    arrowObj!.SetActive(true);
                    arrowObj.transform.localEulerAngles = new Vector3(0, 0, rotArr[(int)value]);
                    break;
            }
        }
    }

    /// <summary>True for a tile on an edge middle of a ramp (any direction but none).</summary>
    public bool IsArrow => direction != ToggleDirection.NONE;

    /// <summary>Inverts the tile's state and repaints it.</summary>
    public void Toggle()
    {
        isToggled = !isToggled;
        OnToggled();
    }

    /// <inheritdoc />
    public override void Start() => Paint(isToggled ? toggledColor : untoggledColor);

    /// <summary>Repaints after a switch; an on tile switched on in error asks the piece to check its pattern again.</summary>
    public virtual void OnToggled()
    {
        if (isToggled && isError)
        {
            Paint(errorColor);
            building?.CheckEditState();
        }
        else Paint(isToggled ? toggledColor : untoggledColor);
    }

    /// <summary>Repaints after the error state changed; an off tile keeps its colour.</summary>
    public virtual void OnErrorChange()
    {
        if (!isToggled) return;
        Paint(isError ? errorColor : toggledColor);
    }

    /// <summary>Colours the tile's own object.</summary>
    protected void Paint(Color c) => Utils.SetColor(gameObject, c);
}
