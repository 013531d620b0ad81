using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Game.Feedback;
using Korvane.Game.Feedback.Drills;
using Korvane.Platform.Hosting;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>The pause menu's Progress page: from the practice history, the chosen drill's best and median time per
/// day, and the pieces placed per minute in each session, drawn as charts with axes, values and dates.</summary>
public sealed class ProgressPage : Behaviour
{
    /// <summary>Width of a chart's plot area.</summary>
    public const float PlotWidth = 620f;

    /// <summary>The drill shown, as an index into the drill table.</summary>
    public int drillIndex;
    /// <summary>The chosen drill's name between the arrows.</summary>
    public Text? drillLabel;
    /// <summary>Where the time chart is drawn.</summary>
    public RectTransform? timeChart;
    /// <summary>Where the rate chart is drawn.</summary>
    public RectTransform? rateChart;
    /// <summary>Days drawn in the time chart, for the snapshot and tests.</summary>
    public List<ProgressData.Day> days = new();
    /// <summary>Sessions drawn in the rate chart.</summary>
    public List<(DateTime date, float perMinute)> sessions = new();

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    private static readonly Color Axis = new(0.7f, 0.75f, 0.85f, 1f);
    private static readonly Color Grid = new(0.7f, 0.75f, 0.85f, 0.18f);
    private static readonly Color BestColor = new(1f, 0.8f, 0.25f, 1f);
    private static readonly Color MedianColor = new(0.35f, 0.65f, 1f, 0.85f);
    private static readonly Color RateColor = new(0.45f, 0.85f, 0.5f, 0.9f);

    /// <inheritdoc />
    public override void OnEnable() => Refresh();

    /// <summary>The next drill.</summary>
    public void NextDrill() { drillIndex = (drillIndex + 1) % DrillTable.Rows.Length; Refresh(); }
    /// <summary>The previous drill.</summary>
    public void PreviousDrill() { drillIndex = (drillIndex + DrillTable.Rows.Length - 1) % DrillTable.Rows.Length; Refresh(); }

    /// <summary>Reads the history again and redraws both charts.</summary>
    public void Refresh()
    {
        // Built on a shown page, the component is enabled before its charts are given; nothing to draw yet.
        if (timeChart == null || rateChart == null) return;
        var entries = PracticeHistory.Read();
        var row = DrillTable.Rows[drillIndex];
        if (drillLabel != null) drillLabel.text = row.Sample.Title;
        days = ProgressData.DrillDays(entries, row.Name);
        sessions = ProgressData.SessionRates(entries);
        Draw(timeChart, days.Count, i => (days[i].median, days[i].best), i => days[i].day.ToString("MM-dd", C), "s",
            days.Count == 0 ? $"No {row.Sample.Title.ToLowerInvariant()} runs yet." : null);
        Draw(rateChart, sessions.Count, i => (sessions[i].perMinute, null), i => sessions[i].date.ToString("MM-dd", C), "/min",
            sessions.Count == 0 ? "No sessions yet: each session adds a bar when it ends." : null);
    }

    // One chart: a bar per entry (and a marker for the second value), the y axis with three values, dates under the bars.
    private static void Draw(RectTransform area, int count, Func<int, (float bar, float? mark)> value, Func<int, string> date, string unit, string? empty)
    {
        foreach (var c in area.transform.Children.ToList()) Destroy(c.gameObject);
        var size = area.sizeDelta;
        float h = size.Y, left = 56, plotW = size.X - left - 8;
        Rect(area, "YAxis", left, 0, 2, h, Axis);
        Rect(area, "XAxis", left, h - 2, plotW, 2, Axis);
        float max = 0;
        for (int i = 0; i < count; i++)
        {
            var (bar, mark) = value(i);
            max = MathF.Max(max, MathF.Max(bar, mark ?? 0));
        }
        float top = ProgressData.NiceTop(max);
        for (int k = 0; k <= 2; k++)
        {
            float v = top * k / 2f, y = h - 2 - (h - 8) * k / 2f;
            if (k > 0) Rect(area, "Grid" + k, left + 2, y, plotW - 2, 1, Grid);
            Label(area, "Y" + k, v.ToString(v < 10 ? "0.#" : "0", C) + " " + unit, 13, TextAnchor.MiddleRight, 0, y - 9, left - 6, 18);
        }
        if (empty != null)
        {
            Label(area, "Empty", empty, 15, TextAnchor.MiddleCenter, left, h / 2 - 12, plotW, 24);
            return;
        }
        float slot = plotW / Math.Max(count, 1), barW = MathF.Max(3, MathF.Min(26, slot * 0.6f));
        // Dates under every bar when they fit, else under every few.
        int every = Math.Max(1, (int)MathF.Ceiling(44f / slot));
        for (int i = 0; i < count; i++)
        {
            var (bar, mark) = value(i);
            float x = left + slot * (i + 0.5f);
            float bh = (h - 8) * bar / top;
            Rect(area, "Bar" + i, x - barW / 2, h - 2 - bh, barW, bh, mark == null ? RateColor : MedianColor);
            if (mark is float m)
            {
                float my = h - 2 - (h - 8) * m / top;
                Rect(area, "Best" + i, x - barW / 2 - 2, my - 3, barW + 4, 6, BestColor);
            }
            if (i % every == 0 || i == count - 1 && (count - 1) % every >= every / 2 + 1)
                Label(area, "Date" + i, date(i), 12, TextAnchor.UpperCenter, x - 24, h + 2, 48, 16);
        }
    }

