using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Game.Saves;
using Korvane.Game.Scene;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Replay;
using Korvane.Platform.Ui;

namespace Korvane;

/// <summary>Assembles the game's frame in one place: builds the scene, gives the script what it may call, records the
/// session or plays a replay, and runs the chosen host. The engine's own steps are in <see cref="FrameLoop.RunFrame"/>;
/// the window host adds its drawing.</summary>
internal static class GameHost
{
    /// <summary>The replay this session is being recorded into, or null; a crash report names it.</summary>
    public static string? RecordingPath { get; private set; }

    /// <summary>Called right after the scene is built (tests add behaviours here).</summary>
    public static Action? SceneLoaded { get; set; }

    /// <summary>Runs the game under the host the command line chose; returns the exit code. Saved builds and replays
    /// live in "builds" and "replays" inside <paramref name="settingsFolder"/>.</summary>
    public static int Run(CommandLine o, ScriptRunner? script, string settingsFolder)
    {
        SavedBuilds.Folder = Path.Combine(settingsFolder, "builds");
        RecordingPath = null;
        if (o.Replay != null) return Play(o, script);

        // A bad build file stops the start before anything else happens.
        SavedBuild? build = null;
        string? buildText = null;
        if (o.LoadBuild != null)
        {
            try
            {
                buildText = ReadAll(o.LoadBuild);
                build = BuildFile.Parse(buildText, o.LoadBuild);
            }
            catch (BuildFileException e) { return Refuse(e.Message); }
        }
        var header = SessionReplay.Header(buildText, o.LoadBuild, o.Play);
        ReplayRecorder? recorder = null;
        ScriptHooks Load()
        {
            StartupTimes.Mark("scene start");
            var loaded = SceneLoader.Load(o.Play);
            StartupTimes.Mark("scene built");
            SceneLoaded?.Invoke();
            if (recorder != null) RecordHooks(loaded, recorder);
            return loaded;
        }
        // A window takes a while to open: the scene is built meanwhile, unless a build is loaded into it, whose
        // problems must stop the start before a window shows.
        bool whileOpening = !o.Headless && build == null;
        ScriptHooks? hooks = whileOpening ? null : Load();
        SavedBuilds.RemoveStaleTemps();
        Clipboard.ReadThrough = ReadClipboard;
        if (build != null)
        {
            try { BuildLoader.Replace(build, PlayerBuilding.instance!, o.LoadBuild!); }
            catch (BuildFileException e) { return Refuse(e.Message); }
        }

        string folder = Path.Combine(settingsFolder, "replays");
        SessionReplay.RecoverLeftovers(folder);
        var now = DateTime.Now;
        recorder = ReplayRecorder.Start(n => SessionReplay.PathFor(folder, now, n), header);
        RecordingPath = recorder?.Path;
        if (recorder != null)
        {
            ReplaySession.Recorder = recorder;
            Debug.Log($"Recording this session to {recorder.Path}");
            if (hooks != null) RecordHooks(hooks, recorder);
        }
        try
        {
            return RunHost(o, o.Frames, script, hooks, recorder == null ? null : recorder.Capture, null, load: whileOpening ? Load : null);
        }
        finally
        {
            if (recorder != null)
            {
                recorder.Finish();
                ReplaySession.Recorder = null;
                SessionReplay.Prune(folder);
            }
        }
    }

