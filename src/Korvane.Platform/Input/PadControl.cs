namespace Korvane.Platform.Input;

/// <summary>Standard controller controls by their stored numbers.</summary>
public enum PadControl
{
    /// <summary>No control.</summary>
    None = 0,
    /// <summary>Standard controller control "LeftStickUp".</summary>
    LeftStickUp = 1,
    /// <summary>Standard controller control "LeftStickDown".</summary>
    LeftStickDown = 2,
    /// <summary>Standard controller control "LeftStickLeft".</summary>
    LeftStickLeft = 3,
    /// <summary>Standard controller control "LeftStickRight".</summary>
    LeftStickRight = 4,
    /// <summary>Standard controller control "LeftStickButton".</summary>
    LeftStickButton = 5,
    /// <summary>Standard controller control "RightStickUp".</summary>
    RightStickUp = 6,
    /// <summary>Standard controller control "RightStickDown".</summary>
    RightStickDown = 7,
    /// <summary>Standard controller control "RightStickLeft".</summary>
    RightStickLeft = 8,
    /// <summary>Standard controller control "RightStickRight".</summary>
    RightStickRight = 9,
    /// <summary>Standard controller control "RightStickButton".</summary>
    RightStickButton = 10,
    /// <summary>Standard controller control "DPadUp".</summary>
    DPadUp = 11,
    /// <summary>Standard controller control "DPadDown".</summary>
    DPadDown = 12,
    /// <summary>Standard controller control "DPadLeft".</summary>
    DPadLeft = 13,
    /// <summary>Standard controller control "DPadRight".</summary>
    DPadRight = 14,
    /// <summary>Standard controller control "LeftTrigger".</summary>
    LeftTrigger = 15,
    /// <summary>Standard controller control "RightTrigger".</summary>
    RightTrigger = 16,
    /// <summary>Standard controller control "LeftBumper".</summary>
    LeftBumper = 17,
    /// <summary>Standard controller control "RightBumper".</summary>
    RightBumper = 18,
    /// <summary>Standard controller control "Action1".</summary>
    Action1 = 19,
    /// <summary>Standard controller control "Action2".</summary>
    Action2 = 20,
    /// <summary>Standard controller control "Action3".</summary>
    Action3 = 21,
    /// <summary>Standard controller control "Action4".</summary>
    Action4 = 22,
    /// <summary>Standard controller control "Action5".</summary>
    Action5 = 23,
    /// <summary>Standard controller control "Action6".</summary>
    Action6 = 24,
    /// <summary>Standard controller control "Action7".</summary>
    Action7 = 25,
    /// <summary>Standard controller control "Action8".</summary>
    Action8 = 26,
    /// <summary>Standard controller control "Action9".</summary>
    Action9 = 27,
    /// <summary>Standard controller control "Action10".</summary>
    Action10 = 28,
    /// <summary>Standard controller control "Action11".</summary>
    Action11 = 29,
    /// <summary>Standard controller control "Action12".</summary>
    Action12 = 30,
    /// <summary>Standard controller control "Back".</summary>
    Back = 100,
    /// <summary>Standard controller control "Start".</summary>
    Start = 101,
    /// <summary>Standard controller control "Select".</summary>
    Select = 102,
    /// <summary>Standard controller control "System".</summary>
    System = 103,
    /// <summary>Standard controller control "Options".</summary>
    Options = 104,
    /// <summary>Standard controller control "Pause".</summary>
    Pause = 105,
    /// <summary>Standard controller control "Menu".</summary>
    Menu = 106,
    /// <summary>Standard controller control "Share".</summary>
    Share = 107,
    /// <summary>Standard controller control "Home".</summary>
    Home = 108,
    /// <summary>Standard controller control "View".</summary>
    View = 109,
    /// <summary>Standard controller control "Power".</summary>
    Power = 110,
    /// <summary>Standard controller control "Capture".</summary>
    Capture = 111,
    /// <summary>Standard controller control "Plus".</summary>
    Plus = 112,
    /// <summary>Standard controller control "Minus".</summary>
    Minus = 113,
    /// <summary>Standard controller control "PedalLeft".</summary>
    PedalLeft = 150,
    /// <summary>Standard controller control "PedalRight".</summary>
    PedalRight = 151,
    /// <summary>Standard controller control "PedalMiddle".</summary>
    PedalMiddle = 152,
    /// <summary>Standard controller control "GearUp".</summary>
    GearUp = 153,
    /// <summary>Standard controller control "GearDown".</summary>
    GearDown = 154,
    /// <summary>Standard controller control "Pitch".</summary>
    Pitch = 200,
    /// <summary>Standard controller control "Roll".</summary>
    Roll = 201,
    /// <summary>Standard controller control "Yaw".</summary>
    Yaw = 202,
    /// <summary>Standard controller control "ThrottleUp".</summary>
    ThrottleUp = 203,
    /// <summary>Standard controller control "ThrottleDown".</summary>
    ThrottleDown = 204,
    /// <summary>Standard controller control "ThrottleLeft".</summary>
    ThrottleLeft = 205,
    /// <summary>Standard controller control "ThrottleRight".</summary>
    ThrottleRight = 206,
    /// <summary>Standard controller control "POVUp".</summary>
    POVUp = 207,
    /// <summary>Standard controller control "POVDown".</summary>
    POVDown = 208,
    /// <summary>Standard controller control "POVLeft".</summary>
    POVLeft = 209,
    /// <summary>Standard controller control "POVRight".</summary>
    POVRight = 210,
    /// <summary>Standard controller control "TiltX".</summary>
    TiltX = 250,
    /// <summary>Standard controller control "TiltY".</summary>
    TiltY = 251,
    /// <summary>Standard controller control "TiltZ".</summary>
    TiltZ = 252,
    /// <summary>Standard controller control "ScrollWheel".</summary>
    ScrollWheel = 253,
    /// <summary>Standard controller control "TouchPadTap".</summary>
    TouchPadTap = 254,
    /// <summary>Standard controller control "TouchPadButton".</summary>
    TouchPadButton = 255,
    /// <summary>Standard controller control "TouchPadXAxis".</summary>
    TouchPadXAxis = 256,
    /// <summary>Standard controller control "TouchPadYAxis".</summary>
    TouchPadYAxis = 257,
    /// <summary>Standard controller control "LeftSL".</summary>
    LeftSL = 258,
    /// <summary>Standard controller control "LeftSR".</summary>
    LeftSR = 259,
    /// <summary>Standard controller control "RightSL".</summary>
    RightSL = 260,
    /// <summary>Standard controller control "RightSR".</summary>
    RightSR = 261,
    /// <summary>Standard controller control "Command".</summary>
    Command = 300,
    /// <summary>Standard controller control "LeftStickX".</summary>
    LeftStickX = 301,
    /// <summary>Standard controller control "LeftStickY".</summary>
    LeftStickY = 302,
    /// <summary>Standard controller control "RightStickX".</summary>
    RightStickX = 303,
    /// <summary>Standard controller control "RightStickY".</summary>
    RightStickY = 304,
    /// <summary>Standard controller control "DPadX".</summary>
    DPadX = 305,
    /// <summary>Standard controller control "DPadY".</summary>
    DPadY = 306,
    /// <summary>Standard controller control "Analog0".</summary>
    Analog0 = 400,
    /// <summary>Standard controller control "Analog1".</summary>
    Analog1 = 401,
    /// <summary>Standard controller control "Analog2".</summary>
    Analog2 = 402,
    /// <summary>Standard controller control "Analog3".</summary>
    Analog3 = 403,
    /// <summary>Standard controller control "Analog4".</summary>
    Analog4 = 404,
    /// <summary>Standard controller control "Analog5".</summary>
    Analog5 = 405,
    /// <summary>Standard controller control "Analog6".</summary>
    Analog6 = 406,
    /// <summary>Standard controller control "Analog7".</summary>
    Analog7 = 407,
    /// <summary>Standard controller control "Analog8".</summary>
    Analog8 = 408,
    /// <summary>Standard controller control "Analog9".</summary>
    Analog9 = 409,
    /// <summary>Standard controller control "Analog10".</summary>
    Analog10 = 410,
    /// <summary>Standard controller control "Analog11".</summary>
    Analog11 = 411,
    /// <summary>Standard controller control "Analog12".</summary>
    Analog12 = 412,
    /// <summary>Standard controller control "Analog13".</summary>
    Analog13 = 413,
    /// <summary>Standard controller control "Analog14".</summary>
    Analog14 = 414,
    /// <summary>Standard controller control "Analog15".</summary>
    Analog15 = 415,
    /// <summary>Standard controller control "Analog16".</summary>
    Analog16 = 416,
    /// <summary>Standard controller control "Analog17".</summary>
    Analog17 = 417,
    /// <summary>Standard controller control "Analog18".</summary>
    Analog18 = 418,
    /// <summary>Standard controller control "Analog19".</summary>
    Analog19 = 419,
    /// <summary>Standard controller control "Button0".</summary>
    Button0 = 500,
    /// <summary>Standard controller control "Button1".</summary>
    Button1 = 501,
    /// <summary>Standard controller control "Button2".</summary>
    Button2 = 502,
    /// <summary>Standard controller control "Button3".</summary>
    Button3 = 503,
    /// <summary>Standard controller control "Button4".</summary>
    Button4 = 504,
    /// <summary>Standard controller control "Button5".</summary>
    Button5 = 505,
    /// <summary>Standard controller control "Button6".</summary>
    Button6 = 506,
    /// <summary>Standard controller control "Button7".</summary>
    Button7 = 507,
    /// <summary>Standard controller control "Button8".</summary>
    Button8 = 508,
    /// <summary>Standard controller control "Button9".</summary>
    Button9 = 509,
    /// <summary>Standard controller control "Button10".</summary>
    Button10 = 510,
    /// <summary>Standard controller control "Button11".</summary>
    Button11 = 511,
    /// <summary>Standard controller control "Button12".</summary>
    Button12 = 512,
    /// <summary>Standard controller control "Button13".</summary>
    Button13 = 513,
    /// <summary>Standard controller control "Button14".</summary>
    Button14 = 514,
    /// <summary>Standard controller control "Button15".</summary>
    Button15 = 515,
    /// <summary>Standard controller control "Button16".</summary>
    Button16 = 516,
    /// <summary>Standard controller control "Button17".</summary>
    Button17 = 517,
    /// <summary>Standard controller control "Button18".</summary>
    Button18 = 518,
    /// <summary>Standard controller control "Button19".</summary>
    Button19 = 519,
    /// <summary>Count of the standard numbering; no control.</summary>
    Count = 520,
}

