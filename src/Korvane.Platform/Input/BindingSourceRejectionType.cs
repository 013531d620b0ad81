namespace Korvane.Platform.Input;

/// <summary>Why a binding found while listening was not added.</summary>
public enum BindingSourceRejectionType
{
    /// <summary>No reason given.</summary>
    None,
    /// <summary>The action already has that binding.</summary>
    DuplicateBindingOnAction,
    /// <summary>Another action of the set has that binding.</summary>
    DuplicateBindingOnActionSet,
}
