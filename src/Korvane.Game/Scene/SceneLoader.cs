namespace Korvane.Game.Scene;

/// <summary>Builds the scene the executable runs.</summary>
public static class SceneLoader
{
    /// <summary>Builds the scene into the current (empty) scene graph.</summary>
    public static void Load() => DemoScene.Build();
}
