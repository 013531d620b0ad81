using System.Numerics;

namespace Korvane.Platform.Input;

/// <summary>One controller slot, read from <see cref="RawInput"/>; attached while its raw state says connected.</summary>
public sealed class PadDevice : InputDevice
{
    /// <summary>Stick deflection below which a stick reads zero (radial).</summary>
    public const float StickLowerDeadZone = 0.2f;
    /// <summary>Stick deflection from which a stick reads full.</summary>
    public const float StickUpperDeadZone = 0.9f;
    /// <summary>Value from which an analog control counts as pressed.</summary>
    public const float PressThreshold = 0.5f;

    private const int ControlCount = (int)PadControl.Count + 1;
    private float[] values = new float[ControlCount];
    private float[] previous = new float[ControlCount];
    private Vector2 left, right;

    internal PadDevice(int index) : base("", InputDeviceClass.Controller, InputDeviceSource.EngineJoystick) => Index = index;

    /// <summary>The raw slot this device reads.</summary>
    public int Index { get; }
    /// <summary>The family that decides the labels.</summary>
    public PadFamily Family { get; private set; }
    /// <summary>The left stick after the radial dead zone.</summary>
    public Vector2 LeftStick => left;
    /// <summary>The right stick after the radial dead zone.</summary>
    public Vector2 RightStick => right;

    /// <summary>Applies the radial dead zone: the direction is kept, the length is rescaled from the lower to the upper zone.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v)
    {
        float m = v.Length();
        if (!(m > StickLowerDeadZone)) return Vector2.Zero;
        float scaled = Math.Min(1f, (m - StickLowerDeadZone) / (StickUpperDeadZone - StickLowerDeadZone));
        return v * (scaled / m);
    }

    /// <summary>This frame's value of a control: 0 or 1 for buttons, 0 to 1 for directions and triggers, -1 to 1 for axes.</summary>
    public float GetValue(PadControl c) => (uint)c < ControlCount ? values[(int)c] : 0f;

    /// <summary>Last frame's value of a control.</summary>
    public float GetPreviousValue(PadControl c) => (uint)c < ControlCount ? previous[(int)c] : 0f;

    /// <summary>True when the control crossed the press threshold this frame.</summary>
    public bool WasPressed(PadControl c) => Math.Abs(GetValue(c)) >= PressThreshold && Math.Abs(GetPreviousValue(c)) < PressThreshold;

    /// <summary>True when this controller's family has the control.</summary>
    public bool HasControl(PadControl c) => PadLabels.Label(Family, c) != null;

    /// <summary>The label this controller prints for a control, or null when it has no such control.</summary>
    public string? GetLabel(PadControl c) => PadLabels.Label(Family, c);

    /// <summary>Takes the controller's name and family from its raw slot, so attach events already carry them.</summary>
    internal void ReadIdentity()
    {
        var s = RawInput.Current.pads[Index];
        Name = s.name;
        Family = s.family;
    }

    internal override bool Update()
    {
        var s = RawInput.Current.pads[Index];
        ReadIdentity();
        (previous, values) = (values, previous);
        var v = values;
        var b = s.buttons;
        int n = Math.Min(b.Length, ControlCount);
        for (int i = 0; i < n; i++) v[i] = b[i] ? 1f : 0f;
        left = ApplyDeadZone(s.leftStick);
        right = ApplyDeadZone(s.rightStick);
        v[(int)PadControl.LeftStickUp] = Math.Max(0, left.Y);
        v[(int)PadControl.LeftStickDown] = Math.Max(0, -left.Y);
        v[(int)PadControl.LeftStickLeft] = Math.Max(0, -left.X);
        v[(int)PadControl.LeftStickRight] = Math.Max(0, left.X);
        v[(int)PadControl.RightStickUp] = Math.Max(0, right.Y);
        v[(int)PadControl.RightStickDown] = Math.Max(0, -right.Y);
        v[(int)PadControl.RightStickLeft] = Math.Max(0, -right.X);
        v[(int)PadControl.RightStickRight] = Math.Max(0, right.X);
        v[(int)PadControl.LeftTrigger] = Math.Clamp(s.leftTrigger, 0f, 1f);
        v[(int)PadControl.RightTrigger] = Math.Clamp(s.rightTrigger, 0f, 1f);
        v[(int)PadControl.LeftStickX] = left.X;
        v[(int)PadControl.LeftStickY] = left.Y;
        v[(int)PadControl.RightStickX] = right.X;
        v[(int)PadControl.RightStickY] = right.Y;
        v[(int)PadControl.DPadX] = v[(int)PadControl.DPadRight] - v[(int)PadControl.DPadLeft];
        v[(int)PadControl.DPadY] = v[(int)PadControl.DPadUp] - v[(int)PadControl.DPadDown];
        float command = 0;
        for (int i = (int)PadControl.Back; i <= (int)PadControl.Minus; i++) if (v[i] > 0) { command = 1; break; }
        v[(int)PadControl.Command] = command;

        // Input means a change: a held button or a resting deflection does not steal the active device.
        for (int i = 0; i < ControlCount; i++)
            if (Math.Abs(v[i] - previous[i]) > 0.05f && (v[i] != 0 || previous[i] != 0)) return true;
        return false;
    }

    internal override void OnDetached()
    {
        Array.Clear(values);
        Array.Clear(previous);
        left = right = Vector2.Zero;
    }
}
