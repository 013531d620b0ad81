using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Korvane.Platform.Input;
using Raylib_cs;

using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

internal sealed partial class WindowRun
{
    // Raylib key → engine key. Shifted symbols (!, @, ...) have no key of their own on a keyboard.
    private static readonly (KeyboardKey rl, Key key)[] keyMap = BuildKeyMap();
    private readonly bool[] keyWas = new bool[keyMap.Length];
    private readonly bool[] mouseWas = new bool[7];
    private readonly bool[] padWas = new bool[DeviceState.MaxPads];
    private readonly bool[,] padButtonWas = new bool[DeviceState.MaxPads, 18];
    private Vector2 lastMouse = new(float.NaN);
    private bool fingerDown;
    private readonly StringBuilder typed = new();

    // Presses and releases in arrival order (see InputEdgeQueue), from the X display's own events where there is
    // one, else from what Raylib polled.
    private readonly InputEdgeQueue edges = new();
    private X11InputEvents? events;
    private bool focused;
    private readonly bool[] padTriggerWait = new bool[DeviceState.MaxPads * 2];
    private readonly List<int> pressedInPoll = new();

    private int appliedFps;
    private CursorLockMode? appliedLock;
    private bool? appliedVisible;
    private bool appliedFull;

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var m = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftSuper, Key.LeftCommand), (KeyboardKey.RightSuper, Key.RightCommand),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Grave, Key.Backquote), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Quote),
            (KeyboardKey.Enter, Key.Return), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Space, Key.Space), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Right, Key.RightArrow), (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow),
            (KeyboardKey.NumLock, Key.Numlock), (KeyboardKey.KpDivide, Key.PadDivide), (KeyboardKey.KpMultiply, Key.PadMultiply),
            (KeyboardKey.KpSubtract, Key.PadMinus), (KeyboardKey.KpAdd, Key.PadPlus), (KeyboardKey.KpEnter, Key.PadEnter),
            (KeyboardKey.KpDecimal, Key.PadPeriod), (KeyboardKey.KpEqual, Key.PadEquals), (KeyboardKey.CapsLock, Key.CapsLock),
        };
        for (int i = 0; i < 12; i++) m.Add((KeyboardKey.F1 + i, Key.F1 + i));
        for (int i = 0; i < 10; i++) m.Add((KeyboardKey.Zero + i, Key.Num0 + i));
        for (int i = 0; i < 10; i++) m.Add((KeyboardKey.Kp0 + i, Key.Pad0 + i));
        for (int i = 0; i < 26; i++) m.Add((KeyboardKey.A + i, Key.A + i));
        return m.ToArray();
    }

    /// <summary>The engine key for a Raylib key, or <see cref="Key.None"/>.</summary>
    internal static Key MapKey(KeyboardKey k)
    {
        foreach (var (rl, key) in keyMap) if (rl == k) return key;
        return Key.None;
    }

    /// <summary>The Raylib key for an engine key, or <see cref="KeyboardKey.Null"/>.</summary>
    internal static KeyboardKey RlKey(Key k)
    {
        foreach (var (rl, key) in keyMap) if (key == k) return rl;
        return KeyboardKey.Null;
    }

    /// <summary>The family of a controller from its name.</summary>
    internal static PadFamily FamilyOf(string name)
    {
        foreach (var w in new[] { "PlayStation", "DualShock", "DualSense", "Sony" })
            if (name.Contains(w, StringComparison.OrdinalIgnoreCase)) return PadFamily.PlayStation;
        return PadFamily.Xbox;
    }

    private void StartDeviceTracking()
    {
        events = X11InputEvents.TryOpen();
        focused = events?.Focused ?? Raylib.IsWindowFocused();
    }

    private void StopDeviceTracking()
    {
        events?.Dispose();
        events = null;
    }

    // Only changes of the real devices are written, so what a script holds stays held.
    private void PollDevices(bool reportFocus)
    {
        var next = RawInput.Next;
        bool captured = appliedLock == CursorLockMode.Locked;
        bool lost;
        if (events != null)
        {
            lost = events.Read(edges, captured);
            focused = events.Focused;
        }
        else
        {
            bool now = Raylib.IsWindowFocused();
            lost = focused && !now;
            focused = now;
            if (lost) edges.ReleaseAll();
            else if (focused) QueueRaylibState();
        }
        if (lost || !focused) LoseFocus(next, endCapture: !focused && reportFocus);
        if (reportFocus) Application.isFocused = focused;

        bool asFinger = Application.isMobilePlatform;
        edges.TakeFrame(next, mouseButtons: !asFinger);

        int ch;
        typed.Clear();
        while ((ch = Raylib.GetCharPressed()) > 0) typed.Append(char.ConvertFromUtf32(ch));
        if (typed.Length > 0 && focused) next.typed += typed.ToString();

        var pos = Raylib.GetMousePosition();
        bool moved = pos != lastMouse;
        lastMouse = pos;
        var d = Raylib.GetMouseDelta();
        float wheel = Raylib.GetMouseWheelMove();
        if (focused)
        {
            next.mouseDelta += new Vector2(d.X, -d.Y);
            if (events == null) next.scroll += wheel; // the event reader counts notches itself
        }
        if (moved) next.mousePosition = pos;

        if (asFinger) PollMouseAsFinger(next, pos, moved);
        for (int i = 0; i < DeviceState.MaxPads; i++) PollPad(i, next.pads[i]);
    }

    // Without an event reader: the keys Raylib queued as pressed since its last poll, in order (one already let go
    // again, or pressed again later, was a tap: it goes up right after its press), then the state it polled. A mouse click inside one poll is
    // lost here: Raylib keeps no queue for the buttons.
    private void QueueRaylibState()
    {
        pressedInPoll.Clear();
        int rk;
        while ((rk = Raylib.GetKeyPressed()) != 0)
            for (int i = 0; i < keyMap.Length; i++)
                if ((int)keyMap[i].rl == rk) { pressedInPoll.Add(i); break; }
        for (int n = 0; n < pressedInPoll.Count; n++)
        {
            int i = pressedInPoll[n];
            var key = keyMap[i].key;
            if (keyWas[i]) edges.Key(key, false); // let go and pressed again since the last poll
            edges.Key(key, true);
            keyWas[i] = true;
            // Held after its press only if it is down now and not pressed again later in this poll.
            if (!Raylib.IsKeyDown(keyMap[i].rl) || pressedInPoll.IndexOf(i, n + 1) >= 0) { edges.Key(key, false); keyWas[i] = false; }
        }
        for (int i = 0; i < keyMap.Length; i++)
        {
            bool down = Raylib.IsKeyDown(keyMap[i].rl);
            if (down == keyWas[i]) continue;
            keyWas[i] = down;
            edges.Key(keyMap[i].key, down);
        }
        for (int b = 0; b < mouseWas.Length; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (down == mouseWas[b]) continue;
            mouseWas[b] = down;
            edges.MouseButton(b, down);
        }
    }

    // Focus gone: what the window held goes up (the queue already released keys and buttons), controllers let go,
    // and the cursor is given back. What is still held when focus returns stays up until pressed again.
    private void LoseFocus(DeviceState next, bool endCapture)
    {
        Array.Fill(keyWas, true); Array.Fill(mouseWas, true); // a Raylib state that is still down is no new press
        for (int i = 0; i < DeviceState.MaxPads; i++)
        {
            if (!padWas[i]) continue;
            var s = next.pads[i];
            Array.Clear(s.buttons);
            s.leftStick = s.rightStick = Vector2.Zero;
            s.leftTrigger = s.rightTrigger = 0;
            for (int b = 0; b < 18; b++) padButtonWas[i, b] = true;
            padTriggerWait[i * 2] = padTriggerWait[i * 2 + 1] = true;
        }
        if (endCapture && Cursor.lockState == CursorLockMode.Locked)
        {
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
        }
    }

    // Under --platform mobile the mouse is one finger; the desktop window system reports no real touches.
    private void PollMouseAsFinger(DeviceState next, Vector2 pos, bool moved)
    {
        next.mousePresent = false;
        bool down = edges.LeftButtonHeld;
        if (down && !fingerDown) RawInput.WriteTouch(0, pos, TouchPhase.Began);
        else if (down && moved) RawInput.WriteTouch(0, pos, TouchPhase.Moved);
        else if (!down && fingerDown) RawInput.WriteTouch(0, pos, TouchPhase.Ended);
        fingerDown = down;
    }

    // Controllers are read as state: the window library reports no controller events, only each poll's state.
    private unsafe void PollPad(int i, PadState s)
    {
        bool avail = Raylib.IsGamepadAvailable(i);
        if (!avail)
        {
            if (padWas[i]) { s.connected = false; s.leftStick = s.rightStick = Vector2.Zero; s.leftTrigger = s.rightTrigger = 0; Array.Clear(s.buttons); }
            padWas[i] = false;
            return;
        }
        if (!padWas[i])
        {
            s.connected = true;
            s.name = Marshal.PtrToStringUTF8((IntPtr)Raylib.GetGamepadName(i)) ?? "";
            s.family = FamilyOf(s.name);
            padWas[i] = true;
        }
        if (!focused) return;
        for (int b = 1; b < 18; b++)
        {
            bool down = Raylib.IsGamepadButtonDown(i, (GamepadButton)b);
            if (down == padButtonWas[i, b]) continue;
            padButtonWas[i, b] = down;
            var (c1, c2) = ControlsOf((GamepadButton)b, s.family);
            if (c1 != PadControl.None) s.buttons[(int)c1] = down;
            if (c2 != PadControl.None) s.buttons[(int)c2] = down;
        }
        s.leftStick = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
        s.rightStick = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightY));
        s.leftTrigger = HeldTrigger(i * 2, Trigger(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger)));
        s.rightTrigger = HeldTrigger(i * 2 + 1, Trigger(Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger)));
    }

    // A trigger still pulled when focus returns reads 0 until it has been let go.
    private float HeldTrigger(int slot, float value)
    {
        if (padTriggerWait[slot] && value < 0.1f) padTriggerWait[slot] = false;
        return padTriggerWait[slot] ? 0f : value;
    }

    // Raylib's triggers rest at -1 and reach 1 when pulled.
    private static float Trigger(float axis) => Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);

    /// <summary>The standard controls a Raylib controller button stands for (the generic name and the family's own).</summary>
    internal static (PadControl, PadControl) ControlsOf(GamepadButton b, PadFamily f) => b switch
    {
        GamepadButton.LeftFaceUp => (PadControl.DPadUp, PadControl.None),
        GamepadButton.LeftFaceDown => (PadControl.DPadDown, PadControl.None),
        GamepadButton.LeftFaceLeft => (PadControl.DPadLeft, PadControl.None),
        GamepadButton.LeftFaceRight => (PadControl.DPadRight, PadControl.None),
        GamepadButton.RightFaceDown => (PadControl.Action1, PadControl.None),
        GamepadButton.RightFaceRight => (PadControl.Action2, PadControl.None),
        GamepadButton.RightFaceLeft => (PadControl.Action3, PadControl.None),
        GamepadButton.RightFaceUp => (PadControl.Action4, PadControl.None),
        GamepadButton.LeftTrigger1 => (PadControl.LeftBumper, PadControl.None),
        GamepadButton.RightTrigger1 => (PadControl.RightBumper, PadControl.None),
        GamepadButton.LeftThumb => (PadControl.LeftStickButton, PadControl.None),
        GamepadButton.RightThumb => (PadControl.RightStickButton, PadControl.None),
        GamepadButton.MiddleLeft => (PadControl.Back, f == PadFamily.PlayStation ? PadControl.Share : PadControl.View),
        GamepadButton.MiddleRight => (PadControl.Start, f == PadFamily.PlayStation ? PadControl.Options : PadControl.Menu),
        GamepadButton.Middle => (PadControl.Home, PadControl.System),
        _ => (PadControl.None, PadControl.None), // the triggers come from their axes
    };

    // Cursor, full screen, frame-rate limit and size requests the game made since the last frame.
    private void ApplyWindowState()
    {
        ApplyVideo();
        int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 0;
        if (fps != appliedFps) { Raylib.SetTargetFPS(fps); appliedFps = fps; }
        var lockState = Cursor.lockState;
        if (lockState != appliedLock)
        {
            if (lockState == CursorLockMode.Locked) Raylib.DisableCursor();
            else if (appliedLock == CursorLockMode.Locked) Raylib.EnableCursor();
            appliedLock = lockState; appliedVisible = null;
        }
        if (lockState != CursorLockMode.Locked && Cursor.visible != appliedVisible)
        {
            if (Cursor.visible) Raylib.ShowCursor(); else Raylib.HideCursor();
            appliedVisible = Cursor.visible;
        }
        if (Screen.fullScreen != appliedFull) { Raylib.ToggleFullscreen(); appliedFull = Screen.fullScreen; }
        if (Screen.ResolutionRequested is { } size)
        {
            Screen.ResolutionRequested = null;
            int monitor = Raylib.GetCurrentMonitor();
            var (w, h) = WindowHost.ClampToDisplay(size.w, size.h, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.SetWindowSize(w, h);
        }
    }
}
