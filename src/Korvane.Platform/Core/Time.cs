namespace Korvane.Platform.Core;

/// <summary>Frame timing as the game reads it.</summary>
public static class Time
{
    /// <summary>Scaled duration of this frame in seconds (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime { get; internal set; }
    /// <summary>Unscaled duration of this frame.</summary>
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>A smoothed frame duration for display.</summary>
    public static float smoothDeltaTime { get; internal set; }
    /// <summary>The physics step length; 0.02 s.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled time since start.</summary>
    public static float time { get; internal set; }
    /// <summary>Unscaled time since start.</summary>
    public static float unscaledTime { get; internal set; }
    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public static float fixedTime { get; internal set; }
    /// <summary>Frames run so far; the first frame is frame 1 while it runs.</summary>
    public static int frameCount { get; internal set; }
    /// <summary>How fast game time runs; 0 pauses physics and scaled time.</summary>
    public static float timeScale { get; set; } = 1f;
    /// <summary>True while fixed steps run.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Back to the state of a fresh start.</summary>
    public static void Reset()
    {
        deltaTime = unscaledDeltaTime = smoothDeltaTime = time = unscaledTime = fixedTime = 0;
        fixedDeltaTime = 0.02f; frameCount = 0; timeScale = 1f; inFixedTimeStep = false;
    }
}
