namespace Korvane.Platform.Input;

/// <summary>Standard controller controls by their stored numbers.</summary>
public enum PadControl
{
    None = 0,
    LeftStickUp = 1, LeftStickDown, LeftStickLeft, LeftStickRight, LeftStickButton,
    RightStickUp = 6, RightStickDown, RightStickLeft, RightStickRight, RightStickButton,
    DPadUp = 11, DPadDown, DPadLeft, DPadRight,
    LeftTrigger = 15, RightTrigger, LeftBumper, RightBumper,
    Action1 = 19, Action2, Action3, Action4, Action5, Action6, Action7, Action8, Action9, Action10, Action11, Action12,
    Back = 100, Start, Select, System, Options, Pause, Menu, Share, Home, View, Power, Capture, Plus, Minus,
    PedalLeft = 150, PedalRight, PedalMiddle, GearUp, GearDown,
    Pitch = 200, Roll, Yaw, ThrottleUp, ThrottleDown, ThrottleLeft, ThrottleRight, POVUp, POVDown, POVLeft, POVRight,
    TiltX = 250, TiltY, TiltZ, ScrollWheel, TouchPadTap, TouchPadButton, TouchPadXAxis, TouchPadYAxis, LeftSL, LeftSR, RightSL, RightSR,
    Command = 300,
    LeftStickX = 301, LeftStickY, RightStickX, RightStickY, DPadX, DPadY,
    Analog0 = 400, Analog1, Analog2, Analog3, Analog4, Analog5, Analog6, Analog7, Analog8, Analog9,
    Analog10, Analog11, Analog12, Analog13, Analog14, Analog15, Analog16, Analog17, Analog18, Analog19,
    Button0 = 500, Button1, Button2, Button3, Button4, Button5, Button6, Button7, Button8, Button9,
    Button10, Button11, Button12, Button13, Button14, Button15, Button16, Button17, Button18, Button19,
    Count = 520,
}

/// <summary>Mouse controls by their stored numbers.</summary>
public enum MouseControl
{
    None = 0, LeftButton = 1, RightButton = 2, MiddleButton = 3,
    NegativeX = 4, PositiveX = 5, NegativeY = 6, PositiveY = 7,
    PositiveScrollWheel = 8, NegativeScrollWheel = 9,
    Button4 = 10, Button5, Button6, Button7, Button8, Button9,
}

/// <summary>The two controller families with their own control labels.</summary>
public enum PadFamily
{
    /// <summary>Face buttons A, B, X, Y; menu buttons View and Menu.</summary>
    Xbox,
    /// <summary>Face buttons Cross, Circle, Square, Triangle; menu buttons Share and Options.</summary>
    PlayStation,
}
