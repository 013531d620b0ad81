using System.Numerics;

namespace Korvane.Platform.Input;

/// <summary>A mouse button, movement direction or wheel direction binding.</summary>
public sealed class MouseBindingSource : BindingSource
{
    /// <summary>Look value per pixel of mouse movement; never clamped, so a fast flick gives a large value.</summary>
    public const float MovementScale = 0.02f;

    private static readonly string[] names =
    {
        "None", "LeftButton", "RightButton", "MiddleButton", "NegativeX", "PositiveX", "NegativeY", "PositiveY",
        "PositiveScrollWheel", "NegativeScrollWheel", "Button4", "Button5", "Button6", "Button7", "Button8", "Button9",
    };

    /// <summary>The bound mouse control.</summary>
    public MouseControl Control { get; }

    /// <summary>A binding of a mouse control.</summary>
    public MouseBindingSource(MouseControl control) => Control = control;

    /// <inheritdoc />
    public override BindingSourceType Type => BindingSourceType.MouseBindingSource;

    /// <summary>The printed name of a mouse control, or its number outside the table.</summary>
    public static string ControlName(MouseControl c) => (uint)c < names.Length ? names[(int)c] : ((int)c).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The raw-state button index of a mouse button control, or -1 for movement, wheel and unknown controls.</summary>
    public static int ButtonIndex(MouseControl c) => c switch
    {
        MouseControl.LeftButton => 0,
        MouseControl.RightButton => 1,
        MouseControl.MiddleButton => 2,
        >= MouseControl.Button4 and <= MouseControl.Button9 => 3 + (c - MouseControl.Button4),
        _ => -1,
    };

    /// <summary>The value of a mouse control in a device state.</summary>
    public static float Read(DeviceState s, MouseControl c)
    {
        if (!s.mousePresent) return 0f;
        Vector2 d = s.mouseDelta;
        switch (c)
        {
            case MouseControl.NegativeX: return d.X < 0 ? -d.X * MovementScale : 0f;
            case MouseControl.PositiveX: return d.X > 0 ? d.X * MovementScale : 0f;
            case MouseControl.NegativeY: return d.Y < 0 ? -d.Y * MovementScale : 0f;
            case MouseControl.PositiveY: return d.Y > 0 ? d.Y * MovementScale : 0f;
            case MouseControl.PositiveScrollWheel: return s.scroll > 0 ? s.scroll : 0f;
            case MouseControl.NegativeScrollWheel: return s.scroll < 0 ? -s.scroll : 0f;
        }
        int b = ButtonIndex(c);
        return b >= 0 && s.mouseButtons[b] ? 1f : 0f;
    }

    /// <inheritdoc />
    public override string GetName(PadDevice? controller) => ControlName(Control);
    /// <inheritdoc />
    public override string GetDeviceName(PadDevice? controller) => "Mouse";
    /// <inheritdoc />
    public override float GetValue(PadDevice? controller) => Read(RawInput.Current, Control);
    /// <inheritdoc />
    public override bool Equals(BindingSource? other) => other is MouseBindingSource m && m.Control == Control;
    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(3, Control);
    /// <inheritdoc />
    public override BindingSource Clone() => new MouseBindingSource(Control);

    internal override void Write(ref BindingWriter w)
    {
        w.Int32((int)Type);
        w.Int32((int)Control);
    }
}
