using Korvane.Platform.Input;
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Platform.TouchControls;

/// <summary>The touch layer: the list of on-screen controls and their hooks in a fixed order each frame, the touch
/// list, the layer's world plane with its unit conversions, and the submit/commit of control values to the touch device.
/// The world plane is <see cref="WorldHeight"/> units tall, centred on the screen, x right and y up.</summary>
public sealed class TouchManager : Behaviour
{
    /// <summary>Height of the screen in touch-world units.</summary>
    public const float WorldHeight = 10f;

    private static readonly List<TouchControl> controls = new();
    private static readonly List<Touch> touches = new();
    private static readonly List<Touch> pool = new();
    private static readonly Dictionary<int, Touch> byFinger = new();
    private static readonly List<TouchControl> pass = new();
    private static readonly float[] buttonValues = new float[TouchDevice.ButtonCount + 1];
    private static readonly bool[] buttonCommitted = new bool[TouchDevice.ButtonCount + 1];
    private static readonly bool[] buttonWritten = new bool[TouchDevice.ButtonCount + 1];
    private static readonly Vector2[] stickValues = new Vector2[2];
    private static readonly bool[] stickCommitted = new bool[2];
    private static readonly Vector2[] stickWritten = new Vector2[2];
    private static int lastWidth, lastHeight;
    private static bool wasEnabled;
    private static int updateTick;

    /// <summary>The touch layer of the scene, or null.</summary>
    public static TouchManager? Instance { get; private set; }

    /// <summary>The on-screen controls in the layer's order (creation order).</summary>
    public static IReadOnlyList<TouchControl> Controls => controls;

    /// <summary>The switch for all on-screen controls: off, they neither show nor take touches, and what they sent is released.</summary>
    public static bool ControlsEnabled
    {
        get => InputManager.TouchControlsEnabled;
        set => InputManager.TouchControlsEnabled = value;
    }

    /// <summary>This frame's fingers in the order the screen reports them.</summary>
    public static IReadOnlyList<Touch> Touches => touches;

    /// <summary>The number of fingers this frame.</summary>
    public static int TouchCount => touches.Count;

    /// <summary>One of this frame's fingers.</summary>
    public static Touch GetTouch(int index) => touches[index];

    /// <summary>Screen pixels per touch-world unit.</summary>
    public static float PixelsPerUnit => Screen.height / WorldHeight;

    /// <summary>World units of one percent: a hundredth of the screen's shorter side, the same on both axes, times
    /// <see cref="controlScale"/>.</summary>
    public static float PercentToWorld => Math.Min(Screen.width, Screen.height) / PixelsPerUnit / 100f * controlScale;

    /// <summary>How large the controls are laid out: sizes and offsets given in percent grow together from their anchors,
    /// so the layout looks as it would on a screen that much smaller. 1 is the layout as written.</summary>
    public static float controlScale = 1f;
    private static float lastScale = 1f;

    /// <summary>World units of one pixel.</summary>
    public static float PixelToWorld => 1f / PixelsPerUnit;

