using Korvane.Game.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Ui;

/// <summary>Shows the settings page and the HUD objects that fit the active device, loads the matching binding set,
/// and runs the controller detection screen (layout detection on the controller's first input).</summary>
public sealed class SettingsPanelSwitcher : Behaviour
{
    /// <summary>The pages.</summary>
    public enum Panel
    {
        /// <summary>None shown yet.</summary>
        Unknown = 0,
        /// <summary>Keyboard and mouse.</summary>
        Keyboard = 1,
        /// <summary>Controller.</summary>
        Controller = 2,
        /// <summary>Touch.</summary>
        Touch = 3,
    }

    /// <summary>The page shown now.</summary>
    public Panel currentPanel = Panel.Unknown;
    /// <summary>The active device is a controller.</summary>
    public bool isUsingController;
    /// <summary>The controller's layout was detected since a controller became active.</summary>
    public bool refreshedKeybinds;
    /// <summary>The keyboard-and-mouse page.</summary>
    public GameObject? KeyboardSettingsPanel;
    /// <summary>The controller page.</summary>
    public GameObject? ControllerSettingsPanel;
    /// <summary>The touch page.</summary>
    public GameObject? TouchSettingsPanel;
    /// <summary>Objects shown only with keyboard and mouse.</summary>
    public GameObject[] KeyboardHUD = Array.Empty<GameObject>();
    /// <summary>Objects shown only with a controller.</summary>
    public GameObject[] ControllerHUD = Array.Empty<GameObject>();
    /// <summary>Objects shown only with touch.</summary>
    public GameObject[] TouchHUD = Array.Empty<GameObject>();
    /// <summary>The controller page's reset control; its layout detection runs when a controller starts to be used.</summary>
    public ResetKeybinds? ControllerResetKeybinds;
    /// <summary>The keyboard page's reset control (held, not called).</summary>
    public ResetKeybinds? KeyboardResetKeybinds;
    /// <summary>The screen that waits for the controller's first input.</summary>
    public GameObject? ControllerDetectionScreen;

    private static void Show(GameObject? go, bool on) { if (go.Exists() && go!.activeSelf != on) go.SetActive(on); }

    /// <summary>Activates or deactivates every object of an array.</summary>
    public void UpdateObjects(GameObject[] objects, bool enable)
    {
        foreach (var o in objects) Show(o, enable);
    }

    // Hides the other two pages and their HUD objects, shows this one's and loads its saved bindings; nothing when it is shown already.
    private void ShowOnly(Panel panel)
    {
        if (currentPanel == panel) return;
        // The others are hidden first, so objects in two lists end shown with the page that wants them.
        if (panel != Panel.Keyboard) { UpdateObjects(KeyboardHUD, false); Show(KeyboardSettingsPanel, false); }
        if (panel != Panel.Controller) { UpdateObjects(ControllerHUD, false); Show(ControllerSettingsPanel, false); }
        if (panel != Panel.Touch) { UpdateObjects(TouchHUD, false); Show(TouchSettingsPanel, false); }
        var (hud, page) = panel switch
        {
            Panel.Keyboard => (KeyboardHUD, KeyboardSettingsPanel),
            Panel.Controller => (ControllerHUD, ControllerSettingsPanel),
            _ => (TouchHUD, TouchSettingsPanel),
        };
        UpdateObjects(hud, true); Show(page, true);
        if (panel == Panel.Keyboard) PlayerActions.keyboardBindings.LoadBindings();
        if (panel == Panel.Controller) PlayerActions.controllerBindings.LoadBindings();
        currentPanel = panel;
    }

    /// <inheritdoc />
    public override void Update()
    {
        var m = InputDeviceManager.Instance;
        if (!m.Exists()) return;
        var type = m!.activeDeviceType;
        isUsingController = type == DeviceType.Controller;
        switch (type)
        {
            case DeviceType.Touch:
                Show(ControllerDetectionScreen, true);
                refreshedKeybinds = false;
                ShowOnly(Panel.Touch);
                break;
            case DeviceType.KeyboardMouse:
                Show(ControllerDetectionScreen, true);
                refreshedKeybinds = false;
                ShowOnly(Panel.Keyboard);
                break;
            case DeviceType.Controller:
                if (m.ControllerGaveInput && !refreshedKeybinds)
                {
                    Show(ControllerDetectionScreen, false);
                    refreshedKeybinds = true;
                    ControllerResetKeybinds?.AutoDetectDevice();
                }
                ShowOnly(Panel.Controller);
                break;
        }
    }
}
