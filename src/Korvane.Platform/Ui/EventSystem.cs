using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>Sends the mouse, the fingers, the keyboard and the controller to the widgets each frame: pointer enter,
/// exit, down, up and click (pointer id -1 the primary mouse button, -2 right, -3 middle, touches by finger id),
/// dragging, the focused text field's typing, and controller navigation (d-pad or left stick moves the focus, Action1
/// confirms, Action2 goes back). It runs after the game's own frame updates.</summary>
[ExecutionOrder(200)]
public sealed class EventSystem : Behaviour
{
    private sealed class Pointer
    {
        public GameObject? hovered;
        public GameObject? pressed;
        public PointerEventData data = new(0, Vector2.Zero);
        public ScrollRect? scrolling;
        public ScrollRect? startedOnList;
        public Vector2 last;
    }

    /// <summary>Pixels a finger moves up or down on a list before it scrolls the list instead of pressing a row.</summary>
    public const float ScrollSlop = 12f;

    private static readonly Vector2[] directions = { new(0, -1), new(0, 1), new(-1, 0), new(1, 0) };
    private static readonly PadControl[] dpad = { PadControl.DPadUp, PadControl.DPadDown, PadControl.DPadLeft, PadControl.DPadRight };

    private readonly Dictionary<int, Pointer> pointers = new();
    private readonly List<int> fingersSeen = new();
    private bool consumed;
    private int heldDirection = -1;
    private float nextRepeat;

    /// <summary>The event system of the scene (the first one created).</summary>
    public static EventSystem? current { get; private set; }

    /// <summary>The widget that has the focus (the text field being typed in, the widget the controller is on), or null.</summary>
    public Selectable? selected { get; private set; }
    /// <summary>True while the focus is shown (the controller was used last); the mouse hides it.</summary>
    public bool showFocus;
    /// <summary>The widget the controller's first press goes to; null: the first widget of the topmost canvas.</summary>
    public Selectable? firstSelected;
    /// <summary>Called when the controller's back button is pressed and the focused widget does not use it.</summary>
    public Action? onCancel;
    /// <summary>Called with the widget's object when a click or the controller's submit reached a widget (for its sound).</summary>
    public Action<GameObject>? onPress;
    /// <summary>Seconds a held direction waits before it repeats.</summary>
    public float repeatDelay = 0.4f;
    /// <summary>Seconds between repeats of a held direction.</summary>
    public float repeatInterval = 0.15f;

    /// <summary>True when the controller's focus is on a widget.</summary>
    public bool HasControllerFocus => showFocus && selected != null && selected.IsUsable;

    /// <inheritdoc />
    public override void Awake() { if (!current.Exists()) current = this; }

    /// <inheritdoc />
    public override void OnDestroy() { if (ReferenceEquals(current, this)) current = null; }

    /// <summary>Forgets the scene's event system.</summary>
    public static void ResetCurrent() => current = null;

    /// <summary>Presses already down were used for something else (a new key binding): no widget sees a new press until
    /// every key, button and finger is up again.</summary>
    public void ConsumeUntilReleased() => consumed = true;

    /// <summary>Moves the focus to a widget (or nowhere); the old one is told first.</summary>
    public void SetSelected(Selectable? s)
    {
        if (ReferenceEquals(selected, s)) return;
        var old = selected;
        selected = s;
        old?.OnDeselect();
        s?.OnSelect();
        if (s != null && showFocus) ScrollIntoView(s);
    }

    /// <summary>A widget was hidden, disabled or made unusable: it loses the focus and its presses.</summary>
    internal void OnWidgetUnusable(Selectable s)
    {
        if (ReferenceEquals(selected, s)) { selected = null; s.ApplyLook(); }
        foreach (var p in pointers.Values)
        {
            if (ReferenceEquals(p.pressed, s.gameObject)) p.pressed = null;
            if (ReferenceEquals(p.hovered, s.gameObject)) p.hovered = null;
        }
    }

    /// <inheritdoc />
    public override void Update()
    {
        var now = RawInput.Current;
        var before = RawInput.Previous;
        if (consumed && NothingHeld(now)) consumed = false;
        if (selected != null && !selected.IsUsable) SetSelected(null);
        ProcessMouse(now, before);
        ProcessTouches(now);
        if (selected is InputField f) f.ProcessKeyboard(now, before);
        ProcessController(now, before);
    }

    private static bool NothingHeld(DeviceState s)
    {
        foreach (var k in s.keys) if (k) return false;
        foreach (var b in s.mouseButtons) if (b) return false;
        if (s.touches.Count > 0) return false;
        foreach (var p in s.pads)
        {
            if (!p.connected) continue;
            foreach (var b in p.buttons) if (b) return false;
            if (p.leftTrigger > 0.3f || p.rightTrigger > 0.3f || p.leftStick.Length() > 0.5f || p.rightStick.Length() > 0.5f) return false;
        }
        return true;
    }

    // --- pointers ---

    private Pointer Get(int id)
    {
        if (!pointers.TryGetValue(id, out var p)) pointers[id] = p = new Pointer { data = new PointerEventData(id, Vector2.Zero) };
        return p;
    }

