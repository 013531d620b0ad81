using System.Globalization;
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Character;
using Korvane.Game.Pieces;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Replay;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;

namespace Korvane.Game.Feedback.Drills;

/// <summary>Runs one drill at a time: clears the build, puts the player at the start, counts 3-2-1, times the run
/// until the drill's rule holds, keeps the best time and the best run's ghost, and shows the ghost of the best run
/// while a new one goes. F6 starts the box drill.</summary>
public sealed class DrillRunner : Behaviour
{
    static DrillRunner() => ResetRegistry.Register(() => instance = null);

    /// <summary>The runner of the scene.</summary>
    public static DrillRunner? instance;

    /// <summary>Seconds of the countdown.</summary>
    public const float CountdownSeconds = 3f;
    /// <summary>The stored key of the ghost switch (1 shown, 0 hidden).</summary>
    public const string GhostKey = "drillGhost";

    /// <summary>The drills' origin: the cell centre at ground level their starts are measured from.</summary>
    public Vector3 origin;
    /// <summary>Puts the player somewhere (velocity cleared) facing a yaw; set by the scene.</summary>
    public Action<Vector3, float?>? teleport;
    /// <summary>Sets the camera's pitch and yaw; set by the scene.</summary>
    public Action<float, float>? look;
    /// <summary>Makes the ghost's outline of a piece (type, position, euler); set by the scene.</summary>
    public Func<BuildingType, Vector3, Vector3, GameObject>? makeOutline;
    /// <summary>The ghost's figure (hidden while no ghost plays); set by the scene.</summary>
    public GameObject? ghostFigure;
    /// <summary>The big countdown text in the middle of the screen.</summary>
    public Text? countdownText;
    /// <summary>The timer under the top edge.</summary>
    public Text? timerText;
    /// <summary>The practice stats, which show the box drill in their panel.</summary>
    public PracticeStats? stats;
    /// <summary>Folder of the best runs (replays/best beside the settings); null keeps them in memory only.</summary>
    public string? bestFolder;

    /// <summary>The drill chosen, or null before one.</summary>
    public DrillRow? current;
    /// <summary>The running drill's rule.</summary>
    public Drill? rule;
    /// <summary>How long the timer stays on the screen after a drill ends, in seconds.</summary>
    public const float ResultShown = 5f;

    /// <summary>Seconds of countdown left (0 once it ran out).</summary>
    public float countdown;
    /// <summary>The timer runs.</summary>
    public bool running;
    /// <summary>Seconds of the run, or of the last finished one.</summary>
    public float seconds;
    /// <summary>Frames of the run since "GO".</summary>
    public int frame;
    /// <summary>The last finished time of each drill this session.</summary>
    public readonly Dictionary<string, float> lastTimes = new();
    /// <summary>The ghost of the best run is shown in new runs.</summary>
    public bool ghostEnabled = true;
    /// <summary>The ghost playing now, or null.</summary>
    public GhostTrack? ghost;

    private readonly DrillContext context = new();
    private readonly Dictionary<string, GhostTrack> bestRuns = new();
    private readonly List<GameObject> outlines = new();
    private GhostTrack? recording;
    private ReplayRecorder? recorder;
    private int placedAtGo, editsAtGo;
    private bool subscribed;
    private float finishedAt = float.NegativeInfinity;

    /// <summary>The drill counting down or running.</summary>
    public bool Active => current != null && (running || countdown > 0);

    /// <inheritdoc />
    public override void Awake()
    {
        instance ??= this;
        if (SettingsStore.Get(GhostKey) is int g) ghostEnabled = g != 0;
    }

    /// <inheritdoc />
    public override void OnEnable()
    {
        if (subscribed) return;
        GameEvents.Raised += OnEvent;
        subscribed = true;
    }

    /// <inheritdoc />
    public override void OnDisable()
    {
        GameEvents.Raised -= OnEvent;
        subscribed = false;
    }

