/*
 * Registers two functions that describe the menu and the settings as JSON. The menu function looks
 * its objects up when it runs, so Register does not need the menu to exist, and missing objects
 * give false, null or Unknown; the settings function reads static values of PlayerBuilding.
 */
using System.Text.Json.Nodes;
using Korvane.Game.Builder;
using Korvane.Game.Input;
using Korvane.Game.Ui;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;

namespace Korvane.Game.Scene;

/// <summary>The snapshot's `menu` and `settings` sections.</summary>
public static class MenuSnapshot
{
    /// <summary>Adds the two sections.</summary>
    public static void Register()
    {
        Snapshot.SetSection("menu", () =>
        {
            var pause = PauseMenu.instance;
            var pb = PlayerBuilding.instance;
            // Passing true includes inactive objects; without it the prompt would not be found
            // while the menu around it is hidden.
            var prompt = EngineObject.FindObjectOfType<ClickToPlay>(true);
            var switcher = EngineObject.FindObjectOfType<SettingsPanelSwitcher>(true);
            var pages = EngineObject.FindObjectOfType<PauseMenuPages>(true);
            // The page is null unless the menu object itself is active, so the page a hidden menu
            // last showed is not reported.
            return new JsonObject
            {
                ["paused"] = pb.Exists() && pb!.isPaused,
                ["gameActive"] = pause.Exists() && pause!.gameActive,
                ["prompt"] = prompt?.startLabel?.text ?? prompt?.GetComponent<Platform.Ui.Text>()?.text,
                ["panel"] = (switcher?.currentPanel ?? SettingsPanelSwitcher.Panel.Unknown).ToString(),
                ["rebinding"] = Keybind.currentlyRebindingButton.Exists() ? Keybind.currentlyRebindingButton!.KeybindName : null,
                ["page"] = pages.Exists() && pause.Exists() && pause!.pauseMenu.Exists() && pause.pauseMenu!.activeSelf ? pages!.CurrentName : null,
            };
        });
        Snapshot.SetSection("settings", () => new JsonObject
        {
            ["sensitivityX"] = Snapshot.Round(PlayerBuilding.SensitivityX),
            ["sensitivityY"] = Snapshot.Round(PlayerBuilding.SensitivityY),
            ["invertMouseY"] = PlayerBuilding.InvertMouseY,
            ["showFPS"] = PlayerBuilding.ShowFPS,
            ["fpsLimit"] = PlayerBuilding.FpsLimit,
        });
    }
}