/// <summary>Mouse controls by their stored numbers.</summary>
public enum MouseControl
{
    /// <summary>No control.</summary>
    None = 0,
    /// <summary>Mouse control "LeftButton".</summary>
    LeftButton = 1,
    /// <summary>Mouse control "RightButton".</summary>
    RightButton = 2,
    /// <summary>Mouse control "MiddleButton".</summary>
    MiddleButton = 3,
    /// <summary>Mouse control "NegativeX".</summary>
    NegativeX = 4,
    /// <summary>Mouse control "PositiveX".</summary>
    PositiveX = 5,
    /// <summary>Mouse control "NegativeY".</summary>
    NegativeY = 6,
    /// <summary>Mouse control "PositiveY".</summary>
    PositiveY = 7,
    /// <summary>Mouse control "PositiveScrollWheel".</summary>
    PositiveScrollWheel = 8,
    /// <summary>Mouse control "NegativeScrollWheel".</summary>
    NegativeScrollWheel = 9,
    /// <summary>Mouse control "Button4".</summary>
    Button4 = 10,
    /// <summary>Mouse control "Button5".</summary>
    Button5 = 11,
    /// <summary>Mouse control "Button6".</summary>
    Button6 = 12,
    /// <summary>Mouse control "Button7".</summary>
    Button7 = 13,
    /// <summary>Mouse control "Button8".</summary>
    Button8 = 14,
    /// <summary>Mouse control "Button9".</summary>
    Button9 = 15,
}

/// <summary>The two controller families with their own control labels.</summary>
public enum PadFamily
{
    /// <summary>Face buttons A, B, X, Y; menu buttons View and Menu.</summary>
    Xbox,
    /// <summary>Face buttons Cross, Circle, Square, Triangle; menu buttons Share and Options.</summary>
    PlayStation,
}