    /// <inheritdoc />
    public override void OnDestroy()
    {
        StopRecording(false);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void OnEvent(GameEventInfo e)
    {
        if (!running) return;
        context.events.Add(e);
        if (e.kind == GameEvent.PiecePlaced && e.position is Vector3 at && recording != null)
        {
            var b = PlacedPieces().FirstOrDefault(p => Vector3.DistanceSquared(p.transform.position, at) < 1e-4f);
            if (b != null) recording.pieces.Add(new GhostTrack.Piece(frame, b.buildingType, b.transform.position, b.transform.eulerAngles));
        }
    }

    /// <summary>Turns the ghost on or off (stored).</summary>
    public void SetGhostEnabled(bool on)
    {
        ghostEnabled = on;
        SettingsStore.SetInt(GhostKey, on ? 1 : 0);
        if (!on) HideGhost();
    }

    /// <summary>Every placed piece of the scene.</summary>
    public static List<Building> PlacedPieces()
    {
        var list = new List<Building>();
        foreach (var b in FindObjectsOfType<Building>())
            if (b.Exists() && b.gameObject.activeInHierarchy && b.gameObject.layer != Layer.Building) list.Add(b);
        return list;
    }

    /// <summary>Starts a drill by name: the build is cleared, the player put at its start, and the countdown begins.
    /// False for an unknown name.</summary>
    public bool StartDrill(string name)
    {
        var row = DrillTable.Find(name);
        if (row == null) return false;
        StopRecording(false);
        current = row;
        running = false;
        seconds = 0;
        frame = 0;
        countdown = CountdownSeconds;
        PutAtStart();
        HideGhost();
        ghost = ghostEnabled ? BestRun(row.Name) : null;
        SyncStats();
        Debug.Log($"Drill {row.Name} starts.");
        return true;
    }

    // The build cleared, the drill's own pieces put down, the player at the start facing the drill.
    private void PutAtStart()
    {
        var pb = PlayerBuilding.instance;
        if (pb.Exists() && pb!.state == PlayerBuilding.PlayerState.EDITING)
        {
            pb.UpdatePlayerState(PlayerBuilding.PlayerState.NONE, true);
            pb.SelectBuilding(pb.currentBuildingType);
        }
        foreach (var b in PlacedPieces()) Destroy(b.gameObject);
        rule = current!.make();
        FillContext(pb);
        context.pieces.Clear();
        rule.Setup(context);
        var start = origin + rule.Start;
        teleport?.Invoke(start, rule.StartYaw);
        look?.Invoke(0f, rule.StartYaw);
        context.feet = context.previousFeet = start;
    }

    private void FillContext(PlayerBuilding? pb)
    {
        context.origin = origin;
        if (pb.Exists())
        {
            context.sizeX = pb!.sizeX;
            context.sizeY = pb.sizeY;
        }
        context.place = (type, at, yaw) => Place(pb, type, at, yaw);
    }

    private static Building? Place(PlayerBuilding? pb, BuildingType type, Vector3 at, float yaw)
    {
        if (!pb.Exists() || !pb!.templateFromType.TryGetValue(type, out var template) || template == null) return null;
        var go = Instantiate(template, at, Euler.ToQuaternion(0, yaw, 0));
        go.SetActive(true);
        var b = go.GetComponent<Building>()!;
        // The drill's own pieces are not the player's: no sound, no count in the stats.
        using (GameEvents.Quiet()) b.PlaceBuilding();
        return b;
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (FixedKeys.WasPressed(PracticeStats.DrillKey)) StartDrill("box");
        var pb = PlayerBuilding.instance;
        bool paused = pb.Exists() && pb!.isPaused;
        if (current != null && countdown > 0 && !paused)
        {
            countdown -= Time.deltaTime;
            // The ghost waits at the start with the player.
            if (countdown > 0) ShowGhost(0);
            else Go();
        }
        else if (running && !paused && pb.Exists())
        {
            seconds += Time.deltaTime;
            context.previousFeet = context.feet;
            context.feet = pb!.transform.position;
            context.grounded = pb.GetComponent<ThirdPersonController>()?.isGrounded ?? false;
            context.pieces = PlacedPieces();
            rule!.Observe(context);
            context.events.Clear();
            if (rule.IsDone(context)) Finish();
        }
        ShowTexts();
        SyncStats();
    }

    // The countdown ran out: anything built meanwhile goes, the player starts again from the start, the clock runs.
    private void Go()
    {
        countdown = 0;
        PutAtStart();
        running = true;
        seconds = 0;
        frame = 0;
        context.events.Clear();
        placedAtGo = stats?.placed ?? 0;
        editsAtGo = stats?.edits ?? 0;
        recording = new GhostTrack { drill = current!.Name };
        StartRecording();
        Debug.Log($"Drill {current.Name}: go.");
    }

    /// <inheritdoc />
    public override void LateUpdate()
    {
        var pb = PlayerBuilding.instance;
        if (!running || !pb.Exists() || pb!.isPaused) return;
        var t = pb.transform;
        float yaw = t.eulerAngles.Y;
        recording?.poses.Add((t.position, yaw));
        if (recorder != null)
        {
            recorder.External(GhostTrack.PoseKey, GhostTrack.PoseText(t.position, yaw));
            foreach (var p in recording!.pieces.Where(p => p.frame == frame)) recorder.External(GhostTrack.PieceKey, GhostTrack.PieceText(p));
            recorder.Capture(Time.deltaTime, RawInput.Current);
        }
        ShowGhost(frame);
        frame++;
    }

    private void ShowGhost(int f)
    {
        if (ghost == null || !ghostEnabled || !ghostFigure.Exists()) return;
        if (f >= ghost.poses.Count)
        {
            // The best run ended here: its figure stays where it finished.
            f = ghost.poses.Count - 1;
            if (f < 0) return;
        }
        var (p, yaw) = ghost.poses[f];
        if (!ghostFigure!.activeSelf) ghostFigure.SetActive(true);
        ghostFigure.transform.position = p;
        ghostFigure.transform.rotation = Euler.ToQuaternion(0, yaw, 0);
        while (running && outlines.Count < ghost.pieces.Count && ghost.pieces[outlines.Count].frame <= f && makeOutline != null)
        {
            var piece = ghost.pieces[outlines.Count];
            outlines.Add(makeOutline(piece.type, piece.position, piece.euler));
        }
    }

    /// <summary>The ghost's position now, or null while none is shown.</summary>
    public Vector3? GhostPosition => ghostFigure.Exists() && ghostFigure!.activeSelf ? ghostFigure.transform.position : null;

    private void HideGhost()
    {
        if (ghostFigure.Exists()) ghostFigure!.SetActive(false);
        foreach (var o in outlines) if (o.Exists()) Destroy(o);
        outlines.Clear();
    }

    private void Finish()
    {
        running = false;
        finishedAt = Time.unscaledTime;
        var name = current!.Name;
        var c = CultureInfo.InvariantCulture;
        if (name == "box") Debug.Log(FormattableString.Invariant($"Box drill done in {seconds:0.00} s."));
        var best = DrillBest.Get(name);
        bool isBest = best is not float b || seconds < b;
        lastTimes[name] = seconds;
        var medal = current.MedalFor(seconds);
        string medalText = medal == Medal.None ? "" : $", {MedalName(medal)}";
        if (isBest)
        {
            DrillBest.Set(name, seconds);
            bestRuns[name] = recording!;
        }
        StopRecording(isBest);
        string bestText = isBest ? (best == null ? "first best" : "new best!") : "best " + best!.Value.ToString("0.00", c) + " s";
        Notices.Post($"{current.Sample.Title}: {seconds.ToString("0.00", c)} s{medalText} ({bestText})");
        var pb = PlayerBuilding.instance;
        int placed = (stats?.placed ?? placedAtGo) - placedAtGo;
        PracticeHistory.Append(new PracticeHistory.Entry(DateTime.UtcNow, seconds, placed, seconds > 0 ? placed / (seconds / 60f) : 0,
            (stats?.edits ?? editsAtGo) - editsAtGo, name, seconds));
        recording = null;
        SyncStats();
    }

    /// <summary>The name a medal shows.</summary>
    public static string MedalName(Medal m) => m switch { Medal.Author => "author medal", Medal.None => "no medal", _ => m.ToString().ToLowerInvariant() };

    /// <summary>The best run's ghost of a drill: this session's, else the one kept on disk; null when there is none.</summary>
    public GhostTrack? BestRun(string drill)
    {
        if (bestRuns.TryGetValue(drill, out var t)) return t;
        if (bestFolder == null) return null;
        var path = Path.Combine(bestFolder, drill + ".kvr");
        if (!File.Exists(path)) return null;
        var loaded = GhostTrack.Load(path, drill);
        if (loaded != null) bestRuns[drill] = loaded;
        return loaded;
    }

    private string? RunPath => bestFolder == null ? null : Path.Combine(bestFolder, $"run-{current!.Name}.kvr");

    private void StartRecording()
    {
        // A replay writes no files of the player's; a store in memory keeps its best runs in memory too.
        if (RunPath is not string path || ReplaySession.IsPlaying) return;
        var header = new ReplayHeader { seed = RandomSource.Seed };
        header.attachments[GhostTrack.DrillKey] = current!.Name;
        recorder = ReplayRecorder.Start(path, header);
    }

    private void StopRecording(bool keep)
    {
        var r = recorder;
        recorder = null;
        if (r == null) return;
        r.Finish();
        try
        {
            if (keep && current != null) File.Move(r.Path, Path.Combine(bestFolder!, current.Name + ".kvr"), true);
            else File.Delete(r.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The drill run {r.Path} could not be kept: {e.Message}");
        }
    }

    private void ShowTexts()
    {
        var c = CultureInfo.InvariantCulture;
        if (countdownText != null)
        {
            string text = countdown > 0 ? Math.Ceiling(countdown).ToString(c) : running && seconds < 0.75f ? "GO!" : "";
            if (countdownText.text != text) countdownText.text = text;
            if (countdownText.gameObject.activeSelf != (text.Length > 0)) countdownText.gameObject.SetActive(text.Length > 0);
        }
        if (timerText != null)
        {
            bool show = current != null && (Active || Time.unscaledTime - finishedAt < ResultShown);
            string text = show ? $"{current!.Sample.Title}  {seconds.ToString("0.00", c)} s" : "";
            if (timerText.text != text) timerText.text = text;
            if (timerText.gameObject.activeSelf != show) timerText.gameObject.SetActive(show);
        }
    }

    // The stats panel and its snapshot still show the box drill as they always did.
    private void SyncStats()
    {
        if (stats == null) return;
        stats.bestBoxTime = DrillBest.Get("box");
        if (current?.Name != "box") return;
        stats.drillRunning = running;
        stats.drillSeconds = seconds;
    }
}
