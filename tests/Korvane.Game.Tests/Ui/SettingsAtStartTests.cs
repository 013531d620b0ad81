/*
 * Checks that building the whole game scene applies the settings, without the settings panel being
 * opened by the test. Each test resets the engine, stores values or leaves the store alone, builds
 * the scene, runs three frames and reads the results.
 */
using Korvane.Game.Builder;
using Korvane.Game.Scene;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Storage;

namespace Korvane.Game.Tests.Ui;

public class SettingsAtStartTests
{
    [Fact]
    public void The_game_scene_loads_the_stored_settings_and_caps_the_frame_rate()
    {
        EngineReset.ResetAll();
        // Stored after the reset, which would otherwise undo it, and before the build that loads
        // it.
        SettingsStore.SetInt("showFPS", 1);
        SettingsStore.SetInt("fpsLimit", 144);
        SettingsStore.SetFloat("sensitivityX", 0.4f);
        var parts = GameScene.Build();
        for (int i = 0; i < 3; i++) FrameLoop.RunFrame(1f / 60f);
        Assert.True(PlayerBuilding.ShowFPS);
        Assert.Equal(0.4f, PlayerBuilding.SensitivityX);
        Assert.Equal(144, Application.targetFrameRate);
        Assert.True(parts.hud.fps.gameObject.activeSelf);
        Assert.EndsWith(" FPS", parts.hud.fps.text);
    }

    [Fact]
    public void Without_stored_settings_the_defaults_hold()
    {
        EngineReset.ResetAll();
        GameScene.Build();
        for (int i = 0; i < 3; i++) FrameLoop.RunFrame(1f / 60f);
        Assert.False(PlayerBuilding.ShowFPS);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0.28f, PlayerBuilding.SensitivityY);
    }
}
