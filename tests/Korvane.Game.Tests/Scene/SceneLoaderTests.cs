/*
 * Loads the game scene through SceneLoader, runs one frame and then checks that
 * EngineReset.ResetAll clears what the scene left in static fields. The first half proves the
 * instances exist, without which the null checks after the reset would mean nothing.
 */
using Korvane.Game.Builder;
using Korvane.Game.Character;
using Korvane.Game.Input;
using Korvane.Game.Scene;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Tests.Scene;

public class SceneLoaderTests
{
    [Fact]
    public void The_loaded_scene_hands_the_script_its_player_and_look_hooks_and_a_reset_forgets_the_scene()
    {
        EngineReset.ResetAll();
        var hooks = SceneLoader.Load();
        Assert.NotNull(hooks.Teleport);
        Assert.NotNull(hooks.Look);
        Assert.Null(hooks.Screenshot);
        FrameLoop.RunFrame(HeadlessHost.FrameTime);
        // Kept to compare by reference later: the reset must make a new set of bindings, not empty
        // this one.
        var keyboard = PlayerActions.keyboardBindings;
        // Both settings are moved off the values expected after the reset, false and 60, so that a
        // reset that skips them shows.
        PlayerBuilding.ShowFPS = true;
        PlayerBuilding.FpsLimit = 144;
        Assert.NotNull(PlayerBuilding.instance);
        Assert.NotNull(ChangeBuildingMode.Instance);
        Assert.NotNull(InputDeviceManager.Instance);
        Assert.NotNull(ThirdPersonCamera.instance);

        // Each game type registered its own reset; none of the old scene survives.
        EngineReset.ResetAll();
        Assert.Null(PlayerBuilding.instance);
        Assert.False(PlayerBuilding.ShowFPS);
        Assert.Equal(60, PlayerBuilding.FpsLimit);
        Assert.Null(ChangeBuildingMode.Instance);
        Assert.Null(InputDeviceManager.Instance);
        Assert.Null(ThirdPersonCamera.instance);
        Assert.NotSame(keyboard, PlayerActions.keyboardBindings);
    }
}
