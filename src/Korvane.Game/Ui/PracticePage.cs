/*
 * Builds and runs a menu page that lists the drills and starts them. Build walks DrillTable.Rows
 * once, adding one best text and one Start button per row, so an index into either list is also
 * the drill's index in the table. Each time the page is enabled, Refresh reads the stored bests
 * and the DrillRunner's state back into those widgets. A Start button hands its drill's name to
 * the runner and, if the runner accepts it, resumes the game through the pause menu.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Game.Feedback.Drills;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>The pause menu's Practice page: every drill with its goal, its medal times, the best time and medal, and a
/// Start button; the ghost switch; the last result.</summary>
public sealed class PracticePage : Behaviour
{
    /// <summary>Height of one drill's row.</summary>
    public const float RowHeight = 58f;

    /// <summary>The best time and medal text of each drill, in table order.</summary>
    public List<Text> bestTexts = new();
    /// <summary>The last result line.</summary>
    public Text? result;
    /// <summary>The ghost switch.</summary>
    public Toggle? ghostToggle;
    /// <summary>Each drill's Start button, in table order.</summary>
    public List<Button> startButtons = new();
    /// <summary>The menu, resumed when a drill starts.</summary>
    public PauseMenu? pause;

    /// <summary>
    /// Keeps the decimal point the same whatever the player's locale: 12.5 shows as "12.50", not
    /// "12,50".
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <inheritdoc />
    public override void OnEnable() => Refresh();

    /// <summary>Shows the stored bests, the ghost switch and the last result again.</summary>
    public void Refresh()
    {
        var runner = DrillRunner.instance;
        // Bounded by both lengths because Build adds the component before it fills bestTexts:
        // under an active window, OnEnable gets here with an empty list and null widgets.
        for (int i = 0; i < DrillTable.Rows.Length && i < bestTexts.Count; i++)
        {
            var row = DrillTable.Rows[i];
            var best = DrillBest.Get(row.Name);
            // A stored best of 12.5 gives "Best 12.50 s" with its medal on a second line; null
            // means no time is stored.
            bestTexts[i].text = best is float b ? $"Best {b.ToString("0.00", C)} s\n{MedalLabel(row.MedalFor(b))}" : "No best yet";
        }
        // Set without notifying, since the switch's listener would otherwise send the value just
        // read back to the runner.
        if (ghostToggle != null && runner.Exists()) ghostToggle.SetIsOnWithoutNotify(runner!.ghostEnabled);
        if (result != null) result.text = LastResult(runner);
    }

    /// <summary>A medal as the page writes it.</summary>
    public static string MedalLabel(Medal m) => m switch
    {
        Medal.Author => "Author medal",
        Medal.None => "No medal",
        _ => m + " medal",
    };

    private static string LastResult(DrillRunner? r)
    {
        // The order of these checks matters: a drill under way is reported before any stored time
        // is looked up, so a time from an earlier run is not shown as its result.
        if (!r.Exists() || r!.current == null) return "Choose a drill. Each starts with a clear ground and a 3-2-1 countdown.";
        var name = r.current.Sample.Title;
        if (r.Active) return $"{name} is under way.";
        if (!r.lastTimes.TryGetValue(r.current.Name, out var t)) return $"{name} was stopped before its end.";
        return $"Last run: {name} in {t.ToString("0.00", C)} s, {MedalLabel(r.current.MedalFor(t)).ToLowerInvariant()}.";
    }

    /// <summary>Starts a drill and goes back to the game.</summary>
    public void Start(string drill)
    {
        var runner = DrillRunner.instance;
        // A refused start leaves the menu open and the game paused.
        if (!runner.Exists() || !runner!.StartDrill(drill)) return;
        pause?.ResumeNow();
    }

    /// <summary>Builds the page under the menu window, hidden.</summary>
    public static PracticePage Build(Transform window, PauseMenuPages pages, PauseMenu pause, Color title)
    {
        var page = UiFactory.CreateRect(window, "Practice", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UiFactory.CreateText(page.transform, "Title", "Practice", 30, title, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 44));
        var p = page.gameObject.AddComponent<PracticePage>();
        p.pause = pause;
        var c = CultureInfo.InvariantCulture;
        // Offset from the page's top: rows start at 62, 120, 178 and so on, each 52 high with a
        // gap of 6. After the loop y lies just past the last row and places the ghost switch.
        float y = 62;
        foreach (var row in DrillTable.Rows)
        {
            var d = row.Sample;
            var r = UiFactory.CreateRect(page.transform, d.Title, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(720, RowHeight - 6), new Vector2(0.5f, 0));
            r.gameObject.AddComponent<Image>().color = new Color(0.12f, 0.15f, 0.2f, 0.9f);
            UiFactory.CreateText(r.transform, "Name", d.Title, 19, WidgetFactory.LabelColor, TextAnchor.UpperLeft, new Vector2(0, 0), new Vector2(10, 5), new Vector2(330, 24));
            UiFactory.CreateText(r.transform, "Goal", d.Goal, 13, WidgetFactory.HintColor, TextAnchor.UpperLeft, new Vector2(0, 0), new Vector2(10, 29), new Vector2(345, 20));
            // "0.#" drops a zero decimal: 20 shows as "20", 12.5 as "12.5".
            string medals = $"Bronze {row.bronze.ToString("0.#", c)}  Silver {row.silver.ToString("0.#", c)}\nGold {row.gold.ToString("0.#", c)}  Author {row.author.ToString("0.#", c)}";
            UiFactory.CreateText(r.transform, "Medals", medals, 13, new Color(0.85f, 0.78f, 0.55f, 1f), TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(362, 0), new Vector2(170, 44));
            p.bestTexts.Add(UiFactory.CreateText(r.transform, "Best", "", 14, WidgetFactory.LabelColor, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(535, 0), new Vector2(100, 44)));
            var start = WidgetFactory.CreateButton(r.transform, "Start", "Start", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(72, 36), 16);
            start.label = "Start " + d.Title;
            // The key is the row's Name, not the title on show; Refresh looks up the best time by
            // the same key.
            string name = row.Name;
            start.onClick.AddListener(() => p.Start(name));
            p.startButtons.Add(start);
            y += RowHeight;
        }
        var ghost = p.ghostToggle = WidgetFactory.CreateToggle(page.transform, "Ghost", "Show the ghost of my best run", new Vector2(0.5f, 0), new Vector2(-90, y + 6), new Vector2(420, 34), 16);
        // Looks the runner up at each change, so the page holds no reference to one that may be
        // replaced.
        ghost.onValueChanged.AddListener(on => DrillRunner.instance?.SetGhostEnabled(on));
        p.result = UiFactory.CreateText(page.transform, "Result", "", 15, WidgetFactory.HintColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(700, 24));
        var back = WidgetFactory.CreateButton(page.transform, "Back", "Back", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(200, 40));
        back.onClick.AddListener(pages.Back);
        pages.practice = page.gameObject;
        // Needs at least one drill in the table; indexing an empty list throws.
        pages.firstPractice = p.startButtons[0];
        // The best and result texts are still empty here; showing the page later triggers
        // OnEnable, which fills them.
        page.gameObject.SetActive(false);
        return p;
    }
}
