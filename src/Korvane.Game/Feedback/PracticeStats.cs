using System.Globalization;
using Korvane.Game.Feedback.Drills;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using Korvane.Game.Builder;

namespace Korvane.Game.Feedback;

/// <summary>Numbers to practise against: placing rate, pieces placed and broken, edit times, the session's length and
/// the box drill. F4 shows the panel; the drills (F6: the box) are run by <see cref="Drills.DrillRunner"/>. The key is
/// fixed and belongs to no action set.</summary>
public sealed class PracticeStats : Behaviour
{
    static PracticeStats()
    {
        ResetRegistry.Register(ResetCurrent);
        DefineKeys();
    }

    /// <summary>The stored key of the best box drill time, in seconds.</summary>
    public const string BestBoxTimeKey = "bestBoxTime";
    /// <summary>The window of the placing rate, in seconds.</summary>
    public const float RateWindow = 5f;
    /// <summary>The analytics event a finished session sends.</summary>
    public const string SessionEvent = "PracticeSession";

    /// <summary>The panel F4 shows and hides.</summary>
    public GameObject? panel;
    /// <summary>The panel's text.</summary>
    public Text? text;

    /// <summary>Pieces placed this session.</summary>
    public int placed;
    /// <summary>Pieces broken this session.</summary>
    public int broken;
    /// <summary>Edits confirmed this session.</summary>
    public int edits;
    /// <summary>Seconds from opening to confirming the last confirmed edit, or null before one.</summary>
    public float? lastEditSeconds;
    /// <summary>The mean of those times over the session, or null before one.</summary>
    public float? meanEditSeconds;
    /// <summary>The box drill's timer is running (kept by the drill runner).</summary>
    public bool drillRunning;
    /// <summary>Seconds of the running drill, or of the last finished one.</summary>
    public float drillSeconds;
    /// <summary>The best finished box drill, or null before one (also read from the store).</summary>
    public float? bestBoxTime;

    private readonly Queue<float> recentPlacements = new();
    private float editSum;
    private float? editOpenedAt;
    private float sessionStart;
    private float nextPanelRefresh;
    private bool sessionSent;

    private static PracticeStats? current;

    /// <summary>Seconds since the session started.</summary>
    public float SessionSeconds => Time.unscaledTime - sessionStart;

    /// <summary>Pieces placed per second over the last <see cref="RateWindow"/> seconds.</summary>
    public float PlacedPerSecond
    {
        get
        {
            Forget(Time.time);
            return recentPlacements.Count / RateWindow;
        }
    }

    /// <inheritdoc />
    public override void Awake()
    {
        current = this;
        sessionStart = Time.unscaledTime;
        bestBoxTime = DrillBest.Get("box");
        PracticeHistory.Trim();
        panel?.SetActive(false);
    }

    /// <inheritdoc />
    public override void OnEnable() => GameEvents.Raised += OnEvent;

    /// <inheritdoc />
    public override void OnDisable() => GameEvents.Raised -= OnEvent;

    private void OnEvent(GameEventInfo e)
    {
        switch (e.kind)
        {
            case GameEvent.PiecePlaced:
                placed++;
                recentPlacements.Enqueue(Time.time);
                break;
            case GameEvent.PieceBroken:
                broken++;
                break;
            case GameEvent.EditOpened:
                editOpenedAt = Time.time;
                break;
            case GameEvent.EditConfirmed when editOpenedAt is float opened:
                edits++;
                lastEditSeconds = Time.time - opened;
                editSum += lastEditSeconds.Value;
                meanEditSeconds = editSum / edits;
                editOpenedAt = null;
                break;
        }
    }

    private void Forget(float now)
    {
        while (recentPlacements.Count > 0 && recentPlacements.Peek() <= now - RateWindow) recentPlacements.Dequeue();
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (FixedKeys.WasPressed(PanelKey) && panel != null)
        {
            panel.SetActive(!panel.activeSelf);
            nextPanelRefresh = 0;
        }
        if (panel != null && panel.activeSelf && Time.unscaledTime >= nextPanelRefresh)
        {
            nextPanelRefresh = Time.unscaledTime + 0.1f;
            if (text != null) text.text = PanelText();
        }
    }

    /// <summary>The fixed key that shows and hides the panel (F4 unless rebound).</summary>
    public const string PanelKey = "practicePanel";
    /// <summary>The fixed key that starts the box drill (F6 unless rebound).</summary>
    public const string DrillKey = "boxDrill";

    /// <summary>Makes the panel's and the drill's fixed keys known with their defaults.</summary>
    public static void DefineKeys()
    {
        FixedKeys.Define(PanelKey, Key.F4);
        FixedKeys.Define(DrillKey, Key.F6);
    }

    /// <summary>Starts the box drill (again, if it runs).</summary>
    public void StartDrill() => DrillRunner.instance?.StartDrill("box");

    /// <summary>The panel's lines.</summary>
    public string PanelText()
    {
        var c = CultureInfo.InvariantCulture;
        string Secs(float? s) => s is float v ? v.ToString("0.00", c) + " s" : "-";
        var t = TimeSpan.FromSeconds(Math.Floor(SessionSeconds));
        return string.Join("\n",
            $"PRACTICE  ({KeyName(PanelKey)} hide, {KeyName(DrillKey)} box drill, Practice page: all drills)",
            $"Placed per second (last 5 s): {PlacedPerSecond.ToString("0.0", c)}",
            $"Placed: {placed}    Broken: {broken}",
            $"Edits: {edits}    last: {Secs(lastEditSeconds)}    mean: {Secs(meanEditSeconds)}",
            $"Session: {(int)t.TotalMinutes:00}:{t.Seconds:00}",
            $"Box drill: {DrillState(Secs)}    best: {Secs(bestBoxTime)}");
    }

    private string DrillState(Func<float?, string> secs) =>
        drillRunning ? "running " + secs(drillSeconds) : drillSeconds > 0 ? "done in " + secs(drillSeconds) : "press " + KeyName(DrillKey);

    private static string KeyName(string fixedKey) => KeyNames.Printed(FixedKeys.Get(fixedKey));

    /// <summary>Sends the current session's stats to the local analytics file, once; the host calls it when the game ends.</summary>
    public static void EndSession()
    {
        var s = current;
        if (!s.Exists() || s!.sessionSent) return;
        s.sessionSent = true;
        var c = CultureInfo.InvariantCulture;
        Analytics.CustomEvent(SessionEvent, new Dictionary<string, string>
        {
            ["sessionSeconds"] = s.SessionSeconds.ToString("0.00", c),
            ["placed"] = s.placed.ToString(c),
            ["broken"] = s.broken.ToString(c),
            ["edits"] = s.edits.ToString(c),
            ["meanEditSeconds"] = s.meanEditSeconds?.ToString("0.00", c) ?? "",
            ["bestBoxTime"] = s.bestBoxTime?.ToString("0.00", c) ?? "",
        });
        float minutes = s.SessionSeconds / 60f;
        PracticeHistory.Append(new PracticeHistory.Entry(DateTime.UtcNow, s.SessionSeconds, s.placed, minutes > 0 ? s.placed / minutes : 0, s.edits, null, null));
    }

    /// <summary>Forgets the session, for a new scene.</summary>
    public static void ResetCurrent() => current = null;
}
