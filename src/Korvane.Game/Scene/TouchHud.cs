using System.Numerics;
using Korvane.Game.Input;
using Korvane.Game.Touch;
using Korvane.Game.Ui;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scene;

/// <summary>The touch HUD: the touch layer with the movement stick, the look area and the action buttons, the pause
/// button and the layout editor. Control names are the stored layout keys' prefixes, so they never change.</summary>
public static class TouchHud
{
    /// <summary>What the touch HUD hands to the building controller, the menus and tests.</summary>
    public sealed class Parts
    {
        /// <summary>The touch layer.</summary>
        public TouchManager layer = null!;
        /// <summary>The movement stick (left stick).</summary>
        public TouchStickControl movement = null!;
        /// <summary>The look area (right stick).</summary>
        public TouchTrackControl look = null!;
        /// <summary>Wall, floor, ramp and roof, by piece type.</summary>
        public TouchButtonControl[] buildings = Array.Empty<TouchButtonControl>();
        /// <summary>Traps.</summary>
        public TouchButtonControl trap = null!;
        /// <summary>The pickaxe.</summary>
        public TouchButtonControl pickaxe = null!;
        /// <summary>Build/pickaxe toggle.</summary>
        public TouchButtonControl toggle = null!;
        /// <summary>Edit.</summary>
        public TouchButtonControl edit = null!;
        /// <summary>Main action (place, hit, trap) while held, and the look (right stick) while dragged.</summary>
        public CustomTouchButtonStickControl mainAction = null!;
        /// <summary>Rotate.</summary>
        public TouchButtonControl rotate = null!;
        /// <summary>Jump.</summary>
        public TouchButtonControl jump = null!;
        /// <summary>The pause button.</summary>
        public GameObject pauseButton = null!;
        /// <summary>The layout editor.</summary>
        public CustomHUD editor = null!;
    }

    /// <summary>Sorting order of the touch layer's canvas (over the HUD).</summary>
    public const int LayerSortingOrder = 20;
    /// <summary>Sorting order of the editor's canvas (over the touch layer).</summary>
    public const int EditorSortingOrder = 40;

