using Korvane.Game.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>The pause menu's pages: the main page with the start prompt, the settings and the key bindings; one is shown
/// at a time. The controller's back button and the keyboard's pause key return to the main page. While the controller's focus is on one of the
/// menu's widgets the prompt is hidden, so its any-button resume does not fire on the press meant for the widget.</summary>
// Runs before the prompt, so the prompt is already hidden in the frame a controller press reaches a widget.
[ExecutionOrder(-50)]
public sealed class PauseMenuPages : Behaviour
{
    /// <summary>The main page.</summary>
    public GameObject? main;
    /// <summary>The settings page.</summary>
    public GameObject? settings;
    /// <summary>The key-binding page.</summary>
    public GameObject? keyBindings;
    /// <summary>The saved-builds page.</summary>
    public GameObject? savedBuilds;
    /// <summary>The practice page.</summary>
    public GameObject? practice;
    /// <summary>The progress page.</summary>
    public GameObject? progress;
    /// <summary>The practice page's first widget.</summary>
    public Selectable? firstPractice;
    /// <summary>The progress page's first widget.</summary>
    public Selectable? firstProgress;
    /// <summary>The start prompt on the main page.</summary>
    public GameObject? prompt;
    /// <summary>A line under the prompt telling a controller player how to reach the menu.</summary>
    public GameObject? controllerHint;
    /// <summary>The main page's first widget for the controller.</summary>
    public Selectable? firstMain;
    /// <summary>The settings page's first widget.</summary>
    public Selectable? firstSettings;
    /// <summary>The key-binding page's first widget of each device page; the first one shown is used.</summary>
    public Selectable[] firstKeyBindings = Array.Empty<Selectable>();
    /// <summary>The page shown.</summary>
    public GameObject? current;

    /// <summary>The name of the page shown: "Main", "Settings" or "KeyBindings".</summary>
    public string CurrentName => ReferenceEquals(current, settings) ? "Settings" : ReferenceEquals(current, keyBindings) ? "KeyBindings"
        : ReferenceEquals(current, savedBuilds) ? "SavedBuilds" : ReferenceEquals(current, practice) ? "Practice"
        : ReferenceEquals(current, progress) ? "Progress" : "Main";

    /// <inheritdoc />
    public override void OnEnable()
    {
        EventSystem.current?.SetSelected(null);
        ShowMain();
    }

    /// <inheritdoc />
    public override void Update()
    {
        // The keyboard's pause key, and Escape whatever Pause is bound to, go back to the main page; not while a row
        // listens nor in the frame it stopped, so the Escape that cancels listening or a new pause key just bound
        // stays on the page.
        if (!ReferenceEquals(current, main) && !Keybind.RowOwnsInput && !FixedKeyRow.AnyListening && (PlayerActions.keyboardBindings.pause.WasPressed || PauseMenu.EscapePressed)) ShowMain();
        var es = EventSystem.current;
        if (es == null) return;
        es.onCancel = Back;
        // The key-binding page's device page can change under it (a controller plugged in): the controller's first
        // press then goes to the first row shown, not to whatever widget comes first.
        if (ReferenceEquals(current, keyBindings) && !(es.firstSelected.Exists() && es.firstSelected!.IsUsable))
            es.firstSelected = Array.Find(firstKeyBindings, s => s.Exists() && s.IsUsable);
        bool promptShown = !es.HasControllerFocus;
        if (prompt.Exists() && prompt!.activeSelf != promptShown) prompt.SetActive(promptShown);
        bool hint = promptShown && InputDeviceManager.ActiveDeviceType() == DeviceType.Controller;
        if (controllerHint.Exists() && controllerHint!.activeSelf != hint) controllerHint.SetActive(hint);
    }

    private void Show(GameObject? page, Selectable? first)
    {
        current = page;
        foreach (var p in new[] { main, settings, keyBindings, savedBuilds, practice, progress })
            if (p.Exists()) p!.SetActive(ReferenceEquals(p, page));
        var es = EventSystem.current;
        if (es == null) return;
        es.firstSelected = first;
        es.SetSelected(es.showFocus ? first : null);
    }

    /// <summary>Shows the main page.</summary>
    public void ShowMain() => Show(main, firstMain);
    /// <summary>Shows the saved-builds page.</summary>
    public void ShowSavedBuilds() => Show(savedBuilds, null);
    /// <summary>Shows the practice page.</summary>
    public void ShowPractice() => Show(practice, firstPractice);
    /// <summary>Shows the progress page.</summary>
    public void ShowProgress() => Show(progress, firstProgress);
    /// <summary>Shows the settings page.</summary>
    public void ShowSettings() => Show(settings, firstSettings);
    /// <summary>Shows the key-binding page.</summary>
    public void ShowKeyBindings()
    {
        Show(keyBindings, null);
        var first = Array.Find(firstKeyBindings, s => s.Exists() && s.IsUsable);
        var es = EventSystem.current;
        if (es == null) return;
        es.firstSelected = first;
        if (es.showFocus) es.SetSelected(first);
    }

    /// <summary>From a page back to the main page; on the main page the focus leaves the widgets and the prompt returns.</summary>
    public void Back()
    {
        if (!ReferenceEquals(current, main)) ShowMain();
        else EventSystem.current?.SetSelected(null);
    }
}
