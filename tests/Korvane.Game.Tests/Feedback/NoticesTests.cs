/*
 * Exercises the notice list and the HUD area that shows it. One test drives Notices directly and
 * steps frames to check order, renewal and fading. The others use a menu or play rig, perform a
 * player's action and read the newest text from Notices.Shown, whose last element is the latest.
 * Notices are shared static state, so a test relies on a reset or on its rig for an empty start.
 */
using Korvane.Game.Feedback;
using Korvane.Game.Saves;
using Korvane.Game.Tests.Play;
using Korvane.Game.Tests.Saves;
using Korvane.Game.Tests.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Feedback;

/// <summary>The notice area: what it keeps, how long, where it draws, and the actions that post to it.</summary>
public class NoticesTests : TempFolder
{
    /// <summary>
    /// Turns seconds into whole frames of 1/60 s; rounding keeps 2.2 s at 132 frames even if the
    /// float product lands just below.
    /// </summary>
    private static void Seconds(float s) { for (int i = 0; i < (int)MathF.Round(s * 60); i++) FrameLoop.RunFrame(1f / 60f); }

    [Fact]
    public void Three_stack_newest_last_a_repeat_renews_and_each_fades_out_by_unscaled_time()
    {
        EngineReset.ResetAll();
        Time.timeScale = 0; // a paused game still clears its notices
        Notices.Post("one");
        Seconds(1);
        // The fourth notice exceeds the limit of three and pushes out "one", although that is only
        // a second old.
        Notices.Post("two"); Notices.Post("three"); Notices.Post("four");
        Assert.Equal(new[] { "two", "three", "four" }, Notices.Shown);
        // Posting the newest text again adds no second copy and leaves the order alone.
        Notices.Post("four");
        Assert.Equal(new[] { "two", "three", "four" }, Notices.Shown);
        Assert.Equal(1f, Notices.Opacity(0));
        // All three were posted or renewed in the same frame, so they age together: partly faded
        // at 2.2 s and gone by 2.6 s.
        Seconds(2.2f);
        Assert.InRange(Notices.Opacity(0), 0.2f, 0.8f); // fading in its last half second
        Seconds(0.4f);
        Assert.Empty(Notices.Shown);
        Notices.Post("five");
        // "five" is still fresh here, so the reset and not its age must be what empties the list.
        EngineReset.ResetAll();
        Assert.Empty(Notices.Shown);
    }

    [Fact]
    public void The_area_draws_the_shown_notices_top_centre_and_over_the_paused_menu()
    {
        var rig = new MenuRig(); // paused behind the menu
        Notices.Post("Build saved: 12 pieces");
        MenuRig.Frames();
        var area = rig.parts.hud.notices.transform;
        var plate = area.GetChild(0).gameObject.GetComponent<RectTransform>()!;
        Assert.True(plate.gameObject.activeInHierarchy);
        Assert.Equal("Build saved: 12 pieces", plate.gameObject.GetComponentInChildren<Text>()!.text);
        Assert.Equal(Screen.width / 2f, plate.rect.center.X, 1);
        Assert.InRange(plate.rect.y, 0, 20);
        // The area keeps a plate per slot; with one notice posted, the second plate stays
        // inactive.
        Assert.False(area.GetChild(1).gameObject.activeInHierarchy);
        Assert.True(rig.menu.pause.pauseMenu!.activeSelf);
        var shown = Snapshot.Build()["hud"]!["notices"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Equal(new[] { "Build saved: 12 pieces" }, shown);
    }

    [Fact]
    public void Saving_loading_and_a_failed_save_each_post_what_happened()
    {
        var r = new PlayRig();
        PlayRig.Click();
        // Without a folder the save cannot succeed, which gives the failure text without touching
        // the disk.
        SavedBuilds.Folder = null;
        PlayRig.Tap(BuildSaveKey.SaveKey);
        Assert.Equal("Save failed: there is no folder for saved builds", Notices.Shown[^1]);
        SavedBuilds.Folder = dir;
        PlayRig.Tap(BuildSaveKey.SaveKey);
        Assert.Equal("Build saved: 1 piece", Notices.Shown[^1]);
        var path = Directory.GetFiles(dir).Single();
        // Load reports through its return value: null means success, anything else a failure. Both
        // outcomes also post a notice.
        Assert.Null(SavedBuilds.Load(path, r.pb));
        Assert.Equal("Build loaded: 1 piece", Notices.Shown[^1]);
        Assert.NotNull(SavedBuilds.Load(Path.Combine(dir, "missing.json"), r.pb));
        Assert.StartsWith("Load failed: ", Notices.Shown[^1]);
    }

    [Fact]
    public void Resetting_the_bindings_posts_only_on_the_confirming_press()
    {
        var rig = new MenuRig();
        rig.menu.pages.ShowKeyBindings();
        MenuRig.Frames(2);
        // The first press merely changes the button's label, which is why the next click looks for
        // "Confirm Reset".
        MenuRig.Click("Reset to defaults");
        Assert.Empty(Notices.Shown);
        MenuRig.Click("Confirm Reset");
        Assert.Equal(new[] { "Keyboard bindings reset" }, Notices.Shown);
    }
}
