namespace Korvane.Platform.Input;

/// <summary>A binding of a raw control of a controller whose layout is not known: a button (19 to 30, 500 to 519) or an analog control.</summary>
public sealed class UnknownDeviceBindingSource : BindingSource
{
    /// <summary>The raw control number.</summary>
    public PadControl Control { get; }
    /// <summary>The range the raw value is read in.</summary>
    public InputRangeType SourceRange { get; }

    /// <summary>A binding of a raw control with its range.</summary>
    public UnknownDeviceBindingSource(PadControl control, InputRangeType range) { Control = control; SourceRange = range; }

    /// <summary>True when the control is read as a button, false for an analog control.</summary>
    public bool IsButton => Control is >= PadControl.Action1 and <= PadControl.Action12 or >= PadControl.Button0 and <= PadControl.Button19;

    /// <inheritdoc />
    public override BindingSourceType Type => BindingSourceType.UnknownDeviceBindingSource;

    /// <inheritdoc />
    public override string GetName(PadDevice? controller)
    {
        var n = PadLabels.StandardName(Control);
        if (IsButton) return n;
        return SourceRange switch
        {
            InputRangeType.ZeroToMinusOne or InputRangeType.OneToMinusOne or InputRangeType.MinusOneToZero or InputRangeType.ZeroToNegativeInfinity => n + " -",
            InputRangeType.ZeroToOne or InputRangeType.OneToZero or InputRangeType.ZeroToPositiveInfinity => n + " +",
            _ => n,
        };
    }

    // Our controllers all come with a known layout, so only raw buttons can answer; raw analog values are never read.
    /// <inheritdoc />
    public override float GetValue(PadDevice? controller) => IsButton && controller != null && controller.IsAttached ? controller.GetValue(Control) : 0f;
    /// <inheritdoc />
    public override bool IsListed(PadDevice? controller) => Control != PadControl.None;
    /// <inheritdoc />
    public override bool Equals(BindingSource? other) => other is UnknownDeviceBindingSource u && u.Control == Control && u.SourceRange == SourceRange;
    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(4, Control, SourceRange);
    /// <inheritdoc />
    public override BindingSource Clone() => new UnknownDeviceBindingSource(Control, SourceRange);

    internal override void Write(ref BindingWriter w)
    {
        w.Int32((int)Type);
        w.Int32((int)Control);
        w.Int32((int)SourceRange);
    }
}
