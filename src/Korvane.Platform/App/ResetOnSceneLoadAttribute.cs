namespace Korvane.Platform.App;

/// <summary>Marks a static parameterless method that clears class-level state; <see cref="EngineReset.ResetAll"/> calls every one.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnSceneLoadAttribute : Attribute { }
