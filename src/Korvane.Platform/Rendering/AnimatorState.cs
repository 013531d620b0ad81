using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>A named state of an <see cref="Animator"/>: how long it plays, where it goes when done, and the root motion it carries.</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name, used by CrossFadeInFixedTime and Play.</summary>
    public string name { get; }

    /// <summary>Seconds one play of the state lasts; 0 for a state without an end.</summary>
    public float length;

    /// <summary>State entered when a play ends (after <see cref="length"/>); null to stay (looping).</summary>
    public string? exitState;

    /// <summary>Fixed cross-fade time of the exit transition, in seconds.</summary>
    public float exitDuration = 0.1f;

    /// <summary>Root motion of the state: velocity in the object's local space, units per second.</summary>
    public Vector3 rootVelocity;

    /// <summary>Root motion of the state: turn rate about the object's up axis, degrees per second.</summary>
    public float rootTurnRate;

    /// <summary>Makes a state; the animator's AddState is the usual way.</summary>
    public AnimatorState(string name) => this.name = name;
}
