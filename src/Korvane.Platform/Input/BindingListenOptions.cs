namespace Korvane.Platform.Input;

/// <summary>What a set accepts while it listens for a new binding, and the handlers it reports to.</summary>
public sealed class BindingListenOptions
{
    /// <summary>Listen to controllers.</summary>
    public bool IncludeControllers = true;
    /// <summary>Listen to controllers of unknown layout (none are read on this platform).</summary>
    public bool IncludeUnknownControllers;
    /// <summary>Listen to controls outside the standard 1 to 30 (menu buttons and the like).</summary>
    public bool IncludeNonStandardControls = true;
    /// <summary>Listen to mouse buttons.</summary>
    public bool IncludeMouseButtons;
    /// <summary>Listen to the mouse wheel.</summary>
    public bool IncludeMouseScrollWheel;
    /// <summary>Listen to keys.</summary>
    public bool IncludeKeys = true;
    /// <summary>A modifier key pressed alone binds itself; otherwise modifiers only combine with the next key.</summary>
    public bool IncludeModifiersAsFirstClassKeys;
    /// <summary>Most current bindings an action keeps when the library adds one (0: no limit); the oldest goes first.</summary>
    public uint MaxAllowedBindings;
    /// <summary>Most current bindings of one kind an action keeps (0: no limit).</summary>
    public uint MaxAllowedBindingsPerType;
    /// <summary>Allow the same binding on two actions of the set.</summary>
    public bool AllowDuplicateBindingsPerSet;
    /// <summary>When duplicates are not allowed, remove the binding from the other actions instead of refusing it.</summary>
    public bool UnsetDuplicateBindingsOnSet;
    /// <summary>Refuse a binding that the listening action already has.</summary>
    public bool RejectRedundantBindings;

    /// <summary>Called with the listening action and the input found. False refuses it and listening goes on; true means
    /// the handler installed the binding itself and listening ends. Without a handler the library adds it by the options.</summary>
    public Func<PlayerAction, BindingSource, bool>? OnBindingFound;
    /// <summary>Called after a found binding was accepted.</summary>
    public Action<PlayerAction, BindingSource>? OnBindingAdded;
    /// <summary>Called when the library refused a found binding by the duplicate options.</summary>
    public Action<PlayerAction, BindingSource, BindingSourceRejectionType>? OnBindingRejected;
}
