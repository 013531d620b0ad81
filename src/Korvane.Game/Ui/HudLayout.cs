using System.Numerics;
using Korvane.Game.Feedback;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Replay;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>Places the panels that share the top of the screen so that none covers another at any size from 800 × 600
/// up: the debug line, the F3 panel and the F4 panel stack down the left; the frame counter and the replay overlay
/// stack down the right; a running drill's timer, then the notices, keep to the top centre, or beside the left column
/// when that is higher, moved down below any panel they would cover.</summary>
[ExecutionOrder(150)] // after the panels decided whether they show, before anything draws
public sealed class HudLayout : Behaviour
{
    /// <summary>Gap between the screen edge and a panel, and between two panels, in pixels.</summary>
    public const float Margin = 8f, Gap = 6f;

    /// <summary>The widest the debug line gets, in pixels.</summary>
    public const float DebugLineWidth = 600f;

    /// <summary>The debug line (F3).</summary>
    public RectTransform? debugLine;
    /// <summary>The F3 panel.</summary>
    public RectTransform? debugPanel;
    /// <summary>The F4 practice panel.</summary>
    public RectTransform? practicePanel;
    /// <summary>The frame counter.</summary>
    public RectTransform? fps;
    /// <summary>The notice area.</summary>
    public NoticeArea? notices;

    /// <summary>One placed panel: its name and its rectangle on the screen (pixels, origin top left).</summary>
    public readonly record struct Placed(string name, Rect rect);

    private readonly List<Placed> placed = new();
    private static readonly string[] LeftNames = { "debugLine", "debug", "practice" };

    private static bool Shown(RectTransform? rt) => rt != null && rt.gameObject.activeInHierarchy
        && (rt.gameObject.GetComponent<Text>() is not { } t || t.text.Length > 0);

    /// <summary>True while the window host draws a replay's overlay.</summary>
    public static bool ReplayOverlayShown => ReplaySession.IsPlaying && WindowHost.IsOpen;

    /// <summary>Works the layout out for the screen now and moves the panels there; returns every panel shown. The
    /// replay overlay's place is kept when <paramref name="replayOverlay"/> (default: while one is drawn).</summary>
    public IReadOnlyList<Placed> Arrange(bool? replayOverlay = null)
    {
        placed.Clear();
        // Laid out in the canvases' own pixels, which the interface scale makes larger than the screen's.
        float s = Canvas.scaleFactor;
        float w = LayoutWidth;
        float y = Margin;
        for (int i = 0; i < LeftNames.Length; i++)
        {
            var name = LeftNames[i];
            var rt = i == 0 ? debugLine : i == 1 ? debugPanel : practicePanel;
            if (!Shown(rt)) continue;
            // The debug line is as wide as its words, so a short line leaves the room beside it free.
            if (i == 0 && rt!.gameObject.GetComponent<Text>() is { } line)
                rt.sizeDelta = new Vector2(Math.Clamp(line.text.Length * line.fontSize * 0.6f + 8f, 40f, DebugLineWidth), rt.sizeDelta.Y);
            var size = rt!.sizeDelta;
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(Margin, y);
            placed.Add(new Placed(name, new Rect(Margin, y, size.X, size.Y)));
            y += size.Y + Gap;
        }
        float ry = Margin;
        if (Shown(fps))
        {
            var size = fps!.sizeDelta;
            fps.anchorMin = fps.anchorMax = fps.pivot = new Vector2(1, 0);
            fps.anchoredPosition = new Vector2(-Margin, ry);
            placed.Add(new Placed("fps", new Rect(w - Margin - size.X, ry, size.X, size.Y)));
            ry += size.Y + Gap;
        }
        if (replayOverlay ?? ReplayOverlayShown)
        {
            // The window host draws the overlay in screen pixels.
            var size = WindowHost.PlaybackOverlaySize / s;
            var r = new Rect(w - Margin - size.X, ry, size.X, size.Y);
            WindowHost.PlaybackOverlayRect = ToScreen(r, s);
            placed.Add(new Placed("replay", r));
        }
        PlaceDrillTimer();
        PlaceNotices();
        for (int i = 0; i < placed.Count; i++) placed[i] = placed[i] with { rect = ToScreen(placed[i].rect, s) };
        return placed;
    }

    private static float LayoutWidth => Screen.width / Canvas.scaleFactor;

    private static Rect ToScreen(Rect r, float s) => new(r.x * s, r.y * s, r.width * s, r.height * s);

