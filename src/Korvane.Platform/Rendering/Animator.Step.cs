using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

public sealed partial class Animator
{
    private static readonly List<Animator> live = new();

    /// <summary>Joins the frame's animation step.</summary>
    public override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    /// <summary>Leaves the animation step; a stopped animator moves nothing.</summary>
    public override void OnDisable()
    {
        live.Remove(this);
        deltaPosition = Vector3.Zero;
        deltaRotation = Quaternion.Identity;
    }

    /// <summary>Forgets every animator of the previous scene.</summary>
    public static void ResetAll() => live.Clear();

    /// <summary>Advances every enabled animator by a frame; the frame loop calls it before the OnAnimatorMove hooks.</summary>
    public static void StepAll(float dt)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var a = live[i];
            if (a.Exists() && a.isActiveAndEnabled) a.Step(dt);
        }
    }

    /// <summary>Advances states and fades by <paramref name="dt"/> seconds and computes the root motion of the frame.</summary>
    public void Step(float dt)
    {
        if (current == null) { deltaPosition = Vector3.Zero; deltaRotation = Quaternion.Identity; return; }
        currentTime += dt;
        if (next != null)
        {
            nextTime += dt;
            fadeTime += dt;
            if (fadeTime >= fadeDuration) { current = next; currentTime = nextTime; next = null; }
        }
        if (next == null && current.exitState != null && current.length > 0 && currentTime >= current.length)
            CrossFadeInFixedTime(current.exitState, current.exitDuration);

        var velocity = current.rootVelocity;
        float turn = current.rootTurnRate;
        if (next != null)
        {
            float w = transitionProgress;
            velocity = Vector3.Lerp(velocity, next.rootVelocity, w);
            turn += (next.rootTurnRate - turn) * w;
        }
        deltaPosition = transform.TransformDirection(velocity) * dt;
        deltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * dt * Mathf.Deg2Rad);
    }
}