    private static int Play(CommandLine o, ScriptRunner? script)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(o.Replay!);
            script?.CheckReplayOnly();
        }
        catch (ReplayFormatException e) { return Refuse(e.Message); }
        catch (ScriptException e) { return Refuse(e.Message); }
        var player = StartPlayback(file, out var hooks, out var problem);
        if (player == null) return Refuse(problem!);
        Debug.Log($"Playing the replay {file.Path}: {file.FrameCount} frames, {file.Duration:0.0} s.");
        int? frames = o.Frames is { } n ? Math.Min(n, file.FrameCount) : file.FrameCount;
        try
        {
            return RunHost(o, frames, script, hooks, null, player, () =>
            {
                // Stepping back builds the scene again and plays from the start.
                EngineReset.ResetAll();
                return StartPlayback(file, out _, out _);
            });
        }
        finally { ReplaySession.Player = null; }
    }

    // The recorded header, the scene, the recorded starting build and the replayed outside calls; null with the
    // problem when the recorded build does not fit this game.
    private static ReplayPlayer? StartPlayback(ReplayFile file, out ScriptHooks hooks, out string? problem)
    {
        problem = null;
        SessionReplay.Apply(file.Header);
        Analytics.Enabled = false; // a replay is not a new session of the player's
        hooks = SceneLoader.Load(SessionReplay.StartsRunning(file.Header));
        SceneLoaded?.Invoke();
        // Playback shows what the recorded player did: a link they clicked is not opened, the clipboard is theirs.
        Application.DryRunUrls = true;
        Clipboard.ReadThrough = ReadClipboard;
        var att = file.Header.attachments;
        if (att.TryGetValue(SessionReplay.BuildKey, out var text))
        {
            string name = $"{file.Path} (the build it started with, {att.GetValueOrDefault(SessionReplay.BuildNameKey)})";
            try { BuildLoader.Replace(BuildFile.Parse(text, name), PlayerBuilding.instance!, name); }
            catch (BuildFileException e) { problem = e.Message; return null; }
        }
        var player = new ReplayPlayer(file);
        var h = hooks;
        player.OnEvent = e =>
        {
            var v = e.values;
            if (e.kind == ReplayEventKind.Teleport && v.Length >= 3) h.Teleport?.Invoke(new(v[0], v[1], v[2]), v.Length > 3 ? v[3] : null);
            else if (e.kind == ReplayEventKind.Look && v.Length == 2) h.Look?.Invoke(v[0], v[1]);
        };
        ReplaySession.Player = player;
        Snapshot.SetSection("replay", () => new System.Text.Json.Nodes.JsonObject
        {
            ["playing"] = !player.Ended && !player.Paused,
            ["frame"] = player.Frame,
            ["frames"] = player.Frames,
            ["speed"] = player.Speed,
        });
        return player;
    }

    // The script's teleport and look change the run outside the devices, so the recording keeps them.
    private static void RecordHooks(ScriptHooks hooks, ReplayRecorder recorder)
    {
        var teleport = hooks.Teleport;
        var look = hooks.Look;
        if (teleport != null)
            hooks.Teleport = (p, yaw) =>
            {
                recorder.Event(ReplayEventKind.Teleport, yaw is float y ? new[] { p.X, p.Y, p.Z, y } : new[] { p.X, p.Y, p.Z });
                teleport(p, yaw);
            };
        if (look != null)
            hooks.Look = (pitch, yaw) =>
            {
                recorder.Event(ReplayEventKind.Look, pitch, yaw);
                look(pitch, yaw);
            };
    }

    // The hooks are given, or (load) made while the window opens.
    private static int RunHost(CommandLine o, int? frames, ScriptRunner? script, ScriptHooks? hooks, Func<float, float>? record,
        ReplayPlayer? player, Func<ReplayPlayer?>? rewind = null, Func<ScriptHooks>? load = null)
    {
        if (o.Headless)
        {
            Application.DryRunUrls = true;
            // Nothing draws headless, so a `screenshot` is skipped with a warning.
            hooks ??= load!();
            if (script != null) script.Hooks = hooks;
            var parts = new FrameParts { Input = player != null ? player.Feed : record };
            HeadlessHost.Run(script, frames, parts);
            return 0;
        }
        void Attach(ScriptHooks h)
        {
            hooks = h;
            h.Screenshot = WindowHost.RequestScreenshot;
            if (script != null) script.Hooks = h;
        }
        if (hooks != null) Attach(hooks);
        WindowHost.PlaybackNotice = Notices.Post;
        StartupTimes.Mark("host start");
        int code = WindowHost.Run(new WindowHostOptions
        {
            iconFile = Path.Combine(AppContext.BaseDirectory, "assets", "icon", "korvane.png"),
            maxFrames = player == null ? frames : null,
            beforeFrame = script == null ? null : script.BeforeFrame,
            afterFrame = script == null ? null : script.AfterFrame,
            reportFocus = script == null,
            frameInput = record,
            playback = player,
            // At the end a script's remaining commands run and the window closes; without one it stays open.
            playbackEnded = script == null ? null : () => false,
            playbackRewind = rewind,
            whileOpening = load == null ? null : () => Attach(load()),
        });
        // The window is gone: a screenshot left for after the last frame is skipped with a warning.
        if (hooks != null) hooks.Screenshot = null;
        WindowHost.PlaybackNotice = null;
        script?.Finish();
        return code;
    }

    // A regular file within the build size limit, as the menu reads one.
    private static string ReadAll(string path) => BoundedFile.Utf8(BuildFile.ReadBytes(path));

    private static string ReadClipboard(Func<string> read) => ReplaySession.ReadExternal("clipboard", read) ?? "";

    private static int Refuse(string message)
    {
        Debug.LogError(message);
        return 2;
    }
}
