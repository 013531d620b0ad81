namespace Korvane.Platform.Input;

/// <summary>A set of named actions with their bindings; it listens for new bindings and is stored as text.
/// Every live set is updated at the frame start.</summary>
public partial class PlayerActionSet
{
    private readonly List<PlayerAction> actions = new();
    private readonly List<PlayerTwoAxisAction> twoAxisActions = new();
    private readonly Dictionary<string, PlayerAction> byName = new(StringComparer.Ordinal);

    /// <summary>Makes an empty set and registers it for the frame updates.</summary>
    public PlayerActionSet() => InputSystem.Register(this);

    /// <summary>The named actions in creation order (the stored order).</summary>
    public IReadOnlyList<PlayerAction> Actions => actions;

    /// <summary>The two-axis actions in creation order.</summary>
    public IReadOnlyList<PlayerTwoAxisAction> TwoAxisActions => twoAxisActions;

    /// <summary>What the set accepts while listening, and its handlers.</summary>
    public BindingListenOptions ListenOptions { get; set; } = new();

    /// <summary>A disabled set reads nothing: every value is 0.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A fixed controller for this set's controller bindings; null reads the library's active controller.</summary>
    public PadDevice? Device { get; set; }

    /// <summary>The controller this set's controller bindings read and label this frame, or null.</summary>
    public PadDevice? Controller => Device ?? InputManager.ActiveController;

    /// <summary>The action that listens for a new binding, or null.</summary>
    public PlayerAction? ListenedAction { get; private set; }

    /// <summary>True while an action of the set listens.</summary>
    public bool IsListeningForBinding => ListenedAction != null;

    /// <summary>Creates a named action at the end of the set; names are unique.</summary>
    protected PlayerAction CreatePlayerAction(string name)
    {
        if (byName.ContainsKey(name)) throw new ArgumentException($"The set already has an action named \"{name}\".", nameof(name));
        var a = new PlayerAction(name, this);
        actions.Add(a);
        byName.Add(name, a);
        return a;
    }

    /// <summary>Creates a two-axis action from four actions of this set.</summary>
    protected PlayerTwoAxisAction CreateTwoAxisPlayerAction(PlayerAction negativeX, PlayerAction positiveX, PlayerAction negativeY, PlayerAction positiveY)
    {
        var t = new PlayerTwoAxisAction(negativeX, positiveX, negativeY, positiveY);
        twoAxisActions.Add(t);
        return t;
    }

    /// <summary>The action of that name, or null.</summary>
    public PlayerAction? GetPlayerActionByName(string name) => byName.GetValueOrDefault(name);

    /// <summary>Every action's current bindings become its defaults again.</summary>
    public void Reset()
    {
        foreach (var a in actions) a.ResetBindings();
    }

    /// <summary>True when some action of the set has the binding.</summary>
    public bool HasBinding(BindingSource binding)
    {
        foreach (var a in actions) if (a.HasBinding(binding)) return true;
        return false;
    }

    /// <summary>Removes the set from the frame updates.</summary>
    public void Destroy() => InputSystem.Unregister(this);

    internal void StartListening(PlayerAction a) => ListenedAction = a;

    internal void StopListening() => ListenedAction = null;

    internal void Update()
    {
        if (ListenedAction != null) UpdateListening();
        var pad = Controller;
        foreach (var a in actions) a.Update(pad, Enabled);
    }

    private void UpdateListening()
    {
        var a = ListenedAction!;
        var found = BindingListener.Detect(ListenOptions);
        if (found == null) return;
        var o = ListenOptions;
        if (o.OnBindingFound != null)
        {
            if (!o.OnBindingFound(a, found)) return;
            if (ReferenceEquals(ListenedAction, a)) ListenedAction = null;
            o.OnBindingAdded?.Invoke(a, found);
            return;
        }
        if (o.RejectRedundantBindings && a.HasBinding(found))
        {
            o.OnBindingRejected?.Invoke(a, found, BindingSourceRejectionType.DuplicateBindingOnAction);
            return;
        }
        if (!o.AllowDuplicateBindingsPerSet)
        {
            bool elsewhere = false;
            foreach (var other in actions) if (!ReferenceEquals(other, a) && other.HasBinding(found)) elsewhere = true;
            if (elsewhere)
            {
                if (!o.UnsetDuplicateBindingsOnSet)
                {
                    o.OnBindingRejected?.Invoke(a, found, BindingSourceRejectionType.DuplicateBindingOnActionSet);
                    return;
                }
                foreach (var other in actions) if (!ReferenceEquals(other, a)) while (other.RemoveBinding(found)) { }
            }
        }
        if (o.MaxAllowedBindingsPerType > 0)
        {
            int same = 0;
            foreach (var b in a.UnfilteredBindings) if (b.Type == found.Type) same++;
            for (int i = 0; same >= o.MaxAllowedBindingsPerType && i < a.UnfilteredBindings.Count;)
            {
                if (a.UnfilteredBindings[i].Type == found.Type) { a.RemoveBinding(a.UnfilteredBindings[i]); same--; }
                else i++;
            }
        }
        if (o.MaxAllowedBindings > 0)
            while (a.UnfilteredBindings.Count >= o.MaxAllowedBindings) a.RemoveBinding(a.UnfilteredBindings[0]);
        a.AddBinding(found);
        ListenedAction = null;
        o.OnBindingAdded?.Invoke(a, found);
    }
}