    /// <summary>The layer's world point under a screen point (pixels, origin top left), at depth 0.</summary>
    public static Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        return new Vector3((screen.X - Screen.width * 0.5f) / ppu, (Screen.height * 0.5f - screen.Y) / ppu, 0f);
    }

    /// <summary>The screen point (pixels, origin top left) of a world point of the layer.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(world.X * ppu + Screen.width * 0.5f, Screen.height * 0.5f - world.Y * ppu);
    }

    /// <summary>The world point of a view point (x 0 left to 1 right, y 0 bottom to 1 top).</summary>
    public static Vector3 ViewToWorldPoint(Vector2 view) => ScreenToWorldPoint(new Vector2(view.X * Screen.width, (1f - view.Y) * Screen.height));

    /// <summary>The view point of an anchor (x from the left, y from the bottom, 0 to 1).</summary>
    public static Vector2 AnchorViewPoint(TouchControlAnchor anchor) => anchor switch
    {
        TouchControlAnchor.TopLeft => new(0f, 1f),
        TouchControlAnchor.CenterLeft => new(0f, 0.5f),
        TouchControlAnchor.BottomLeft => new(0f, 0f),
        TouchControlAnchor.TopCenter => new(0.5f, 1f),
        TouchControlAnchor.Center => new(0.5f, 0.5f),
        TouchControlAnchor.BottomCenter => new(0.5f, 0f),
        TouchControlAnchor.TopRight => new(1f, 1f),
        TouchControlAnchor.CenterRight => new(1f, 0.5f),
        _ => new(1f, 0f),
    };

    /// <summary>A length in percent or pixels, in world units.</summary>
    public static float ConvertToWorld(float length, TouchUnitType unit) => length * (unit == TouchUnitType.Pixels ? PixelToWorld : PercentToWorld);

    /// <summary>A 2D vector in percent or pixels, in world units (one factor on both axes).</summary>
    public static Vector2 ConvertToWorld(Vector2 v, TouchUnitType unit) => v * (unit == TouchUnitType.Pixels ? PixelToWorld : PercentToWorld);

    /// <summary>A rectangle (x, y from the bottom-left corner, width, height) in percent of each screen side or in
    /// pixels, as a world rectangle whose x and y are its lower-left corner.</summary>
    public static Rect ConvertToWorld(Rect r, TouchUnitType unit)
    {
        var origin = ViewToWorldPoint(Vector2.Zero);
        if (unit == TouchUnitType.Pixels)
        {
            float k = PixelToWorld;
            return new Rect(origin.X + r.x * k, origin.Y + r.y * k, r.width * k, r.height * k);
        }
        float w = Screen.width * PixelToWorld / 100f, h = WorldHeight / 100f;
        return new Rect(origin.X + r.x * w, origin.Y + r.y * h, r.width * w, r.height * h);
    }

    /// <summary>The world point of an anchor plus an offset, the aspect ratio kept: percent offsets scale by one factor
    /// on both axes, pixel offsets are rounded to whole pixels, then scaled.</summary>
    public static Vector3 AnchorPlusOffset(TouchControlAnchor anchor, Vector2 offset, TouchUnitType unit)
    {
        var p = ViewToWorldPoint(AnchorViewPoint(anchor));
        var o = unit == TouchUnitType.Pixels ? new Vector2(MathF.Round(offset.X), MathF.Round(offset.Y)) : offset;
        var w = ConvertToWorld(o, unit);
        return new Vector3(p.X + w.X, p.Y + w.Y, 0f);
    }

    /// <summary>A 2D vector turned to the nearest of N directions spaced evenly from straight up, its length kept.</summary>
    public static Vector2 SnapTo(Vector2 v, TouchSnapAngles snap)
    {
        int n = (int)snap;
        float len = v.Length();
        if (n <= 0 || len == 0) return v;
        float step = MathF.Tau / n;
        // Angle measured clockwise from straight up; ties go to the even neighbour, as grid snapping does.
        float a = MathF.Atan2(v.X, v.Y);
        float k = MathF.Round(a / step);
        float s = k * step;
        return new Vector2(MathF.Sin(s) * len, MathF.Cos(s) * len);
    }

    /// <inheritdoc />
    public override void Awake()
    {
        if (Instance.Exists()) { Destroy(this); return; }
        Instance = this;
    }

    /// <inheritdoc />
    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void Register(TouchControl c) { if (!controls.Contains(c)) controls.Add(c); }

    internal static void Unregister(TouchControl c) => controls.Remove(c);

    /// <summary>The touch layer's frame, run by the input update before the devices are read, so what the controls
    /// send is the touch device's state in the same frame: touches go to the controls, then each control's own
    /// update, submit and commit run in list order; targets no live control sent any more are released.</summary>
    public static void UpdateLayer()
    {
        BuildTouches();
        LeaveUiFingers();
        updateTick++;
        if (controls.Count == 0 && !AnyWritten()) { wasEnabled = ControlsEnabled; return; }
        if (Screen.width != lastWidth || Screen.height != lastHeight || controlScale != lastScale)
        {
            lastWidth = Screen.width; lastHeight = Screen.height; lastScale = controlScale;
            foreach (var c in controls) c.MarkDirty();
        }
        Array.Clear(buttonValues); Array.Clear(buttonCommitted);
        Array.Clear(stickValues); Array.Clear(stickCommitted);
        pass.Clear();
        foreach (var c in controls) if (c.isActiveAndEnabled) pass.Add(c);

        bool on = ControlsEnabled;
        if (wasEnabled && !on) foreach (var c in pass) c.ReleaseTouch();
        wasEnabled = on;
        if (on)
            foreach (var t in touches)
            {
                foreach (var c in pass)
                {
                    if (!c.isActiveAndEnabled) continue;
                    switch (t.phase)
                    {
                        case TouchPhase.Began: c.TouchBegan(t); break;
                        case TouchPhase.Moved: c.TouchMoved(t); break;
                        case TouchPhase.Ended:
                        case TouchPhase.Canceled: c.TouchEnded(t); break;
                    }
                }
            }
        float dt = Time.unscaledDeltaTime;
        foreach (var c in pass)
        {
            if (!c.isActiveAndEnabled) continue;
            c.UpdateControl();
            if (!on) continue;
            c.SubmitControlState(updateTick, dt);
            c.CommitControlState(updateTick, dt);
        }
        ReleaseSilentTargets();
    }

    private static readonly HashSet<int> uiFingers = new();

    // A finger that went down on a menu belongs to the menu until it lifts: the controls never see it, not even
    // sliding onto a button.
    private static void LeaveUiFingers()
    {
        if (uiFingers.Count > 0) ForgetLiftedUiFingers(RawInput.Current.touches);
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.phase == TouchPhase.Began && CoveredByUi(t.position)) uiFingers.Add(t.fingerId);
            if (!uiFingers.Contains(t.fingerId)) continue;
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) uiFingers.Remove(t.fingerId);
            touches.RemoveAt(i);
            byFinger.Remove(t.fingerId);
            pool.Add(t);
        }
    }

    private static readonly List<int> gone = new();

    // Fingers the screen no longer reports at all (written without closures: the layer runs every frame).
    private static void ForgetLiftedUiFingers(List<TouchPoint> raw)
    {
        gone.Clear();
        foreach (var id in uiFingers)
        {
            bool present = false;
            for (int i = 0; i < raw.Count; i++) if (raw[i].fingerId == id) { present = true; break; }
            if (!present) gone.Add(id);
        }
        foreach (var id in gone) uiFingers.Remove(id);
    }

    /// <summary>True when a finger landing here lands on the UI of a canvas drawn over the touch layer (a menu, the
    /// layout editor's bar): that finger is the menu's, and no control under it takes it.</summary>
    public static bool CoveredByUi(Vector2 screenPoint)
    {
        var layer = Instance.Exists() ? Instance!.gameObject.GetComponent<Canvas>() : null;
        if (layer == null) return false;
        var hit = UiTree.Raycast(screenPoint);
        if (hit == null) return false;
        Canvas? root = null;
        for (var tr = hit.transform; tr != null; tr = tr.parent) if (tr.gameObject.GetComponent<Canvas>() is { } c) root = c;
        return root != null && root.sortingOrder > layer.sortingOrder;
    }

    private static bool AnyWritten()
    {
        foreach (var b in buttonWritten) if (b) return true;
        return stickWritten[0] != Vector2.Zero || stickWritten[1] != Vector2.Zero;
    }

    // One object per finger for as long as it is down, so a control holding a finger keeps the same object.
    private static void BuildTouches()
    {
        var raw = RawInput.Current.touches;
        foreach (var t in touches)
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { byFinger.Remove(t.fingerId); pool.Add(t); }
        touches.Clear();
        for (int i = 0; i < raw.Count; i++)
        {
            var r = raw[i];
            bool known = byFinger.TryGetValue(r.fingerId, out var t);
            if (!known)
            {
                if (pool.Count > 0) { t = pool[^1]; pool.RemoveAt(pool.Count - 1); } else t = new Touch();
                byFinger[r.fingerId] = t;
            }
            t!.deltaPosition = known && r.phase != TouchPhase.Began ? r.position - t.position : Vector2.Zero;
            t.fingerId = r.fingerId;
            t.position = r.position;
            t.phase = r.phase;
            t.normalizedPressure = r.phase is TouchPhase.Ended or TouchPhase.Canceled ? 0f : 1f;
            touches.Add(t);
        }
        // Fingers the screen no longer reports at all are gone.
        if (byFinger.Count != touches.Count)
            foreach (var id in byFinger.Keys.ToArray())
                if (!touches.Exists(t => t.fingerId == id)) { pool.Add(byFinger[id]); byFinger.Remove(id); }
    }

    // Several controls may send one target in a frame: buttons keep the largest value, sticks the longest vector.
    internal static void SubmitButton(TouchButtonTarget target, float value)
    {
        int i = (int)target;
        if ((uint)(i - 1) >= TouchDevice.ButtonCount) return;
        if (value > buttonValues[i]) buttonValues[i] = value;
    }

    internal static void SubmitStick(TouchAnalogTarget target, Vector2 value)
    {
        if (target is TouchAnalogTarget.LeftStick or TouchAnalogTarget.Both) Keep(0, value);
        if (target is TouchAnalogTarget.RightStick or TouchAnalogTarget.Both) Keep(1, value);
    }

    private static void Keep(int stick, Vector2 v)
    {
        if (v.LengthSquared() > stickValues[stick].LengthSquared()) stickValues[stick] = v;
    }

    /// <summary>The stick value after a radial dead zone: below the lower bound zero, above the upper length 1, rescaled between; direction kept.</summary>
    public static Vector2 ApplyDeadZones(Vector2 v, float lower, float upper)
    {
        float len = v.Length();
        if (len <= lower || len == 0) return Vector2.Zero;
        if (len >= upper || upper <= lower) return v / len;
        return v / len * ((len - lower) / (upper - lower));
    }

    // Only changes are written, so values set on the touch device by other code stay as they are.
    internal static void CommitButton(TouchButtonTarget target)
    {
        int i = (int)target;
        if ((uint)(i - 1) >= TouchDevice.ButtonCount) return;
        buttonCommitted[i] = true;
        bool down = buttonValues[i] > 0f;
        if (down == buttonWritten[i]) return;
        buttonWritten[i] = down;
        InputManager.Touch.SetButton(i, down);
    }

    internal static void CommitStick(TouchAnalogTarget target)
    {
        if (target is TouchAnalogTarget.LeftStick or TouchAnalogTarget.Both) WriteStick(0);
        if (target is TouchAnalogTarget.RightStick or TouchAnalogTarget.Both) WriteStick(1);
    }

    private static void WriteStick(int stick)
    {
        stickCommitted[stick] = true;
        var v = stickValues[stick];
        if (v == stickWritten[stick]) return;
        stickWritten[stick] = v;
        if (stick == 0) InputManager.Touch.SetLeftStick(v); else InputManager.Touch.SetRightStick(v);
    }

    private static void ReleaseSilentTargets()
    {
        for (int i = 1; i <= TouchDevice.ButtonCount; i++)
            if (!buttonCommitted[i] && buttonWritten[i]) { buttonWritten[i] = false; InputManager.Touch.SetButton(i, false); }
        for (int s = 0; s < 2; s++)
            if (!stickCommitted[s] && stickWritten[s] != Vector2.Zero) { stickValues[s] = Vector2.Zero; WriteStick(s); }
    }

    /// <summary>Forgets the layer, its controls, touches and what it sent.</summary>
    public static void ResetLayer()
    {
        Instance = null;
        controls.Clear(); touches.Clear(); byFinger.Clear(); pool.Clear(); pass.Clear(); uiFingers.Clear();
        Array.Clear(buttonValues); Array.Clear(buttonCommitted); Array.Clear(buttonWritten);
        Array.Clear(stickValues); Array.Clear(stickCommitted); Array.Clear(stickWritten);
        lastWidth = lastHeight = 0; wasEnabled = false; updateTick = 0;
        controlScale = lastScale = 1f;
    }
}
