namespace Korvane.Platform.Physics;

/// <summary>The physics world of the running scene. (Filled in by the physics layer.)</summary>
public sealed class PhysicsWorld
{
    /// <summary>The world of the current scene.</summary>
    public static PhysicsWorld Current { get; private set; } = new();

    static PhysicsWorld() => Scene.SceneGraph.Resetting += () => Current = new PhysicsWorld();

    /// <summary>One fixed step: simulate, then tell behaviours about trigger and collision contacts.</summary>
    public void Step(float dt) { }
}
