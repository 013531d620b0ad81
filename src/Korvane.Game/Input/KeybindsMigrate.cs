using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;

namespace Korvane.Game.Input;

/// <summary>Converts keyboard bindings stored one value per action by an older version into the keyboard set, once,
/// when its object is created, and marks the store migrated.</summary>
public sealed class KeybindsMigrate : Behaviour
{
    /// <summary>Prefix of the old per-action values.</summary>
    public const string OldPrefix = "Keybind-";
    /// <summary>Store key of the migration marker.</summary>
    public const string MarkerKey = "Migrated2";

    /// <summary>Write a sample of old-format values before migrating.</summary>
    public bool SetupForTesting;
    /// <summary>Remove the old-format values after migrating.</summary>
    public bool DeleteOldSaveType;
    /// <summary>Clear the whole store before anything else.</summary>
    public bool DeletePlayerPrefsAtStart;
    /// <summary>Action names of the old format, in order.</summary>
    public string[] oldKeybindNames =
        { "Forward", "Backward", "Left", "Right", "Jump", "Wall", "Floor", "Ramp", "Roof", "Edit", "ResetEdit", "Trap", "PickAxe" };

    private static readonly Dictionary<string, Key> keyCodes = BuildKeyCodes();

    private static Dictionary<string, Key> BuildKeyCodes()
    {
        var d = new Dictionary<string, Key>(StringComparer.Ordinal);
        void Run(Key first, params string[] names) { for (int i = 0; i < names.Length; i++) d[names[i]] = first + i; }
        for (int i = 0; i < 26; i++) d[((char)('A' + i)).ToString()] = Key.A + i;
        for (int i = 0; i < 10; i++) { d["Alpha" + i] = Key.Num0 + i; d["Keypad" + i] = Key.Pad0 + i; }
        for (int i = 0; i < 12; i++) d["F" + (i + 1)] = Key.F1 + i;
        Run(Key.F13, "F13", "F14", "F15");
        d["LeftShift"] = d["RightShift"] = Key.Shift;
        d["LeftAlt"] = d["RightAlt"] = Key.Alt;
        d["LeftCommand"] = d["RightCommand"] = Key.Command;
        d["LeftControl"] = d["RightControl"] = Key.Control;
        d["Escape"] = Key.Escape;
        Run(Key.Backquote, "BackQuote", "Minus", "Equals", "Backspace", "Tab", "LeftBracket", "RightBracket", "Backslash",
            "Semicolon", "Quote", "Return", "Comma", "Period", "Slash", "Space");
        Run(Key.Insert, "Insert", "Delete", "Home", "End", "PageUp", "PageDown", "LeftArrow", "RightArrow", "UpArrow", "DownArrow");
        Run(Key.Numlock, "Numlock", "KeypadDivide", "KeypadMultiply", "KeypadMinus", "KeypadPlus", "KeypadEnter", "KeypadPeriod",
            "Clear", "KeypadEquals");
        Run(Key.AltGraphic, "AltGr", "CapsLock", "Exclaim", "Tilde", "At", "Hash", "Dollar", "Percent", "Caret", "Ampersand",
            "Asterisk", "LeftParen", "RightParen", "Underscore", "Plus", "LeftCurlyBracket", "RightCurlyBracket", "Pipe", "Colon",
            "DoubleQuote", "Less", "Greater", "Question");
        return d;
    }

    /// <summary>The key an old key-code name stands for (letter case counts), or <see cref="Key.None"/>.</summary>
    public static Key KeyCode2Key(string keyCode) => keyCode != null && keyCodes.TryGetValue(keyCode, out var k) ? k : Key.None;

    /// <summary>True when the store holds an old value for any of the old names.</summary>
    public bool CheckForOldKeybindVersion()
    {
        foreach (var n in oldKeybindNames) if (SettingsStore.HasKey(OldPrefix + n)) return true;
        return false;
    }

    /// <summary>Writes a sample of old-format values and marks the store not migrated.</summary>
    public void SetForTesting()
    {
        SettingsStore.SetString(MarkerKey, "false");
        (string name, string code)[] sample =
        {
            ("Forward", "W"), ("Backward", "S"), ("Left", "A"), ("Right", "D"), ("Jump", "Space"), ("Wall", "Alpha1"),
            ("Floor", "Alpha2"), ("Ramp", "Alpha3"), ("Roof", "Alpha4"), ("Edit", "G"), ("ResetEdit", "Mouse1"),
            ("Trap", "Alpha5"), ("PickAxe", "Q"),
        };
        foreach (var (name, code) in sample) SettingsStore.SetString(OldPrefix + name, code);
    }

    /// <inheritdoc />
    public override void Awake() => Migrate();

    private void Migrate()
    {
        if (SetupForTesting) SetForTesting();
        if (DeletePlayerPrefsAtStart) SettingsStore.DeleteAll();
        // The migration is the first user of the four sets: they are made, and read from the store, at scene start
        // whether or not anything is migrated (after a requested clear, so a cleared store gives the defaults).
        var set = PlayerActions.keyboardBindings;
        if (SettingsStore.GetString(MarkerKey) == "true")
        {
            Debug.Log("[Migrater]: Migrated already.");
            return;
        }
        if (!CheckForOldKeybindVersion())
        {
            Debug.Log("[Migrater]: Didn't find old version saves.");
            return;
        }
        Debug.Log("[Migrater]: Found old version saves. Migrating now...");
        foreach (var oldName in oldKeybindNames)
        {
            string value = SettingsStore.GetString(OldPrefix + oldName, "");
            if (value.Length == 0) continue;
            var key = KeyCode2Key(value);
            if (key == Key.None)
            {
                Debug.LogWarning("Couldn't find appropriate Key for KeyCode: " + Quote.Text(value));
                continue;
            }
            var action = set.GetPlayerActionByName(oldName == "PickAxe" ? "Pickaxe" : oldName);
            if (action == null) continue;
            var binding = new KeyBindingSource(key);
            var listed = action.Bindings;
            if (listed.Count > 0) action.ReplaceBinding(listed[0], binding);
            else action.AddBinding(binding);
        }
        Debug.Log("[Migrator]: Migrated");
        SettingsStore.SetString(MarkerKey, "true");
        set.SaveBindings();
        if (DeleteOldSaveType)
            foreach (var n in oldKeybindNames) SettingsStore.DeleteKey(OldPrefix + n);
    }
}
