using Korvane.Platform.Input;
using Korvane.Platform.TouchControls;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;

using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

/// <summary>One frame of the engine, in the fixed order every host shares. The engine's steps (input, physics,
/// animation, destruction, the store) are named here; what differs per host comes in a <see cref="FrameParts"/>.</summary>
public static class FrameLoop
{
    /// <summary>Most fixed steps in one frame; a longer backlog is dropped so a stall never snowballs.</summary>
    public const int MaxFixedSteps = 8;
    /// <summary>Longest frame time the game sees, in seconds.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float accumulator;
    private static float smooth = 1f / 60f;

    /// <summary>Starts the clock afresh; for new scenes and tests.</summary>
    public static void Reset() { accumulator = 0; smooth = 1f / 60f; }

    /// <summary>Runs one frame that took <paramref name="realDeltaTime"/> seconds of real time, with the host's <paramref name="parts"/> (none: headless, nothing extra).</summary>
    public static void RunFrame(float realDeltaTime, FrameParts? parts = null)
    {
        // What a frame takes is bounded before the recorder notes it, so a replay holds exactly what the frame saw.
        RawInput.Next.Bound();
        if (parts?.Input != null) realDeltaTime = parts.Input(realDeltaTime);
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
        // The on-screen controls write the touch device before it is read, so what they send counts this frame.
        TouchManager.UpdateLayer();
        InputSystem.Update();
        DebugLines.UpdateToggle();
        // Lines whose time is up go before anything draws; a line without a duration lives one frame.
        DebugLines.Expire(Time.time);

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
        Animator.StepAll(dt);
        graph.RunAnimatorMove();

        // 5. LateUpdate.
        graph.RunLateUpdate();

        // 6. Render.
        parts?.Render?.Invoke();

        // 7. Destruction, then the store.
        graph.FlushDestroyed();
        SettingsStore.SaveIfDirty();
        parts?.EndOfFrame?.Invoke();
    }
}