    // The running drill's timer: at the top centre under what is there, or right of the left column when that is
    // higher, as the notices.
    private void PlaceDrillTimer()
    {
        var timer = Korvane.Game.Feedback.Drills.DrillRunner.instance?.timerText;
        var rt = timer?.GetComponent<RectTransform>();
        if (rt == null || !Shown(rt)) return;
        // As wide as its words, so it fits beside the left column in a narrow window.
        rt.sizeDelta = new Vector2(Math.Clamp(timer!.text.Length * timer.fontSize * 0.6f + 20f, 120f, 420f), rt.sizeDelta.Y);
        var size = rt.sizeDelta;
        float w = LayoutWidth, leftEdge = LeftEdge(w);
        float x = (w - size.X) / 2, top = Below(x, size.X, size.Y);
        float gx = leftEdge + (w - Margin - leftEdge - size.X) / 2;
        if (gx >= leftEdge)
        {
            float gapTop = Below(gx, size.X, size.Y);
            if (gapTop < top) { x = gx; top = gapTop; }
        }
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, top);
        placed.Add(new Placed("drill", new Rect(x, top, size.X, size.Y)));
    }

    // Where the room right of the left column's panels starts.
    private float LeftEdge(float w)
    {
        float leftEdge = Margin;
        foreach (var p in placed) if (p.rect.x < w / 2 && p.rect.x < Margin + 1) leftEdge = Math.Max(leftEdge, p.rect.x + p.rect.width + Gap);
        return leftEdge;
    }

    // The notices' block keeps as high as it can: at the top centre, or in the middle of the room right of the left
    // column when the centre is taken (a narrow window with the panels open), each moved below what it would cover.
    private void PlaceNotices()
    {
        if (notices == null) return;
        var shown = Notices.Shown;
        if (shown.Count == 0) return;
        float w = LayoutWidth;
        float leftEdge = LeftEdge(w);
        // The top centre with the whole width, or the room right of the left column, where long notices break in two.
        var (cw, ch) = Block(shown, Math.Min(NoticeArea.MaxPlateWidth, w - 2 * Margin));
        float x = (w - cw) / 2, top = Below(x, cw, ch), width = cw, height = ch, room = NoticeArea.MaxPlateWidth;
        float gapRoom = w - Margin - leftEdge;
        if (gapRoom >= 160f)
        {
            var (gw, gh) = Block(shown, gapRoom);
            float gx = leftEdge + (gapRoom - gw) / 2;
            float gapTop = Below(gx, gw, gh);
            if (gw <= gapRoom && gapTop < top) { x = gx; top = gapTop; width = gw; height = gh; room = gapRoom; }
        }
        notices.top = top;
        notices.offsetX = x + width / 2 - w / 2;
        notices.maxWidth = room;
        placed.Add(new Placed("notices", new Rect(x, top, width, height)));
    }

    // The notices' block as plates within a width: its widest plate and its whole height.
    private static (float width, float height) Block(IReadOnlyList<string> shown, float room)
    {
        float width = 0, height = -NoticeArea.Spacing;
        foreach (var n in shown)
        {
            var size = NoticeArea.PlateSize(NoticeArea.Fit(n, room));
            width = Math.Max(width, size.X);
            height += size.Y + NoticeArea.Spacing;
        }
        return (width, height);
    }

    // The highest top at which a block at x covers no placed panel.
    private float Below(float x, float width, float height)
    {
        float top = Margin;
        for (bool moved = true; moved;)
        {
            moved = false;
            var block = new Rect(x, top, width, height);
            foreach (var p in placed)
                if (Overlaps(block, p.rect)) { top = p.rect.y + p.rect.height + Gap; moved = true; }
        }
        return top;
    }

    private static bool Overlaps(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    /// <inheritdoc />
    public override void LateUpdate() => Arrange();

    /// <summary>Adds the layout for the HUD's panels, on the notice area's canvas (always active).</summary>
    public static HudLayout Create(Text debugLine, Text fps, DebugPanel debug, PracticeStats stats, NoticeArea notices)
    {
        var l = notices.gameObject.AddComponent<HudLayout>();
        l.debugLine = debugLine.GetComponent<RectTransform>();
        l.fps = fps.GetComponent<RectTransform>();
        l.debugPanel = debug.panel?.GetComponent<RectTransform>();
        var practice = stats.panel;
        l.practicePanel = practice.Exists() && practice!.transform.childCount > 0 ? practice.transform.GetChild(0).gameObject.GetComponent<RectTransform>() : null;
        l.notices = notices;
        return l;
    }
}
