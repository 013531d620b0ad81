namespace Korvane.Platform.Physics;

/// <summary>Base of every collider. (Filled in by the physics layer.)</summary>
public abstract partial class Collider : Scene.Component
{
}
