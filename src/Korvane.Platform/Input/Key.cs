namespace Korvane.Platform.Input;

/// <summary>Keyboard keys by their stored numbers (0 to 131). 1 to 4 stand for either side of a modifier.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>Either Shift key.</summary>
    Shift = 1,
    /// <summary>Either Alt key.</summary>
    Alt = 2,
    /// <summary>Either Command key.</summary>
    Command = 3,
    /// <summary>Either Control key.</summary>
    Control = 4,
    /// <summary>The Left Shift key.</summary>
    LeftShift = 5,
    /// <summary>The Left Alt key.</summary>
    LeftAlt = 6,
    /// <summary>The Left Command key.</summary>
    LeftCommand = 7,
    /// <summary>The Left Control key.</summary>
    LeftControl = 8,
    /// <summary>The Right Shift key.</summary>
    RightShift = 9,
    /// <summary>The Right Alt key.</summary>
    RightAlt = 10,
    /// <summary>The Right Command key.</summary>
    RightCommand = 11,
    /// <summary>The Right Control key.</summary>
    RightControl = 12,
    /// <summary>The Escape key.</summary>
    Escape = 13,
    /// <summary>The F1 key.</summary>
    F1 = 14,
    /// <summary>The F2 key.</summary>
    F2 = 15,
    /// <summary>The F3 key.</summary>
    F3 = 16,
    /// <summary>The F4 key.</summary>
    F4 = 17,
    /// <summary>The F5 key.</summary>
    F5 = 18,
    /// <summary>The F6 key.</summary>
    F6 = 19,
    /// <summary>The F7 key.</summary>
    F7 = 20,
    /// <summary>The F8 key.</summary>
    F8 = 21,
    /// <summary>The F9 key.</summary>
    F9 = 22,
    /// <summary>The F10 key.</summary>
    F10 = 23,
    /// <summary>The F11 key.</summary>
    F11 = 24,
    /// <summary>The F12 key.</summary>
    F12 = 25,
    /// <summary>The Num 0 key.</summary>
    Num0 = 26,
    /// <summary>The Num 1 key.</summary>
    Num1 = 27,
    /// <summary>The Num 2 key.</summary>
    Num2 = 28,
    /// <summary>The Num 3 key.</summary>
    Num3 = 29,
    /// <summary>The Num 4 key.</summary>
    Num4 = 30,
    /// <summary>The Num 5 key.</summary>
    Num5 = 31,
    /// <summary>The Num 6 key.</summary>
    Num6 = 32,
    /// <summary>The Num 7 key.</summary>
    Num7 = 33,
    /// <summary>The Num 8 key.</summary>
    Num8 = 34,
    /// <summary>The Num 9 key.</summary>
    Num9 = 35,
    /// <summary>The A key.</summary>
    A = 36,
    /// <summary>The B key.</summary>
    B = 37,
    /// <summary>The C key.</summary>
    C = 38,
    /// <summary>The D key.</summary>
    D = 39,
    /// <summary>The E key.</summary>
    E = 40,
    /// <summary>The F key.</summary>
    F = 41,
    /// <summary>The G key.</summary>
    G = 42,
    /// <summary>The H key.</summary>
    H = 43,
    /// <summary>The I key.</summary>
    I = 44,
    /// <summary>The J key.</summary>
    J = 45,
    /// <summary>The K key.</summary>
    K = 46,
    /// <summary>The L key.</summary>
    L = 47,
    /// <summary>The M key.</summary>
    M = 48,
    /// <summary>The N key.</summary>
    N = 49,
    /// <summary>The O key.</summary>
    O = 50,
    /// <summary>The P key.</summary>
    P = 51,
    /// <summary>The Q key.</summary>
    Q = 52,
    /// <summary>The R key.</summary>
    R = 53,
    /// <summary>The S key.</summary>
    S = 54,
    /// <summary>The T key.</summary>
    T = 55,
    /// <summary>The U key.</summary>
    U = 56,
    /// <summary>The V key.</summary>
    V = 57,
    /// <summary>The W key.</summary>
    W = 58,
    /// <summary>The X key.</summary>
    X = 59,
    /// <summary>The Y key.</summary>
    Y = 60,
    /// <summary>The Z key.</summary>
    Z = 61,
    /// <summary>The Backquote key.</summary>
    Backquote = 62,
    /// <summary>The Minus key.</summary>
    Minus = 63,
    /// <summary>The Equals key.</summary>
    Equals = 64,
    /// <summary>The Backspace key.</summary>
    Backspace = 65,
    /// <summary>The Tab key.</summary>
    Tab = 66,
    /// <summary>The Left Bracket key.</summary>
    LeftBracket = 67,
    /// <summary>The Right Bracket key.</summary>
    RightBracket = 68,
    /// <summary>The Backslash key.</summary>
    Backslash = 69,
    /// <summary>The Semicolon key.</summary>
    Semicolon = 70,
    /// <summary>The Quote key.</summary>
    Quote = 71,
    /// <summary>The Return key.</summary>
    Return = 72,
    /// <summary>The Comma key.</summary>
    Comma = 73,
    /// <summary>The Period key.</summary>
    Period = 74,
    /// <summary>The Slash key.</summary>
    Slash = 75,
    /// <summary>The Space key.</summary>
    Space = 76,
    /// <summary>The Insert key.</summary>
    Insert = 77,
    /// <summary>The Delete key.</summary>
    Delete = 78,
    /// <summary>The Home key.</summary>
    Home = 79,
    /// <summary>The End key.</summary>
    End = 80,
    /// <summary>The PageUp key.</summary>
    PageUp = 81,
    /// <summary>The PageDown key.</summary>
    PageDown = 82,
    /// <summary>The Left Arrow key.</summary>
    LeftArrow = 83,
    /// <summary>The Right Arrow key.</summary>
    RightArrow = 84,
    /// <summary>The Up Arrow key.</summary>
    UpArrow = 85,
    /// <summary>The Down Arrow key.</summary>
    DownArrow = 86,
    /// <summary>The Pad 0 key.</summary>
    Pad0 = 87,
    /// <summary>The Pad 1 key.</summary>
    Pad1 = 88,
    /// <summary>The Pad 2 key.</summary>
    Pad2 = 89,
    /// <summary>The Pad 3 key.</summary>
    Pad3 = 90,
    /// <summary>The Pad 4 key.</summary>
    Pad4 = 91,
    /// <summary>The Pad 5 key.</summary>
    Pad5 = 92,
    /// <summary>The Pad 6 key.</summary>
    Pad6 = 93,
    /// <summary>The Pad 7 key.</summary>
    Pad7 = 94,
    /// <summary>The Pad 8 key.</summary>
    Pad8 = 95,
    /// <summary>The Pad 9 key.</summary>
    Pad9 = 96,
    /// <summary>The Numlock key.</summary>
    Numlock = 97,
    /// <summary>The Pad Divide key.</summary>
    PadDivide = 98,
    /// <summary>The Pad Multiply key.</summary>
    PadMultiply = 99,
    /// <summary>The Pad Minus key.</summary>
    PadMinus = 100,
    /// <summary>The Pad Plus key.</summary>
    PadPlus = 101,
    /// <summary>The Pad Enter key.</summary>
    PadEnter = 102,
    /// <summary>The Pad Period key.</summary>
    PadPeriod = 103,
    /// <summary>The Clear key.</summary>
    Clear = 104,
    /// <summary>The Pad Equals key.</summary>
    PadEquals = 105,
    /// <summary>The F13 key.</summary>
    F13 = 106,
    /// <summary>The F14 key.</summary>
    F14 = 107,
    /// <summary>The F15 key.</summary>
    F15 = 108,
    /// <summary>The Alt Graphic key.</summary>
    AltGraphic = 109,
    /// <summary>The Caps Lock key.</summary>
    CapsLock = 110,
    /// <summary>The Exclamation key.</summary>
    Exclamation = 111,
    /// <summary>The Tilde key.</summary>
    Tilde = 112,
    /// <summary>The At key.</summary>
    At = 113,
    /// <summary>The Hash key.</summary>
    Hash = 114,
    /// <summary>The Dollar key.</summary>
    Dollar = 115,
    /// <summary>The Percent key.</summary>
    Percent = 116,
    /// <summary>The Caret key.</summary>
    Caret = 117,
    /// <summary>The Ampersand key.</summary>
    Ampersand = 118,
    /// <summary>The Asterisk key.</summary>
    Asterisk = 119,
    /// <summary>The Left Paren key.</summary>
    LeftParen = 120,
    /// <summary>The Right Paren key.</summary>
    RightParen = 121,
    /// <summary>The Underscore key.</summary>
    Underscore = 122,
    /// <summary>The Plus key.</summary>
    Plus = 123,
    /// <summary>The LeftBrace key.</summary>
    LeftBrace = 124,
    /// <summary>The RightBrace key.</summary>
    RightBrace = 125,
    /// <summary>The Pipe key.</summary>
    Pipe = 126,
    /// <summary>The Colon key.</summary>
    Colon = 127,
    /// <summary>The Double Quote key.</summary>
    DoubleQuote = 128,
    /// <summary>The Less Than key.</summary>
    LessThan = 129,
    /// <summary>The Greater Than key.</summary>
    GreaterThan = 130,
    /// <summary>The Question Mark key.</summary>
    QuestionMark = 131,
}

