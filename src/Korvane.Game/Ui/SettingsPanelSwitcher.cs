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
                if (currentPanel == Panel.Touch) return;
                UpdateObjects(KeyboardHUD, false); Show(KeyboardSettingsPanel, false);
                UpdateObjects(ControllerHUD, false); Show(ControllerSettingsPanel, false);
                UpdateObjects(TouchHUD, true); Show(TouchSettingsPanel, true);
                currentPanel = Panel.Touch;
                break;
            case DeviceType.KeyboardMouse:
                Show(ControllerDetectionScreen, true);
                refreshedKeybinds = false;
                if (currentPanel == Panel.Keyboard) return;
                UpdateObjects(ControllerHUD, false); Show(ControllerSettingsPanel, false);
                UpdateObjects(TouchHUD, false); Show(TouchSettingsPanel, false);
                UpdateObjects(KeyboardHUD, true); Show(KeyboardSettingsPanel, true);
                PlayerActions.keyboardBindings.LoadBindings();
                currentPanel = Panel.Keyboard;
                break;
            case DeviceType.Controller:
                if (m.CurrentActiveDevice.IsActive && !refreshedKeybinds)
                {
                    Show(ControllerDetectionScreen, false);
                    refreshedKeybinds = true;
                    ControllerResetKeybinds?.AutoDetectDevice();
                }
                if (currentPanel == Panel.Controller) return;
                UpdateObjects(KeyboardHUD, false); Show(KeyboardSettingsPanel, false);
                UpdateObjects(TouchHUD, false); Show(TouchSettingsPanel, false);
                UpdateObjects(ControllerHUD, true); Show(ControllerSettingsPanel, true);
                PlayerActions.controllerBindings.LoadBindings();
                currentPanel = Panel.Controller;
                break;
        }
    }
}
