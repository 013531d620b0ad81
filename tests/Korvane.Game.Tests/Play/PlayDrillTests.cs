/*
 * Runs the box drill in a scene built by GameScene.Build and checks its clock, its records and its
 * ghost. Start must come first in a test, since it fills parts and runner; GoFrame then takes the
 * drill to its first running frame, and BoxRun adds a short walk and closes the box. Settings and
 * replays live in one temporary folder per test, so a second Start gives a new scene that still
 * finds what the earlier one saved.
 */
using System.Numerics;
using Korvane.Game.Feedback;
using Korvane.Game.Feedback.Drills;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;

namespace Korvane.Game.Tests.Play;

/// <summary>Drills run in the whole scene: countdown, start, finish, best time, and the ghost of the best run.</summary>
public class PlayDrillTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("korvane-drills");
    private GameScene.Parts parts = null!;
    private DrillRunner runner = null!;

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// Replaces parts and runner, so references taken from an earlier scene must not be used after
    /// a second call. The folder is left as it is.
    /// </summary>
    private void Start()
    {
        EngineReset.ResetAll(Path.Combine(dir.FullName, "settings.json"));
        SceneGraph.RethrowHookExceptions = true;
        parts = GameScene.Build(GameScene.SpawnPoint);
        runner = DrillRunner.instance!;
        PlayRig.Frames(5);
    }

    /// <summary>
    /// Rounded up, with one frame to spare: a countdown of 3 seconds gives 181 frames.
    /// </summary>
    private static int CountdownFrames => (int)MathF.Ceiling(DrillRunner.CountdownSeconds * 60) + 1;

    // The box around the start cell, put down as if built.
    private void CloseBox()
    {
        var o = GameScene.SpawnPoint;
        foreach (var (type, at, yaw) in new[]
        {
            (BuildingType.Floor, o, 0f),
            (BuildingType.Wall, o + new Vector3(0, 1.75f, 2.5f), 0f), (BuildingType.Wall, o + new Vector3(0, 1.75f, -2.5f), 0f),
            (BuildingType.Wall, o + new Vector3(2.5f, 1.75f, 0), 90f), (BuildingType.Wall, o + new Vector3(-2.5f, 1.75f, 0), 90f),
            (BuildingType.Roof, o + new Vector3(0, 3.5f, 0), 0f),
        })
        {
            var go = EngineObject.Instantiate(parts.building.templateFromType[type]!, at, Euler.ToQuaternion(0, yaw, 0));
            go.SetActive(true);
            go.GetComponent<Building>()!.PlaceBuilding();
            // Frames between pieces let the clock advance, and those after the last let the runner
            // notice the closed box before the caller checks it.
            PlayRig.Frames(3);
        }
    }

    // One box run: walks about in the cell, then closes it; returns the player's feet after every frame of the run.
    private List<Vector3> BoxRun(int walkFrames, Action<int>? eachFrame = null)
    {
        var feet = new List<Vector3>();
        GoFrame();
        // The position at GO goes in first, so an index in the list is also the frame number of
        // the run.
        feet.Add(parts.player.transform.position);
        void Step(int n)
        {
            for (int i = 0; i < n && runner.running; i++)
            {
                // Receives the index the next position will take, 1 on the first step.
                eachFrame?.Invoke(feet.Count);
                PlayRig.Frames(1);
                feet.Add(parts.player.transform.position);
            }
        }
        PlayRig.Hold(Key.D, true);
        // Half the frames go one way and half back, which keeps the player near the start: 60
        // gives 30 with D and 30 with A, and 61 positions with the one at GO.
        Step(walkFrames / 2);
        PlayRig.Hold(Key.D, false);
        PlayRig.Hold(Key.A, true);
        Step(walkFrames / 2);
        PlayRig.Hold(Key.A, false);
        int before = feet.Count;
        CloseBox();
        Assert.False(runner.running);
        // CloseBox ran frames outside Step; the ghost test only compares the walking part.
        return feet.GetRange(0, before);
    }

    // F6, then frame by frame until the clock starts: the frame of "GO" is the run's frame 0.
    private void GoFrame()
    {
        PlayRig.Tap(Key.F6);
        Assert.True(runner.countdown > 0);
        Assert.False(runner.running);
        // Single steps stop on the very frame the clock starts, which a fixed wait would overrun.
        // The limit makes a drill that never starts fail the check below instead of looping
        // forever.
        for (int i = 0; i < CountdownFrames && !runner.running; i++) PlayRig.Frames(1);
        Assert.True(runner.running);
    }

    [Fact]
    public void F6_clears_the_build_counts_down_and_the_box_drill_finishes_with_a_notice_a_best_time_and_a_history_line()
    {
        Start();
        var stray = EngineObject.Instantiate(parts.building.wallTemplate!, new Vector3(150, 1.75f, 152.5f), Quaternion.Identity);
        stray.SetActive(true);
        stray.GetComponent<Building>()!.PlaceBuilding();
        // An old best that this run is sure to beat, so the checks on the stored times and the
        // notice depend on the new time being written.
        SettingsStore.SetFloat(DrillBest.OldBoxKey, 50f);
        PlayRig.Tap(Key.F6);
        Assert.False(stray.Exists());
        Assert.Equal(GameScene.SpawnPoint.X, parts.player.transform.position.X, 3);
        Assert.Equal(GameScene.SpawnPoint.Z, parts.player.transform.position.Z, 3);
        // One second into the countdown the clock must not have moved at all.
        PlayRig.Frames(60);
        Assert.False(runner.running);
        Assert.Equal(0f, runner.seconds);
        PlayRig.Frames(CountdownFrames);
        Assert.True(runner.running);
        PlayRig.Frames(30);
        CloseBox();
        Assert.False(runner.running);
        float t = runner.seconds;
        // With a countdown of 3 seconds, the 60 + 181 frames waited pass the start by about 60.
        // Another 30 and the 15 between the six pieces make about 105 frames, or 1.75 seconds.
        Assert.InRange(t, 0.5f, 2f);
        Assert.Equal(t, DrillBest.Get("box"));
        Assert.Equal(t, SettingsStore.GetFloat(DrillBest.OldBoxKey));
        Assert.Contains(Notices.Shown, n => n.StartsWith("Box: ") && n.Contains("new best"));
        var lines = PracticeHistory.Read(Path.Combine(dir.FullName, PracticeHistory.FileName));
        var line = Assert.Single(lines);
        Assert.Equal("box", line.drill);
        Assert.Equal(t, line.seconds);
        // Only the box's own six pieces count; the stray wall placed before F6 is left out.
        Assert.Equal(6, line.placed);
        Assert.True(File.Exists(Path.Combine(dir.FullName, "replays", "best", "box.kvr")));
    }

    [Fact]
    public void The_second_run_shows_the_ghost_of_the_first_along_its_path_frame_for_frame()
    {
        Start();
        var first = BoxRun(60);
        Assert.True(first.Count >= 50);
        // Compared with the middle of the run, where the D half ends, because the A half brings
        // the player back towards the start.
        Assert.True(Vector3.Distance(first[0], first[first.Count / 2]) > 0.5f, "the run should move");
        var kept = GhostTrack.Load(Path.Combine(dir.FullName, "replays", "best", "box.kvr"), "box")!;
        // Pose i in the saved track must equal the position after frame i exactly, with no
        // tolerance.
        for (int i = 0; i < first.Count; i++) Assert.Equal(first[i], kept.poses[i].position);

        // A fresh scene reads the best run from its file; the ghost stands where the player stood after the same frame.
        Start();
        var ghostAt = new List<Vector3>();
        GoFrame();
        ghostAt.Add(runner.GhostPosition!.Value);
        // Starts at 1 because the ghost's place at frame 0 was taken right after GO.
        for (int i = 1; i < first.Count; i++)
        {
            PlayRig.Frames(1);
            ghostAt.Add(runner.GhostPosition!.Value);
        }
        Assert.Equal(first, ghostAt);
        Assert.Equal("box", runner.ghost!.drill);
    }

    [Fact]
    public void The_ghost_can_be_turned_off_and_stays_off()
    {
        Start();
        // Saves a best run first; without one there would be no ghost to hide and the null check
        // would prove nothing.
        BoxRun(20);
        runner.SetGhostEnabled(false);
        PlayRig.Tap(Key.F6);
        // Five frames past the countdown, so the run is under way when the ghost is looked for.
        PlayRig.Frames(CountdownFrames + 5);
        Assert.Null(runner.GhostPosition);
        // The new scene has a new runner, so the setting can only have come from what was stored.
        Start();
        Assert.False(runner.ghostEnabled);
    }
}
