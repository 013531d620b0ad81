/*
 * Tests buttons, toggles, sliders, input fields and scroll views from the input side. The helpers
 * write mouse, key, touch and pad state into RawInput.Next, and running a frame through FrameLoop
 * lets the EventSystem made in the constructor turn it into clicks, edits and focus moves. Input
 * therefore has no effect until Frame is called, and a press and its release need a frame each.
 * Assertions then read the widgets, their listeners' records or UiTree's list of usable widgets.
 * Positions are in screen pixels with y growing downwards.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using Color = Korvane.Platform.Rendering.Color;
using K = Korvane.Platform.Input.Key;

namespace Korvane.Platform.Tests.Ui;

/// <summary>Widgets driven through the raw devices and the event system, as the hosts and scripts drive them.</summary>
public class WidgetTests
{
    private readonly Canvas canvas;

    /// <summary>
    /// The event system and the canvas are created after the reset, which would otherwise drop
    /// them; each test gets a fresh pair.
    /// </summary>
    public WidgetTests()
    {
        EngineReset.ResetAll();
        SceneGraph.RethrowHookExceptions = true;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        canvas = UiFactory.CreateCanvas("Menu");
    }

    /// <summary>
    /// Each step is 1/60 s, so a frame count stands for a time: 30 frames are half a second.
    /// </summary>
    private static void Frame(int n = 1) { for (int i = 0; i < n; i++) FrameLoop.RunFrame(1f / 60f); }
    private static void PointerAt(Vector2 p) => RawInput.Next.mousePosition = p;
    private static void Mouse(int button, bool down) => RawInput.Next.mouseButtons[button] = down;
    /// <summary>
    /// Down and up go into separate frames, so that the change is visible in both; set and cleared
    /// before one frame, the press would go unnoticed.
    /// </summary>
    private static void ClickAt(Vector2 p) { PointerAt(p); Mouse(0, true); Frame(); Mouse(0, false); Frame(); }
    private static void Hold(K k, bool down) => RawInput.Next.keys[(int)k] = down;
    private static void TapKey(K k) { Hold(k, true); Frame(); Hold(k, false); Frame(); }
    private static void Pad(PadControl c, bool down) => RawInput.Next.pads[0].SetControl(c, down);
    private static void TapPad(PadControl c) { Pad(c, true); Frame(); Pad(c, false); Frame(); }
    /// <summary>
    /// Runs a frame so that the pad is already connected when a test presses its first control.
    /// </summary>
    private static void ConnectPad() { RawInput.Next.pads[0].connected = true; RawInput.Next.pads[0].name = "Xbox Wireless Controller"; Frame(); }

    /// <summary>
    /// The button is 200 by 40, centred across the screen, with its top edge y pixels below the
    /// screen's top.
    /// </summary>
    private Button MakeButton(string label, float y, Action? onClick = null)
    {
        var b = WidgetFactory.CreateButton(canvas.transform, label, label, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(200, 40));
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_on_the_button_and_the_looks_follow()
    {
        int clicks = 0;
        var b = MakeButton("Play", 100, () => clicks++);
        var centre = b.ScreenRect.center;
        // Hovering alone, with no button down, gives the highlighted look.
        PointerAt(centre); Frame();
        Assert.True(b.isPointerInside);
        Assert.Equal(b.colors.highlightedColor, b.targetGraphic!.color);
        Mouse(0, true); Frame();
        Assert.Equal(b.colors.pressedColor, b.targetGraphic.color);
        // The press only changes the look; the click waits for the release.
        Assert.Equal(0, clicks);
        Mouse(0, false); Frame();
        Assert.Equal(1, clicks);

        // Released somewhere else: no click.
        Mouse(0, true); Frame();
        // The pointer leaves while the button is held, so the release lands outside and does not
        // count.
        PointerAt(new Vector2(5, 5)); Frame();
        Mouse(0, false); Frame();
        Assert.Equal(1, clicks);
        Assert.False(b.isPointerInside);
        Assert.Equal(b.colors.normalColor, b.targetGraphic.color);

        b.interactable = false;
        ClickAt(centre);
        Assert.Equal(1, clicks);
        Assert.Equal(b.colors.disabledColor, b.targetGraphic.color);
    }

    /// <summary>
    /// Logs each pointer event with its id in the order of arrival, so one list comparison checks
    /// which events came, for whom and in what order.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> events = new();
        public void OnPointerEnter(PointerEventData e) => events.Add($"enter {e.pointerId}");
        public void OnPointerExit(PointerEventData e) => events.Add($"exit {e.pointerId}");
        public void OnPointerDown(PointerEventData e) => events.Add($"down {e.pointerId}");
        public void OnPointerUp(PointerEventData e) => events.Add($"up {e.pointerId}");
        public void OnPointerClick(PointerEventData e) => events.Add($"click {e.pointerId}");
    }

    [Fact]
    public void Pointer_events_carry_minus_one_for_the_primary_button_and_the_finger_id_for_touches()
    {
        var img = UiFactory.CreateImage(canvas.transform, "Target", Color.white, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        var rec = img.gameObject.AddComponent<Recorder>();
        // The middle of the 1280 by 720 screen, where the centred image lies.
        var centre = new Vector2(640, 360);
        ClickAt(centre);
        // Moving off the target brings the exit. The secondary button is pressed out there, so it
        // adds nothing to the list.
        PointerAt(new Vector2(2, 2)); Mouse(1, true); Frame(); Mouse(1, false); Frame();
        Assert.Equal(new[] { "enter -1", "down -1", "up -1", "click -1", "exit -1" }, rec.events);

        rec.events.Clear();
        RawInput.WriteTouch(3, centre, TouchPhase.Began); Frame();
        RawInput.WriteTouch(3, centre, TouchPhase.Ended); Frame();
        // A lifted finger no longer points anywhere, so the exit follows the click by itself; the
        // mouse had to move away first.
        Assert.Equal(new[] { "enter 3", "down 3", "up 3", "click 3", "exit 3" }, rec.events);
    }

    [Fact]
    public void A_widget_under_another_drawn_over_it_gets_no_pointer_and_is_not_listed()
    {
        int clicks = 0;
        var b = MakeButton("Hidden", 340, () => clicks++);
        // The higher order puts this canvas, with its panel over the whole screen, above the one
        // holding the button.
        var cover = UiFactory.CreateCanvas("Dialog", 5);
        UiFactory.CreatePanel(cover.transform, "Shade", new Color(0, 0, 0, 0.5f));
        ClickAt(b.ScreenRect.center);
        Assert.Equal(0, clicks);
        Assert.DoesNotContain(UiTree.UsableWidgets(), w => w.widget == b);
        // With the cover inactive the same click gets through, which shows that only the cover had
        // blocked it.
        cover.gameObject.SetActive(false);
        ClickAt(b.ScreenRect.center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_tells_only_real_changes()
    {
        var t = WidgetFactory.CreateToggle(canvas.transform, "Invert", "Invert Y", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 32));
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        // Changes the state and the check graphic but must not reach the listener, so seen stays
        // empty here.
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.graphic!.enabled);
        ClickAt(t.ScreenRect.center);
        Assert.False(t.isOn);
        Assert.False(t.graphic.enabled);
        // It is already false after the click, so this assignment is no change and adds no second
        // entry.
        t.isOn = false;
        Assert.Equal(new[] { false }, seen);
    }

    [Fact]
    public void A_slider_keeps_its_range_follows_the_pointer_and_steps_with_the_controller()
    {
        // The track starts at x = 100 and is 400 wide for the range 10 to 50, so 10 pixels are one
        // unit.
        var s = WidgetFactory.CreateSlider(canvas.transform, "Size", new Vector2(0, 0), new Vector2(100, 100), new Vector2(400, 20), 10, 50, 20);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.value = 80;
        Assert.Equal(50, s.value);
        s.value = -3;
        Assert.Equal(10, s.value);

        // 300 of 400 pixels is 0.75 of the way: 10 + 0.75 * 40 = 40.
        PointerAt(new Vector2(100 + 300, 110)); Mouse(0, true); Frame();
        Assert.Equal(40, s.value, 3);
        // Still held, so the value follows the pointer: 10 + 0.25 * 40 = 20.
        PointerAt(new Vector2(100 + 100, 110)); Frame();
        Assert.Equal(20, s.value, 3);
        Mouse(0, false); Frame();
        // The handle is placed by its anchor at the value's share of the range: (20 - 10) / 40 =
        // 0.25.
        Assert.Equal(new Vector2(0.25f, 0.5f), s.handleRect!.anchorMin);

        s.wholeNumbers = true;
        // With whole numbers 33.6 is rounded to 34, and a controller step is 1.
        s.value = 33.6f;
        Assert.Equal(34, s.value);
        ConnectPad();
        EventSystem.current!.SetSelected(s);
        TapPad(PadControl.DPadRight); // shows the focus
        TapPad(PadControl.DPadRight);
        Assert.Equal(35, s.value);
        TapPad(PadControl.DPadLeft); TapPad(PadControl.DPadLeft);
        Assert.Equal(33, s.value);
        // The slider uses left and right for its value, so they do not move the focus away.
        Assert.Same(s, EventSystem.current.selected);
        // Out-of-range values are reported after clamping (80 as 50, -3 as 10), and the tap that
        // only showed the focus reports nothing. Rounding removes float noise from the dragged
        // values.
        Assert.Equal(new[] { 50f, 10f, 40f, 20f, 34f, 35f, 34f, 33f }, seen.Select(v => MathF.Round(v, 3)));
    }

    private InputField MakeField(string text)
    {
        var f = WidgetFactory.CreateInputField(canvas.transform, "Field", "Sensitivity", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(200, 36));
        f.text = text;
        return f;
    }

    /// <summary>
    /// Appends to the text waiting for the next frame, then runs that frame; it does not go through
    /// key presses.
    /// </summary>
    private static void Type(string s) { RawInput.Next.typed += s; Frame(); }

    [Fact]
    public void A_field_selects_all_on_focus_takes_typing_and_ends_on_enter()
    {
        var f = MakeField("0.28");
        var ended = new List<string>();
        f.onEndEdit.AddListener(ended.Add);
        ClickAt(f.ScreenRect.center);
        Assert.True(f.isEditing);
        // All four characters are selected, so the next typing replaces the old text instead of
        // adding to it.
        Assert.Equal((0, 4), (f.selectionStart, f.selectionEnd));
        Type("0.55");
        TapKey(K.Backspace);
        Type("x");
        TapKey(K.LeftArrow);
        TapKey(K.Delete);
        // 0.55 loses its last digit to Backspace, x makes it 0.5x, the arrow steps back before the
        // x, and Delete removes it.
        Assert.Equal("0.5", f.text);
        // onEndEdit is for the finished edit and stays silent while typing goes on.
        Assert.Empty(ended);
        TapKey(K.Return);
        Assert.False(f.isEditing);
        Assert.Equal(new[] { "0.5" }, ended);
        Type("9"); // no edit runs: ignored
        Assert.Equal("0.5", f.text);
    }

    [Fact]
    public void A_field_pastes_one_line_keeps_its_limit_and_ends_when_the_focus_goes_elsewhere()
    {
        var f = MakeField("");
        f.characterLimit = 6;
        var ended = new List<string>();
        f.onEndEdit.AddListener(ended.Add);
        var other = MakeButton("Back", 500);
        ClickAt(f.ScreenRect.center);
        Clipboard.text = "12\n34567";
        // Control has to stay down through V's own frames, and the last frame lets its release
        // take effect before the next input.
        Hold(K.LeftControl, true); TapKey(K.V); Hold(K.LeftControl, false); Frame();
        // The line break is dropped, leaving 1234567, and the limit of 6 cuts off the 7.
        Assert.Equal("123456", f.text);
        ClickAt(other.ScreenRect.center);
        Assert.False(f.isEditing);
        // A click elsewhere ends the edit with its text kept, and reports it once.
        Assert.Equal(new[] { "123456" }, ended);
    }

    [Fact]
    public void The_controller_moves_the_focus_presses_with_action1_and_steps_a_number_field()
    {
        int played = 0, backs = 0;
        var play = MakeButton("Play", 100, () => played++);
        var settings = MakeButton("Settings", 160);
        var f = MakeField("0.28");
        f.numberStep = 0.05f;
        var ended = new List<string>();
        f.onEndEdit.AddListener(ended.Add);
        EventSystem.current!.onCancel = () => backs++;
        ConnectPad();
        // Nothing is selected yet, so the first move picks the top widget rather than moving on
        // from one.
        TapPad(PadControl.DPadDown);
        Assert.Same(play, EventSystem.current.selected);
        TapPad(PadControl.Action1);
        Assert.Equal(1, played);
        TapPad(PadControl.DPadDown);
        Assert.Same(settings, EventSystem.current.selected);
        // A stick pushed to y = -1 counts as down. It returns to zero in a frame of its own, so
        // that it does not act as a held direction afterwards.
        RawInput.Next.pads[0].leftStick = new Vector2(0, -1); Frame(); RawInput.Next.pads[0].leftStick = Vector2.Zero; Frame();
        Assert.Same(f, EventSystem.current.selected);
        // Focus alone does not start an edit; Action1 does, and a second Action1 ends it.
        Assert.False(f.isEditing);
        TapPad(PadControl.Action1);
        Assert.True(f.isEditing);
        // One step right adds numberStep: 0.28 + 0.05 = 0.33.
        TapPad(PadControl.DPadRight);
        TapPad(PadControl.DPadDown); // an edit keeps the focus
        Assert.Equal("0.33", f.text);
        TapPad(PadControl.Action1);
        Assert.Equal(new[] { "0.33" }, ended);
        // No edit is running any more, so Action2 goes to onCancel.
        TapPad(PadControl.Action2);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_scroll_view_clips_its_rows_scrolls_with_the_wheel_and_follows_the_focus()
    {
        // The content is 20 rows of 40 pixels, 800 in all, behind a window 200 high, so five rows
        // fit at a time.
        var view = WidgetFactory.CreateScrollView(canvas.transform, "List", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(300, 200), 20 * 40);
        var rows = new List<Button>();
        for (int i = 0; i < 20; i++)
            rows.Add(WidgetFactory.CreateButton(view.content!.transform, $"Row{i}", $"Row {i}", new Vector2(0.5f, 0), new Vector2(0, i * 40), new Vector2(280, 36)));
        var listed = UiTree.UsableWidgets().Select(w => w.widget).ToList();
        Assert.Contains(rows[0], listed);
        // Row 10 starts at 400, below the window, and a clipped row is not usable.
        Assert.DoesNotContain(rows[10], listed);

        PointerAt(view.ViewRect.center); RawInput.Next.scroll = -3; Frame();
        // Three notches down move 120 pixels, or 40 for each notch.
        Assert.Equal(120, view.verticalOffset);
        // Far more than the way back, so the offset must stop at 0 and not go negative.
        RawInput.Next.scroll = 100; Frame();
        Assert.Equal(0, view.verticalOffset);

        ConnectPad();
        // With the focus already shown, the first tap moves it instead of only revealing it, so
        // five taps lead from row 4 to row 9.
        EventSystem.current!.showFocus = true;
        EventSystem.current.SetSelected(rows[4]);
        for (int i = 0; i < 5; i++) TapPad(PadControl.DPadDown);
        Assert.Same(rows[9], EventSystem.current.selected);
        // Row 9 ends at 9 * 40 + 36 = 396 in the content, so the view must have scrolled by at
        // least 196.
        Assert.True(view.ViewRect.yMax >= rows[9].ScreenRect.yMax);
        Assert.Contains(rows[9], UiTree.UsableWidgets().Select(w => w.widget));
    }

    [Fact]
    public void After_a_press_was_used_elsewhere_no_widget_sees_presses_until_everything_is_up()
    {
        int clicks = 0;
        var b = MakeButton("Row", 100, () => clicks++);
        PointerAt(b.ScreenRect.center); Mouse(0, true); Frame();
        // Called while the mouse button is down. K is pressed next, so that something is still
        // held after the mouse is released.
        EventSystem.current!.ConsumeUntilReleased();
        Hold(K.K, true); Frame();
        Mouse(0, false); Frame();
        Assert.Equal(1, clicks); // the press began before: its release still clicks
        // A new press while K is still down is swallowed, although the mouse itself had been up in
        // between.
        Mouse(0, true); Frame(); Mouse(0, false); Frame();
        Assert.Equal(1, clicks);
        // Now nothing is held, and this frame lets the event system notice it and accept presses
        // again.
        Hold(K.K, false); Frame();
        ClickAt(b.ScreenRect.center);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        var f = MakeField("abcdefghijkl");
        ClickAt(f.ScreenRect.center);
        // The click selected the whole text; End drops that selection, so Backspace takes one
        // character and not all twelve.
        TapKey(K.End);
        Hold(K.Backspace, true); Frame(20); // 1/3 s: only the press
        Assert.Equal("abcdefghijk", f.text);
        Frame(16); // past 0.45 s, then one more every 0.05 s
        Hold(K.Backspace, false); Frame();
        // After 36 frames, 0.6 s, about four repeats have followed the first deletion, leaving
        // about 7 of 12 characters. The range allows for rounding of frame times.
        Assert.InRange(f.text.Length, 6, 9);
    }

    [Fact]
    public void A_finger_sliding_along_a_list_scrolls_it_without_pressing_the_row_it_started_on()
    {
        var view = WidgetFactory.CreateScrollView(canvas.transform, "List", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(300, 200), 20 * 40);
        int clicks = 0;
        for (int i = 0; i < 20; i++)
            WidgetFactory.CreateButton(view.content!.transform, $"Row{i}", $"Row {i}", new Vector2(0.5f, 0), new Vector2(0, i * 40), new Vector2(280, 36)).onClick.AddListener(() => clicks++);
        // A finger that starts beside the list does not scroll it.
        RawInput.WriteTouch(2, new Vector2(640, 260), TouchPhase.Began); Frame();
        RawInput.WriteTouch(2, new Vector2(640, 120), TouchPhase.Moved); Frame();
        RawInput.WriteTouch(2, new Vector2(640, 120), TouchPhase.Ended); Frame();
        Assert.Equal(0, view.verticalOffset);
        // 60 pixels below the middle of the view, which leaves room to slide 85 upwards and stay
        // inside it.
        var start = view.ViewRect.center + new Vector2(0, 60);
        RawInput.WriteTouch(0, start, TouchPhase.Began); Frame();
        RawInput.WriteTouch(0, start - new Vector2(0, 5), TouchPhase.Moved); Frame();
        Assert.Equal(0, view.verticalOffset); // within the slop: still a press
        RawInput.WriteTouch(0, start - new Vector2(0, 85), TouchPhase.Moved); Frame();
        RawInput.WriteTouch(0, start - new Vector2(0, 85), TouchPhase.Ended); Frame();
        // Sliding up moves the content up, so the offset grows: 85 - 5 = 80.
        Assert.Equal(80, view.verticalOffset, 2); // the 5 pixels moved within the slop do not scroll
        // Once the slide became a scroll, lifting the finger over a row no longer clicks it.
        Assert.Equal(0, clicks);
        RawInput.WriteTouch(1, start, TouchPhase.Began); Frame();
        RawInput.WriteTouch(1, start, TouchPhase.Ended); Frame();
        Assert.Equal(1, clicks); // a tap still presses
    }
}
