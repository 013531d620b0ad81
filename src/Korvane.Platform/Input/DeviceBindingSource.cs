namespace Korvane.Platform.Input;

/// <summary>A binding of a control of the standard controller layout, read from the controller the set reads.</summary>
public sealed class DeviceBindingSource : BindingSource
{
    /// <summary>The bound control.</summary>
    public PadControl Control { get; }

    /// <summary>A binding of a standard controller control.</summary>
    public DeviceBindingSource(PadControl control) => Control = control;

    /// <inheritdoc />
    public override BindingSourceType Type => BindingSourceType.DeviceBindingSource;

    /// <summary>True for the standard controls 1 to 30 and 300 to 306, which every controller is taken to have.</summary>
    public static bool IsStandard(PadControl c) => c is >= PadControl.LeftStickUp and <= PadControl.Action12 or >= PadControl.Command and <= PadControl.DPadY;

    /// <inheritdoc />
    public override string GetName(PadDevice? controller) => controller?.GetLabel(Control) ?? PadLabels.StandardName(Control);
    /// <inheritdoc />
    public override string GetDeviceName(PadDevice? controller) => controller != null && controller.Name.Length > 0 ? controller.Name : "Controller";
    /// <inheritdoc />
    public override float GetValue(PadDevice? controller) => controller != null && controller.IsAttached ? controller.GetValue(Control) : 0f;
    /// <inheritdoc />
    public override bool IsListed(PadDevice? controller) => Control != PadControl.None && (IsStandard(Control) || (controller != null && controller.HasControl(Control)));
    /// <inheritdoc />
    public override bool Equals(BindingSource? other) => other is DeviceBindingSource d && d.Control == Control;
    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(1, Control);
    /// <inheritdoc />
    public override BindingSource Clone() => new DeviceBindingSource(Control);

    internal override void Write(ref BindingWriter w)
    {
        w.Int32((int)Type);
        w.Int32((int)Control);
    }
}
