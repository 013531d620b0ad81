/*
 * Checks the box drill's timer and best time in two ways. The first test runs the script through
 * ScriptRunner and HeadlessHost in a temporary folder and reads the JSON it dumps; the second
 * drives a PlayRig frame by frame and puts the pieces down itself. Both seed the stored best time
 * first, one slower and one faster than the run, so together they show when it is replaced and
 * when it is kept.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Game.Feedback;
using Korvane.Game.Pieces;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;

namespace Korvane.Game.Tests.Play;

/// <summary>The box drill played from the repository's script: F6, a floor, four walls, a roof, and the timer stops.</summary>
public class PlayBoxDrillTests
{
    private static string RepoFile(string relative)
    {
        // Climbs from the test binaries' folder until a folder holds the solution file; above the
        // root Parent is null, which ends the loop and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    [Fact]
    public void The_scripted_box_drill_stops_the_timer_once_the_player_is_closed_in_and_keeps_the_best_time()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-drill");
        try
        {
            string dump = Path.Combine(dir.FullName, "drill.json");
            // The dump command must be spelled exactly like this in the script, or nothing is
            // replaced and the read of the dump below finds no file.
            var text = File.ReadAllText(RepoFile("docs/scripts/box-drill.txt")).Replace("dump box-drill.json", $"dump {dump}");
            EngineReset.ResetAll(Path.Combine(dir.FullName, "settings.json"));
            SceneGraph.RethrowHookExceptions = true;
            // Slower than the 3 seconds allowed below, so the run has to replace it; stored after
            // the reset and before the scene loads.
            SettingsStore.SetFloat(PracticeStats.BestBoxTimeKey, 9.5f);
            var script = ScriptRunner.Parse(text);
            script.Hooks = SceneLoader.Load(play: true);
            HeadlessHost.Run(script, null);

            var stats = JsonNode.Parse(File.ReadAllText(dump))!["stats"]!;
            var drill = stats["drill"]!;
            Assert.False((bool)drill["running"]!);
            float seconds = (float)drill["seconds"]!;
            // Six pieces placed by hand take more than a second; the timer stopped, so it is well under the script's length.
            Assert.InRange(seconds, 1f, 3f);
            Assert.Equal(seconds, (float)drill["best"]!);
            Assert.Equal(6, (int)stats["placed"]!);
            Assert.True((bool)stats["panel"]!);
            Assert.Equal(seconds, SettingsStore.GetFloat(PracticeStats.BestBoxTimeKey), 3);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_slower_drill_keeps_the_stored_best_and_F6_starts_the_timer_again()
    {
        var r = new PlayRig();
        var stats = EngineObject.FindObjectOfType<PracticeStats>()!;
        SettingsStore.SetFloat(PracticeStats.BestBoxTimeKey, 0.5f);
        // The rig's scene already exists, so its live copy of the best time is set along with the
        // stored one.
        stats.bestBoxTime = 0.5f;
        // The drill counts down three seconds before its timer runs.
        int countdown = (int)(Korvane.Game.Feedback.Drills.DrillRunner.CountdownSeconds * 60) + 2;
        PlayRig.Tap(Key.F6);
        PlayRig.Frames(countdown);
        Assert.True(stats.drillRunning);
        PlayRig.Frames(30);
        Assert.True(stats.drillSeconds > 0.5f);
        PlayRig.Tap(Key.F6);
        // The second F6 comes while the timer is running and must take it back to about zero.
        Assert.True(stats.drillSeconds < 0.05f);
        PlayRig.Frames(countdown);
        // Close the box around the player (put at the drill's start) by hand.
        var w = r.parts.building;
        var o = GameScene.SpawnPoint;
        // Expected to count as closed although the lid is a second floor piece and all four walls
        // keep the identity rotation.
        foreach (var (type, at) in new[]
        {
            (BuildingType.Floor, o + new Vector3(0, 0, 0)),
            (BuildingType.Wall, o + new Vector3(0, 1.75f, 2.5f)),
            (BuildingType.Wall, o + new Vector3(0, 1.75f, -2.5f)),
            (BuildingType.Wall, o + new Vector3(2.5f, 1.75f, 0)),
            (BuildingType.Wall, o + new Vector3(-2.5f, 1.75f, 0)),
            (BuildingType.Floor, o + new Vector3(0, 3.5f, 0)),
        })
        {
            // Six waits of 6 frames make 36, about 0.6 seconds at 60 a second, which keeps this
            // run slower than the stored 0.5.
            PlayRig.Frames(6);
            var go = EngineObject.Instantiate(w.templateFromType[type]!, at, Quaternion.Identity);
            go.SetActive(true);
            go.GetComponent<Building>()!.PlaceBuilding();
        }
        PlayRig.Frames(2);
        Assert.False(stats.drillRunning, r.Describe());
        Assert.True(stats.drillSeconds > 0.5f);
        Assert.Equal(0.5f, stats.bestBoxTime);
        Assert.Equal(0.5f, SettingsStore.GetFloat(PracticeStats.BestBoxTimeKey));
    }
}
