using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;

using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

/// <summary>One frame of the engine, in the fixed order every host shares.</summary>
public static class FrameLoop
{
    /// <summary>Most fixed steps in one frame; a longer backlog is dropped so a stall never snowballs.</summary>
    public const int MaxFixedSteps = 8;
    /// <summary>Longest frame time the game sees, in seconds.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float accumulator;
    private static float smooth = 1f / 60f;

    /// <summary>Root-motion step of the animation layer (before the OnAnimatorMove hooks); set by the animation controller.</summary>
    public static Action<float>? AnimationStep { get; set; }

    /// <summary>Drawing of the window host; null when headless.</summary>
    public static Action? Render { get; set; }

    /// <summary>Extra work at the very end of a frame (script screenshots, benchmarks).</summary>
    public static Action? EndOfFrame { get; set; }

    /// <summary>Starts the clock afresh; for new scenes and tests.</summary>
    public static void Reset() { accumulator = 0; smooth = 1f / 60f; AnimationStep = null; Render = null; EndOfFrame = null; }

    /// <summary>Runs one frame that took <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public static void RunFrame(float realDeltaTime)
    {
        var graph = SceneGraph.Current;
        float raw = Math.Clamp(realDeltaTime, 0f, MaximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = raw;
        Time.unscaledTime += raw;
        float dt = raw * Time.timeScale;
        Time.deltaTime = dt;
        Time.time += dt;
        smooth += (raw - smooth) * 0.2f;
        Time.smoothDeltaTime = smooth;

        // 1. Input.
        RawInput.Advance();
        InputSystem.Update();
        Rendering.DebugLines.UpdateToggle();
        // Lines whose time is up go before anything draws; a line without a duration lives one frame.
        Rendering.DebugLines.Expire(Time.time);

        // 2. Fixed steps.
        float fixedDt = Time.fixedDeltaTime;
        accumulator += dt;
        int steps = 0;
        if (fixedDt > 0)
        {
            while (accumulator >= fixedDt - 1e-6f && steps < MaxFixedSteps)
            {
                Time.inFixedTimeStep = true;
                Time.deltaTime = fixedDt;
                Time.fixedTime += fixedDt;
                graph.RunFixedUpdate();
                PhysicsWorld.Current.Step(fixedDt);
                Time.inFixedTimeStep = false;
                accumulator -= fixedDt;
                steps++;
            }
            if (steps == MaxFixedSteps && accumulator > fixedDt) accumulator = 0;
        }
        Time.deltaTime = dt;

        // 3. Start, then Update.
        graph.RunStarts();
        graph.RunUpdate();

        // 4. Root motion.
        AnimationStep?.Invoke(dt);
        graph.RunAnimatorMove();

        // 5. LateUpdate.
        graph.RunLateUpdate();

        // 6. Render.
        Render?.Invoke();

        // 7. Destruction, then the store.
        graph.FlushDestroyed();
        SettingsStore.SaveIfDirty();
        EndOfFrame?.Invoke();
    }
}
