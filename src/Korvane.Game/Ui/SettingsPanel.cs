using System.Globalization;
using Korvane.Game.Builder;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>Loads the five stored player settings into the building controller's class-level values, shows them in two
/// toggles and three text fields, and validates and stores what the player enters.</summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>Stored key of invert Y.</summary>
    public string invertYKey = "invertMouseY";
    /// <summary>Stored key of the frame counter.</summary>
    public string showFPSKey = "showFPS";
    /// <summary>Stored key the frame-rate limit is read with (it is written with "fpsLimit").</summary>
    public string fpsLimitKey = "fpsLimit";
    /// <summary>Stored key of the horizontal sensitivity.</summary>
    public string sensitivityX = "sensitivityX";
    /// <summary>Default horizontal sensitivity.</summary>
    public float sensitivityXDefault = 0.28f;
    /// <summary>Stored key of the vertical sensitivity.</summary>
    public string sensitivityY = "sensitivityY";
    /// <summary>Default vertical sensitivity.</summary>
    public float sensitivityYDefault = 0.28f;
    /// <summary>Smallest accepted sensitivity (inclusive).</summary>
    public float minSensitivity = 0.01f;
    /// <summary>Largest accepted sensitivity (inclusive).</summary>
    public float maxSensitivity = 2f;
    /// <summary>Shows and edits invert Y; may be absent.</summary>
    public Toggle? invertYToggle;
    /// <summary>Shows and edits the frame counter.</summary>
    public Toggle? showFPSToggle;
    /// <summary>Shows and edits the horizontal sensitivity.</summary>
    public InputField? sensitivityXInputField;
    /// <summary>Shows and edits the vertical sensitivity.</summary>
    public InputField? sensitivityYInputField;
    /// <summary>Shows and edits the frame-rate limit.</summary>
    public InputField? fpsLimitInputField;

    /// <inheritdoc />
    public override void Awake()
    {
        PlayerBuilding.InvertMouseY = IntToBool(SettingsStore.GetInt(invertYKey, 0));
        PlayerBuilding.ShowFPS = IntToBool(SettingsStore.GetInt(showFPSKey, 0));
        PlayerBuilding.FpsLimit = SettingsStore.GetInt(fpsLimitKey, 60);
    }

    /// <inheritdoc />
    public override void OnEnable()
    {
        LoadSensitivities();
        ShowSensitivities();
    }

    /// <inheritdoc />
    public override void Start()
    {
        LoadSensitivities();
        invertYToggle?.SetIsOnWithoutNotify(PlayerBuilding.InvertMouseY);
        showFPSToggle?.SetIsOnWithoutNotify(PlayerBuilding.ShowFPS);
        ShowSensitivities();
        if (fpsLimitInputField != null) fpsLimitInputField.text = PlayerBuilding.FpsLimit.ToString(CultureInfo.CurrentCulture);
    }

    private void LoadSensitivities()
    {
        PlayerBuilding.SensitivityX = SettingsStore.GetFloat(sensitivityX, sensitivityXDefault);
        PlayerBuilding.SensitivityY = SettingsStore.GetFloat(sensitivityY, sensitivityYDefault);
    }

    private void ShowSensitivities()
    {
        if (sensitivityXInputField != null) sensitivityXInputField.text = Format(PlayerBuilding.SensitivityX);
        if (sensitivityYInputField != null) sensitivityYInputField.text = Format(PlayerBuilding.SensitivityY);
    }

    /// <summary>A sensitivity as the fields show it: general format, at most 7 significant digits, the user's number format.</summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    private bool TryAccept(InputField? field, out float value)
    {
        value = 0;
        return field != null && SensitivityRefusal(field.text) == null && NumberText.TryParse(field.text, out value);
    }

    /// <summary>Why a sensitivity entry is refused, or null when it is taken. Both the player's decimal separator and a
    /// point are read.</summary>
    public string? SensitivityRefusal(string text)
    {
        if (!NumberText.TryParse(text, out float v)) return "Not a number";
        if (v < minSensitivity || v > maxSensitivity) return $"Must be {Format(minSensitivity)} to {Format(maxSensitivity)}";
        return null;
    }

    /// <summary>Why a frame-rate limit entry is refused, or null when it is taken (a number outside 30 to 1000 is
    /// taken and clamped).</summary>
    public static string? FpsLimitRefusal(string text)
    {
        if (text.Length == 0) return "Enter a whole number";
        if (text.Length > 5) return "Must be 30 to 1000";
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out _) ? null : "Not a whole number";
    }

    /// <summary>Applies the horizontal sensitivity field's entry and says why it was refused, or null.</summary>
    public string? CheckSensitivityX(string text) { ChangeSensitivityX(); return SensitivityRefusal(text); }

    /// <summary>Applies the vertical sensitivity field's entry and says why it was refused, or null.</summary>
    public string? CheckSensitivityY(string text) { ChangeSensitivityY(); return SensitivityRefusal(text); }

    /// <summary>Applies the limit field's entry and says why it was refused, or null.</summary>
    public string? CheckFpsLimit(string text) { ChangeFpsLimit(); return FpsLimitRefusal(text); }

    /// <summary>Takes the horizontal sensitivity field's number if it is within the bounds; otherwise nothing changes.</summary>
    public void ChangeSensitivityX()
    {
        if (!TryAccept(sensitivityXInputField, out var v)) return;
        PlayerBuilding.SensitivityX = v;
        SettingsStore.SetFloat(sensitivityX, v);
        sensitivityXInputField!.text = Format(v);
    }

    /// <summary>Takes the vertical sensitivity field's number if it is within the bounds; otherwise nothing changes.</summary>
    public void ChangeSensitivityY()
    {
        if (!TryAccept(sensitivityYInputField, out var v)) return;
        PlayerBuilding.SensitivityY = v;
        SettingsStore.SetFloat(sensitivityY, v);
        sensitivityYInputField!.text = Format(v);
    }

    /// <summary>Takes the limit field's whole number clamped to 30..1000; an empty text or one of more than 5 characters is ignored.</summary>
    public void ChangeFpsLimit()
    {
        var text = fpsLimitInputField?.text ?? "";
        if (FpsLimitRefusal(text) != null) return;
        int n = Math.Clamp(int.Parse(text, NumberStyles.Integer, CultureInfo.CurrentCulture), 30, 1000);
        if (n == PlayerBuilding.FpsLimit) return;
        PlayerBuilding.FpsLimit = n;
        SettingsStore.SetInt("fpsLimit", n);
    }

    /// <summary>Sets and stores invert Y.</summary>
    public void ToggleInvertY(bool newValue)
    {
        PlayerBuilding.InvertMouseY = newValue;
        SettingsStore.SetInt(invertYKey, BoolToInt(newValue));
    }

    /// <summary>Sets and stores the frame counter.</summary>
    public void ToggleShowFPS(bool newValue)
    {
        PlayerBuilding.ShowFPS = newValue;
        SettingsStore.SetInt(showFPSKey, BoolToInt(newValue));
    }

    /// <summary>A stored number as a flag: anything but 0 is true.</summary>
    public static bool IntToBool(int value) => value != 0;

    /// <summary>A flag as a stored number: 1 or 0.</summary>
    public static int BoolToInt(bool value) => value ? 1 : 0;
}
