namespace Korvane.Platform.Input;

/// <summary>A key combination binding; read from the keyboard's raw state.</summary>
public sealed class KeyBindingSource : BindingSource
{
    /// <summary>The keys of the binding.</summary>
    public KeyCombo Control { get; }

    /// <summary>A binding of keys held together.</summary>
    public KeyBindingSource(params Key[] keys) => Control = new KeyCombo(keys);

    /// <summary>A binding of a prepared combination.</summary>
    public KeyBindingSource(KeyCombo combo) => Control = combo;

    /// <inheritdoc />
    public override BindingSourceType Type => BindingSourceType.KeyBindingSource;

    /// <summary>The printed name of a key; on Apple desktops five keys print their own way.</summary>
    public static string PrintedName(Key k)
    {
        if (OperatingSystem.IsMacOS())
        {
            switch (k)
            {
                case Key.Alt: return "Option";
                case Key.LeftAlt: return "Left Option";
                case Key.RightAlt: return "Right Option";
                case Key.Backspace: return "Delete";
                case Key.Delete: return "Forward Delete";
            }
        }
        return KeyNames.Printed(k);
    }

    /// <inheritdoc />
    public override string GetName(PadDevice? controller) => Control.ToString();
    /// <inheritdoc />
    public override string GetDeviceName(PadDevice? controller) => "Keyboard";
    /// <inheritdoc />
    public override float GetValue(PadDevice? controller) => Control.IsPressed(RawInput.Current) ? 1f : 0f;
    /// <inheritdoc />
    public override bool Equals(BindingSource? other) => other is KeyBindingSource k && k.Control.Equals(Control);
    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(2, Control);
    /// <inheritdoc />
    public override BindingSource Clone() => new KeyBindingSource(Control);

    internal override void Write(ref BindingWriter w)
    {
        w.Int32((int)Type);
        w.Int32(Control.IncludeCount);
        w.UInt64(Control.IncludeData);
        w.Int32(Control.ExcludeCount);
        w.UInt64(Control.ExcludeData);
    }
}
