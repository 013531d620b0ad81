using System.Numerics;
using Korvane.Game.Character;
using Korvane.Game.Ui;
using Korvane.Platform.Input;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;

namespace Korvane.Game.Touch;

using Touch = Korvane.Platform.Input.Touch;

/// <summary>The touch layout editor: while open it freezes the game, lays a draggable copy (a mimic) over every
/// on-screen button and stick, lets the player drag them and change their size, and on closing stores the layout.</summary>
public sealed partial class CustomHUD : Behaviour
{
    /// <summary>Whether <see cref="SyncButtonsInfo"/> reads the store or writes it.</summary>
    public enum SyncMode
    {
        /// <summary>Read the stored layout into the controls.</summary>
        Load = 0,
        /// <summary>Write the controls' layout into the store.</summary>
        Save = 1,
    }

    /// <summary>Which part of the layout <see cref="SyncButtonsInfo"/> handles.</summary>
    public enum SyncInfo
    {
        /// <summary>Offsets from the anchors.</summary>
        Position = 0,
        /// <summary>Sprite sizes.</summary>
        Size = 1,
    }

    /// <summary>Tag of the mimics.</summary>
    public const string DraggableTag = "Draggable";

    /// <summary>The editor is open.</summary>
    public bool isEnabled;
    /// <summary>Shows the editor's current step.</summary>
    public Text? debugText;
    /// <summary>Shows the name of the object selected for a two-finger resize; may be empty.</summary>
    public Text? debugText2;
    /// <summary>The picture of every mimic.</summary>
    public Texture2D? mimicImage;
    /// <summary>Tint of the mimics.</summary>
    public Color mimicColor = new(1f, 0.85f, 0.3f, 0.55f);
    /// <summary>Tint of the selected mimic.</summary>
    public Color selectedMimicColor = new(1f, 0.6f, 0.15f, 0.85f);
    /// <summary>The pause button, hidden while the editor is open.</summary>
    public GameObject? pauseButton;
    /// <summary>The mimics of the current opening, one slot per on-screen control in the layer's order; empty for controls without one.</summary>
    public GameObject?[] touchUIMimics = Array.Empty<GameObject?>();
    /// <summary>Which control each mimic stands for.</summary>
    public Dictionary<GameObject, TouchControl> mimcsToTouchControl = new();
    /// <summary>A dragged mimic follows the finger only once the finger is farther than this from it (world units).</summary>
    public float draggingThreshold = 0.01f;
    /// <summary>A mimic is being dragged.</summary>
    public bool isDragging;
    /// <summary>The selected (dragged) mimic.</summary>
    public Transform? draggingObject;
    /// <summary>Mimic position minus finger position at selection, z 0.</summary>
    public Vector3 dragOffset;
    /// <summary>Sets the size of the selected control.</summary>
    public Slider? resizeSlider;
    /// <summary>Two-finger resizing is on (the slider is used otherwise).</summary>
    public bool isUsingPinchResize;
    /// <summary>A pinch changes the mimic's scale only when the finger distance changed by more than this (pixels).</summary>
    public float resizingThreshold = 0.01f;
    /// <summary>A two-finger resize is under way.</summary>
    public bool isResizing;
    /// <summary>The mimic being resized.</summary>
    public Transform? resizingObject;
    /// <summary>Finger distance at the last resize step (pixels).</summary>
    public float initialTouchDistance;
    /// <summary>The character controller, fetched from the pause menu.</summary>
    public ThirdPersonController? personController;

    private bool menuWasShown;

    /// <summary>Mimic width in percent units at scale 1: a mimic scaled by a quarter of a size shows that size.</summary>
    public const float MimicUnit = 4f;

    /// <inheritdoc />
    public override void Awake()
    {
        Tags.Define(DraggableTag);
        // The editor starts closed.
        gameObject.SetActive(false);
    }

    /// <inheritdoc />
    public override void Start() => GetReferences();

    /// <inheritdoc />
    public override void OnEnable() => GetReferences();

    /// <summary>Fetches the character controller from the pause menu (from the player while the menu has not found it yet).</summary>
    public void GetReferences()
    {
        personController = PauseMenu.instance?.personController;
        if (!personController.Exists()) personController = GameObject.FindWithTag(Tags.Player)?.GetComponent<ThirdPersonController>();
    }

