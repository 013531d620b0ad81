using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>The base of every widget the pointer and the controller can use: its pressability, its four looks on a
/// target image, its label (for scripts and tools), and the pointer and navigation hooks the event system calls.</summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISubmitHandler
{
    private bool interactableFlag = true;

    /// <summary>The image that shows the widget's look; none: the look is not shown.</summary>
    public Image? targetGraphic;
    /// <summary>The colours of the four looks.</summary>
    public ColorBlock colors = ColorBlock.Default;
    /// <summary>The name scripts and tools find the widget by; null: the text of its first label.</summary>
    public string? label;

    /// <summary>Whether the widget can be used; a widget that cannot shows its disabled look.</summary>
    public bool interactable
    {
        get => interactableFlag;
        set
        {
            if (interactableFlag == value) return;
            interactableFlag = value;
            if (!value) { isPointerDown = false; EventSystem.current?.OnWidgetUnusable(this); }
            ApplyLook();
        }
    }

    /// <summary>True while a pointer is over the widget.</summary>
    public bool isPointerInside { get; private set; }
    /// <summary>True while a pointer that went down on the widget is held.</summary>
    public bool isPointerDown { get; private set; }

    /// <summary>True when the event system's focus is on this widget.</summary>
    public bool isFocused => ReferenceEquals(EventSystem.current?.selected, this);

    /// <summary>What the widget is called: <see cref="label"/>, else the text of its first label below it, else its object's name.</summary>
    public string Label
    {
        get
        {
            if (label != null) return label;
            var t = gameObject.GetComponentInChildren<Text>(true);
            return t != null && t.text.Length > 0 ? t.text : gameObject.name;
        }
    }

    /// <summary>The kind of widget, as the snapshot names it.</summary>
    public virtual string Kind => GetType().Name.ToLowerInvariant();

    /// <summary>The widget's value as text for the snapshot, or null when it has none.</summary>
    public virtual string? ValueText => null;

    /// <summary>True when the widget is shown and can be used.</summary>
    public bool IsUsable => interactable && isActiveAndEnabled;

    /// <summary>The widget's rectangle on the screen.</summary>
    public Rect ScreenRect => gameObject.GetComponent<RectTransform>()?.rect ?? default;

    /// <inheritdoc />
    public override void OnEnable() => ApplyLook();

    /// <inheritdoc />
    public override void OnDisable()
    {
        isPointerInside = false; isPointerDown = false;
        EventSystem.current?.OnWidgetUnusable(this);
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData e) { isPointerInside = true; ApplyLook(); }
    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData e) { isPointerInside = false; ApplyLook(); }
    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData e) { if (interactable) isPointerDown = true; ApplyLook(); }
    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData e) { isPointerDown = false; ApplyLook(); }

    /// <summary>A held pointer moved (sliders drag).</summary>
    public virtual void OnDrag(PointerEventData e) { }

    /// <summary>The controller pressed a direction while this widget has the focus; true when the widget used it (a slider moves) instead of moving the focus.</summary>
    public virtual bool OnNavigate(Vector2 direction) => false;

    /// <summary>The controller's confirm button while this widget has the focus.</summary>
    public virtual void OnSubmit() { }

    /// <summary>The controller's back button while this widget has the focus; true when the widget used it.</summary>
    public virtual bool OnCancel() => false;

    /// <summary>The focus came to this widget.</summary>
    public virtual void OnSelect() => ApplyLook();

    /// <summary>The focus left this widget.</summary>
    public virtual void OnDeselect() => ApplyLook();

    /// <summary>True while the widget is the chosen option of its group and shows the chosen look.</summary>
    protected virtual bool IsChosen => false;

    /// <summary>Puts the target image in the colour of the current look.</summary>
    public void ApplyLook()
    {
        if (targetGraphic == null) return;
        var es = EventSystem.current;
        bool focusShown = isFocused && es != null && es.showFocus;
        targetGraphic.color = !interactable ? colors.disabledColor
            : IsChosen ? (isPointerInside || focusShown ? ColorBlock.ChosenHighlightColor : ColorBlock.ChosenColor)
            : isPointerDown ? colors.pressedColor
            : isPointerInside || focusShown ? colors.highlightedColor
            : colors.normalColor;
    }
}
