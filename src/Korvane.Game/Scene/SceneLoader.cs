namespace Korvane.Game.Scene;

/// <summary>Builds the scene the executable runs.</summary>
public static class SceneLoader
{
    /// <summary>Builds the scene into the current (empty) scene graph; the game starts paused behind its prompt unless <paramref name="play"/>.</summary>
    public static void Load(bool play = false)
    {
        // The migration comes first: it is the first user of the action sets.
        new Korvane.Platform.Scene.GameObject("KeybindsMigrate").AddComponent<Input.KeybindsMigrate>();
        new Korvane.Platform.Scene.GameObject("InputDeviceManager").AddComponent<Input.InputDeviceManager>();
        GameScene.Build(GameScene.SpawnPoint, startRunning: play);
    }
}