    private static void Rect(RectTransform parent, string name, float x, float y, float w, float h, Color color) =>
        UiFactory.CreateImage(parent.transform, name, color, Vector2.Zero, new Vector2(x, y), new Vector2(MathF.Max(w, 1), MathF.Max(h, 1)));

    private static void Label(RectTransform parent, string name, string text, int size, TextAnchor align, float x, float y, float w, float h) =>
        UiFactory.CreateText(parent.transform, name, text, size, WidgetFactory.HintColor, align, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// <summary>Builds the page under the menu window, hidden.</summary>
    public static ProgressPage Build(Transform window, PauseMenuPages pages, Color title)
    {
        var page = UiFactory.CreateRect(window, "Progress", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UiFactory.CreateText(page.transform, "Title", "Progress", 30, title, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(600, 40));
        var p = page.gameObject.AddComponent<ProgressPage>();
        var prev = WidgetFactory.CreateButton(page.transform, "Previous drill", "<", new Vector2(0.5f, 0), new Vector2(-170, 56), new Vector2(48, 32), 18);
        prev.label = "Previous drill";
        prev.onClick.AddListener(p.PreviousDrill);
        p.drillLabel = UiFactory.CreateText(page.transform, "Drill", "", 20, WidgetFactory.LabelColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(280, 32));
        var next = WidgetFactory.CreateButton(page.transform, "Next drill", ">", new Vector2(0.5f, 0), new Vector2(170, 56), new Vector2(48, 32), 18);
        next.label = "Next drill";
        next.onClick.AddListener(p.NextDrill);

        Heading(page, "TimeTitle", "Drill time per day:", 96, (MedianColor, "median"), (BestColor, "best"));
        p.timeChart = UiFactory.CreateRect(page.transform, "TimeChart", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(PlotWidth + 64, 150), new Vector2(0.5f, 0));
        Heading(page, "RateTitle", "Pieces placed per minute, each session:", 298, (RateColor, "session"));
        p.rateChart = UiFactory.CreateRect(page.transform, "RateChart", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 322), new Vector2(PlotWidth + 64, 120), new Vector2(0.5f, 0));

        var back = WidgetFactory.CreateButton(page.transform, "Back", "Back", new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(200, 38));
        back.onClick.AddListener(pages.Back);
        pages.progress = page.gameObject;
        Snapshot.SetSection("progress", () => new JsonObject
        {
            ["drill"] = p.drillLabel?.text,
            ["days"] = new JsonArray(p.days.Select(d => (JsonNode)new JsonObject
            {
                ["day"] = d.day.ToString("yyyy-MM-dd", C), ["best"] = Snapshot.Round(d.best), ["median"] = Snapshot.Round(d.median), ["runs"] = d.runs,
            }).ToArray()),
            ["sessions"] = p.sessions.Count,
        });
        pages.firstProgress = next;
        page.gameObject.SetActive(false);
        return p;
    }

    // A chart's title on the left and its legend (colour swatches) on the right.
    private static void Heading(RectTransform page, string name, string text, float y, params (Color color, string label)[] legend)
    {
        UiFactory.CreateText(page.transform, name, text, 16, WidgetFactory.LabelColor, TextAnchor.MiddleLeft, new Vector2(0.5f, 0), new Vector2(-150, y), new Vector2(380, 22));
        float x = 130;
        foreach (var (color, label) in legend)
        {
            UiFactory.CreateImage(page.transform, name + " " + label, color, new Vector2(0.5f, 0), new Vector2(x, y + 5), new Vector2(14, 12));
            UiFactory.CreateText(page.transform, name + " " + label + " label", label, 14, WidgetFactory.HintColor, TextAnchor.MiddleLeft, new Vector2(0.5f, 0), new Vector2(x + 52, y), new Vector2(80, 22));
            x += 110;
        }
    }
}
