using Korvane.Game.Feedback;
using Korvane.Game.Saves;
using Korvane.Game.Tests.Saves;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Play;

/// <summary>A saved build loaded into a new game is not play: no sound, nothing counted.</summary>
public class PlayLoadedBuildFeedbackTests : TempFolder
{
    [Fact]
    public void Loading_a_build_makes_no_sound_and_counts_nothing_and_play_after_it_counts_again()
    {
        _ = new PlayRig();
        SavedBuilds.Folder = dir;
        Click();                                   // a wall in front
        Tap(Key.Y); Click();                       // a trap on it
        Tap(Key.F); Click();                       // one hit
        Tap(Key.F5);
        var file = SavedBuilds.List()[0].path;

        var r = new PlayRig();
        SavedBuilds.Folder = dir;
        var sound = EngineObject.FindObjectOfType<GameSound>()!;
        var stats = EngineObject.FindObjectOfType<PracticeStats>()!;
        Assert.Null(SavedBuilds.Load(file, r.pb));
        Frames(2);
        Assert.Single(Placed());
        Assert.Equal(("", 0), (sound.lastPlayed, sound.chosen));
        Assert.Equal((0, 0), (stats.placed, stats.broken));

        Tap(Key.F); Click();                       // the loaded wall had 50 health: this breaks it
        Assert.Equal("pieceBreak", sound.lastPlayed);
        Assert.Equal(1, stats.broken);
    }
}
