namespace Korvane.Platform.Input;

/// <summary>The window's keyboard and mouse as one device; it gives input when a key or button changes, the mouse moves or the wheel turns (on a phone only keys count).</summary>
public sealed class KeyboardMouseDevice : InputDevice
{
    internal KeyboardMouseDevice() : base("Keyboard and Mouse", InputDeviceClass.Keyboard, InputDeviceSource.KeyboardMouse) { }

    internal override bool Update()
    {
        var c = RawInput.Current;
        var p = RawInput.Previous;
        var ck = c.keys; var pk = p.keys;
        for (int i = 0; i < ck.Length; i++) if (ck[i] != pk[i]) return true;
        // On a phone the mouse is the finger: it never counts as this device's input.
        if (Core.Application.isMobilePlatform) return false;
        if (c.mouseDelta.X != 0 || c.mouseDelta.Y != 0 || c.scroll != 0) return true;
        for (int i = 0; i < c.mouseButtons.Length; i++) if (c.mouseButtons[i] != p.mouseButtons[i]) return true;
        return false;
    }
}
