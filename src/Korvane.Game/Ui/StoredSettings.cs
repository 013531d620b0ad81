using Korvane.Game.Builder;
using Korvane.Platform.Storage;

namespace Korvane.Game.Ui;

/// <summary>Loads the five stored player settings into the building controller's class-level values at start, with
/// their defaults; the settings panel takes this over once it exists.</summary>
public static class StoredSettings
{
    /// <summary>Reads "invertMouseY", "showFPS", "fpsLimit", "sensitivityX" and "sensitivityY".</summary>
    public static void Load()
    {
        PlayerBuilding.InvertMouseY = SettingsStore.GetInt("invertMouseY", 0) != 0;
        PlayerBuilding.ShowFPS = SettingsStore.GetInt("showFPS", 0) != 0;
        PlayerBuilding.FpsLimit = SettingsStore.GetInt("fpsLimit", 60);
        PlayerBuilding.SensitivityX = SettingsStore.GetFloat("sensitivityX", 0.28f);
        PlayerBuilding.SensitivityY = SettingsStore.GetFloat("sensitivityY", 0.28f);
    }
}
