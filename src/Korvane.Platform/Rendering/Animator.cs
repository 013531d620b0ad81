using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>The animation controller of an object: named bool, int and float parameters, named states with
/// timed cross-fades, and the root motion of the playing states, handed to OnAnimatorMove each frame.</summary>
public sealed partial class Animator : Behaviour
{
    private sealed class Parameter
    {
        public AnimatorControllerParameterType type;
        public float floatValue;
        public int intValue;
        public bool boolValue;
        public float dampVelocity;
    }

    private Dictionary<string, Parameter> parameters = new();
    private Dictionary<string, AnimatorState> states = new();
    private AnimatorState? current;
    private AnimatorState? next;
    private float currentTime;
    private float nextTime;
    private float fadeTime;
    private float fadeDuration;

    /// <summary>Root motion of the last step, in world space.</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>Turn of the last step, in the object's local space.</summary>
    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The object's rotation with this step's animated turn applied: what a root-motion hook writes back.</summary>
    public Quaternion rootRotation => Quaternion.Normalize(transform.rotation * deltaRotation);

    /// <summary>The object's position with this step's animated motion applied.</summary>
    public Vector3 rootPosition => transform.position + deltaPosition;

    /// <summary>The playing state's name, or null before any state exists.</summary>
    public string? currentStateName => current?.name;

    /// <summary>The state being faded to, or null outside a transition.</summary>
    public string? nextStateName => next?.name;

    /// <summary>True while a cross-fade runs.</summary>
    public bool isInTransition => next != null;

    /// <summary>How far the running cross-fade is, 0 to 1 (0 outside a transition).</summary>
    public float transitionProgress => next == null ? 0f : Mathf.Clamp01(fadeDuration <= 0 ? 1f : fadeTime / fadeDuration);

    /// <summary>Seconds the playing state has played.</summary>
    public float currentStateTime => currentTime;

    /// <summary>Declares a parameter; declaring it again keeps its value if the type matches.</summary>
    public void AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (parameters.TryGetValue(name, out var p) && p.type == type) return;
        parameters[name] = new Parameter { type = type };
    }

    /// <summary>True when a parameter of this name exists.</summary>
    public bool HasParameter(string name) => parameters.ContainsKey(name);

    /// <summary>Adds a named state; the first one added is where the animator starts.</summary>
    public AnimatorState AddState(string name)
    {
        if (states.TryGetValue(name, out var existing)) return existing;
        var s = new AnimatorState(name);
        states[name] = s;
        if (current == null) { current = s; currentTime = 0; }
        return s;
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;

    /// <summary>True when the named state plays or is being faded to.</summary>
    public bool IsInState(string name) => current?.name == name || next?.name == name;

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) { var p = Find(name, AnimatorControllerParameterType.Bool); if (p != null) p.boolValue = value; }

    /// <summary>Reads a bool parameter (false when missing).</summary>
    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool)?.boolValue ?? false;

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) { var p = Find(name, AnimatorControllerParameterType.Int); if (p != null) p.intValue = value; }

    /// <summary>Reads an int parameter (0 when missing).</summary>
    public int GetInteger(string name) => Find(name, AnimatorControllerParameterType.Int)?.intValue ?? 0;

    /// <summary>Sets a float parameter at once.</summary>
    public void SetFloat(string name, float value)
    {
        var p = Find(name, AnimatorControllerParameterType.Float);
        if (p == null) return;
        p.floatValue = value;
        p.dampVelocity = 0;
    }

    /// <summary>Moves a float parameter toward a value, damped so it gets most of the way there in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var p = Find(name, AnimatorControllerParameterType.Float);
        if (p == null) return;
        // A paused frame moves nothing (and must not divide by its zero length).
        if (deltaTime <= 0) return;
        if (dampTime <= 0) { p.floatValue = value; p.dampVelocity = 0; return; }
        p.floatValue = Mathf.SmoothDamp(p.floatValue, value, ref p.dampVelocity, dampTime, deltaTime);
    }

    /// <summary>Reads a float parameter (0 when missing).</summary>
    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float)?.floatValue ?? 0f;

    /// <summary>Starts a cross-fade to a state lasting a fixed number of seconds; a fade to the playing state replays it.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration)
    {
        if (!states.TryGetValue(stateName, out var s))
        {
            Debug.LogWarning($"Animator.CrossFadeInFixedTime: State could not be found: {stateName}");
            return;
        }
        if (fixedTransitionDuration <= 0) { Play(stateName); return; }
        if (next != null) { current = next; currentTime = nextTime; }
        next = s;
        nextTime = 0;
        fadeTime = 0;
        fadeDuration = fixedTransitionDuration;
    }

    /// <summary>Switches to a state at once, from its start.</summary>
    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out var s))
        {
            Debug.LogWarning($"Animator.Play: State could not be found: {stateName}");
            return;
        }
        current = s;
        currentTime = 0;
        next = null;
    }

    /// <summary>A copy gets its own parameters and states, so it never shares values with its template.</summary>
    internal override void OnCopied(Component original)
    {
        var src = (Animator)original;
        parameters = new Dictionary<string, Parameter>(src.parameters.Count);
        foreach (var (name, p) in src.parameters)
            parameters[name] = new Parameter { type = p.type, floatValue = p.floatValue, intValue = p.intValue, boolValue = p.boolValue, dampVelocity = p.dampVelocity };
        states = new Dictionary<string, AnimatorState>(src.states.Count);
        foreach (var (name, s) in src.states)
            states[name] = new AnimatorState(name) { length = s.length, exitState = s.exitState, exitDuration = s.exitDuration, rootVelocity = s.rootVelocity, rootTurnRate = s.rootTurnRate };
        current = src.current == null ? null : states[src.current.name];
        next = src.next == null ? null : states[src.next.name];
    }

    private Parameter? Find(string name, AnimatorControllerParameterType type)
    {
        if (!parameters.TryGetValue(name, out var p))
        {
            Debug.LogWarning($"Parameter '{name}' does not exist.");
            return null;
        }
        if (p.type != type)
        {
            Debug.LogWarning($"Parameter type '{name}' does not match.");
            return null;
        }
        return p;
    }
}
