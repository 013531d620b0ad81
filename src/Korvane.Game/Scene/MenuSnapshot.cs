/*
 * Registers two callbacks with Snapshot that describe the menu state and the current settings as
 * JSON. Register only hands the callbacks over; scene lookups and setting reads happen when a
 * callback runs, so each result reflects that moment. The menu callback draws on Rows for the
 * visible key bindings and on SettingsPageShown for the open tab. Nothing is cached here, and
 * neither callback changes game state.
 */
using System.Text.Json.Nodes;
using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Game.Character;
using Korvane.Game.Input;
using Korvane.Game.Ui;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scene;

/// <summary>The snapshot's `menu` and `settings` sections.</summary>
public static class MenuSnapshot
{
    // The key-binding rows on screen, in page order: the action, the text shown (empty under a picture), the picture's name.
    private static JsonArray Rows()
    {
        var rows = new JsonArray();
        foreach (var k in EngineObject.FindObjectsOfType<Keybind>())
        {
            // Bindings on a hidden page, or under a hidden parent, are left out, so the array is
            // empty when none shows.
            if (!k.gameObject.activeInHierarchy) continue;
            var row = new JsonObject { ["action"] = k.KeybindName, ["text"] = k.ShownText, ["glyph"] = k.ShownGlyph };
            // The key is present only when there is a value, unlike the menu fields below, which
            // are written even when null.
            if (k.SharedWith != null) row["sharedWith"] = k.SharedWith;
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Adds the two sections.</summary>
    public static void Register()
    {
        Snapshot.SetSection("menu", () =>
        {
            var pause = PauseMenu.instance;
            var pb = PlayerBuilding.instance;
            var prompt = EngineObject.FindObjectOfType<ClickToPlay>(true);
            var switcher = EngineObject.FindObjectOfType<SettingsPanelSwitcher>(true);
            var pages = EngineObject.FindObjectOfType<PauseMenuPages>(true);
            // Each field tolerates its objects being absent: flags fall to false, texts to null
            // and the panel to "Unknown". The prompt falls back to its own Text component only
            // when the label's text is null, so an empty label stays empty. The cursor counts as
            // "free" only when it is both unlocked and visible.
            return new JsonObject
            {
                ["paused"] = pb.Exists() && pb!.isPaused,
                ["gameActive"] = pause.Exists() && pause!.gameActive,
                ["prompt"] = prompt?.startLabel?.text ?? prompt?.GetComponent<Platform.Ui.Text>()?.text,
                ["panel"] = (switcher?.currentPanel ?? SettingsPanelSwitcher.Panel.Unknown).ToString(),
                ["rebinding"] = Keybind.currentlyRebindingButton.Exists() ? Keybind.currentlyRebindingButton!.KeybindName : null,
                ["page"] = pages.Exists() && pause.Exists() && pause!.pauseMenu.Exists() && pause.pauseMenu!.activeSelf ? pages!.CurrentName : null,
                ["rows"] = Rows(),
                ["cursor"] = Cursor.lockState == CursorLockMode.None && Cursor.visible ? "free" : "captured",
                ["fullScreen"] = Screen.fullScreen,
                ["locks"] = new JsonObject
                {
                    ["camera"] = ThirdPersonCamera.instance?.lockCamera ?? false,
                    ["movement"] = pause.Exists() && pause!.personController.Exists() && pause.personController!.lockMovement,
                },
                ["lastOpened"] = Application.OpenedUrls.Count > 0 ? Application.OpenedUrls[^1] : null,
                ["settingsPage"] = SettingsPageShown(),
            };
        });
        Snapshot.SetSection("settings", () =>
        {
            var o = new JsonObject
            {
                ["sensitivityX"] = Snapshot.Round(PlayerBuilding.SensitivityX),
                ["sensitivityY"] = Snapshot.Round(PlayerBuilding.SensitivityY),
                ["invertMouseY"] = PlayerBuilding.InvertMouseY,
                ["showFPS"] = PlayerBuilding.ShowFPS,
                ["fpsLimit"] = PlayerBuilding.FpsLimit,
                ["soundVolume"] = Snapshot.Round(GameSound.Volume),
            };
            // Keys are assigned through the indexer, so a setting that shares a key with a field
            // above replaces that value instead of throwing. Kinds other than Number and Flag are
            // read as text.
            foreach (var d in GameSettings.All)
                o[d.key] = d.kind switch
                {
                    SettingKind.Number => Snapshot.Round(GameSettings.Number(d.key)),
                    SettingKind.Flag => GameSettings.Flag(d.key),
                    _ => GameSettings.Text(d.key),
                };
            // Written after the loop, so this canvas value wins over a setting with the same key.
            o["uiScaleInUse"] = Snapshot.Round(Canvas.scaleFactor);
            return o;
        });
    }

    // The tab of the settings page while the settings page shows, else null.
    private static string? SettingsPageShown()
    {
        var tabs = EngineObject.FindObjectOfType<SettingsTabs>();
        return tabs.Exists() && tabs!.gameObject.activeInHierarchy ? tabs.current : null;
    }
}