    /// <summary>The object that handles pointer events for a hit: the nearest one at or above it with a pointer handler.</summary>
    public static GameObject? HandlerOf(GameObject? hit)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is IPointerEnterHandler or IPointerExitHandler or IPointerDownHandler or IPointerUpHandler or IPointerClickHandler) return t.gameObject;
        return null;
    }

    // True when some handler took the call.
    private static bool Send<T>(GameObject? go, Action<T> call) where T : class
    {
        if (!go.Exists()) return false;
        bool any = false;
        foreach (var c in go!.components.ToArray())
            if (c is T h && (c is not Behaviour b || b.isActiveAndEnabled)) { call(h); any = true; }
        return any;
    }

    private static void Hover(Pointer p, GameObject? target)
    {
        if (!ReferenceEquals(p.hovered, target)) MoveHover(p, target);
    }

    private static void MoveHover(Pointer p, GameObject? target)
    {
        var old = p.hovered;
        p.hovered = target;
        Send<IPointerExitHandler>(old, h => h.OnPointerExit(p.data));
        Send<IPointerEnterHandler>(target, h => h.OnPointerEnter(p.data));
    }

    private void Down(Pointer p, GameObject? target, bool select)
    {
        p.data.pressPosition = p.data.position;
        p.pressed = target;
        Send<IPointerDownHandler>(target, h => h.OnPointerDown(p.data));
        if (select)
        {
            showFocus = false;
            var s = target?.GetComponent<Selectable>();
            SetSelected(s != null && s.IsUsable ? s : null);
        }
    }

    private static void Up(Pointer p, bool click)
    {
        var target = p.pressed;
        p.pressed = null;
        Send<IPointerUpHandler>(target, h => h.OnPointerUp(p.data));
        if (click && target != null && ReferenceEquals(target, p.hovered) && Send<IPointerClickHandler>(target, h => h.OnPointerClick(p.data)))
            current?.onPress?.Invoke(target);
    }

    // Lambdas live in their own methods: a closure over a loop variable would be allocated on every pass, every frame.
    private static void Drag(Pointer p) => Send<Selectable>(p.pressed, s => s.OnDrag(p.data));

    private void ProcessMouse(DeviceState now, DeviceState before)
    {
        if (!now.mousePresent) return;
        bool locked = Cursor.lockState == CursorLockMode.Locked;
        var pos = now.mousePosition;
        var hover = Get(PointerEventData.MouseLeft);
        bool moved = pos != before.mousePosition;
        bool anyEdge = false;
        for (int b = 0; b < 3; b++) anyEdge |= now.mouseButtons[b] != before.mouseButtons[b];
        if ((moved || anyEdge) && !locked && showFocus) { showFocus = false; selected?.ApplyLook(); }

        var handler = locked ? null : HandlerOf(UiTree.Raycast(pos));
        for (int b = 0; b < 3; b++)
        {
            var p = b == 0 ? hover : Get(-1 - b);
            p.data.position = pos;
            if (b == 0) Hover(p, handler);
            else p.hovered = handler;
            bool down = now.mouseButtons[b], was = before.mouseButtons[b];
            if (down && !was && !consumed && !locked) Down(p, handler, b == 0);
            else if (down && p.pressed != null && moved) Drag(p);
            else if (!down && was && p.pressed != null) Up(p, !locked);
        }
        if (now.scroll != 0 && !locked)
            for (var t = UiTree.Raycast(pos)?.transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<ScrollRect>() is { } sr && sr.isActiveAndEnabled) { sr.Scroll(now.scroll); break; }
    }

    private void ProcessTouches(DeviceState now)
    {
        fingersSeen.Clear();
        foreach (var t in now.touches)
        {
            fingersSeen.Add(t.fingerId);
            var p = Get(t.fingerId);
            p.data.position = t.position;
            var hit = UiTree.Raycast(t.position);
            var handler = HandlerOf(hit);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    Hover(p, handler);
                    p.scrolling = null;
                    p.startedOnList = ScrollOf(hit);
                    p.last = t.position;
                    if (!consumed) Down(p, handler, true);
                    break;
                case TouchPhase.Moved:
                    Hover(p, handler);
                    if (p.scrolling == null && p.pressed?.GetComponent<Slider>() == null && MathF.Abs(t.position.Y - p.data.pressPosition.Y) > ScrollSlop
                        && p.startedOnList is { } sr && sr.isActiveAndEnabled)
                    {
                        // A finger sliding along a list scrolls it; the row it started on is let go without a click.
                        p.scrolling = sr;
                        if (p.pressed != null) Up(p, false);
                    }
                    if (p.scrolling != null) p.scrolling.verticalOffset += p.last.Y - t.position.Y;
                    else if (p.pressed != null) Drag(p);
                    p.last = t.position;
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (p.pressed != null) Up(p, t.phase == TouchPhase.Ended);
                    p.scrolling = null;
                    Hover(p, null);
                    break;
            }
        }
        // A finger that vanished without an end lets go of what it held.
        bool stale = false;
        foreach (var id in pointers.Keys) stale |= id >= 0 && !fingersSeen.Contains(id);
        if (!stale) return;
        foreach (var id in pointers.Keys.ToArray())
        {
            if (id < 0 || fingersSeen.Contains(id)) continue;
            var p = pointers[id];
            if (p.pressed != null) Up(p, false);
            Hover(p, null);
            pointers.Remove(id);
        }
    }

    // --- controller ---

    private void ProcessController(DeviceState now, DeviceState before)
    {
        int pressedDir = -1;
        bool heldStill = false, submit = false, cancel = false;
        for (int i = 0; i < DeviceState.MaxPads; i++)
        {
            var a = now.pads[i];
            var b = before.pads[i];
            if (!a.connected) continue;
            for (int d = 0; d < 4; d++)
            {
                bool isDown = a.buttons[(int)dpad[d]] || StickDir(a.leftStick) == d;
                bool wasDown = b.buttons[(int)dpad[d]] || StickDir(b.leftStick) == d;
                if (isDown && !wasDown) pressedDir = d;
                else if (isDown && d == heldDirection) heldStill = true;
            }
            submit |= a.buttons[(int)PadControl.Action1] && !b.buttons[(int)PadControl.Action1];
            cancel |= a.buttons[(int)PadControl.Action2] && !b.buttons[(int)PadControl.Action2];
        }
        if (consumed) { heldDirection = -1; return; }
        float t = Time.unscaledTime;
        if (pressedDir >= 0)
        {
            heldDirection = pressedDir;
            nextRepeat = t + repeatDelay;
            Navigate(directions[pressedDir]);
        }
        else if (heldStill)
        {
            if (t >= nextRepeat) { nextRepeat = t + repeatInterval; Navigate(directions[heldDirection]); }
        }
        else heldDirection = -1;
        if (submit)
        {
            showFocus = true;
            if (selected == null || !selected.IsUsable) SetSelected(FirstWidget());
            else
            {
                // The submit may move the focus (a page changes), so the pressed widget is taken first.
                var pressed = selected.gameObject;
                if (Send<ISubmitHandler>(pressed, h => h.OnSubmit())) onPress?.Invoke(pressed);
            }
            selected?.ApplyLook();
        }
        if (cancel && !(selected != null && selected.OnCancel())) onCancel?.Invoke();
    }

    private static int StickDir(Vector2 s)
    {
        if (s.Length() < 0.5f) return -1;
        if (MathF.Abs(s.Y) >= MathF.Abs(s.X)) return s.Y > 0 ? 0 : 1;
        return s.X < 0 ? 2 : 3;
    }

    /// <summary>Moves the focus one step in a screen direction (x right, y down), or lets the focused widget use the step.</summary>
    public void Navigate(Vector2 direction)
    {
        bool wasShown = showFocus;
        showFocus = true;
        if (selected == null || !selected.IsUsable) { SetSelected(FirstWidget()); selected?.ApplyLook(); return; }
        if (!wasShown) { selected.ApplyLook(); ScrollIntoView(selected); return; }
        if (selected.OnNavigate(direction)) return;
        var next = FindNext(selected, direction);
        if (next != null) SetSelected(next);
    }

    /// <summary>The widget the controller's first press goes to.</summary>
    public Selectable? FirstWidget()
    {
        var all = UiTree.UsableWidgets();
        if (firstSelected != null && all.Exists(w => ReferenceEquals(w.widget, firstSelected))) return firstSelected;
        if (all.Count == 0) return null;
        // The first widget of the topmost canvas that has any.
        var top = CanvasOf(all[^1].widget);
        foreach (var (w, _) in all) if (ReferenceEquals(CanvasOf(w), top)) return w;
        return all[0].widget;
    }

    private static Canvas? CanvasOf(Selectable s)
    {
        Canvas? found = null;
        for (var t = s.transform; t != null; t = t.parent) if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>The nearest usable widget from one widget in a direction: along the direction first, sideways counting
    /// double. Sideways counts the gap between the two rectangles, not between their centres, so a wide toggle right
    /// under a narrow field is the next one down even though its centre lies far to the side.</summary>
    public static Selectable? FindNext(Selectable from, Vector2 direction)
    {
        var fr = from.ScreenRect;
        var start = fr.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (w, r) in UiTree.NavigableWidgets())
        {
            if (ReferenceEquals(w, from)) continue;
            var d = r.center - start;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.5f) continue;
            float centreSide = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float gap = direction.X == 0
                ? MathF.Max(0, MathF.Max(r.x - (fr.x + fr.width), fr.x - (r.x + r.width)))
                : MathF.Max(0, MathF.Max(r.y - (fr.y + fr.height), fr.y - (r.y + r.height)));
            // Among overlapping ones the better-aligned centre still wins.
            float side = gap + centreSide * 0.1f;
            float score = along + side * 2f;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }

    private static ScrollRect? ScrollOf(GameObject? go)
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { } sr && sr.isActiveAndEnabled) return sr;
        return null;
    }

    private static void ScrollIntoView(Selectable s)
    {
        for (var t = s.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { } sr && sr.isActiveAndEnabled) { sr.EnsureVisible(s.ScreenRect); return; }
    }
}
