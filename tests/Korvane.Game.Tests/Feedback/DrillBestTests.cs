using Korvane.Game.Feedback.Drills;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Storage;

namespace Korvane.Game.Tests.Feedback;

/// <summary>Best drill times in the store: only a positive finite float counts; the box drill's old key still works.</summary>
public class DrillBestTests
{
    private static int Warnings(string key) => Debug.Lines.Count(l => l.level == LogLevel.Warning && l.text.Contains($"\"{key}\""));

    public static TheoryData<object> NotABestTime => new() { -1f, 0f, -0f, 5, "fast", "4.2" };

    [Theory]
    [MemberData(nameof(NotABestTime))]
    public void A_stored_best_that_is_not_a_positive_finite_float_is_ignored_with_one_warning(object stored)
    {
        foreach (var key in new[] { DrillBest.OldBoxKey, DrillBest.Key("retake") })
        {
            EngineReset.ResetAll();
            switch (stored)
            {
                case float f: SettingsStore.SetFloat(key, f); break;
                case int i: SettingsStore.SetInt(key, i); break;
                default: SettingsStore.SetString(key, (string)stored); break;
            }
            string drill = key == DrillBest.OldBoxKey ? "box" : "retake";
            Assert.Null(DrillBest.Get(drill));
            Assert.Null(DrillBest.Get(drill));
            Assert.Equal(1, Warnings(key));
            // A new time is kept, and beats nothing that was never a time.
            DrillBest.Set(drill, 7.25f);
            Assert.Equal(7.25f, DrillBest.Get(drill));
        }
    }

    [Fact]
    public void A_box_best_under_the_old_key_is_read_and_moved_to_the_new_one_which_then_wins()
    {
        EngineReset.ResetAll();
        SettingsStore.SetFloat(DrillBest.OldBoxKey, 4.5f);
        Assert.Equal(4.5f, DrillBest.Get("box"));
        Assert.Equal(4.5f, SettingsStore.Get(DrillBest.Key("box")));
        DrillBest.Set("box", 3f);
        Assert.Equal(3f, SettingsStore.Get(DrillBest.OldBoxKey));
        // A bad value under the new key falls back to the old one, which is not moved over the bad one.
        SettingsStore.SetString(DrillBest.Key("box"), "oops");
        Assert.Equal(3f, DrillBest.Get("box"));
        Assert.Equal("oops", SettingsStore.Get(DrillBest.Key("box")));
        Assert.Equal(0, Warnings(DrillBest.OldBoxKey));
        Assert.Equal(1, Warnings(DrillBest.Key("box")));
    }

    [Fact]
    public void The_stats_panel_reads_a_stored_box_best_through_the_same_check()
    {
        EngineReset.ResetAll();
        SettingsStore.SetInt(DrillBest.OldBoxKey, 5);
        Korvane.Game.Scene.GameScene.Build();
        var stats = Korvane.Platform.Scene.EngineObject.FindObjectOfType<Korvane.Game.Feedback.PracticeStats>()!;
        Assert.Null(stats.bestBoxTime);
        Assert.Contains("best: -", stats.PanelText());
        Assert.Equal(1, Warnings(DrillBest.OldBoxKey));
    }
}
