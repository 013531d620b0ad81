/*
 * Compares the current raw device state with the previous one and returns the first new press or
 * wheel turn, or null. Keys are tried before mouse buttons, the wheel and controllers, so that
 * order decides when several arrive in one frame. The listener keeps no state between calls.
 */
namespace Korvane.Platform.Input;

/// <summary>Finds the input that a listening set would bind this frame: a key, mouse button, wheel turn or controller control that went down.</summary>
internal static class BindingListener
{
    public static BindingSource? Detect(BindingListenOptions o)
    {
        var c = RawInput.Current;
        var p = RawInput.Previous;
        if (o.IncludeKeys)
        {
            for (int k = (int)Key.LeftShift; k < KeyNames.Count; k++)
            {
                if (!c.keys[k] || p.keys[k]) continue;
                bool modifier = k <= (int)Key.RightControl;
                // With this option on, an ordinary key also binds alone, and held modifiers are
                // ignored.
                if (o.IncludeModifiersAsFirstClassKeys) return new KeyBindingSource((Key)k);
                // Skipping rather than returning lets Shift and K going down in the same frame
                // still give Shift+K.
                if (modifier) continue;
                var combo = new KeyCombo();
                foreach (var m in stackalloc[] { Key.Shift, Key.Alt, Key.Command, Key.Control })
                    if (c.Key(m)) combo.AddInclude(m);
                combo.AddInclude((Key)k);
                return new KeyBindingSource(combo);
            }
        }
        if (o.IncludeMouseButtons && c.mousePresent)
        {
            // Buttons 0 to 2 count from LeftButton; index 3 gives Button4 + 0, index 4 Button4 +
            // 1.
            for (int b = 0; b < DeviceState.MouseButtons; b++)
                if (c.mouseButtons[b] && !p.mouseButtons[b])
                    return new MouseBindingSource(b < 3 ? MouseControl.LeftButton + b : MouseControl.Button4 + (b - 3));
        }
        if (o.IncludeMouseScrollWheel && c.mousePresent && c.scroll != 0)
            return new MouseBindingSource(c.scroll > 0 ? MouseControl.PositiveScrollWheel : MouseControl.NegativeScrollWheel);
        if (o.IncludeControllers)
        {
            foreach (var pad in InputManager.Pads)
            {
                if (!pad.IsAttached) continue;
                for (int i = (int)PadControl.LeftStickUp; i <= (int)PadControl.RightSR; i++)
                {
                    var ctl = (PadControl)i;
                    bool standard = DeviceBindingSource.IsStandard(ctl);
                    // Only non-standard controls are checked against what the pad has.
                    if (!standard && (!o.IncludeNonStandardControls || !pad.HasControl(ctl))) continue;
                    if (pad.WasPressed(ctl)) return new DeviceBindingSource(ctl);
                }
            }
        }
        return null;
    }
}
