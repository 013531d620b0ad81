namespace Korvane.Platform.Rendering;

/// <summary>The kinds of named parameter an <see cref="Animator"/> holds.</summary>
public enum AnimatorControllerParameterType
{
    /// <summary>A number; may be damped over time.</summary>
    Float = 1,
    /// <summary>A whole number.</summary>
    Int = 3,
    /// <summary>A flag.</summary>
    Bool = 4,
}
