using System.Globalization;
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Saves;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;
using Korvane.Game.Pieces;

namespace Korvane.Game.Ui;

/// <summary>The pause menu's saved-builds page: the files of the builds folder, newest first, each with its date and
/// piece count and a Load and a Delete button. Both ask first; loading replaces the pieces of the scene and resumes.</summary>
public sealed class SavedBuildsPage : Behaviour
{
    /// <summary>Height of one row.</summary>
    public const float RowHeight = 40f;

    /// <summary>The status line while the folder holds no build.</summary>
    public const string EmptyText = "No saved builds yet: F5 saves the pieces you have built.";

    /// <summary>Where the rows go (the scroll view's content).</summary>
    public RectTransform? content;
    /// <summary>A line for the outcome of the last action (or why a file cannot be loaded).</summary>
    public Text? status;
    /// <summary>The question shown before a load or a delete.</summary>
    public GameObject? confirm;
    /// <summary>The question's text.</summary>
    public Text? confirmText;
    /// <summary>The menu, resumed after a load.</summary>
    public PauseMenu? pause;

    /// <summary>The files listed, in row order.</summary>
    public List<SavedBuildEntry> entries = new();
    private Action? confirmed;

    /// <inheritdoc />
    public override void OnEnable() => Refresh();

    /// <summary>Lists the folder again and rebuilds the rows.</summary>
    public void Refresh()
    {
        Cancel();
        if (content == null) return;
        foreach (var row in content.transform.Children.ToList()) Destroy(row.gameObject);
        entries = SavedBuilds.List();
        float width = 700;
        content.sizeDelta = new Vector2(0, Math.Max(1, entries.Count) * RowHeight + 4);
        // The empty-folder line goes once a build is listed, so it never sits above a list.
        SetStatus(entries.Count == 0 ? EmptyText : "");
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            int n = i + 1;
            var row = UiFactory.CreateRect(content.transform, $"Build{n}", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, i * RowHeight + 2), new Vector2(width - 20, RowHeight - 4), new Vector2(0.5f, 0));
            string when = e.saved.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            string what = e.problem != null ? "cannot be read" : e.pieces < 0 ? $"{Math.Max(1, (e.size + 512) / 1024):#,##0} KB"
                : $"{e.pieces:#,##0} piece{(e.pieces == 1 ? "" : "s")}";
            UiFactory.CreateText(row.transform, "Name", $"{when}   {what}", 17, e.problem == null ? WidgetFactory.LabelColor : WidgetFactory.HintColor,
                TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(420, RowHeight - 4));
            var load = WidgetFactory.CreateButton(row.transform, "Load", "Load", new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(100, RowHeight - 8), 16);
            load.label = $"Load {n}";
            load.onClick.AddListener(() => AskLoad(e));
            var delete = WidgetFactory.CreateButton(row.transform, "Delete", "Delete", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(100, RowHeight - 8), 16);
            delete.label = $"Delete {n}";
            delete.onClick.AddListener(() => AskDelete(e));
        }
    }

    private void SetStatus(string text)
    {
        if (status != null) status.text = text;
    }

    private void Ask(string question, Action then)
    {
        confirmed = then;
        if (confirmText != null) confirmText.text = question;
        if (confirm.Exists()) confirm!.SetActive(true);
    }

    /// <summary>Asks before replacing the scene's pieces with a saved build.</summary>
    public void AskLoad(SavedBuildEntry e)
    {
        if (e.problem != null) { SetStatus(e.problem); return; }
        var pb = PlayerBuilding.instance;
        int now = pb.Exists() ? PlacedPieces.InScene(pb!).Count : 0;
        string of = e.pieces < 0 ? "" : $" of {e.pieces:#,##0}";
        Ask($"Replace the {now:#,##0} piece{(now == 1 ? "" : "s")} you have with this build{of}?", () =>
        {
            if (!pb.Exists()) return;
            var problem = SavedBuilds.Load(e.path, pb!);
            if (problem != null) { SetStatus(problem); return; }
            int skipped = BuildLoader.LastSkipped;
            SetStatus(skipped == 0 ? $"Loaded {e.FileName}." : $"Loaded {e.FileName}; {skipped:#,##0} pieces left out (their slot was taken).");
            pause?.ResumeNow();
        });
    }

    /// <summary>Asks before deleting a saved build.</summary>
    public void AskDelete(SavedBuildEntry e) => Ask($"Delete the saved build {e.FileName}?", () =>
    {
        bool ok = SavedBuilds.Delete(e.path);
        Refresh();
        SetStatus(ok ? $"Deleted {e.FileName}." : $"Could not delete {e.FileName}.");
    });

    /// <summary>Puts the placed pieces on the clipboard as a build code.</summary>
    public void CopyCode()
    {
        var pb = PlayerBuilding.instance;
        if (!pb.Exists()) return;
        var code = BuildCodeActions.Copy(pb!);
        SetStatus($"Build code copied to the clipboard ({code.Length:#,##0} characters).");
    }

    /// <summary>Reads a build code from the clipboard, checks it whole, and asks before replacing the pieces with it.</summary>
    public void AskPasteCode()
    {
        var pb = PlayerBuilding.instance;
        if (!pb.Exists()) return;
        var build = BuildCodeActions.Read(BuildCodeActions.ReadClipboard(), pb!, out var problem);
        if (build == null) { SetStatus(problem!); return; }
        int now = PlacedPieces.InScene(pb!).Count;
        Ask($"Replace the {now:#,##0} piece{(now == 1 ? "" : "s")} you have with the pasted build of {build.pieces.Count:#,##0}?", () =>
        {
            if (!pb.Exists()) return;
            BuildCodeActions.Place(build, pb!);
            SetStatus("Build code pasted.");
            pause?.ResumeNow();
        });
    }

    /// <summary>The question's yes.</summary>
    public void Confirm()
    {
        var then = confirmed;
        Cancel();
        then?.Invoke();
    }

    /// <summary>The question's no.</summary>
    public void Cancel()
    {
        confirmed = null;
        if (confirm.Exists()) confirm!.SetActive(false);
    }

    /// <summary>Builds the page under the menu window, hidden; the pages show it.</summary>
    public static SavedBuildsPage Build(Transform window, PauseMenuPages pages, PauseMenu pause, Color title)
    {
        var page = UiFactory.CreateRect(window, "SavedBuilds", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UiFactory.CreateText(page.transform, "Title", "Saved Builds", 30, title, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 44));
        var view = WidgetFactory.CreateScrollView(page.transform, "List", new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 36), new Vector2(700, -200), 40);
        var status = UiFactory.CreateText(page.transform, "Status", "", 16, WidgetFactory.HintColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(700, 24));

        var confirm = UiFactory.CreateRect(page.transform, "Confirm", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(700, 44), new Vector2(0.5f, 1));
        confirm.gameObject.AddComponent<Image>().color = new Color(0.16f, 0.2f, 0.28f, 0.98f);
        var question = UiFactory.CreateText(confirm.transform, "Question", "", 17, WidgetFactory.LabelColor, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(460, 40));

        var p = page.gameObject.AddComponent<SavedBuildsPage>();
        p.content = view.content;
        p.status = status;
        p.confirm = confirm.gameObject;
        p.confirmText = question;
        p.pause = pause;
        var yes = WidgetFactory.CreateButton(confirm.transform, "Yes", "Yes", new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(100, 34), 16);
        yes.onClick.AddListener(p.Confirm);
        var no = WidgetFactory.CreateButton(confirm.transform, "No", "No", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(100, 34), 16);
        no.onClick.AddListener(p.Cancel);
        confirm.gameObject.SetActive(false);
        var copy = WidgetFactory.CreateButton(page.transform, "Copy build code", "Copy build code", new Vector2(0.5f, 0), new Vector2(-150, 80), new Vector2(280, 36), 16);
        copy.onClick.AddListener(p.CopyCode);
        var paste = WidgetFactory.CreateButton(page.transform, "Paste build code", "Paste build code", new Vector2(0.5f, 0), new Vector2(150, 80), new Vector2(280, 36), 16);
        paste.onClick.AddListener(p.AskPasteCode);
        var back = WidgetFactory.CreateButton(page.transform, "Back", "Back", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(200, 40));
        back.onClick.AddListener(pages.Back);
        pages.savedBuilds = page.gameObject;
        page.gameObject.SetActive(false);
        return p;
    }
}