    /// <summary>Opens or closes the editor.</summary>
    public void ToggleEnable()
    {
        isEnabled = !isEnabled;
        var menu = PauseMenu.instance;
        // The menu's screen would cover the mimics: it steps aside while the editor is open and the game goes back
        // to the menu when it closes (closing clears the pause flags the editor set).
        if (isEnabled)
        {
            menuWasShown = menu.Exists() && menu!.pauseMenu.Exists() && menu.pauseMenu!.activeSelf;
            if (menuWasShown) menu!.pauseMenu!.SetActive(false);
        }
        ToggleHUDEditMode(isEnabled);
        if (isEnabled)
        {
            if (pauseButton.Exists()) pauseButton!.SetActive(false);
            CreateTouchUIMimics();
        }
        else
        {
            SyncButtonsInfo(SyncMode.Save, SyncInfo.Position);
            SyncButtonsInfo(SyncMode.Save, SyncInfo.Size);
            if (pauseButton.Exists()) pauseButton!.SetActive(true);
            foreach (var m in touchUIMimics) if (m.Exists()) Destroy(m);
            foreach (var m in fixedMarkers) if (m.Exists()) Destroy(m);
            fixedMarkers.Clear();
            if (menuWasShown && menu.Exists()) menu!.PauseGame();
            menuWasShown = false;
        }
    }

