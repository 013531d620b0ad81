/*
 * Checks the sound side of feedback in three steps: which effect name belongs to a game event,
 * what the generated clip for that name is like, and how a sound is mixed for a listener.
 * SoundEffects.For maps events to names, SoundBank.Clip turns names into samples, and SoundMix.At
 * computes volume, pan and the behind flag from positions. These are plain calls, so no world or
 * frame is needed.
 */
using System.Numerics;
using Korvane.Game.Feedback;
using Korvane.Game.Pieces;
using Korvane.Game.Builder;

namespace Korvane.Game.Tests.Feedback;

public class SoundEffectsTests
{
    /// <summary>
    /// The piece type chooses among the placing sounds. A type outside the four known ones gives
    /// null, no sound, instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(GameEvent.PiecePlaced, BuildingType.Wall, "placeWall")]
    [InlineData(GameEvent.PiecePlaced, BuildingType.Floor, "placeFloor")]
    [InlineData(GameEvent.PiecePlaced, BuildingType.Ramp, "placeRamp")]
    [InlineData(GameEvent.PiecePlaced, BuildingType.Roof, "placeRoof")]
    [InlineData(GameEvent.PiecePlaced, (BuildingType)7, null)]
    [InlineData(GameEvent.PlaceRefused, BuildingType.Ramp, "refused")]
    [InlineData(GameEvent.PickaxeHit, BuildingType.Wall, "pickaxeHit")]
    [InlineData(GameEvent.PieceBroken, BuildingType.Floor, "pieceBreak")]
    [InlineData(GameEvent.TrapFitted, BuildingType.Wall, "trapFitted")]
    [InlineData(GameEvent.TrapTriggered, null, "trapTriggered")]
    [InlineData(GameEvent.EditOpened, BuildingType.Wall, "editOpen")]
    [InlineData(GameEvent.TileSwitched, BuildingType.Wall, "tileSwitch")]
    [InlineData(GameEvent.EditConfirmed, BuildingType.Roof, "editConfirm")]
    [InlineData(GameEvent.EditReset, BuildingType.Ramp, "editReset")]
    [InlineData(GameEvent.Jump, null, "jump")]
    [InlineData(GameEvent.Land, null, "land")]
    [InlineData(GameEvent.Footstep, null, "footstep")]
    [InlineData(GameEvent.MenuClick, null, "menuClick")]
    public void Each_event_has_its_effect(GameEvent kind, BuildingType? type, string? effect)
    {
        Assert.Equal(effect, SoundEffects.For(new GameEventInfo(kind, Vector3.Zero, type)));
    }

    [Fact]
    public void Every_effect_is_made_short_distinct_and_below_full_scale()
    {
        var seen = new HashSet<string>();
        foreach (var name in SoundEffects.All)
        {
            var clip = SoundBank.Clip(name);
            // Asking twice must return the same object, so a clip is made once and then reused.
            Assert.Same(clip, SoundBank.Clip(name));
            Assert.InRange(clip.Seconds, 0.02f, 0.5f);
            Assert.InRange(clip.Peak, 0.2f, 0.9f);
            // Ends in silence, so stopping never clicks.
            Assert.True(MathF.Abs(clip.samples[^1]) < 0.01f, name);
            // No two effects share their samples (a copy-paste recipe would).
            Assert.True(seen.Add(string.Join(",", clip.samples.Take(400).Select(s => MathF.Round(s, 3)))), name);
        }
        Assert.Throws<ArgumentException>(() => SoundBank.Clip("nothing"));
    }

    [Fact]
    public void Every_event_names_an_effect_of_the_bank()
    {
        // Walks the enum itself, so an event added without an effect fails here. The wall is
        // passed because a placed piece needs a known type to get a name.
        foreach (var kind in Enum.GetValues<GameEvent>())
        {
            var name = SoundEffects.For(new GameEventInfo(kind, null, BuildingType.Wall));
            Assert.Contains(name, SoundEffects.All);
        }
    }

    // Listener at the origin looking along +z, +x on its right.
    [Theory]
    [InlineData(0, 0, 5, 0f, false)]     // ahead: centred
    [InlineData(-5, 0, 0, -0.8f, false)] // left
    [InlineData(5, 0, 0, 0.8f, false)]   // right
    [InlineData(0, 0, -5, 0f, true)]     // behind: muffled
    [InlineData(3, 0, -3, 0.566f, true)] // behind on the right
    public void A_sound_is_panned_to_its_side_and_muffled_from_behind(float x, float y, float z, float pan, bool behind)
    {
        // Arguments are the listener's position, forward and right, then the source. Pan is 0.8
        // times the sideways share of the direction: for (3, 0, -3) that is 3 / 4.243 = 0.707,
        // giving 0.566.
        var m = SoundMix.At(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, new Vector3(x, y, z));
        Assert.Equal(pan, m.pan, 2);
        Assert.Equal(behind, m.behind);
    }

    [Fact]
    public void Loudness_is_full_near_the_listener_and_falls_with_distance_and_behind()
    {
        float At(Vector3 p) => SoundMix.At(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, p).volume;
        Assert.Equal(1f, At(new Vector3(0, 0, 2)));
        // Volume stays at 1 up to NearDistance and has dropped to one half after a further
        // HalfDistance.
        Assert.Equal(0.5f, At(new Vector3(0, 0, SoundMix.NearDistance + SoundMix.HalfDistance)), 4);
        Assert.True(At(new Vector3(0, 0, 40)) < At(new Vector3(0, 0, 20)));
        // Both points are 2 away, so the difference comes from being behind alone.
        Assert.True(At(new Vector3(0, 0, -2)) < At(new Vector3(0, 0, 2)));
        // A source exactly at the listener has no direction to normalise; it must give the centred
        // mix, not NaN.
        Assert.Equal(SoundMix.Centre, SoundMix.At(Vector3.One, Vector3.UnitZ, Vector3.UnitX, Vector3.One));
    }
}
