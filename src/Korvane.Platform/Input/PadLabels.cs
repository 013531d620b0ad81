/*
 * Turns control numbers into text through three arrays indexed by the control's number, built once
 * when the class initializes and only read afterwards. One array holds the enum member names, the
 * other two hold the printed labels of each family. StandardName falls back to the number in
 * digits, while Label returns null, which PadDevice.HasControl takes to mean that the controller
 * lacks the control.
 */
namespace Korvane.Platform.Input;

/// <summary>Standard control names and the labels each controller family gives its controls.</summary>
public static class PadLabels
{
    private static readonly string?[] standard = BuildStandard();
    private static readonly string?[] xbox = BuildFamily(PadFamily.Xbox);
    private static readonly string?[] playStation = BuildFamily(PadFamily.PlayStation);

    /// <summary>
    /// The names come from the enum members themselves, so renaming a member changes what
    /// StandardName returns. Numbers in the enum's gaps stay null: 31 has no member, so
    /// StandardName gives "31".
    /// </summary>
    private static string?[] BuildStandard()
    {
        // The extra slot is needed because GetValues also yields Count (520), which would
        // otherwise index past the end.
        var n = new string?[(int)PadControl.Count + 1];
        foreach (PadControl c in Enum.GetValues<PadControl>()) n[(int)c] = c.ToString();
        return n;
    }

    /// <summary>
    /// A control left unset here stays null and so counts as absent from the family. Action5, for
    /// example, is set for neither.
    /// </summary>
    private static string?[] BuildFamily(PadFamily f)
    {
        var n = new string?[(int)PadControl.Count + 1];
        bool ps = f == PadFamily.PlayStation;
        void Set(PadControl c, string label) => n[(int)c] = label;
        Set(PadControl.LeftStickUp, "Left Stick Up"); Set(PadControl.LeftStickDown, "Left Stick Down");
        Set(PadControl.LeftStickLeft, "Left Stick Left"); Set(PadControl.LeftStickRight, "Left Stick Right");
        Set(PadControl.RightStickUp, "Right Stick Up"); Set(PadControl.RightStickDown, "Right Stick Down");
        Set(PadControl.RightStickLeft, "Right Stick Left"); Set(PadControl.RightStickRight, "Right Stick Right");
        Set(PadControl.DPadUp, "DPad Up"); Set(PadControl.DPadDown, "DPad Down");
        Set(PadControl.DPadLeft, "DPad Left"); Set(PadControl.DPadRight, "DPad Right");
        Set(PadControl.LeftStickX, "Left Stick X"); Set(PadControl.LeftStickY, "Left Stick Y");
        Set(PadControl.RightStickX, "Right Stick X"); Set(PadControl.RightStickY, "Right Stick Y");
        Set(PadControl.DPadX, "DPad X"); Set(PadControl.DPadY, "DPad Y");
        Set(PadControl.Command, "Command");
        // Controls set in just one branch exist for that family alone: Options and Share here,
        // View and Menu in the other.
        if (ps)
        {
            Set(PadControl.LeftStickButton, "L3"); Set(PadControl.RightStickButton, "R3");
            Set(PadControl.LeftTrigger, "L2"); Set(PadControl.RightTrigger, "R2");
            Set(PadControl.LeftBumper, "L1"); Set(PadControl.RightBumper, "R1");
            Set(PadControl.Action1, "Cross"); Set(PadControl.Action2, "Circle");
            Set(PadControl.Action3, "Square"); Set(PadControl.Action4, "Triangle");
            Set(PadControl.Options, "Options"); Set(PadControl.Share, "Share");
            Set(PadControl.Home, "PS"); Set(PadControl.TouchPadButton, "Touch Pad Button");
        }
        else
        {
            Set(PadControl.LeftStickButton, "Left Stick Button"); Set(PadControl.RightStickButton, "Right Stick Button");
            Set(PadControl.LeftTrigger, "Left Trigger"); Set(PadControl.RightTrigger, "Right Trigger");
            Set(PadControl.LeftBumper, "Left Bumper"); Set(PadControl.RightBumper, "Right Bumper");
            Set(PadControl.Action1, "A"); Set(PadControl.Action2, "B");
            Set(PadControl.Action3, "X"); Set(PadControl.Action4, "Y");
            Set(PadControl.View, "View"); Set(PadControl.Menu, "Menu");
            Set(PadControl.Home, "Guide");
        }
        return n;
    }

    /// <summary>The standard name of a control ("RightTrigger", "Action1"), or its number outside the table.</summary>
    public static string StandardName(PadControl c)
        => (uint)c < standard.Length && standard[(int)c] is { } s ? s : ((int)c).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The label a controller family prints for a control, or null when the family has no such control.</summary>
    public static string? Label(PadFamily family, PadControl c)
    {
        var t = family == PadFamily.PlayStation ? playStation : xbox;
        // The unsigned cast turns a negative number into a huge one, so this single comparison
        // rejects both ends of the range.
        return (uint)c < t.Length ? t[(int)c] : null;
    }
}
