using Korvane.Platform.Core;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>The settings page's tabs: one group of settings shown at a time, every shown control brought up to date
/// whenever a setting changes. Opening the settings page starts on the first tab.</summary>
public sealed class SettingsTabs : Behaviour
{
    /// <summary>The groups by name, in tab order.</summary>
    public readonly List<(string name, GameObject page, Selectable? first)> pages = new();
    /// <summary>What brings the controls up to date with the settings.</summary>
    public readonly List<Action> refreshers = new();
    /// <summary>The name of the group shown.</summary>
    public string current = "";

    private int shownVersion = -1, shownWidth, shownHeight;

    /// <summary>The group names, in tab order.</summary>
    public IEnumerable<string> Names => pages.Select(p => p.name);

    /// <inheritdoc />
    public override void OnEnable()
    {
        if (pages.Count > 0) Show(pages[0].name);
    }

    // After the frame's clicks, so a control shows its new value in the frame it was pressed.
    /// <inheritdoc />
    public override void LateUpdate()
    {
        if (shownVersion != GameSettings.Version || shownWidth != Screen.width || shownHeight != Screen.height) Refresh();
    }

    /// <summary>Brings every control up to date.</summary>
    public void Refresh()
    {
        shownVersion = GameSettings.Version;
        shownWidth = Screen.width; shownHeight = Screen.height;
        foreach (var r in refreshers) r();
    }

    /// <summary>Shows one group and hides the others; an unknown name changes nothing.</summary>
    public void Show(string name)
    {
        int i = pages.FindIndex(p => p.name == name);
        if (i < 0) return;
        current = name;
        foreach (var p in pages) if (p.page.Exists() && p.page.activeSelf != (p.name == name)) p.page.SetActive(p.name == name);
        Refresh();
        var es = EventSystem.current;
        if (es == null) return;
        // The controller's focus stays on the tab row, so the next press of a direction walks into the group.
        if (es.selected != null && !es.selected.IsUsable) es.SetSelected(pages[i].first);
    }
}
