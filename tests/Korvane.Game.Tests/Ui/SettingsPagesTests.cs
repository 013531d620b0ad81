/*
 * Exercises the tabbed settings page in a menu rig: its layout at several window sizes and scales,
 * the switching of tabs, the entries and their effect on the settings, the binding of fixed keys,
 * and controller navigation. The rig is created first, because the static helpers look widgets up
 * by label without being given a rig. Frames follows changes made directly in code, so that layout
 * and dependent values are up to date before they are checked. Most values are checked in more
 * than one place, such as the widget, GameSettings and the store.
 */
using System.Text.Json.Nodes;
using Korvane.Game.Scene;
using Korvane.Game.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Ui;

/// <summary>The settings page's tabs: shown one at a time, laid out without overlap at every interface scale from the
/// smallest window up, driven by clicks as a player would, and named in the snapshot.</summary>
public class SettingsPagesTests
{
    [Theory]
    [InlineData(800, 600, 0.75f)]
    [InlineData(800, 600, 1f)]
    [InlineData(800, 600, 2f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 2f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(3840, 2160, 2f)]
    public void Every_tab_fits_the_window_without_overlaps(int w, int h, float scale)
    {
        var r = new MenuRig();
        Screen.SetResolution(w, h, false);
        // The result is asserted because a refused scale would leave the layout being measured at
        // another scale than the row names.
        Assert.True(GameSettings.TrySetNumber(GameSettings.UiScale, scale));
        Frames();
        MenuLayoutTests.AssertFits("main", w, h);
        r.menu.pages.ShowSettings();
        Frames();
        foreach (var tab in SettingsPagesBuilder.Tabs)
        {
            r.menu.tabs.Show(tab);
            Frames();
            MenuLayoutTests.AssertFits($"{tab} at {scale * 100} %", w, h);
        }
        // The key bindings are a page of their own and not one of the tabs, so the loop above does
        // not cover them.
        r.menu.pages.ShowKeyBindings(); Frames();
        MenuLayoutTests.AssertFits($"key bindings at {scale * 100} %", w, h);
    }

    [Fact]
    public void Clicking_through_the_tabs_shows_one_at_a_time_and_the_snapshot_names_it()
    {
        var r = new MenuRig();
        Click("Settings");
        // Builds a new snapshot on each call and reads it back from its JSON text. The result is
        // null when no settings page is named, which is what leaving by Back must give.
        string? Page() => JsonNode.Parse(Snapshot.Build().ToJsonString())!["menu"]!["settingsPage"]?.GetValue<string>();
        Assert.Equal("General", Page());
        // General is already open, so the loop starts at the second tab and ends by returning to
        // General, which checks that the first tab can be reached again.
        foreach (var tab in SettingsPagesBuilder.Tabs.Skip(1).Append("General"))
        {
            Click(tab);
            Assert.Equal(tab, Page());
            Assert.Equal(tab, r.menu.tabs.current);
            Assert.All(r.menu.tabs.pages, p => Assert.Equal(p.name == tab, p.page.activeSelf));
        }
        Click("Back");
        Assert.Null(Page());
    }

    [Fact]
    public void The_pages_change_and_show_the_settings_as_a_player_clicks_and_types()
    {
        var r = new MenuRig();
        Click("Settings");
        Click("Game");
        Click("Camera side");
        Assert.Equal("left", GameSettings.Text(GameSettings.CameraSide));
        Assert.Equal("Left shoulder", Widget("Camera side").GetComponentInChildren<Text>()!.text);
        var fov = (InputField)Widget("Field of view");
        Assert.Equal("70", fov.text);
        Type(fov, "100");
        Assert.Equal(100f, GameSettings.Number(GameSettings.FieldOfView));
        // An accepted entry reaches the live camera as well as the setting.
        Assert.Equal(100f, r.parts.camera.GetComponent<Korvane.Platform.Rendering.Camera>()!.fieldOfView);
        // Refused: out of bounds, the value and the store stay; the field says why and goes back when it loses the focus.
        Type(fov, "140");
        Assert.Equal(100f, GameSettings.Number(GameSettings.FieldOfView));
        Assert.Equal(100f, SettingsStore.GetFloat(GameSettings.FieldOfView));
        Assert.Equal("Must be 60 to 110", fov.refusal);
        Assert.True(fov.refusedOutline!.activeSelf);
        Assert.Equal("140", fov.text);
        Type(fov, "wide");
        Assert.Equal("Not a number", fov.refusal);
        // Selecting the field and then nothing produces the focus loss that drops the refusal and
        // brings back 100, the last accepted value.
        EventSystem.current!.SetSelected(fov);
        EventSystem.current.SetSelected(null);
        Assert.Null(fov.refusal);
        Assert.Equal("100", fov.text);
        Assert.False(fov.refusedOutline.activeSelf);
        Click("Accessibility");
        var scale = (InputField)Widget("Interface scale %");
        Type(scale, "150");
        // The field takes a percentage but the setting is a factor: 150 is kept as 1.5, and the
        // bounds in the refusal are given in percent.
        Assert.Equal(1.5f, GameSettings.Number(GameSettings.UiScale));
        Type(scale, "250");
        Assert.Equal("Must be 75 to 200", scale.refusal);
        Click("Video");
        Click("Performance preset");
        // The preset changes several settings at once, so the widgets are read to show that they
        // follow it.
        Assert.False(((Toggle)Widget("Outlines")).isOn);
        Assert.False(((Toggle)Widget("Ground grid")).isOn);
        Assert.Equal("Off", Widget("Anti-aliasing").GetComponentInChildren<Text>()!.text);
        var limit = (InputField)Widget("Frame-rate limit (video)");
        Type(limit, "144");
        Assert.Equal(144, Korvane.Game.Builder.PlayerBuilding.FpsLimit);
        Assert.Equal(144, SettingsStore.GetInt("fpsLimit"));
        // The General tab's field went through its own rule with the same entry.
        Assert.Equal("144", r.menu.settings.fpsLimitInputField!.text);
        // An entry of 5 made here ends as a limit of 30, while the General field shows the 5 as
        // typed.
        Type(limit, "5");
        Assert.Equal(30, Korvane.Game.Builder.PlayerBuilding.FpsLimit);
        Assert.Equal("5", r.menu.settings.fpsLimitInputField!.text);
    }

    [Fact]
    public void A_fixed_key_is_bound_by_pressing_it_and_a_taken_one_is_refused_with_its_reason()
    {
        var r = new MenuRig();
        Click("Settings");
        Click("Controls");
        Click("Debug view");
        Assert.True(Korvane.Game.Ui.FixedKeyRow.AnyListening);
        Tap(Key.F4);
        // The refused key leaves the earlier binding, F3, in place; the row has to be clicked
        // again before F8 is tried.
        Assert.Equal(Key.F3, FixedKeys.Get(FixedKeys.DebugView));
        var status = r.menu.tabs.pages.First(p => p.name == "Controls").page.transform.Find("Status")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("F4: Already used by Practice panel", status.text);
        Click("Debug view");
        Tap(Key.F8);
        Assert.Equal(Key.F8, FixedKeys.Get(FixedKeys.DebugView));
        Assert.Equal("F8", Widget("Debug view").GetComponentInChildren<Text>()!.text);
        // Escape cancels listening and stays on the page.
        Click("Replay pause");
        Tap(Key.Escape);
        Assert.False(Korvane.Game.Ui.FixedKeyRow.AnyListening);
        Assert.Equal(Key.Space, FixedKeys.Get(FixedKeys.ReplayPause));
        // Escape is used up by the listening row: the binding stays Space, and neither the page
        // nor the tab is left.
        Assert.Equal("Settings", r.menu.pages.CurrentName);
        Assert.Equal("Controls", r.menu.tabs.current);
    }

    [Fact]
    public void A_controller_walks_from_a_tab_into_its_rows_and_reaches_every_one_of_them()
    {
        var r = new MenuRig();
        r.menu.pages.ShowSettings();
        Frames();
        var es = EventSystem.current!;
        foreach (var tab in SettingsPagesBuilder.Tabs.Skip(1))
        {
            r.menu.tabs.Show(tab);
            Frames();
            es.SetSelected(Widget(tab));
            var page = r.menu.tabs.pages.First(p => p.name == tab).page;
            // The rows to reach are collected up front from the shown page, and only usable ones
            // count, since navigation is not expected to land on others.
            var rows = page.GetComponentsInChildren<Selectable>().Where(s => s.IsUsable).ToHashSet();
            var seen = new HashSet<Selectable>();
            // Down through the column, then up again from the bottom: a two-column page is walked along both.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < 40; i++)
                {
                    es.Navigate(new System.Numerics.Vector2(0, pass == 0 ? 1 : -1));
                    // The selection can also be on a tab button or elsewhere outside the page;
                    // such stops are not counted.
                    if (es.selected != null && rows.Contains(es.selected)) seen.Add(es.selected);
                    // One step sideways, after 21 steps down, moves to a second column if there is
                    // one. The row it lands on is not recorded at once, only when a later step
                    // selects it again, such as on the way up.
                    if (pass == 0 && i == 20) es.Navigate(new System.Numerics.Vector2(1, 0));
                }
            // Only members of rows are ever added to seen, so the sets are equal exactly when no
            // row was missed; the message names those that were.
            Assert.True(seen.SetEquals(rows), $"{tab}: not reached: {string.Join(", ", rows.Except(seen).Select(s => s.Label))}");
        }
    }

    /// <summary>
    /// Sets the text directly between BeginEdit and EndEdit instead of sending key input, so it
    /// tests how an entry is taken, not how it is typed. The frames afterwards let the rest of the
    /// menu follow the change.
    /// </summary>
    private static void Type(InputField f, string text)
    {
        f.BeginEdit();
        f.text = text;
        f.EndEdit();
        Frames();
    }
}