    /// <summary>Freezes or frees the game around the editor and switches the on-screen controls off or on.</summary>
    public void ToggleHUDEditMode(bool activate)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (ApplyEditMode(activate)) return;
            GetReferences();
        }
    }

    // False when a reference was missing on the way.
    private bool ApplyEditMode(bool activate)
    {
        gameObject.SetActive(activate);
        if (PauseMenu.instance.Exists()) PauseMenu.instance!.gameActive = !activate;
        if (!GamePause.Hold(activate, personController)) return false;
        TouchManager.ControlsEnabled = !activate;
        return true;
    }

    /// <summary>Makes a mimic for every control that is exactly the library's stick or button.</summary>
    public void CreateTouchUIMimics()
    {
        var controls = TouchManager.Controls;
        touchUIMimics = new GameObject?[controls.Count];
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            var t = c.GetType();
            if (t == typeof(TouchStickControl) || t == typeof(TouchButtonControl)) touchUIMimics[i] = CreateMimic1(c);
            else if (c is CustomTouchButtonStickControl fixedOne) fixedMarkers.Add(CreateFixedMarker(fixedOne));
        }
    }

    /// <summary>Colour of the marker over a control that cannot be moved.</summary>
    public Color fixedMarkerColor = new(0.75f, 0.78f, 0.85f, 0.55f);

    /// <summary>The markers shown over controls the editor does not move (the build button), so the player sees them
    /// and drops nothing over them unseen; they take no finger.</summary>
    public readonly List<GameObject> fixedMarkers = new();

    private GameObject CreateFixedMarker(CustomTouchButtonStickControl control)
    {
        var go = NewMimicObject(control.name + " Fixed", control.transform.position, control.ring.size, control.knob.label.Length > 0 ? control.knob.label + " (fixed)" : "fixed");
        go.GetComponent<Image>()!.color = fixedMarkerColor;
        return go;
    }

    // A picture with the control's words at its place; what makes it a draggable mimic is added by the caller.
    private GameObject NewMimicObject(string name, Vector3 position, Vector2 size, string label)
    {
        var go = new GameObject(name);
        if (TouchManager.Instance != null) go.transform.SetParent(TouchManager.Instance.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var img = go.AddComponent<Image>();
        img.texture = mimicImage;
        img.color = mimicColor;
        img.raycastTarget = false;
        go.layer = 5;
        go.transform.position = position;
        go.transform.localScale = new Vector3(size.X / 4f, size.Y / 4f, 0f);
        if (label.Length > 0)
        {
            var lt = new GameObject("Label") { layer = 5 };
            lt.transform.SetParent(go.transform, false);
            lt.AddComponent<RectTransform>().Stretch();
            var text = lt.AddComponent<Text>();
            text.text = label; text.alignment = TextAnchor.MiddleCenter; text.fontSize = 14;
            text.color = new Color(0.1f, 0.08f, 0.02f, 1f);
        }
        PlaceMimicImage(go);
        return go;
    }

    /// <summary>The words on a control's mimic: a button's own label; a stick by what it does ("Move", "Look").</summary>
    public static string MimicLabel(TouchControl control) => control switch
    {
        TouchButtonControl b => b.button.label,
        TouchStickControl s => s.target == TouchAnalogTarget.LeftStick ? "Move" : "Look",
        _ => control.name,
    };

    /// <summary>A mimic of a control: a draggable image with a circle for point queries, at the control's place.</summary>
    public GameObject CreateMimic1(TouchControl control)
    {
        var size = control is TouchButtonControl b ? b.button.size : ((TouchStickControl)control).ring.size;
        // The control's own words, so the player sees which control a mimic stands for.
        var go = NewMimicObject(control.name + " Mimic", control.transform.position, size, MimicLabel(control));
        go.AddComponent<CircleCollider2D>().radius = MimicUnit * 0.5f * TouchManager.PercentToWorld;
        go.tag = DraggableTag;
        mimcsToTouchControl[go] = control;
        return go;
    }

    /// <summary>The editor's frame: dragging with one finger, resizing with two when pinching is on.</summary>
    public override void Update()
    {
        if (!isEnabled) return;
        int count = TouchManager.TouchCount;
        if (count == 0) { isDragging = false; }
        else if (count == 1) OneFinger(TouchManager.GetTouch(0));
        if (isUsingPinchResize && count == 2) TwoFingers(TouchManager.GetTouch(0), TouchManager.GetTouch(1));
    }

    /// <inheritdoc />
    public override void LateUpdate()
    {
        // The editor's step is a debugging aid: it shows with the debug view (F3) only.
        if (debugText != null && debugText.enabled != DebugLines.Visible) debugText.enabled = DebugLines.Visible;
        foreach (var m in fixedMarkers) if (m.Exists()) PlaceMimicImage(m);
        foreach (var m in touchUIMimics)
        {
            if (!m.Exists()) continue;
            PlaceMimicImage(m!);
            if (m!.GetComponent<Image>() is { } img) img.color = draggingObject == m.transform ? selectedMimicColor : mimicColor;
        }
    }

    private void OneFinger(Touch touch)
    {
        if (touch.phase == TouchPhase.Began)
        {
            if (!TrySelectDrag(touch)) return;
            if (!isUsingPinchResize) ResetResizeSlider();
        }
        if (!isDragging) return;
        if (touch.phase == TouchPhase.Moved) Drag(touch);
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) isDragging = false;
    }

    private void TwoFingers(Touch t0, Touch t1)
    {
        if (t0.phase == TouchPhase.Began || t1.phase == TouchPhase.Began) TrySelectResize(t0, t1);
        if (!isResizing) return;
        if (t0.phase == TouchPhase.Moved || t1.phase == TouchPhase.Moved) Resize(t0, t1);
        if (t0.phase is TouchPhase.Ended or TouchPhase.Canceled || t1.phase is TouchPhase.Ended or TouchPhase.Canceled) isResizing = false;
    }

    /// <summary>Selects the mimic under a finger for dragging; true when one was selected.</summary>
    public bool TrySelectDrag(Touch touch)
    {
        SetDebug("Checking Dragging");
        var p = TouchManager.ScreenToWorldPoint(touch.position);
        var hit = Physics2D.OverlapPoint(new Vector2(p.X, p.Y));
        if (hit == null || !hit.CompareTag(DraggableTag)) return false;
        draggingObject = hit.transform;
        var d = hit.transform.position - p;
        dragOffset = new Vector3(d.X, d.Y, 0f);
        isDragging = true;
        return true;
    }

    /// <summary>Moves the dragged mimic with the finger and the control with it.</summary>
    public void Drag(Touch touch)
    {
        SetDebug("Dragging");
        if (draggingObject == null) return;
        var p = TouchManager.ScreenToWorldPoint(touch.position);
        p.Z = draggingObject.position.Z;
        if (Vector3.Distance(draggingObject.position, p) > draggingThreshold) draggingObject.position = p + dragOffset;
        if (!mimcsToTouchControl.TryGetValue(draggingObject.gameObject, out var control)) return;
        var screen = TouchManager.WorldToScreenPoint(draggingObject.position);
        if (control.GetType() == typeof(TouchButtonControl))
        {
            var b = (TouchButtonControl)control;
            var o = CalculateVectorOffset(screen, b.anchor);
            b.Offset = new Vector2(o.X, o.Y);
            SettingsStore.SetString(b.name + nameof(SyncInfo.Position), Vector2Json.Write(b.offset));
        }
        else if (control.GetType() == typeof(TouchStickControl))
        {
            var s = (TouchStickControl)control;
            var o = CalculateVectorOffset(screen, s.anchor);
            s.Offset = new Vector2(o.X, o.Y);
        }
    }

    /// <summary>The offset, in percent units, of a screen point from an anchor point.</summary>
    public static Vector3 CalculateVectorOffset(Vector2 screenPosition, TouchControlAnchor anchor)
    {
        var a = TouchManager.ViewToWorldPoint(TouchManager.AnchorViewPoint(anchor));
        a.Z = 0;
        var w = TouchManager.ScreenToWorldPoint(screenPosition);
        return (w - a) / TouchManager.PercentToWorld;
    }

    /// <summary>Makes the slider usable and shows the selected control's size on it.</summary>
    public void ResetResizeSlider()
    {
        if (resizeSlider == null || draggingObject == null) return;
        if (!mimcsToTouchControl.TryGetValue(draggingObject.gameObject, out var control)) return;
        resizeSlider.interactable = true;
        // Showing the size must not resize anything, so the slider is set without its change event.
        if (control.GetType() == typeof(TouchButtonControl)) resizeSlider.SetValueWithoutNotify(((TouchButtonControl)control).button.size.X);
        else if (control.GetType() == typeof(TouchStickControl)) resizeSlider.SetValueWithoutNotify(((TouchStickControl)control).knob.size.X);
    }

    /// <summary>Sets the size of the selected mimic's control from the slider.</summary>
    public void ResizeSliderValueChanged(float value)
    {
        if (draggingObject == null || !mimcsToTouchControl.TryGetValue(draggingObject.gameObject, out var control)) return;
        if (control.GetType() == typeof(TouchButtonControl))
        {
            ((TouchButtonControl)control).button.size = new Vector2(value, value);
        }
        else if (control.GetType() == typeof(TouchStickControl))
        {
            var s = (TouchStickControl)control;
            s.ring.size = s.ring.size - s.knob.size + new Vector2(value, value);
            s.knob.size = new Vector2(value, value);
        }
        else return;
        draggingObject.localScale = new Vector3(value / 4f, value / 4f, 0f);
        control.MarkDirty();
    }

    /// <summary>Selects the mimic under two fingers for a pinch resize (both on one mimic, or exactly one on a mimic).</summary>
    public void TrySelectResize(Touch touch0, Touch touch1)
    {
        SetDebug("Checking Resizing");
        var h0 = HitAt(touch0);
        var h1 = HitAt(touch1);
        bool same = h0 != null && ReferenceEquals(h0, h1);
        bool one = (h0 != null) != (h1 != null);
        if (!same && !one) return;
        resizingObject = (h0 ?? h1)!.transform;
        if (debugText2 != null) debugText2.text = resizingObject.gameObject.name;
        initialTouchDistance = Vector2.Distance(touch0.position, touch1.position);
        isResizing = true;
    }

    private static CircleCollider2D? HitAt(Touch t)
    {
        var p = TouchManager.ScreenToWorldPoint(t.position);
        return Physics2D.OverlapPoint(new Vector2(p.X, p.Y));
    }

    /// <summary>Scales the resized mimic and its control by the change of the finger distance.</summary>
    public void Resize(Touch touch0, Touch touch1)
    {
        SetDebug("Resizing");
        if (isDragging) Drag(touch0);
        if (resizingObject == null) return;
        float d = Vector2.Distance(touch0.position, touch1.position);
        float ratio = initialTouchDistance > 0 ? d / initialTouchDistance : 1f;
        if (MathF.Abs(initialTouchDistance - d) > resizingThreshold) resizingObject.localScale *= ratio;
        if (mimcsToTouchControl.TryGetValue(resizingObject.gameObject, out var control))
        {
            if (control.GetType() == typeof(TouchButtonControl)) ((TouchButtonControl)control).button.size *= ratio;
            else if (control.GetType() == typeof(TouchStickControl))
            {
                var s = (TouchStickControl)control;
                s.knob.size *= ratio;
                s.ring.size *= ratio;
            }
            control.MarkDirty();
        }
        initialTouchDistance = d;
    }

    private void SetDebug(string text) { if (debugText != null) debugText.text = text; }

    // A mimic's picture follows its position and scale on the layer's world plane.
    private static void PlaceMimicImage(GameObject mimic)
    {
        var rt = mimic.GetComponent<RectTransform>();
        if (rt == null) return;
        var s = mimic.transform.localScale;
        float px = MimicUnit * TouchManager.PercentToWorld * TouchManager.PixelsPerUnit;
        // Screen pixels on the touch plane, whatever the canvases' scale.
        float ui = Canvas.scaleFactor;
        rt.anchoredPosition = TouchManager.WorldToScreenPoint(mimic.transform.position) / ui;
        rt.sizeDelta = new Vector2(s.X * px, s.Y * px) / ui;
    }
}
