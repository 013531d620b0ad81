/*
 * Turns an existing settings page into a set of tabs. Build loads the stored settings, moves the
 * page's own widgets into a "General" page, adds the tab buttons, then has one method per further
 * tab append its page and rows. A control writes its change to GameSettings, GameSound or the
 * settings panel, and a refresher added to the shared SettingsTabs reads the stored value back
 * into it, so what is shown follows the store rather than the click. Order matters: the old
 * widgets are gathered before new ones join the page, and a page's controls must be built before
 * the next page is added.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Game.Feedback;
using Korvane.Game.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scene;

/// <summary>The settings page's tabs: the five settings as they were ("General"), then Game, Video, Sound, Controls and
/// Accessibility, each a column of rows that fits 800 × 600.</summary>
public static class SettingsPagesBuilder
{
    /// <summary>Names of the tabs, in order.</summary>
    public static readonly string[] Tabs = { "General", "Game", "Video", "Sound", "Controls", "Accessibility" };
    /// <summary>Top of the tab row.</summary>
    public const float TabTop = 62f;
    /// <summary>Height of the tab row and the room it takes above the rows.</summary>
    public const float TabHeight = 34f, TabRoom = 44f;
    /// <summary>Top of the first row of a tab's page.</summary>
    public const float FirstRow = 112f;
    /// <summary>Distance between rows.</summary>
    public const float RowStride = 42f;
    /// <summary>
    /// Six less than RowStride, which leaves a gap between neighbouring rows.
    /// </summary>
    private const float RowHeight = 36f;

    private static readonly Color Hint = new(0.7f, 0.75f, 0.85f, 1f);
    /// <summary>
    /// Resting fill of the current tab's button; the other buttons go back to the default one.
    /// </summary>
    private static readonly Color TabOn = new(0.22f, 0.3f, 0.42f, 1f);

    /// <summary>Builds the tabs over a settings page whose widgets (other than its title and Back button) become the
    /// "General" tab; loads every setting. Returns the tab switch.</summary>
    public static SettingsTabs Build(Transform page, SettingsPanel panel)
    {
        // Found by name so the move below can leave them on the page itself, visible under
        // whichever tab is open.
        var title = page.Find("Title")?.gameObject;
        var back = page.Find("Back")?.gameObject;
        // Loaded before any row is built, because a slider takes its starting value from the store
        // as it is created.
        GameSettings.Load();
        // On the menu's canvas, which stays active while the page is hidden.
        page.root.gameObject.AddComponent<SettingsApplier>();
        var tabs = page.gameObject.AddComponent<SettingsTabs>();
        var general = UiFactory.CreateRect(page, "General", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The page's own widgets move into the first tab unchanged: it fills the page, so they keep their places.
        var own = new List<Transform>();
        // The children are gathered first and moved afterwards: moving one while walking the page
        // would shift the indices and skip its neighbour. The new General page is already a child
        // here, so it has to be left out as well.
        for (int i = 0; i < page.childCount; i++)
        {
            var c = page.GetChild(i);
            if (c != general.transform && c.gameObject != title && c.gameObject != back) own.Add(c);
        }
        foreach (var c in own)
        {
            c.SetParent(general.transform, false);
            var rt = c.gameObject.GetComponent<RectTransform>();
            // Offsets grow down the page here, so adding TabRoom pushes the old widgets below the
            // tab row.
            if (rt != null) rt.anchoredPosition += new Vector2(0, TabRoom);
        }
        // General's first control is named outright, since its widgets do not pass through First.
        tabs.pages.Add(("General", general.gameObject, panel.sensitivityXInputField));

        var buttons = new List<(string name, Button button)>();
        // The width less a margin of 20 at each side and the gaps of 4 between tabs, shared out
        // evenly. A menu 780 wide would give (780 - 40 - 20) / 6 = 120 a tab.
        float tabW = (MenuBuilder.Width - 40 - (Tabs.Length - 1) * 4) / Tabs.Length;
        for (int i = 0; i < Tabs.Length; i++)
        {
            // A local of the loop body, so each click handler keeps its own tab's name.
            string name = Tabs[i];
            // Centre of the tab, measured from the page's middle. With the 780 example the first
            // is at -370 + 60 = -310 and the last at -310 + 5 * 124 = 310.
            float x = -(MenuBuilder.Width - 40) / 2 + tabW / 2 + i * (tabW + 4);
            var b = WidgetFactory.CreateButton(page, name + " tab", name, new Vector2(0.5f, 0), new Vector2(x, TabTop), new Vector2(tabW, TabHeight), 16);
            b.label = name;
            b.onClick.AddListener(() => tabs.Show(name));
            buttons.Add((name, b));
        }
        // Compares with tabs.current when it runs, so one refresher moves the highlight whichever
        // way the tab was changed. The looks are applied after the colours are set.
        tabs.refreshers.Add(() =>
        {
            foreach (var (name, b) in buttons)
                if (b.targetGraphic != null) b.colors = b.colors with { normalColor = name == tabs.current ? TabOn : ColorBlock.Default.normalColor };
            foreach (var (_, b) in buttons) b.ApplyLook();
        });

        // The names these methods give their pages must match the entries in Tabs, because a tab
        // button passes its entry to Show.
        BuildGame(tabs, page);
        BuildVideo(tabs, page, panel);
        BuildSound(tabs, page);
        BuildControls(tabs, page);
        BuildAccessibility(tabs, page);
        // General was added first and stays active; the others are hidden only once they are fully
        // built.
        foreach (var p in tabs.pages.Skip(1)) p.page.SetActive(false);
        // Set directly, without Show, and no refresher is run here: choice buttons and key rows
        // have empty captions until the refreshers first run.
        tabs.current = "General";
        return tabs;
    }

    /// <summary>
    /// Adds an empty page that fills the whole settings page. Its first control is null until First
    /// supplies one.
    /// </summary>
    private static RectTransform NewPage(SettingsTabs tabs, Transform page, string name)
    {
        var rt = UiFactory.CreateRect(page, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        tabs.pages.Add((name, rt.gameObject, null));
        return rt;
    }

    /// <summary>
    /// Records a control as the first one of the page added last; later calls for that page change
    /// nothing. The list holds tuples, which are values, so the entry is replaced as a whole.
    /// </summary>
    private static void First(SettingsTabs tabs, Selectable s)
    {
        var last = tabs.pages[^1];
        if (last.first == null) tabs.pages[^1] = (last.name, last.page, s);
    }

    /// <summary>
    /// Row 0 is at 112 and row 8, the lowest one used by the Video tab, at 112 + 8 * 42 = 448.
    /// </summary>
    private static float Y(int row) => FirstRow + row * RowStride;

    private static Text RowLabel(Transform p, string label, float y, float x = -150, float w = 300) =>
        UiFactory.CreateText(p, label + " label", label, 18, WidgetFactory.LabelColor, TextAnchor.MiddleLeft, new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(w, RowHeight));

    // A number field built like the General tab's, in display units (a factor shown as a percentage is scaled by 100).
    // A number field built by the General tab's own helper, in display units (a factor shown as a percentage is
    // scaled by 100): an entry out of bounds is refused with its reason and the field goes back to the stored value.
    private static InputField Number(SettingsTabs tabs, Transform p, string label, string key, int row, float display = 1f, float step = 1f)
    {
        var d = GameSettings.Def(key);
        // Five significant digits hide the rounding noise of a scaled float, so a stored 1.1 reads
        // as 110 in a percentage field.
        string Show(float v) => v.ToString("G5", CultureInfo.CurrentCulture);
        string Shown() => Show(GameSettings.Number(key) * display);
        // Declared before it is assigned so that the entry handler can refer to the field it
        // belongs to; the handler must not run before the assignment.
        InputField? f = null;
        f = MenuBuilder.SettingField(p, label, Y(row), text =>
        {
            // A returned text is the reason for refusing the entry; null accepts it.
            if (!NumberText.TryParse(text, out float v)) return "Not a number";
            // Typed values are in display units and stored ones are not: with a display factor of
            // 100, an entry of 125 is stored as 1.25. The bounds in the message are scaled the
            // other way.
            if (!GameSettings.TrySetNumber(key, v / display)) return $"Must be {Show(d.min * display)} to {Show(d.max * display)}";
            // Rewrites the entry in the standard form, from what was actually stored.
            f!.text = Shown();
            return null;
        }, Shown);
        f.numberStep = step;
        f.numberMin = d.min * display; f.numberMax = d.max * display;
        // Leaves the field alone while it is being edited or shows a refusal, or a refresh would
        // wipe the half-typed number or the rejected entry.
        tabs.refreshers.Add(() => { if (!f.isEditing && f.refusal == null) f.text = Shown(); });
        First(tabs, f);
        return f;
    }

    // A button that steps through a setting's choices, showing the current one's name.
    private static Button Choice(SettingsTabs tabs, Transform p, string label, string key, int row, Func<string, string> name)
    {
        RowLabel(p, label, Y(row));
        var b = WidgetFactory.CreateButton(p, label, "", new Vector2(0.5f, 0), new Vector2(180, Y(row)), new Vector2(180, RowHeight), 17);
        b.label = label;
        // The click only advances the stored choice. The caption follows when the refresher next
        // reads it.
        b.onClick.AddListener(() => GameSettings.NextChoice(key));
        var text = b.GetComponentInChildren<Text>()!;
        tabs.refreshers.Add(() => text.text = name(GameSettings.Text(key)));
        First(tabs, b);
        return b;
    }

    // Every control of a tab sits in the right-hand column, its name on the left, so a controller's up and down walk
    // the column in order.
    private static Toggle Flag(SettingsTabs tabs, Transform p, string label, string key, int row)
    {
        RowLabel(p, label, Y(row));
        var t = WidgetFactory.CreateToggle(p, label, "", new Vector2(0.5f, 0), new Vector2(180, Y(row)), new Vector2(180, RowHeight));
        t.label = label;
        t.onValueChanged.AddListener(on => GameSettings.SetFlag(key, on));
        // Set without notifying, so that a refresh does not come back through the listener as a
        // change by the player.
        tabs.refreshers.Add(() => t.SetIsOnWithoutNotify(GameSettings.Flag(key)));
        First(tabs, t);
        return t;
    }

    /// <summary>
    /// Takes a getter and a setter instead of a key, because the master volume is kept by GameSound
    /// and the other volumes by GameSettings.
    /// </summary>
    private static Slider Volume(SettingsTabs tabs, Transform p, string label, int row, Func<float> get, Action<float> set)
    {
        RowLabel(p, label, Y(row));
        var s = WidgetFactory.CreateSlider(p, label, new Vector2(0.5f, 0), new Vector2(180, Y(row) + 8), new Vector2(180, 24), 0f, 1f, get());
        s.step = 0.05f;
        s.label = label;
        s.onValueChanged.AddListener(v => set(v));
        // Silent for the same reason as in Flag: showing a value must not store it again.
        tabs.refreshers.Add(() => s.SetValueWithoutNotify(get()));
        First(tabs, s);
        return s;
    }

    private static void Note(Transform p, string text, int row) =>
        UiFactory.CreateText(p, "Note", text, 15, Hint, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, Y(row)), new Vector2(680, 24));

    private static void BuildGame(SettingsTabs tabs, Transform page)
    {
        var p = NewPage(tabs, page, "Game").transform;
        Number(tabs, p, "Field of view", GameSettings.FieldOfView, 0, step: 5);
        Choice(tabs, p, "Camera side", GameSettings.CameraSide, 1, v => v == "left" ? "Left shoulder" : "Right shoulder");
        Number(tabs, p, "Camera distance", GameSettings.CameraDistance, 2, step: 0.25f);
        Choice(tabs, p, "Controller edit", GameSettings.ControllerEdit, 3, v => v == "press" ? "Press to edit" : "Hold to edit");
        // Fixed text, whereas the fields take their bounds from GameSettings.Def; a change of
        // bounds there has to be repeated here.
        Note(p, "Field of view 60 to 110. Camera distance 1.5 to 4.", 4);
    }

    private static void BuildVideo(SettingsTabs tabs, Transform page, SettingsPanel panel)
    {
        var p = NewPage(tabs, page, "Video").transform;
        // The last arm also names any stored value that is not listed, so the button still has a
        // caption.
        Choice(tabs, p, "Window mode", GameSettings.WindowModeKey, 0, v => v switch { "borderless" => "Borderless", "fullScreen" => "Full screen", _ => "Windowed" });
        RowLabel(p, "Resolution", Y(1));
        var res = WidgetFactory.CreateButton(p, "Resolution", "", new Vector2(0.5f, 0), new Vector2(180, Y(1)), new Vector2(180, RowHeight), 17);
        res.label = "Resolution";
        res.onClick.AddListener(() => GameSettings.SetResolution(NextSize(GameSettings.Text(GameSettings.Resolution))));
        var resText = res.GetComponentInChildren<Text>()!;
        tabs.refreshers.Add(() =>
        {
            var s = GameSettings.Text(GameSettings.Resolution);
            // A stored text that does not parse as a size means no size was chosen.
            resText.text = GameSettings.ParseSize(s) is { } size ? $"{size.w} × {size.h}" : "As opened";
            // Sizes apply to a window; borderless and full screen take the monitor's.
            res.interactable = Display.windowMode == WindowMode.Windowed;
        });
        Flag(tabs, p, "Vertical sync", GameSettings.Vsync, 2);
        Choice(tabs, p, "Anti-aliasing", GameSettings.AntiAliasing, 3, v => v switch { "off" => "Off", "2x" => "2×", "4x" => "4×", _ => "Auto" });
        // The General tab's limit, shown here too: both fields go through the panel's own rule.
        InputField? limit = null;
        limit = MenuBuilder.SettingField(p, "Frame-rate limit (video)", Y(4), text =>
        {
            if (panel.fpsLimitInputField == null) return null;
            // The entry goes into the General tab's field before the check, and that field's text
            // is copied back afterwards, so both show whatever the panel's rule left there.
            panel.fpsLimitInputField.text = text;
            var why = panel.CheckFpsLimit(text);
            limit!.text = panel.fpsLimitInputField.text;
            return why;
        }, () => Builder.PlayerBuilding.FpsLimit.ToString(CultureInfo.CurrentCulture));
        limit.label = "Frame-rate limit (video)";
        // The field's name carries "(video)" to tell it from the General tab's, and its label
        // object is named after it. Only the visible text is shortened.
        var limitLabel = p.Find("Frame-rate limit (video) label")?.gameObject.GetComponent<Text>();
        if (limitLabel != null) limitLabel.text = "Frame-rate limit";
        limit.numberStep = 10;
        limit.numberMin = 30; limit.numberMax = 1000;
        // Same guard as in Number: an edit or a refusal in progress is not overwritten.
        tabs.refreshers.Add(() => { if (!limit.isEditing && limit.refusal == null) limit.text = Builder.PlayerBuilding.FpsLimit.ToString(CultureInfo.CurrentCulture); });
        Flag(tabs, p, "Outlines", GameSettings.Outlines, 5);
        Flag(tabs, p, "Ground grid", GameSettings.Grid, 6);
        Flag(tabs, p, "Sun shadows", GameSettings.Shadows, 7);
        RowLabel(p, "Performance preset", Y(8));
        var preset = WidgetFactory.CreateButton(p, "Performance preset", "Apply", new Vector2(0.5f, 0), new Vector2(180, Y(8)), new Vector2(180, RowHeight), 17);
        preset.label = "Performance preset";
        // A one-time action with no state to show, so it has no refresher; the rows above pick up
        // the new values through theirs.
        preset.onClick.AddListener(GameSettings.PerformancePreset);
    }

    /// <summary>The offered size after a given one ("" or an unknown one: the first), wrapping round through "as opened".</summary>
    public static string NextSize(string current)
    {
        var list = Display.Resolutions();
        var now = GameSettings.ParseSize(current);
        // An unknown size gives -1, so the next index is 0, the first offered size.
        int i = now is { } n ? list.IndexOf(n) : -1;
        // Past the last size, or with no sizes offered, the result is "", which the page shows as
        // "As opened". With two sizes the cycle is "", first, second, "".
        if (i + 1 >= list.Count) return "";
        var next = list[i + 1];
        // Written with a plain x and invariant digits because this is the stored form that
        // ParseSize reads back; the × is only for display.
        return string.Create(CultureInfo.InvariantCulture, $"{next.w}x{next.h}");
    }

    private static void BuildSound(SettingsTabs tabs, Transform page)
    {
        var p = NewPage(tabs, page, "Sound").transform;
        Volume(tabs, p, "Master volume", 0, () => GameSound.Volume, GameSound.SetVolume);
        Volume(tabs, p, "Effects volume", 1, () => GameSettings.Number(GameSettings.EffectsVolume), v => GameSettings.TrySetNumber(GameSettings.EffectsVolume, Math.Clamp(v, 0f, 1f)));
        Volume(tabs, p, "Interface volume", 2, () => GameSettings.Number(GameSettings.InterfaceVolume), v => GameSettings.TrySetNumber(GameSettings.InterfaceVolume, Math.Clamp(v, 0f, 1f)));
        Flag(tabs, p, "Mute when not focused", GameSettings.MuteUnfocused, 3);
        // The General tab's slider is the same master volume.
        tabs.refreshers.Add(() =>
        {
            // Looked up by name at each refresh; if the slider is missing, nothing happens.
            var general = page.Find("General")?.Find("Sound volume")?.gameObject.GetComponent<Slider>();
            general?.SetValueWithoutNotify(GameSound.Volume);
        });
    }

    private static void BuildControls(SettingsTabs tabs, Transform page)
    {
        var p = NewPage(tabs, page, "Controls").transform;
        // One line shared by all key rows. It sits in row 6, so a column has room for rows 0 to 5,
        // which is 12 keys in two columns.
        var status = UiFactory.CreateText(p, "Status", "", 16, Title, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, Y(6)), new Vector2(680, 26));
        // The game's keys first, then the replay viewer's.
        var all = FixedKeys.All.OrderBy(k => k.name.StartsWith("replay", StringComparison.Ordinal) ? 1 : 0).ToList();
        // Rounded up, so the left column takes the odd key: 11 keys make 6 and 5. With no keys
        // this is 0, but the loop that divides by it does not run.
        int perColumn = (all.Count + 1) / 2;
        for (int i = 0; i < all.Count; i++)
        {
            var name = all[i].name;
            // Fills the left column from top to bottom, then the right. With 6 per column, key 8
            // lands in column 1, row 2.
            int col = i / perColumn, row = i % perColumn;
            float x0 = col == 0 ? -340 : 10;
            var label = GameSettings.LabelOf(name);
            UiFactory.CreateText(p, label + " label", label, 16, WidgetFactory.LabelColor, TextAnchor.MiddleLeft, new Vector2(0.5f, 0), new Vector2(x0 + 95, Y(row)), new Vector2(190, RowHeight));
            var b = WidgetFactory.CreateButton(p, label, "", new Vector2(0.5f, 0), new Vector2(x0 + 260, Y(row)), new Vector2(140, RowHeight - 2), 16);
            b.label = label;
            // Holds the link between the key's name, its button and the status line; a click
            // starts its Listen, and a refresh calls its Show.
            var k = b.gameObject.AddComponent<FixedKeyRow>();
            k.fixedKey = name; k.button = b; k.status = status;
            b.onClick.AddListener(k.Listen);
            tabs.refreshers.Add(k.Show);
            First(tabs, b);
        }
        var reset = WidgetFactory.CreateButton(p, "Reset keys", "Reset keys", new Vector2(0.5f, 0), new Vector2(0, Y(7)), new Vector2(220, RowHeight), 17);
        reset.onClick.AddListener(() =>
        {
            GameSettings.ResetKeys();
            // Clears any message left from an earlier key change, which would no longer fit the
            // reset keys.
            status.text = "";
        });
    }

    private static readonly Color Title = new(1f, 0.85f, 0.35f, 1f);

    private static void BuildAccessibility(SettingsTabs tabs, Transform page)
    {
        var p = NewPage(tabs, page, "Accessibility").transform;
        // Labels and Names are matched by index, so they must keep the same order. An unknown
        // stored name gives -1, raised to 0, and shows the first label.
        Choice(tabs, p, "Colour mode", GameSettings.ColourMode, 0, v => ColourModes.Labels[Math.Max(0, Array.IndexOf(ColourModes.Names, v))]);
        // The store holds a factor and the field a percentage, so one step of 5 changes the factor
        // by 0.05.
        Number(tabs, p, "Interface scale %", GameSettings.UiScale, 1, 100f, 5);
        // A scale the window cannot hold is lowered; the page says to what.
        var scaleNote = UiFactory.CreateText(p, "Scale in use", "", 14, Hint, TextAnchor.MiddleLeft, new Vector2(0.5f, 0), new Vector2(330, Y(1)), new Vector2(80, RowHeight));
        tabs.refreshers.Add(() =>
        {
            float used = GameSettings.EffectiveUiScale(Screen.width, Screen.height);
            // The small margin keeps float rounding from counting as a lowered scale. A stored 1.5
            // of which only 1.2 fits shows "120 % fits"; when the whole scale fits, the note is
            // empty.
            scaleNote.text = used < GameSettings.Number(GameSettings.UiScale) - 1e-4f ? string.Create(CultureInfo.CurrentCulture, $"{used * 100:0} % fits") : "";
        });
        Number(tabs, p, "Text size %", GameSettings.TextScale, 2, 100f, 5);
        Choice(tabs, p, "Crosshair", GameSettings.CrosshairStyle, 3, v => v switch { "dot" => "Dot", "circle" => "Circle", _ => "Cross" });
        Number(tabs, p, "Crosshair size", GameSettings.CrosshairSize, 4, step: 2);
        // The caption is made from the stored word itself, "white" becoming "White", so a new
        // colour needs no entry here.
        Choice(tabs, p, "Crosshair colour", GameSettings.CrosshairColour, 5, v => CultureInfo.InvariantCulture.TextInfo.ToTitleCase(v));
        Flag(tabs, p, "Crosshair outline", GameSettings.CrosshairOutline, 6);
        Flag(tabs, p, "Reduced motion", GameSettings.ReducedMotion, 7);
    }
}
