using Korvane.Game.Input;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>The start prompt: its text follows the active device; a press of the primary mouse button on it begins
/// resuming, and with a controller any button resumes (not while a key-binding row listens), the confirm button too
/// while no entry has the focus: the press begins it, the release of that button finishes it.</summary>
public sealed class ClickToPlay : Behaviour, IPointerDownHandler
{
    /// <summary>Prompt on touch devices.</summary>
    public string touchText = "Tap to play";
    /// <summary>Prompt with a controller.</summary>
    public string controllerText = "Click any key to play";
    /// <summary>Prompt with keyboard and mouse, and with an unknown device type.</summary>
    public string keyboardMouseText = "Click to play";
    /// <summary>Where the prompt is written; the label on the same object when not set.</summary>
    public Text? startLabel;
    /// <summary>The active device is a controller.</summary>
    public bool isUsingController;

    private PadDevice? resumePad;
    private PadControl resumeButton;

    /// <inheritdoc />
    public override void Start() => startLabel ??= GetComponent<Text>();

    /// <inheritdoc />
    public override void Update()
    {
        var type = InputDeviceManager.ActiveDeviceType();
        isUsingController = type == DeviceType.Controller;
        if (startLabel != null) startLabel.text = type switch { DeviceType.Controller => controllerText, DeviceType.Touch => touchText, _ => keyboardMouseText };
        // The library's active device: the tracker's copy is taken later in the frame, so the very first press of a
        // controller would otherwise only make it active and not resume.
        var device = InputManager.ActiveDevice;
        var menu = PauseMenu.instance;
        if (!menu.Exists()) return;
        if (resumePad != null)
        {
            // The game runs once the button is up again, so its release does not also act in the game (Action3 would
            // switch to traps as the menu closes), as the mouse resumes on the release.
            if (!resumePad.IsAttached || Math.Abs(resumePad.GetValue(resumeButton)) < PadDevice.PressThreshold)
            {
                resumePad = null;
                if (menu!.gameActive) menu.ContinueGame();
            }
            return;
        }
        if (isUsingController && Keybind.currentlyRebindingButton == null && device is PadDevice pad && AnyButtonPressed(pad, out var button))
        {
            menu!.BeginUnpauseGame();
            // The press is the prompt's: the menu must not also take Action1 as its confirm and put the focus on an
            // entry, which hides the prompt before the release can finish resuming.
            EventSystem.current?.ConsumeUntilReleased();
            resumePad = pad;
            resumeButton = button;
        }
    }

    /// <summary>True when a button of the controller went down this frame. The d-pad and the stick directions do not
    /// count (they move the menu's focus, so a controller player can reach the menu behind the prompt), nor do the menu
    /// buttons (the press that opens the menu would close it again at once).</summary>
    public static bool AnyButtonPressed(PadDevice pad, out PadControl button)
    {
        for (var c = PadControl.LeftStickButton; c <= PadControl.Action12; c++)
        {
            if (c is >= PadControl.RightStickUp and <= PadControl.RightStickRight or >= PadControl.DPadUp and <= PadControl.DPadRight) continue;
            if (pad.WasPressed(c)) { button = c; return true; }
        }
        button = PadControl.None;
        return false;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.pointerId == PointerEventData.MouseLeft && PauseMenu.instance.Exists()) PauseMenu.instance!.BeginUnpauseGame();
    }
}
