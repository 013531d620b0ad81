/*
 * Checks that what happens to pieces, traps and presses raises the right game events and that
 * GameSound picks the matching effect for them. The tests drive a BuildWorld, collect events
 * through Listen and read the choice from lastPlayed, so they need no audio device. Listeners,
 * volume and stored settings are static and outlive a single object, which is why the reset and
 * volume tests call EngineReset.ResetAll themselves.
 */
using System.Numerics;
using Korvane.Game.Feedback;
using Korvane.Game.Pieces;
using Korvane.Game.Tests.Builder;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Game.Builder;

namespace Korvane.Game.Tests.Feedback;

public class GameSoundTests
{
    /// <summary>
    /// Searches the scene on each call, so a scene holding a GameSound must have been built first.
    /// </summary>
    private static GameSound Sound() => EngineObject.FindObjectOfType<GameSound>()!;

    /// <summary>
    /// The returned list keeps filling as events are raised, so call this after the setup whose
    /// events should not be counted.
    /// </summary>
    private static List<GameEventInfo> Listen()
    {
        var heard = new List<GameEventInfo>();
        GameEvents.Raised += heard.Add;
        return heard;
    }

    [Fact]
    public void A_press_on_a_red_preview_is_refused_once_and_a_valid_press_places_with_the_type_sound()
    {
        var w = new BuildWorld();
        w.Tap(Key.X);
        // Too far for the floor plane: the slot one storey up is unsupported, so the preview is red.
        w.Aim(new Vector3(0, 4, -3), new Vector3(0, 0, 8));
        w.Frame(4);
        Assert.True(w.PreviewShown && w.pb.isRed);
        var heard = Listen();
        BuildWorld.Mouse(true);
        // Holding the button for several frames shows that a refusal is raised once per press, not
        // once per frame.
        w.Frame(6);
        BuildWorld.Mouse(false);
        w.Frame();
        Assert.Equal(new[] { GameEvent.PlaceRefused }, heard.Select(e => e.kind));
        Assert.Equal(BuildingType.Floor, heard[0].pieceType);
        Assert.Equal("refused", Sound().lastPlayed);

        // This wall holds up the slot the player is still aiming at, so the same aim now gives a
        // valid preview.
        w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        w.Frame();
        Assert.False(w.pb.isRed);
        BuildWorld.Mouse(true);
        w.Frame();
        BuildWorld.Mouse(false);
        w.Frame();
        Assert.Equal(GameEvent.PiecePlaced, heard[^1].kind);
        Assert.Equal("placeFloor", Sound().lastPlayed);
        // Single also proves that the refused press placed no floor.
        var floor = w.Placed().Single(b => b.buildingType == BuildingType.Floor);
        BuildWorld.Near(floor.transform.position, heard[^1].position!.Value);
    }

    [Fact]
    public void A_trap_is_heard_once_when_it_springs_and_again_only_after_it_went_idle()
    {
        var w = new BuildWorld();
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        var heard = Listen();
        wall.PlaceWallTrap(w.pb.wallTrapTemplate!);
        Assert.Equal(GameEvent.TrapFitted, heard.Single().kind);
        var trigger = wall.GetComponentInChildren<TrapTriggerScript>()!;
        var body = w.player.GetComponent<CapsuleCollider>()!;
        // Of the three entries the second comes with no exit before it and stays silent; the exit
        // lets the third one count, which makes two.
        trigger.OnTriggerEnter(body);
        trigger.OnTriggerEnter(body);
        trigger.OnTriggerExit(body);
        trigger.OnTriggerEnter(body);
        Assert.Equal(2, heard.Count(e => e.kind == GameEvent.TrapTriggered));
        Assert.Equal("trapTriggered", Sound().lastPlayed);
    }

    [Fact]
    public void Without_a_device_effects_are_chosen_but_nothing_is_played()
    {
        var w = new BuildWorld();
        var wall = w.PlaceAt(BuildingType.Wall, new Vector3(0, 1.75f, 2.5f));
        // The first hit only damages the wall and the second breaks it, so each chooses its own
        // effect.
        wall.TakeHit(50);
        wall.TakeHit(50);
        Assert.Equal(AudioDevice.None, AudioDevice.State);
        Assert.Equal("pieceBreak", Sound().lastPlayed);
        Assert.Equal(3, Sound().chosen); // placed, hit, broken
        Assert.Equal(0, AudioDevice.Played);
        var section = Snapshot.Build()["sound"]!;
        Assert.Equal("none", (string)section["device"]!);
        Assert.Equal("pieceBreak", (string)section["lastPlayed"]!);
    }

    [Fact]
    public void A_reset_forgets_the_listeners_the_volume_and_the_session()
    {
        new BuildWorld();
        // Taken before the reset so that the event raised afterwards can show whether this old
        // component still listens.
        var old = Sound();
        GameSound.SetVolume(0.2f);
        EngineReset.ResetAll();
        Assert.Equal(GameSound.DefaultVolume, GameSound.Volume);
        GameEvents.Raise(GameEvent.Jump);
        Assert.Equal("", old.lastPlayed);
        PracticeStats.EndSession();
        Assert.Empty(Korvane.Platform.Core.Analytics.Recent);
    }

    [Theory]
    [InlineData(null, 0.7f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_sound_volume_is_read_from_the_store_kept_in_range_and_stored(float? stored, float expected)
    {
        EngineReset.ResetAll();
        // The null row leaves the key unset, which tests the default volume.
        if (stored is float s) SettingsStore.SetFloat(GameSound.VolumeKey, s);
        GameSound.LoadVolume();
        Assert.Equal(expected, GameSound.Volume);
        Assert.Equal(expected, AudioDevice.MasterVolume);
        // The raw value goes in again, so 3 must be stored as 1 and -1 as 0. The fallback of -5
        // lies outside the range, so a key that was never written fails the check.
        GameSound.SetVolume(stored ?? 0.5f);
        Assert.Equal(GameSound.Volume, SettingsStore.GetFloat(GameSound.VolumeKey, -5f));
    }
}
