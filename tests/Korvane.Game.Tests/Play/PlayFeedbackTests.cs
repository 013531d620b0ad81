/*
 * Drives the game through simulated input and checks what its feedback makes of it: the sound
 * names chosen, the counts, rates and edit times in PracticeStats, and the session event in
 * analytics. Each test first builds a PlayRig, which resets the engine, and only then looks up the
 * components of that scene. Time runs in frames of 1/60 s, so the frame counts fix the expected
 * numbers.
 */
using Korvane.Game.Feedback;
using Korvane.Platform.Audio;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using static Korvane.Game.Tests.Play.PlayRig;
using Korvane.Game.Builder;

namespace Korvane.Game.Tests.Play;

/// <summary>A played session heard and counted: what each action sounds like and what the practice panel shows.</summary>
public class PlayFeedbackTests
{
    [Fact]
    public void A_session_of_building_breaking_trapping_jumping_and_running_is_heard_and_counted()
    {
        var r = new PlayRig(Korvane.Game.Scene.GameScene.SpawnPoint);
        var heard = new List<string>();
        var sound = EngineObject.FindObjectOfType<GameSound>()!;
        var stats = EngineObject.FindObjectOfType<PracticeStats>()!;
        GameEvents.Raised += e => heard.Add(SoundEffects.For(e)!);

        Click();                               // a wall in front
        Tap(Key.F);                            // the pickaxe
        Click();
        Click();                               // two hits break it
        Tap(Key.F);                            // back to building
        Click();                               // the wall again
        Tap(Key.Y);                            // traps
        Click();                               // one on the wall
        Tap(Key.Space);
        Frames(90);                            // up and down again
        Walk(Key.W, 60);                       // a second of running... into the wall and its trap
        Frames(30);

        // Only the first seven sounds have a fixed order; footsteps and the trap come during the
        // walk and may fall anywhere after them.
        Assert.Equal(new[] { "placeWall", "pickaxeHit", "pieceBreak", "placeWall", "trapFitted", "jump", "land" }, heard.Take(7));
        Assert.Contains("footstep", heard);
        Assert.Contains("trapTriggered", heard);
        Assert.Equal(heard[^1], sound.lastPlayed);
        // Without an audio device nothing is played, yet lastPlayed still records the choice.
        Assert.Equal(AudioDevice.None, AudioDevice.State);
        Assert.Equal(0, AudioDevice.Played);

        // Two walls; fitting the trap does not add to this count.
        Assert.Equal(2, stats.placed);
        Assert.Equal(1, stats.broken);
        // The steps above run 198 frames, which is 3.3 s.
        Assert.True(stats.SessionSeconds > 3f, r.Describe());
    }

    [Fact]
    public void The_placing_rate_counts_the_last_five_seconds_and_the_session_goes_to_analytics_once()
    {
        var r = new PlayRig(Korvane.Game.Scene.GameScene.SpawnPoint);
        var stats = EngineObject.FindObjectOfType<PracticeStats>()!;
        // Four walls around the player, one a second of game time.
        foreach (var yaw in new[] { 0f, 90f, 180f, 270f })
        {
            r.Look(0, yaw, settle: 12);
            Click();
            // The look takes 12 frames and the click 2, so 46 more complete the second.
            Frames(60 - 14);
        }
        Assert.Equal(4, stats.placed);
        // Four walls over a five second window give 4 / 5 = 0.8; the oldest is about 3.8 s old
        // here.
        Assert.Equal(0.8f, stats.PlacedPerSecond, 3);
        Frames(60 * 2);
        // The first is now older than five seconds.
        Assert.Equal(0.6f, stats.PlacedPerSecond, 3);
        Frames(60 * 3);
        // The newest wall is now about 5.8 s old, so the window is empty.
        Assert.Equal(0f, stats.PlacedPerSecond);

        PracticeStats.EndSession();
        PracticeStats.EndSession();
        var sent = Analytics.Recent.Where(e => e.name == PracticeStats.SessionEvent).ToList();
        Assert.Single(sent);
        Assert.Equal("4", sent[0].values["placed"]);
        Assert.Equal("0", sent[0].values["broken"]);
        // The loop and the two waits come to 4 + 2 + 3 = 9 s.
        Assert.True(float.Parse(sent[0].values["sessionSeconds"], System.Globalization.CultureInfo.InvariantCulture) > 9f);
    }

    [Fact]
    public void Edit_times_run_from_opening_to_confirming_and_an_edit_never_opened_is_not_counted()
    {
        var r = new PlayRig();
        var stats = EngineObject.FindObjectOfType<PracticeStats>()!;
        // No edit is open yet, so this confirm must leave count and mean alone.
        GameEvents.Raise(GameEvent.EditConfirmed);
        GameEvents.Raise(GameEvent.EditOpened);
        Frames(90);
        GameEvents.Raise(GameEvent.EditConfirmed);
        GameEvents.Raise(GameEvent.EditOpened);
        Frames(30);
        GameEvents.Raise(GameEvent.EditConfirmed);
        Assert.Equal(2, stats.edits);
        // The last edit ran 30 frames, 0.5 s; with the 90 frame one the mean is (1.5 + 0.5) / 2 =
        // 1 s.
        Assert.Equal(0.5f, stats.lastEditSeconds!.Value, 3);
        Assert.Equal(1f, stats.meanEditSeconds!.Value, 3);
        Assert.Contains("Edits: 2    last: 0.50 s    mean: 1.00 s", stats.PanelText());
    }
}
