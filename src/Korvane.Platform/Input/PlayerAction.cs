using System.Text;

namespace Korvane.Platform.Input;

/// <summary>A named action of a set: its default and current bindings, and each frame's value and edges.</summary>
public sealed class PlayerAction
{
    private readonly List<BindingSource> bindings = new();
    private readonly List<BindingSource> defaults = new();
    private readonly List<BindingSource> listed = new();
    private float value;
    private bool pressed, wasPressedBefore;

    internal PlayerAction(string name, PlayerActionSet owner)
    {
        Name = name;
        Owner = owner;
        NameUtf8 = Encoding.UTF8.GetBytes(name);
    }

    /// <summary>The action's name, unique in its set.</summary>
    public string Name { get; }
    /// <summary>The set the action belongs to.</summary>
    public PlayerActionSet Owner { get; }
    internal byte[] NameUtf8 { get; }

    /// <summary>Held this frame.</summary>
    public bool IsPressed => pressed;
    /// <summary>Went down this frame.</summary>
    public bool WasPressed => pressed && !wasPressedBefore;
    /// <summary>Went up this frame.</summary>
    public bool WasReleased => !pressed && wasPressedBefore;
    /// <summary>This frame's value: the strongest binding (1 for keys and buttons; analog for sticks, triggers and unclamped mouse movement).</summary>
    public float Value => value;

    /// <summary>Every current binding, listed or not, in order; what is stored.</summary>
    public IReadOnlyList<BindingSource> UnfilteredBindings => bindings;

    /// <summary>The default bindings, which a reset restores.</summary>
    public IReadOnlyList<BindingSource> DefaultBindings => defaults;

    /// <summary>The current bindings that count as usable for the controller the set reads (what the key-binding screen lists).</summary>
    public IReadOnlyList<BindingSource> Bindings
    {
        get
        {
            listed.Clear();
            var pad = Owner.Controller;
            foreach (var b in bindings) if (b.IsListed(pad)) listed.Add(b);
            return listed;
        }
    }

    /// <summary>True while this action listens for a new binding.</summary>
    public bool IsListeningForBinding => ReferenceEquals(Owner.ListenedAction, this);

    /// <summary>Adds a default key combination (also to the current bindings).</summary>
    public void AddDefaultBinding(params Key[] keys) => AddDefaultBinding(new KeyBindingSource(keys));
    /// <summary>Adds a default mouse binding (also to the current bindings).</summary>
    public void AddDefaultBinding(MouseControl control) => AddDefaultBinding(new MouseBindingSource(control));
    /// <summary>Adds a default controller binding (also to the current bindings).</summary>
    public void AddDefaultBinding(PadControl control) => AddDefaultBinding(new DeviceBindingSource(control));

    /// <summary>Adds a default binding and the same binding to the current ones.</summary>
    public void AddDefaultBinding(BindingSource binding)
    {
        defaults.Add(binding.Clone());
        AddBinding(binding);
    }

    /// <summary>Adds a current binding (a binding another action holds is copied).</summary>
    public void AddBinding(BindingSource binding)
    {
        if (binding.BoundTo != null && !ReferenceEquals(binding.BoundTo, this)) binding = binding.Clone();
        binding.BoundTo = this;
        bindings.Add(binding);
    }

    /// <summary>Replaces the first current binding equal to <paramref name="find"/>; false when there is none.</summary>
    public bool ReplaceBinding(BindingSource find, BindingSource replace)
    {
        int i = bindings.IndexOf(find);
        if (i < 0) return false;
        bindings[i].BoundTo = null;
        if (replace.BoundTo != null && !ReferenceEquals(replace.BoundTo, this)) replace = replace.Clone();
        replace.BoundTo = this;
        bindings[i] = replace;
        return true;
    }

    /// <summary>Removes the first current binding equal to the given one.</summary>
    public bool RemoveBinding(BindingSource binding)
    {
        int i = bindings.IndexOf(binding);
        if (i < 0) return false;
        bindings[i].BoundTo = null;
        bindings.RemoveAt(i);
        return true;
    }

    /// <summary>True when a current binding equals the given one.</summary>
    public bool HasBinding(BindingSource binding) => bindings.Contains(binding);

    /// <summary>Removes every current binding; the defaults stay.</summary>
    public void ClearBindings()
    {
        foreach (var b in bindings) b.BoundTo = null;
        bindings.Clear();
    }

    /// <summary>Makes the current bindings the defaults again.</summary>
    public void ResetBindings()
    {
        ClearBindings();
        foreach (var d in defaults) AddBinding(d.Clone());
    }

    /// <summary>Starts listening for a new binding on this action (the set's other listening action stops).</summary>
    public void ListenForBinding() => Owner.StartListening(this);

    /// <summary>Stops listening, if this action listens.</summary>
    public void StopListeningForBinding() { if (IsListeningForBinding) Owner.StopListening(); }

    internal void Update(PadDevice? controller, bool enabled)
    {
        float v = 0;
        if (enabled)
        {
            foreach (var b in bindings)
            {
                float x = b.GetValue(controller);
                if (Math.Abs(x) > Math.Abs(v)) v = x;
            }
        }
        wasPressedBefore = pressed;
        value = v;
        pressed = Math.Abs(v) >= PadDevice.PressThreshold;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
