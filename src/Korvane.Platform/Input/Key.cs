namespace Korvane.Platform.Input;

/// <summary>Keyboard keys by their stored numbers (0 to 131). 1 to 4 stand for either side of a modifier.</summary>
public enum Key
{
    None = 0, Shift = 1, Alt = 2, Command = 3, Control = 4,
    LeftShift = 5, LeftAlt = 6, LeftCommand = 7, LeftControl = 8,
    RightShift = 9, RightAlt = 10, RightCommand = 11, RightControl = 12,
    Escape = 13,
    F1 = 14, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Num0 = 26, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    A = 36, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Backquote = 62, Minus, Equals, Backspace, Tab, LeftBracket, RightBracket, Backslash, Semicolon, Quote,
    Return = 72, Comma, Period, Slash, Space, Insert, Delete, Home, End, PageUp, PageDown,
    LeftArrow = 83, RightArrow, UpArrow, DownArrow,
    Pad0 = 87, Pad1, Pad2, Pad3, Pad4, Pad5, Pad6, Pad7, Pad8, Pad9,
    Numlock = 97, PadDivide, PadMultiply, PadMinus, PadPlus, PadEnter, PadPeriod, Clear, PadEquals,
    F13 = 106, F14, F15, AltGraphic, CapsLock,
    Exclamation = 111, Tilde, At, Hash, Dollar, Percent, Caret, Ampersand, Asterisk, LeftParen, RightParen,
    Underscore = 122, Plus, LeftBrace, RightBrace, Pipe, Colon, DoubleQuote, LessThan, GreaterThan, QuestionMark,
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