    private static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.82f);
    /// <summary>The layout editor's bar: its top edge and its size, in pixels.</summary>
    public const float EditorBarTop = 4f;
    /// <summary>Size of the layout editor's bar in pixels.</summary>
    public static readonly Vector2 EditorBarSize = new(520f, 82f);
    /// <summary>A labelled control's fill at rest: dark and mostly opaque, so its white label reads over bright sky
    /// as well as over the ground.</summary>
    public static readonly Color LabelledIdle = new(0.16f, 0.22f, 0.36f, 0.85f);
    /// <summary>A labelled control's fill while pressed.</summary>
    public static readonly Color LabelledBusy = new(0.1f, 0.3f, 0.6f, 0.92f);
    private static readonly Color TextColor = new(0.95f, 0.96f, 1f, 1f);

    /// <summary>Builds the touch layer and its controls (shown only while the touch controls are on), the pause
    /// button and the closed layout editor.</summary>
    public static Parts Build()
    {
        var parts = new Parts();
        var canvas = UiFactory.CreateCanvas("TouchLayer", LayerSortingOrder);
        var root = canvas.gameObject;
        parts.layer = root.AddComponent<TouchManager>();

        parts.movement = Add<TouchStickControl>(root, "MovementStick");
        parts.movement.anchor = TouchControlAnchor.BottomLeft;
        parts.movement.offset = new Vector2(22f, 28f);
        parts.movement.activeArea = new Rect(0f, 0f, 40f, 55f);
        parts.movement.ring.size = new Vector2(24f, 24f);
        parts.movement.knob.size = new Vector2(12f, 12f);
        parts.movement.knobRange = 8f;
        parts.movement.target = TouchAnalogTarget.LeftStick;

        parts.look = Add<TouchTrackControl>(root, "LookArea");
        parts.look.area = new Rect(40f, 0f, 60f, 100f);
        parts.look.target = TouchAnalogTarget.RightStick;

        // Piece buttons in a row at the top right; the action cluster at the bottom right, above the slot bar.
        string[] names = { "Wall", "Floor", "Ramp", "Roof" };
        int[] actions = { TouchAction.Wall, TouchAction.Floor, TouchAction.Ramp, TouchAction.Roof };
        parts.buildings = new TouchButtonControl[4];
        for (int i = 0; i < 4; i++)
            parts.buildings[i] = Button(root, "Touch" + names[i], names[i], actions[i], TouchControlAnchor.TopRight, new Vector2(-74f + i * 11f, -20f), 10f);
        parts.trap = Button(root, "TouchTrap", "Trap", TouchAction.Trap, TouchControlAnchor.TopRight, new Vector2(-30f, -20f), 10f);
        parts.pickaxe = Button(root, "TouchPickaxe", "Pick", TouchAction.Pickaxe, TouchControlAnchor.TopRight, new Vector2(-19f, -20f), 10f);
        parts.toggle = Button(root, "TouchToggle", "Swap", TouchAction.ToggleBuilding, TouchControlAnchor.TopRight, new Vector2(-8f, -20f), 10f);
        parts.mainAction = MainAction(root);
        parts.jump = Button(root, "TouchJump", "Jump", TouchAction.Jump, TouchControlAnchor.BottomRight, new Vector2(-36f, 21f), 12f);
        parts.edit = Button(root, "TouchEdit", "Edit", TouchAction.Edit, TouchControlAnchor.BottomRight, new Vector2(-33f, 40f), 10f);
        parts.rotate = Button(root, "TouchRotate", "Turn", TouchAction.Rotate, TouchControlAnchor.BottomRight, new Vector2(-12f, 45f), 10f);

        parts.pauseButton = BuildPauseButton(root.transform);
        parts.editor = BuildEditor(parts.pauseButton);
        TouchSnapshot.Register(parts);
        return parts;
    }

    private static T Add<T>(GameObject root, string name) where T : TouchControl, new()
    {
        var go = new GameObject(name) { layer = 5 };
        go.transform.SetParent(root.transform, false);
        return go.AddComponent<T>();
    }

    private static TouchButtonControl Button(GameObject root, string name, string label, int action, TouchControlAnchor anchor, Vector2 offset, float size)
    {
        var b = Add<TouchButtonControl>(root, name);
        b.anchor = anchor;
        b.offset = offset;
        b.button.size = new Vector2(size, size);
        b.button.label = label;
        b.button.idleColor = LabelledIdle;
        b.button.busyColor = LabelledBusy;
        b.target = (TouchButtonTarget)action;
        return b;
    }

    // The main action is a button-stick, so one thumb builds and turns at once. The knob is the button, in the
    // place and size the plain button had; the ring adds the drag room around it and holds the knob at full pull.
    private static CustomTouchButtonStickControl MainAction(GameObject root)
    {
        var m = Add<CustomTouchButtonStickControl>(root, "TouchMainAction");
        m.anchor = TouchControlAnchor.BottomRight;
        m.offset = new Vector2(-15f, 26f);
        m.knob.size = new Vector2(16f, 16f);
        m.knob.label = "Build";
        m.knob.idleColor = LabelledIdle;
        m.knob.busyColor = LabelledBusy;
        m.ring.size = new Vector2(25f, 25f);
        m.knobRange = 4.5f;
        m.buttonTarget = (TouchButtonTarget)TouchAction.MainAction;
        m.analogTarget = TouchAnalogTarget.RightStick;
        // Only a finger on the control starts it; the look area owns the rest of the right side.
        m.activeArea = new Rect(0f, 0f, 0f, 0f);
        // The look reads the right stick once a frame, so a full stick is a full controller stick's turn per frame:
        // far too fast to aim while building. The curve tops out at 0.3 of it.
        m.inputCurve = new ResponseCurve(Vector2.Zero, new Vector2(1f, 0.3f));
        m.lowerDeadZone = 0.05f;
        return m;
    }

    private static GameObject BuildPauseButton(Transform layer)
    {
        var b = WidgetFactory.CreateButton(layer, "TouchPause", "II", Vector2.Zero, new Vector2(16f, 40f), new Vector2(56f, 56f), 26);
        // The menu is found when the button is used: it is built after the touch HUD.
        b.onClick.AddListener(() => PauseMenu.instance?.PauseGame());
        return b.gameObject;
    }

    private static CustomHUD BuildEditor(GameObject pauseButton)
    {
        var canvas = UiFactory.CreateCanvas("TouchLayoutEditor", EditorSortingOrder);
        var t = canvas.transform;
        // A low bar at the top centre, above the piece buttons and clear of every control from 800 × 600 up (the
        // controls are placed in percent of the screen, the bar in pixels).
        var bar = UiFactory.CreateImage(t, "Bar", PanelColor, new Vector2(0.5f, 0f), new Vector2(0f, EditorBarTop), EditorBarSize);
        UiFactory.CreateText(bar.transform, "Hint", "Drag a control to move it. The slider sizes the selected one.", 15, TextColor,
            TextAnchor.UpperCenter, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(500f, 20f));
        var slider = WidgetFactory.CreateSlider(bar.transform, "ResizeSlider", Vector2.Zero, new Vector2(14f, 44f), new Vector2(270f, 24f), 6f, 30f, 10f);
        slider.interactable = false;
        var debug = UiFactory.CreateText(bar.transform, "Step", "", 13, new Color(1f, 0.9f, 0.5f, 1f), TextAnchor.MiddleLeft,
            new Vector2(0f, 0f), new Vector2(296f, 44f), new Vector2(118f, 24f));
        var done = WidgetFactory.CreateButton(bar.transform, "Done", "Done", new Vector2(1f, 0f), new Vector2(-10f, 38f), new Vector2(92f, 36f));

        var hud = canvas.gameObject.AddComponent<CustomHUD>();
        hud.debugText = debug;
        hud.resizeSlider = slider;
        hud.pauseButton = pauseButton;
        hud.mimicImage = TouchTextures.For(TouchSpriteShape.Circle);
        slider.onValueChanged.AddListener(hud.ResizeSliderValueChanged);
        done.onClick.AddListener(hud.ToggleEnable);
        return hud;
    }
}