/// <summary>The printed names of keys, as the key-binding screen shows them.</summary>
public static class KeyNames
{
    /// <summary>Number of key codes.</summary>
    public const int Count = 132;

    private static readonly string[] printed = Build();
    private static readonly Dictionary<string, Key> byCompactName = BuildLookup();

    private static string[] Build()
    {
        var n = new string[Count];
        string[] head = { "None", "Shift", "Alt", "Command", "Control", "Left Shift", "Left Alt", "Left Command", "Left Control",
            "Right Shift", "Right Alt", "Right Command", "Right Control", "Escape" };
        Array.Copy(head, n, head.Length);
        for (int i = 0; i < 12; i++) n[14 + i] = "F" + (i + 1);
        for (int i = 0; i < 10; i++) n[26 + i] = "Num " + i;
        for (int i = 0; i < 26; i++) n[36 + i] = ((char)('A' + i)).ToString();
        string[] mid = { "Backquote", "Minus", "Equals", "Backspace", "Tab", "Left Bracket", "Right Bracket", "Backslash", "Semicolon", "Quote",
            "Return", "Comma", "Period", "Slash", "Space", "Insert", "Delete", "Home", "End", "PageUp", "PageDown",
            "Left Arrow", "Right Arrow", "Up Arrow", "Down Arrow" };
        Array.Copy(mid, 0, n, 62, mid.Length);
        for (int i = 0; i < 10; i++) n[87 + i] = "Pad " + i;
        string[] tail = { "Numlock", "Pad Divide", "Pad Multiply", "Pad Minus", "Pad Plus", "Pad Enter", "Pad Period", "Clear", "Pad Equals",
            "F13", "F14", "F15", "Alt Graphic", "Caps Lock", "Exclamation", "Tilde", "At", "Hash", "Dollar", "Percent", "Caret",
            "Ampersand", "Asterisk", "Left Paren", "Right Paren", "Underscore", "Plus", "LeftBrace", "RightBrace", "Pipe", "Colon",
            "Double Quote", "Less Than", "Greater Than", "Question Mark" };
        Array.Copy(tail, 0, n, 97, tail.Length);
        return n;
    }

    private static Dictionary<string, Key> BuildLookup()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < Count; i++) d[printed[i].Replace(" ", "")] = (Key)i;
        return d;
    }

    /// <summary>The printed name of a key ("Left Shift", "Num 1"), or its number for codes outside the table.</summary>
    public static string Printed(Key k) => (uint)k < Count ? printed[(int)k] : ((int)k).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Finds a key by its printed name with spaces removed ("LeftShift", "Num1"); case does not matter.</summary>
    public static bool TryParseCompact(string name, out Key key) => byCompactName.TryGetValue(name.Replace(" ", ""), out key);

    /// <summary>True for the four side-less modifier codes.</summary>
    public static bool IsSideless(Key k) => k is Key.Shift or Key.Alt or Key.Command or Key.Control;
}
