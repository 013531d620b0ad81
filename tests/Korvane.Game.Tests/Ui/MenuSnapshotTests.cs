/*
 * Reads the `menu` section of the snapshot at successive points in one MenuRig's life: on the main
 * page, after a link is clicked, on the key bindings page and after the game resumes.
 */
using System.Text.Json.Nodes;
using Korvane.Game.Scene;
using Korvane.Game.Ui;
using Korvane.Platform.Hosting;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Ui;

/// <summary>The `menu` snapshot section as scripts read it: rows shown, cursor, full screen, locks and the last address opened.</summary>
public class MenuSnapshotTests
{
    /// <summary>
    /// Builds a new snapshot on each call, so a node kept in a variable does not follow later
    /// changes and has to be fetched again after each step.
    /// </summary>
    private static JsonNode Menu() => Snapshot.Build()["menu"]!;

    [Fact]
    public void The_menu_section_gives_the_rows_shown_the_cursor_the_locks_and_the_last_address()
    {
        var r = new MenuRig();
        var m = Menu();
        Assert.Empty(m["rows"]!.AsArray()); // the main page shows no rows
        Assert.Equal("free", (string)m["cursor"]!);
        Assert.False((bool)m["fullScreen"]!);
        Assert.True((bool)m["locks"]!["camera"]!);
        Assert.True((bool)m["locks"]!["movement"]!);
        // The indexer gives null both for a missing key and for a JSON null, so this accepts
        // either.
        Assert.Null(m["lastOpened"]);

        Click("Feedback");
        Assert.Equal(LinkSettings.Feedback, (string)Menu()["lastOpened"]!);

        r.menu.pages.ShowKeyBindings(); Frames();
        var rows = Menu()["rows"]!.AsArray();
        Assert.Equal(MenuBuilder.KeyboardRows.Length, rows.Count);
        // A row shows its binding as text or as a glyph: Forward has the text "W" and no glyph,
        // MainAction an empty text and the glyph LeftButton. Single also fails if an action is
        // listed twice.
        var forward = rows.Single(x => (string)x!["action"]! == "Forward")!;
        Assert.Equal("W", (string)forward["text"]!);
        Assert.Null(forward["glyph"]);
        var main = rows.Single(x => (string)x!["action"]! == "MainAction")!;
        Assert.Equal("", (string)main["text"]!);
        Assert.Equal("LeftButton", (string)main["glyph"]!);
        Assert.Equal("\u2014", (string)rows.Single(x => (string)x!["action"]! == "ToggleBuilding")!["text"]!);

        r.menu.pause.ResumeNow(); Frames();
        m = Menu();
        Assert.Equal("captured", (string)m["cursor"]!);
        Assert.False((bool)m["locks"]!["camera"]!);
        Assert.False((bool)m["locks"]!["movement"]!);
        Assert.Empty(m["rows"]!.AsArray());
    }
}
