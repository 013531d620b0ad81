/*
 * Places pieces in a play rig, saves them as builds into the test's temporary folder, and checks
 * what the pause menu's page lists and does with them. SavedBuilds.Folder is static, so a test
 * points it at its own folder before saving or opening the page. Open pauses the game, shows the
 * page and runs a frame before handing back the page component.
 */
using Korvane.Game.Saves;
using Korvane.Game.Tests.Play;
using Korvane.Game.Tests.Saves;
using Korvane.Game.Ui;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Play.PlayRig;

namespace Korvane.Game.Tests.Ui;

/// <summary>The pause menu's saved-builds page: the list, and loading and deleting after the question.</summary>
public class SavedBuildsPageTests : TempFolder
{
    private static SavedBuildsPage Open(PlayRig r)
    {
        r.parts.menu.pause.PauseGame();
        r.parts.menu.pages.ShowSavedBuilds();
        Frames(1);
        return r.parts.menu.pages.savedBuilds!.GetComponent<SavedBuildsPage>()!;
    }

    [Fact]
    public void The_page_lists_the_builds_newest_first_and_loads_one_only_after_yes()
    {
        var r = new PlayRig();
        SavedBuilds.Folder = dir;
        Click();
        SavedBuilds.Save(r.pb);
        // The save holds one piece and the second is placed after it, which gives the question its
        // numbers: 2 in the scene, 1 in the build.
        r.Look(0, 90, settle: 12); Click();
        Directory.CreateDirectory(dir);
        // Cut-off JSON, written last and under a high name, so it comes first whether the order is
        // by time or by name.
        File.WriteAllText(Path.Combine(dir, "9999-damaged.json"), "{\"version\":1,");
        var page = Open(r);
        Assert.Equal(2, page.entries.Count);
        Assert.NotNull(page.entries[0].problem); // the damaged file is the newest
        Assert.Equal(1, page.entries[1].pieces);
        var labels = UiTree.UsableWidgets().Select(w => w.widget.Label).ToList();
        Assert.Contains("Load 2", labels);
        Assert.Contains("Delete 1", labels);

        page.AskLoad(page.entries[1]);
        Assert.True(page.confirm!.activeSelf);
        Assert.Contains("Replace the 2 pieces you have with this build of 1?", page.confirmText!.text);
        Assert.Equal(2, Placed().Count);
        page.Cancel();
        Assert.Equal(2, Placed().Count);

        page.AskLoad(page.entries[1]);
        page.Confirm();
        Frames(1);
        Assert.Single(Placed());

        // A file that cannot be read says why instead of asking.
        page = Open(r);
        page.AskLoad(page.entries[0]);
        Assert.False(page.confirm!.activeSelf);
        Assert.Contains("not valid JSON", page.status!.text);
    }

    [Fact]
    public void Delete_asks_then_removes_the_file_and_its_row()
    {
        var r = new PlayRig();
        SavedBuilds.Folder = dir;
        Click();
        var path = SavedBuilds.Save(r.pb)!;
        var page = Open(r);
        page.AskDelete(page.entries[0]);
        Assert.True(File.Exists(path));
        // Confirm serves both loading and deleting; what it does depends on which question was
        // asked before it.
        page.Confirm();
        Assert.False(File.Exists(path));
        Assert.Empty(page.entries);
        Assert.Contains("Deleted", page.status!.text);
    }

    [Fact]
    public void The_empty_folder_line_goes_once_a_build_is_listed()
    {
        var r = new PlayRig();
        SavedBuilds.Folder = dir;
        var page = Open(r);
        Assert.Equal(SavedBuildsPage.EmptyText, page.status!.text);
        Click();
        SavedBuilds.Save(r.pb);
        // The build was saved while the page was already open, so the test has the list read
        // again.
        page.Refresh();
        Assert.Single(page.entries);
        Assert.DoesNotContain("No saved builds", page.status.text);
    }
}
