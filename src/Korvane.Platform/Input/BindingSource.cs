namespace Korvane.Platform.Input;

/// <summary>One input that can trigger an action: a key combination, a mouse control or a controller control.</summary>
public abstract class BindingSource : IEquatable<BindingSource>
{
    /// <summary>Which kind of binding this is; also its number in the stored text.</summary>
    public abstract BindingSourceType Type { get; }

    /// <summary>The action whose bindings hold this one, if any.</summary>
    public PlayerAction? BoundTo { get; internal set; }

    /// <summary>The printed name, with the labels of the controller the owning set reads.</summary>
    public string Name => GetName(ControllerForNames);

    /// <summary>The device's name for log lines: "Keyboard", "Mouse", the controller's name or "Controller".</summary>
    public string DeviceName => GetDeviceName(ControllerForNames);

    private PadDevice? ControllerForNames => BoundTo?.Owner.Controller ?? InputManager.ActiveController;

    /// <summary>The printed name as a given controller (or none) labels it.</summary>
    public abstract string GetName(PadDevice? controller);

    /// <summary>The device's name as a given controller (or none) gives it.</summary>
    public virtual string GetDeviceName(PadDevice? controller) => "Controller";

    /// <summary>The current value: 1 or 0 for buttons and keys, analog for sticks, triggers and mouse movement.</summary>
    public abstract float GetValue(PadDevice? controller);

    /// <summary>True when the binding is one the key-binding screen lists for a set that reads this controller.</summary>
    public virtual bool IsListed(PadDevice? controller) => true;

    /// <summary>True when both bind the same input.</summary>
    public abstract bool Equals(BindingSource? other);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is BindingSource b && Equals(b);

    /// <inheritdoc />
    public abstract override int GetHashCode();

    /// <summary>A fresh binding of the same input, not yet held by any action.</summary>
    public abstract BindingSource Clone();

    /// <inheritdoc />
    public override string ToString() => $"{Type} {GetName(null)}";

    internal abstract void Write(ref BindingWriter w);
}
