namespace Korvane.Platform.Core;

/// <summary>Marks a static parameterless method that clears class-level state; the engine reset calls every one.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnSceneLoadAttribute : Attribute { }
