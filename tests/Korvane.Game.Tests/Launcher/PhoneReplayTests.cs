/*
 * Records a scripted touch session, replays the recording with no touch commands and compares the
 * final snapshots. The probe run supplies the finger positions, and the recording is found in the
 * test folder's replays directory after the session ends.
 */
using System.Text.Json.Nodes;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Launcher;

/// <summary>A phone session (fingers on the touch controls) replays alike: the touches are in the recorded devices.</summary>
public sealed class PhoneReplayTests : PhoneModeRun
{
    [Fact]
    public void A_touch_session_walks_and_builds_the_same_when_replayed()
    {
        var probe = Probe();
        string Tap(string name) => $"touch down 0 {Centre(probe, name)}\nframes 1\ntouch up 0\nframes 3\n";
        var rec = Run($"""
            frames 5
            touch down 1 {Centre(probe, "MovementStick")}
            frames 1
            touch move 1 {Centre(probe, "MovementStick", 20, -60)}
            frames 40
            touch up 1
            frames 10
            {Tap("TouchWall")}{Tap("TouchWall")}{Tap("TouchFloor")}{Tap("TouchFloor")}
            frames 5
            dump {"{dir}"}/rec.json
            """)["rec"];
        Assert.True(Pieces(rec) + Pieces(rec, "Floor") >= 2, rec["pieces"]!.ToJsonString());
        // The probe run goes through the same program and folder, so the newest recording is taken
        // as the one of the session above.
        var replay = Directory.GetFiles(Path.Combine(dir, "replays"), "*.kvr").OrderBy(File.GetLastWriteTimeUtc).Last();

        EngineReset.ResetAll();
        var script = Path.Combine(dir, "play.txt");
        var dump = Path.Combine(dir, "play.json");
        File.WriteAllText(script, $"frames 100000\ndump {dump}\n");
        // Main is called directly because Run would add the mobile platform option. Without it,
        // the touch section can only match if the replay brings the touch state back.
        Assert.True(0 == Korvane.Program.Main(new[] { "--headless", "--replay", replay, "--script", script, "--store", Store, "--no-analytics" }), err.ToString());
        var play = JsonNode.Parse(File.ReadAllText(dump))!;
        // The sections are compared as JSON text, so any difference in a number or in the order of
        // pieces fails.
        foreach (var section in new[] { "pieces", "player", "building", "touch" })
            Assert.Equal(rec[section]!.ToJsonString(), play[section]!.ToJsonString());
    }
}
