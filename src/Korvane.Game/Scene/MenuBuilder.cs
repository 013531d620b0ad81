/*
 * Builds the pause menu as one tree of objects: a canvas, a shade over the screen and a centred
 * window that holds the pages. Build makes this frame, then runs a method per page, handing the
 * same Menu and PauseMenuPages along to be filled in. The order matters, because the closing steps
 * use page references and platform lists that the page methods set. Components are wired by hand:
 * added first, given their fields after, with a hook called again where it needs those fields.
 * Positions are offsets from an anchor with y growing downwards, so a negative y lifts a
 * bottom-anchored control.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Game.Input;
using Korvane.Game.Ui;
using Korvane.Game.Touch;
using Korvane.Platform.Core;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using TargetKind = Korvane.Game.Ui.Platform;

namespace Korvane.Game.Scene;

/// <summary>The pause menu: the main page with the start prompt, the menu buttons and the links; the settings page with
/// the five settings; the key-binding pages for keyboard, controller and touch with the scheme and family buttons and the
/// controller detection screen; the scheme switch and the device page switcher. Laid out to fit 800 × 600 and up.</summary>
public static class MenuBuilder
{
    /// <summary>Width of the menu's column.</summary>
    public const float Width = 760f;
    /// <summary>Height of one key-binding row.</summary>
    public const float RowHeight = 36f;

    /// <summary>
    /// Alpha 0.82 lets some of the game show around the window. Behind the window the panel's 0.92
    /// is blended on top, so about 0.18 × 0.08, or 1.4 percent, of the scene still comes through.
    /// </summary>
    private static readonly Color Shade = new(0.03f, 0.05f, 0.08f, 0.82f);
    private static readonly Color Panel = new(0.08f, 0.1f, 0.14f, 0.92f);
    private static readonly Color Title = new(1f, 0.85f, 0.35f, 1f);
    private static readonly Color Hint = new(0.7f, 0.75f, 0.85f, 1f);
    private static readonly Color PromptBack = new(0.12f, 0.35f, 0.62f, 0.95f);

    /// <summary>The keyboard page's rows: every action of the keyboard set, by its stored name, with the name the row shows.</summary>
    public static readonly (string action, string label)[] KeyboardRows =
    {
        ("MainAction", "Build / use"), ("Pause", "Pause"), ("LookUp", "Look up"), ("LookDown", "Look down"),
        ("LookLeft", "Look left"), ("LookRight", "Look right"), ("Forward", "Forward"), ("Backward", "Backward"),
        ("Left", "Left"), ("Right", "Right"), ("Jump", "Jump"), ("Place", "Place"), ("NextBuilding", "Next piece"),
        ("PreviousBuilding", "Previous piece"), ("ToggleBuilding", "Build / pickaxe"), ("Pickaxe", "Pickaxe"),
        ("Wall", "Wall"), ("Floor", "Floor"), ("Ramp", "Ramp"), ("Roof", "Roof"), ("Trap", "Trap"), ("Edit", "Edit"),
        ("ResetEdit", "Reset edit"), ("Rotate", "Rotate"),
    };

    /// <summary>The rows of each controller scheme panel: the scheme actions first, then the controller set's own.</summary>
    public static readonly (string action, string label)[] ControllerRows =
    {
        ("MainAction", "Build / use"), ("Wall", "Wall"), ("Floor", "Floor"), ("Ramp", "Ramp"), ("Roof", "Roof"),
        ("Place", "Place"), ("NextBuilding", "Next piece"), ("PreviousBuilding", "Previous piece"), ("Jump", "Jump"),
        ("ToggleBuilding", "Build / pickaxe"), ("Pickaxe", "Pickaxe"), ("Trap", "Trap"), ("Edit", "Edit"),
        ("ResetEdit", "Reset edit"), ("Rotate", "Rotate"),
    };

    /// <summary>What the builder made, for the scene, the snapshot and tests.</summary>
    public sealed class Menu
    {
        /// <summary>The menu's canvas.</summary>
        public Canvas canvas = null!;
        /// <summary>The pause menu.</summary>
        public PauseMenu pause = null!;
        /// <summary>The page switch of the menu.</summary>
        public PauseMenuPages pages = null!;
        /// <summary>The start prompt.</summary>
        public ClickToPlay prompt = null!;
        /// <summary>The settings panel.</summary>
        public SettingsPanel settings = null!;
        /// <summary>The settings page's tabs.</summary>
        public SettingsTabs tabs = null!;
        /// <summary>The device page switcher.</summary>
        public SettingsPanelSwitcher switcher = null!;
        /// <summary>The scheme switch.</summary>
        public ChangeBuildingMode schemes = null!;
        /// <summary>The keyboard page's rows.</summary>
        public List<Keybind> keyboardRows = new();
        /// <summary>The controller page's rows, builder panel first.</summary>
        public List<Keybind> controllerRows = new();
        /// <summary>The keyboard page's reset.</summary>
        public ResetKeybinds keyboardReset = null!;
        /// <summary>The controller page's reset.</summary>
        public ResetKeybinds controllerReset = null!;
        /// <summary>The platform lists.</summary>
        public PlatformDependentObjects platformObjects = null!;
    }

    private static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align, Vector2 anchor, Vector2 pos, Vector2 box)
        => UiFactory.CreateText(parent, name, text, size, color, align, anchor, pos, box);

    /// <summary>
    /// The label is passed twice, as the object's name and as its caption, so changing a caption
    /// here also renames the object. Buttons whose click is wired some other way call WidgetFactory
    /// directly.
    /// </summary>
    private static Button MenuButton(Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, Action click, int font = 18)
    {
        var b = WidgetFactory.CreateButton(parent, label, label, anchor, pos, size, font);
        b.onClick.AddListener(click);
        return b;
    }

    /// <summary>
    /// Anchors from zero to one with no size offset make the page fill its parent. Pages of one
    /// parent therefore lie on top of each other, and showing one means hiding its siblings.
    /// </summary>
    private static RectTransform Page(Transform parent, string name)
    {
        var rt = UiFactory.CreateRect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return rt;
    }

    /// <summary>Builds the menu over the HUD; the game starts paused behind it unless <paramref name="startRunning"/>.</summary>
    public static Menu Build(HudBuilder.Hud hud, GameObject? touchHud, bool startRunning, CustomHUD? touchEditor = null)
    {
        // An event system is added only when there is no current one, so a scene that already has
        // one keeps it.
        if (!EventSystem.current.Exists()) new GameObject("EventSystem").AddComponent<EventSystem>();
        // Order 50 against the HUD canvas's 10 is what puts the menu in front of the HUD.
        var m = new Menu { canvas = UiFactory.CreateCanvas("PauseMenu", 50) };
        var menu = UiFactory.CreateRect(m.canvas.transform, "Menu", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        menu.gameObject.AddComponent<Image>().color = Shade;
        // The width is fixed, while the height follows the parent less 40: at 600 high the window
        // is 560, and at 800 wide its 760 leaves 40 to share between the two sides.
        var window = UiFactory.CreateRect(menu.transform, "Window", new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width, -40));
        window.gameObject.AddComponent<Image>().color = Panel;
        // The version in the bottom right corner, for bug reports and screenshots.
        Label(menu.transform, "Version", $"Korvane {BuildInfo.Version}", 14, Hint, TextAnchor.LowerRight, new Vector2(1, 1), new Vector2(-12, -8), new Vector2(220, 20));

        // The pause menu lives on the canvas, which stays active while the menu itself is hidden.
        var pause = m.pause = m.canvas.gameObject.AddComponent<PauseMenu>();
        // These three fields are set after AddComponent has returned, so code that PauseMenu runs
        // while it is being created cannot count on them.
        pause.pauseMenu = menu.gameObject;
        pause.HUDCanvas = hud.canvas.gameObject;
        pause.startRunning = startRunning;
        var pages = m.pages = menu.gameObject.AddComponent<PauseMenuPages>();
        var platform = m.platformObjects = menu.gameObject.AddComponent<PlatformDependentObjects>();

        // The next three calls set pages.main, pages.settings and pages.keyBindings, which the end
        // of this method uses. BuildMain also fills the platform lists, so it has to run before
        // they are applied.
        BuildMain(m, window.transform, pause, pages, platform, touchEditor);
        BuildSettings(m, window.transform, pages);
        BuildKeyBindings(m, window.transform, pages, hud, touchHud);
        SavedBuildsPage.Build(window.transform, pages, pause, Title);
        PracticePage.Build(window.transform, pages, pause, Title);
        ProgressPage.Build(window.transform, pages, Title);
        // The platform lists were filled after the component was created, so they are applied now.
        platform.Awake();

        // Pages other than the main one wait hidden; their panels already loaded the settings when they were created.
        pages.settings!.SetActive(false);
        pages.keyBindings!.SetActive(false);
        // The main page is the one not switched off here, so current must name it to agree with
        // what is on screen.
        pages.current = pages.main;
        return m;
    }

    /// <summary>
    /// Fills the main page from the top with the title, the prompt and a column of buttons, and
    /// from the bottom with the links. Without a touchEditor the Touch Layout button is left out.
    /// </summary>
    private static void BuildMain(Menu m, Transform window, PauseMenu pause, PauseMenuPages pages, PlatformDependentObjects platform, CustomHUD? touchEditor)
    {
        var main = Page(window, "Main");
        pages.main = main.gameObject;
        Label(main.transform, "Title", "KORVANE", 44, Title, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 56));

        var promptRect = UiFactory.CreateRect(main.transform, "Prompt", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 82), new Vector2(560, 56), new Vector2(0.5f, 0));
        promptRect.gameObject.AddComponent<Image>().color = PromptBack;
        var promptText = promptRect.gameObject.AddComponent<Text>();
        promptText.fontSize = 30; promptText.color = Color.white; promptText.alignment = TextAnchor.MiddleCenter;
        promptText.text = "Click to play";
        // Both start components, ClickToPlay and TapToPlay, sit on the prompt's own object, so
        // hiding pages.prompt takes the text, its background and both of them away together.
        m.prompt = promptRect.gameObject.AddComponent<ClickToPlay>();
        promptRect.gameObject.AddComponent<TapToPlay>();
        pages.prompt = promptRect.gameObject;
        // Platform here means the Korvane.Platform namespace. The type of the same name in
        // Korvane.Game.Ui is hidden by it, which is why this code reaches that one through the
        // TargetKind alias.
        var hint = Label(main.transform, "ControllerHint", ControllerHint.For(Platform.Input.PadFamily.Xbox), 15, Hint, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 142), new Vector2(600, 22));
        hint.gameObject.AddComponent<ControllerHint>().label = hint;
        pages.controllerHint = hint.gameObject;

        var size = new Vector2(300, 40);
        float y = 176;
        var play = MenuButton(main.transform, "Play", new Vector2(0.5f, 0), new Vector2(0, y), size, pause.ResumeNow);
        // The practice pages sit beside Play, so the column keeps its height at 800 x 600.
        MenuButton(main.transform, "Practice", new Vector2(0.5f, 0), new Vector2(-245, y), new Vector2(170, 40), pages.ShowPractice);
        // The side buttons are 170 wide and centred 245 from the middle, so each spans 160 to 330.
        // That leaves 10 beside Play, whose edge is at 150, and stays inside the window's half
        // width of 380.
        MenuButton(main.transform, "Progress", new Vector2(0.5f, 0), new Vector2(245, y), new Vector2(170, 40), pages.ShowProgress);
        // Each y += 48 takes effect inside the call and carries on to the next, so the order of
        // these lines is the order on screen: 224 here, then 272, 320, 368 for Full Screen and 416
        // for Quit. A 40 high button leaves a gap of 8.
        MenuButton(main.transform, "Settings", new Vector2(0.5f, 0), new Vector2(0, y += 48), size, pages.ShowSettings);
        MenuButton(main.transform, "Key Bindings", new Vector2(0.5f, 0), new Vector2(0, y += 48), size, pages.ShowKeyBindings);
        MenuButton(main.transform, "Saved Builds", new Vector2(0.5f, 0), new Vector2(0, y += 48), size, pages.ShowSavedBuilds);
        var full = WidgetFactory.CreateButton(main.transform, "Full Screen", "Full Screen", new Vector2(0.5f, 0), new Vector2(0, y += 48), size);
        full.gameObject.AddComponent<FullScreenButton>();
        var quit = MenuButton(main.transform, "Quit", new Vector2(0.5f, 0), new Vector2(0, y += 48), size, pause.ExitButton);
        // Phones have no full screen switch; the touch layout editor takes its place.
        if (touchEditor != null)
            platform.MobileOnly.Add(MenuButton(main.transform, "Touch Layout", new Vector2(0.5f, 0), full.GetComponent<RectTransform>()!.anchoredPosition, size, touchEditor.ToggleEnable).gameObject);
        // Full Screen goes into two lists and Quit into one. Touch Layout stands at exactly Full
        // Screen's position, which works because the two never share a list. Nothing is shown or
        // hidden until Build applies the lists.
        platform.PcOnly.Add(full.gameObject);
        platform.WebOnly.Add(full.gameObject);
        platform.PcOnly.Add(quit.gameObject);
        pages.firstMain = play;

        // Links, laid out from the bottom in rows of four; those of other platforms and those without an address are left out.
        var rate = new GameObject("RateBox").AddComponent<RateBox>();
        rate.transform.SetParent(main.transform, false);
        rate.googlePlay = LinkSettings.GooglePlay;
        rate.appleStore = LinkSettings.AppStore;
        // The address only decides whether an entry is listed; the click runs the action, which is
        // not given the address. A null platform means the link is not tied to one.
        var links = new (string label, string url, Action open, TargetKind? only)[]
        {
            ("Updates", LinkSettings.Updates, pause.UpdatesLink, null),
            ("Feedback", LinkSettings.Feedback, pause.FeedbackButton, null),
            ("Community", LinkSettings.Reddit, pause.RedditButton, null),
            ("Legacy version", LinkSettings.LegacyVersion, pause.LegacyVersionButton, null),
            ("Mouse buttons", LinkSettings.BindMouseButtons, pause.BindMouseButtons, TargetKind.Standalone),
            ("Marrowfen", LinkSettings.Marrowfen, pause.MarrowfenButton, null),
            ("Tarnwick", LinkSettings.Tarnwick, pause.TarnwickButton, null),
            ("Download", LinkSettings.Download, pause.DownloadButton, TargetKind.Web),
            ("App Store", LinkSettings.AppStore, pause.AppStoreButton, TargetKind.Mobile),
            ("Google Play", LinkSettings.GooglePlay, pause.GooglePlayButton, TargetKind.Mobile),
            ("Rate", LinkSettings.GooglePlay, rate.OpenStore, TargetKind.Mobile),
        };
        var here = Application.isMobilePlatform ? TargetKind.Mobile : TargetKind.Standalone;
        // Filtering comes before the layout, so a link that is left out leaves no hole in its row.
        // On a phone, for example, "Mouse buttons" is dropped here and the links after it move up.
        var shown = links.Where(l => l.url.Length > 0 && (l.only == null || l.only == here)).ToList();
        // Adding 3 before dividing rounds up: 4 links need 1 row and 5 need 2. With no links this
        // gives 0 and the loop does not run.
        int rows = (shown.Count + 3) / 4;
        for (int i = 0; i < shown.Count; i++)
        {
            // A short last row is centred on its own count. With 6 links, the sixth has i = 5, so
            // row 1, col 1 and inRow 2, which puts it at x = (1 - 0.5) * 180 = 90, with its
            // neighbour at -90.
            int row = i / 4, col = i % 4, inRow = Math.Min(4, shown.Count - row * 4);
            float x = (col - (inRow - 1) / 2f) * 180f;
            // Rows are counted up from the bottom, so the last one is at -12 however many there
            // are. With two rows the first is at -12 - 44 = -56.
            float yFromBottom = -12 - (rows - 1 - row) * 44;
            var b = MenuButton(main.transform, shown[i].label, new Vector2(0.5f, 1), new Vector2(x, yFromBottom), new Vector2(170, 36), shown[i].open, 16);
            if (shown[i].only == TargetKind.Standalone) platform.PcOnly.Add(b.gameObject);
            if (shown[i].only == TargetKind.Web) platform.WebOnly.Add(b.gameObject);
            if (shown[i].only == TargetKind.Mobile) platform.MobileOnly.Add(b.gameObject);
        }
    }

    /// <summary>A labelled settings field: <paramref name="check"/> takes and stores an entry or says why it is refused
    /// (the field then shows it refused), <paramref name="stored"/> gives the stored value's text it goes back to.</summary>
    public static InputField SettingField(Transform page, string label, float y, Func<string, string?>? check = null, Func<string>? stored = null)
    {
        // The caption's object gets " label" added to its name, so it differs from the input
        // field, which carries the plain label as its name.
        Label(page, label + " label", label, 18, WidgetFactory.LabelColor, TextAnchor.MiddleLeft, new Vector2(0.5f, 0), new Vector2(-150, y), new Vector2(300, 40));
        var f = WidgetFactory.CreateInputField(page, label, label, new Vector2(0.5f, 0), new Vector2(180, y), new Vector2(180, 40));
        // Both may be null at this point. BuildSettings creates its fields before the panel that
        // checks them exists, and assigns the two afterwards.
        f.check = check;
        f.storedText = stored;
        return f;
    }

    /// <summary>
    /// Creates the controls first, then the panel that works on them, then loads the stored values,
    /// and only then connects checks and listeners. Keep that order when adding a setting.
    /// </summary>
    private static void BuildSettings(Menu m, Transform window, PauseMenuPages pages)
    {
        var page = Page(window, "Settings");
        pages.settings = page.gameObject;
        Label(page.transform, "Title", "Settings", 30, Title, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 44));
        float y = 80;
        var sx = SettingField(page.transform, "Horizontal sensitivity", y);
        var sy = SettingField(page.transform, "Vertical sensitivity", y += 52);
        var invert = WidgetFactory.CreateToggle(page.transform, "Invert vertical look", "Invert vertical look", new Vector2(0.5f, 0), new Vector2(0, y += 52), new Vector2(660, 40));
        var fps = WidgetFactory.CreateToggle(page.transform, "Show frame counter", "Show frame counter", new Vector2(0.5f, 0), new Vector2(0, y += 52), new Vector2(660, 40));
        var limit = SettingField(page.transform, "Frame-rate limit", y += 52);
        Label(page.transform, "Sound volume label", "Sound volume", 18, WidgetFactory.LabelColor, TextAnchor.MiddleLeft, new Vector2(0.5f, 0), new Vector2(-150, y += 52), new Vector2(300, 40));
        // The stored volume has to be loaded before the slider is created, because the slider
        // takes GameSound.Volume as its starting value.
        GameSound.LoadVolume();
        // The slider is 24 high beside a 40 high caption, so the extra 8 centres it: (40 - 24) /
        // 2.
        var volume = WidgetFactory.CreateSlider(page.transform, "Sound volume", new Vector2(0.5f, 0), new Vector2(180, y + 8), new Vector2(180, 24), 0f, 1f, GameSound.Volume);
        volume.step = 0.05f;
        volume.onValueChanged.AddListener(GameSound.SetVolume);
        // This text repeats the limits as plain words. It has to be changed together with
        // numberMin and numberMax below and with the panel's minSensitivity and maxSensitivity.
        Label(page.transform, "Bounds", "Sensitivity 0.01 to 2. Frame-rate limit 30 to 1000.", 15, Hint, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, y + 52), new Vector2(660, 24));
        sx.numberStep = sy.numberStep = 0.05f;
        limit.numberStep = 10;
        limit.numberMin = 30; limit.numberMax = 1000;
        MenuButton(page.transform, "Back", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(200, 40), pages.Back);

        // The panel is created on the shown page, so its creation hook loads the stored values at once.
        var panel = m.settings = page.gameObject.AddComponent<SettingsPanel>();
        panel.sensitivityXInputField = sx;
        panel.sensitivityYInputField = sy;
        panel.invertYToggle = invert;
        panel.showFPSToggle = fps;
        panel.fpsLimitInputField = limit;
        // The fields were assigned after AddComponent, so OnEnable is called by hand to run with
        // them in place. The toggles have no listeners yet, so filling them in here does not call
        // ToggleInvertY or ToggleShowFPS through them.
        panel.OnEnable();
        sx.check = panel.CheckSensitivityX;
        sy.check = panel.CheckSensitivityY;
        limit.check = panel.CheckFpsLimit;
        // The stored texts are functions, so a refused entry goes back to the value stored at that
        // moment, not to the one from when the menu was built.
        sx.storedText = () => SettingsPanel.Format(PlayerBuilding.SensitivityX);
        sy.storedText = () => SettingsPanel.Format(PlayerBuilding.SensitivityY);
        limit.storedText = () => PlayerBuilding.FpsLimit.ToString(System.Globalization.CultureInfo.CurrentCulture);
        sx.numberMin = sy.numberMin = panel.minSensitivity;
        sx.numberMax = sy.numberMax = panel.maxSensitivity;
        invert.onValueChanged.AddListener(panel.ToggleInvertY);
        fps.onValueChanged.AddListener(panel.ToggleShowFPS);
        pages.firstSettings = sx;
        m.tabs = SettingsPagesBuilder.Build(page.transform, panel);
    }

    /// <summary>
    /// Makes one binding row: the action's name at the left, the button with its binding at the
    /// right, and the parts that point out a shared binding. Rows are placed by index alone: index
    /// 3 starts at 3 * 36 + 2 = 110 and is 32 high, leaving 4 before the next.
    /// </summary>
    private static Keybind Row(Transform content, int index, string action, string label, float width)
    {
        var row = UiFactory.CreateRect(content, action, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, index * RowHeight + 2), new Vector2(width - 20, RowHeight - 4), new Vector2(0.5f, 0));
        Label(row.transform, "Name", label, 17, WidgetFactory.LabelColor, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(300, RowHeight - 4));
        var button = WidgetFactory.CreateButton(row.transform, "Binding", "", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(240, RowHeight - 6), 17);
        // The button's caption starts empty and is the Keybind's to fill, so the action's name is
        // kept on the button separately.
        button.label = label;
        var text = button.gameObject.GetComponentInChildren<Text>()!;
        // The picture is a child of the caption, so hiding the caption's whole object would hide
        // the picture too.
        var pic = UiFactory.CreateImage(text.transform, "Picture", Color.white, new Vector2(0.5f), Vector2.Zero, new Vector2(RowHeight - 4, RowHeight - 4));
        pic.raycastTarget = false;
        var mark = UiFactory.CreateImage(button.transform, "SharedMark", SharedBindingMarks.MarkColor, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(5, RowHeight - 6));
        mark.raycastTarget = false;
        mark.gameObject.SetActive(false);
        // The button is 240 wide and ends 8 from the row's right edge, so it begins at -248; this
        // text ends at -256, another 8 to its left.
        var shared = Label(row.transform, "SharedWith", "", 13, SharedBindingMarks.MarkColor, TextAnchor.MiddleRight, new Vector2(1, 0.5f), new Vector2(-256, 0), new Vector2(250, RowHeight - 4));
        // The text is switched off as a component, while the mark above is switched off as an
        // object. Code that shows them has to undo each in its own way.
        shared.enabled = false;
        // The row is set up while inactive, so its creation and activation hooks see the scene values.
        row.gameObject.SetActive(false);
        var k = row.gameObject.AddComponent<Keybind>();
        k.keybindName = action;
        k.rebindButton = button;
        k.keybindText = text;
        k.keybindImage = pic;
        k.sharedText = shared;
        k.sharedMark = mark.gameObject;
        row.gameObject.SetActive(true);
        return k;
    }

    /// <summary>
    /// Builds a scrolling list and appends its rows to into without clearing it, so several lists
    /// can share one collection. A top of 46 makes the view 46 shorter and moves its centre down
    /// 23, which frees 46 above it and leaves the lower edge in place. Each list has a
    /// SharedBindingMarks of its own, so the two controller schemes are not mixed in one.
    /// </summary>
    private static ScrollRect RowList(Transform parent, string name, (string action, string label)[] rows, List<Keybind> into, float top)
    {
        var view = WidgetFactory.CreateScrollView(parent, name, Vector2.Zero, Vector2.One, new Vector2(0, top / 2), new Vector2(-20, -top), rows.Length * RowHeight + 4);
        var marks = view.gameObject.AddComponent<SharedBindingMarks>();
        for (int i = 0; i < rows.Length; i++)
        {
            var k = Row(view.content!.transform, i, rows[i].action, rows[i].label, Width - 40);
            into.Add(k);
            marks.rows.Add((k, rows[i].label));
        }
        return view;
    }

    /// <summary>
    /// The component is given the caller's list itself, not a copy, so it sees rows that are added
    /// to that list later.
    /// </summary>
    private static ResetKeybinds ResetButton(Transform page, List<Keybind> rows)
    {
        // The offset of 48 points below the page area, which ends 64 above the bottom of the
        // key-binding page. The button thus ends 16 above that bottom, level with Back.
        var b = WidgetFactory.CreateButton(page, "Reset", "Reset to defaults", new Vector2(0.5f, 1), new Vector2(120, 48), new Vector2(220, 40));
        var r = b.gameObject.AddComponent<ResetKeybinds>();
        r.keybindButtons = rows;
        b.onClick.AddListener(() =>
        {
            // The flag is read before the call, since the reset may change it. A press that finds
            // it false posts no notice; a press that finds it true is the confirmed one and does.
            bool confirming = r.confirmedReset;
            r.ResetKeybindsToDefault();
            if (confirming) Notices.Post(Keybind.isUsingController ? "Controller bindings reset" : "Keyboard bindings reset");
        });
        return r;
    }

    private static void BuildKeyBindings(Menu m, Transform window, PauseMenuPages pages, HudBuilder.Hud hud, GameObject? touchHud)
    {
        var page = Page(window, "KeyBindings");
        pages.keyBindings = page.gameObject;
        Label(page.transform, "Title", "Key Bindings", 30, Title, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 44));
        MenuButton(page.transform, "Back", new Vector2(0.5f, 1), new Vector2(-120, -16), new Vector2(200, 40), pages.Back);
        // The device pages share the area between the title and the bottom buttons.
        var area = UiFactory.CreateRect(page.transform, "Pages", Vector2.Zero, Vector2.One, new Vector2(0, 2), new Vector2(0, -132));

        // Keyboard and mouse.
        var keyboard = Page(area.transform, "KeyboardSettingsPanel");
        RowList(keyboard.transform, "Rows", KeyboardRows, m.keyboardRows, 0);
        m.keyboardReset = ResetButton(keyboard.transform, m.keyboardRows);

        // Controller: scheme and family buttons, the two scheme panels, the detection screen over them.
        var controller = Page(area.transform, "ControllerSettingsPanel");
        // The switch has an object of its own outside the page, so hiding the controller page does
        // not deactivate it. It must exist before the two buttons, which take its ToggleMode as
        // their click.
        var modes = new GameObject("ChangeBuildingMode");
        var cbm = m.schemes = modes.AddComponent<ChangeBuildingMode>();
        var builderBtn = MenuButton(controller.transform, "Builder", new Vector2(0.5f, 0), new Vector2(-285, 0), new Vector2(170, 36), cbm.ToggleMode, 16);
        var combatBtn = MenuButton(controller.transform, "Combat", new Vector2(0.5f, 0), new Vector2(-105, 0), new Vector2(170, 36), cbm.ToggleMode, 16);
        var builderPanel = Page(controller.transform, "BuilderProKeybinds");
        var combatPanel = Page(controller.transform, "CombatProKeybinds");
        // Both lists go into the same collection, and the builder panel has to come first: the
        // index used for firstKeyBindings relies on it.
        RowList(builderPanel.transform, "Rows", ControllerRows, m.controllerRows, 46);
        RowList(combatPanel.transform, "Rows", ControllerRows, m.controllerRows, 46);
        m.controllerReset = ResetButton(controller.transform, m.controllerRows);
        // One starting button per list: keyboard, builder, combat. Each scheme has 15 rows, so
        // builder takes indexes 0 to 14 and index 15, the length of ControllerRows, is the first
        // combat row.
        pages.firstKeyBindings = new Selectable[] { m.keyboardRows[0].rebindButton!, m.controllerRows[0].rebindButton!, m.controllerRows[ControllerRows.Length].rebindButton! };
        cbm.builderProKeybinds = builderPanel.gameObject;
        cbm.combatProKeybinds = combatPanel.gameObject;
        cbm.builderProButton = new PressableButton(builderBtn);
        cbm.combatProButton = new PressableButton(combatBtn);
        cbm.resetKeybinds = m.controllerReset;

        var idm = InputDeviceManager.Instance;
        var ps = WidgetFactory.CreateButton(controller.transform, "PlayStation", "PlayStation", new Vector2(0.5f, 0), new Vector2(105, 0), new Vector2(170, 36), 16);
        var xb = WidgetFactory.CreateButton(controller.transform, "Xbox", "Xbox", new Vector2(0.5f, 0), new Vector2(285, 0), new Vector2(170, 36), 16);
        // Without a device manager the two family buttons are still created, but they get no click
        // action and no initial state.
        if (idm.Exists())
        {
            idm!.mouseSprites = GlyphCache.Mouse;
            idm.playStationSprites = GlyphCache.PlayStation;
            idm.xBoxSprites = GlyphCache.Xbox;
            idm.playstation = new PressableButton(ps);
            idm.xbox = new PressableButton(xb);
            idm.controllerReseter = m.controllerReset;
            ps.onClick.AddListener(idm.SwitchDevice);
            xb.onClick.AddListener(idm.SwitchDevice);
            // Both buttons run the same SwitchDevice, so only the family not in use may be
            // pressed. With playstationDevice true, PlayStation is disabled and Xbox enabled.
            idm.playstation.interactable = !idm.playstationDevice;
            idm.xbox.interactable = idm.playstationDevice;
        }
        // Created after the lists and buttons of the controller page, so that it lies over them;
        // its alpha of 0.97 hides them almost completely.
        var detect = UiFactory.CreatePanel(controller.transform, "ControllerDetectionScreen", new Color(0.05f, 0.07f, 0.1f, 0.97f));
        Label(detect.transform, "Text", "Press any button on your controller to show its bindings", 20, WidgetFactory.LabelColor, TextAnchor.MiddleCenter, new Vector2(0.5f), Vector2.Zero, new Vector2(640, 40));

        // Touch.
        var touch = Page(area.transform, "TouchSettingsPanel");
        Label(touch.transform, "Text", "Touch controls are in use on this device.", 20, WidgetFactory.LabelColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(640, 40));

        // Like the scheme switch, this sits on its own object, so it stays active while the pages
        // it is given are turned on and off.
        var switcher = m.switcher = new GameObject("SettingsPanelSwitcher").AddComponent<SettingsPanelSwitcher>();
        switcher.KeyboardSettingsPanel = keyboard.gameObject;
        switcher.ControllerSettingsPanel = controller.gameObject;
        switcher.TouchSettingsPanel = touch.gameObject;
        // The slot bar is the desktop's HUD: in both lists, so a phone shows only its touch controls until a key or a
        // controller is used.
        switcher.KeyboardHUD = hud.keyboardLabels.Append(hud.bar).ToArray();
        switcher.ControllerHUD = hud.controllerLabels.Append(hud.bar).ToArray();
        // Without a touch HUD the list is empty rather than null or holding a null entry.
        switcher.TouchHUD = touchHud != null ? new[] { touchHud } : Array.Empty<GameObject>();
        switcher.ControllerResetKeybinds = m.controllerReset;
        switcher.KeyboardResetKeybinds = m.keyboardReset;
        switcher.ControllerDetectionScreen = detect.gameObject;
    }
}
