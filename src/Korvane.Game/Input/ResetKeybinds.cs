using Korvane.Platform.Core;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Input;

/// <summary>The reset button of a key-binding page: a first press asks for confirmation, a second puts the page's
/// actions back to their defaults and stores all four sets. It also refreshes the page's rows and, on the controller
/// page, detects which controller family's pictures fit the connected controller.</summary>
public sealed class ResetKeybinds : Behaviour, IKeybindPage, IPointerExitHandler
{
    private static readonly Color ConfirmColor = new(1, 0, 0, 1);

    /// <summary>The rows of the page.</summary>
    public List<Keybind> keybindButtons = new();
    /// <summary>The button's image.</summary>
    public Image? resetImage;
    /// <summary>The button's text.</summary>
    public Text? resetText;
    /// <summary>The first press has been made.</summary>
    public bool confirmedReset;
    /// <summary>The image's colour before the first press.</summary>
    public Color originalColor;
    /// <summary>The text before the first press.</summary>
    public string originalText = "";
    private ColorBlock originalLooks;

    /// <inheritdoc />
    public override void Start()
    {
        resetImage = gameObject.GetComponent<Image>();
        resetText = gameObject.GetComponentInChildren<Text>(true);
        originalColor = resetImage?.color ?? Color.white;
        originalText = resetText?.text ?? "";
        if (OwnButton() is { } b) originalLooks = b.colors;
    }

    // The button's own looks would paint over the red, so they turn red too while the reset waits for confirmation.
    private Button? OwnButton() => gameObject.GetComponent<Button>() is { } b && resetImage != null && ReferenceEquals(b.targetGraphic, resetImage) ? b : null;

    private void Show(bool confirming)
    {
        if (resetImage != null) resetImage.color = confirming ? ConfirmColor : originalColor;
        if (resetText != null) resetText.text = confirming ? "Confirm Reset" : originalText;
        if (OwnButton() is { } b)
        {
            b.colors = confirming ? new ColorBlock(ConfirmColor, ConfirmColor, new Color(0.7f, 0, 0, 1), originalLooks.disabledColor) : originalLooks;
            b.ApplyLook();
        }
    }

    /// <summary>First press: asks for confirmation. Second press: resets the page's actions, refreshes the rows and stores all four sets.</summary>
    public void ResetKeybindsToDefault()
    {
        if (!confirmedReset)
        {
            Show(true);
            confirmedReset = true;
            return;
        }
        Show(false);
        foreach (var row in keybindButtons)
        {
            if (!row.Exists()) continue;
            row.RowAction()?.ResetBindings();
            row.RefreshKeybindTextAndImage();
        }
        PlayerActions.keyboardBindings.SaveBindings();
        PlayerActions.controllerBindings.SaveBindings();
        PlayerActions.builderProScheme.SaveBindings();
        PlayerActions.combatProScheme.SaveBindings();
        confirmedReset = false;
        Debug.Log("Reset keybinds for " + (Keybind.isUsingController ? "Controller" : "Keyboard"));
    }

    /// <summary>Withdraws a first press.</summary>
    public void ResetResetButton()
    {
        Show(false);
        confirmedReset = false;
    }

    /// <summary>The pointer leaving the button withdraws a first press.</summary>
    public void OnPointerExit(PointerEventData eventData) => ResetResetButton();

    /// <summary>Refreshes every row; returns how many show text instead of a picture.</summary>
    public int RefreshKeybinds()
    {
        int texts = 0;
        foreach (var row in keybindButtons)
        {
            if (!row.Exists()) continue;
            row.SyncFlags();
            if (!row.RefreshKeybindTextAndImage()) texts++;
        }
        return texts;
    }

    /// <summary>Picks the controller family whose pictures fit more of the rows; a tie keeps the family it started with.</summary>
    public void AutoDetectDevice()
    {
        var m = InputDeviceManager.Instance;
        if (!m.Exists()) return;
        int a = RefreshKeybinds();
        m!.SwitchDevice();
        int b = RefreshKeybinds();
        if (b >= a) m.SwitchDevice();
        m.currentDevice = m.playstationDevice ? Device.Playstation : Device.XBox;
        Debug.Log("Determined " + (m.playstationDevice ? "PlayStation" : "XBox") + " is the correct device");
    }
}
