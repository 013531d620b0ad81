using Korvane.Platform.Hosting;

namespace Korvane.Game.Scene;

/// <summary>Builds the scene the executable runs.</summary>
public static class SceneLoader
{
    /// <summary>Builds the scene into the current (empty) scene graph; returns what a script may call in it. The game
    /// starts paused behind its prompt unless <paramref name="play"/>.</summary>
    public static ScriptHooks Load(bool play = false)
    {
        // The migration comes first: it is the first user of the action sets.
        new Korvane.Platform.Scene.GameObject("KeybindsMigrate").AddComponent<Input.KeybindsMigrate>();
        new Korvane.Platform.Scene.GameObject("InputDeviceManager").AddComponent<Input.InputDeviceManager>();
        return GameScene.Build(GameScene.SpawnPoint, startRunning: play).scriptHooks;
    }
}
