/*
 * Tests the one-time move of key bindings from old "Keybind-..." values in the settings store to
 * the set stored under "KeyboardKeybinds". A test prepares the store, wakes a KeybindsMigrate
 * component and then compares the log, the live sets and what is stored. The "Migrated2" value
 * marks a finished migration and stops later ones. The order inside the component matters: clear
 * the store if asked, then read the sets, then look for old values. Calling EngineReset.ResetAll
 * again with the same path plays a restart of the game.
 */
using System.Text.Json.Nodes;
using Korvane.Game.Input;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;

namespace Korvane.Game.Tests.Input;

public class KeybindsMigrateTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so tests and parallel runs can't meet in one settings
    /// file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-migrate-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(dir, "settings.json");

    public KeybindsMigrateTests()
    {
        Directory.CreateDirectory(dir);
        EngineReset.ResetAll();
    }

    public void Dispose()
    {
        // The engine is reset before the folder goes, so no store still points into it.
        EngineReset.ResetAll();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Adding a component to an active object wakes it at once, too early for its fields to matter.
    /// The object is therefore switched off, set up, and switched on, and one frame runs what comes
    /// after waking.
    /// </summary>
    private static KeybindsMigrate Run(Action<KeybindsMigrate>? setup = null)
    {
        // The scene sets the fields before the object wakes.
        var go = new GameObject("Migrate");
        go.SetActive(false);
        var m = go.AddComponent<KeybindsMigrate>();
        setup?.Invoke(m);
        go.SetActive(true);
        FrameLoop.RunFrame(1f / 60f);
        return m;
    }

    /// <summary>
    /// Marks warnings, so the expected lists check the level as well as the text and order.
    /// </summary>
    private static List<string> Lines() => Debug.Lines.Select(l => (l.level == LogLevel.Warning ? "warning: " : "") + l.text).ToList();

    private static string Printed(PlayerAction a) => a.Bindings[0].Name;

    /// <summary>
    /// Makes the stored form of a keyboard set whose Jump has this one key. The helper set is
    /// destroyed once its text is taken, so it doesn't stay beside the real ones.
    /// </summary>
    private static string KeyboardTextWithJumpOn(Key key)
    {
        var s = PlayerActions.CreateWithKeyboardBindings();
        s.jump.ClearBindings();
        s.jump.AddBinding(new KeyBindingSource(key));
        var text = s.Save();
        s.Destroy();
        return text;
    }

    /// <summary>
    /// Zero is the answer for a name without a key. Names must match exactly: "a" fails where "A"
    /// gives 36, and "65" is not read as a number. Letters run on from A, so Z is 36 + 25 = 61, but
    /// F13 to F15 lie apart from F1 to F12. Left and right Shift share one key.
    /// </summary>
    [Theory]
    [InlineData("A", 36)] [InlineData("Z", 61)] [InlineData("Alpha0", 26)] [InlineData("Alpha9", 35)] [InlineData("Keypad0", 87)]
    [InlineData("Keypad9", 96)] [InlineData("F1", 14)] [InlineData("F12", 25)] [InlineData("F13", 106)] [InlineData("F15", 108)]
    [InlineData("LeftShift", 1)] [InlineData("RightShift", 1)] [InlineData("LeftAlt", 2)] [InlineData("RightCommand", 3)]
    [InlineData("LeftControl", 4)] [InlineData("Escape", 13)] [InlineData("BackQuote", 62)] [InlineData("Space", 76)]
    [InlineData("Insert", 77)] [InlineData("DownArrow", 86)] [InlineData("Numlock", 97)] [InlineData("KeypadEquals", 105)]
    [InlineData("AltGr", 109)] [InlineData("Exclaim", 111)] [InlineData("LeftCurlyBracket", 124)] [InlineData("Question", 131)]
    [InlineData("a", 0)] [InlineData("space", 0)] [InlineData("Mouse0", 0)] [InlineData("Mouse6", 0)] [InlineData("JoystickButton0", 0)]
    [InlineData("", 0)] [InlineData("65", 0)]
    public void Old_key_code_names_become_keys(string name, int key)
    {
        Assert.Equal((Key)key, KeybindsMigrate.KeyCode2Key(name));
    }

    [Fact]
    public void A_lone_old_value_migrates_once_and_keeps_current_format_bindings()
    {
        EngineReset.ResetAll(StorePath);
        var pre = PlayerActions.CreateWithKeyboardBindings();
        // Two bindings in the current format: Jump will have an old value against it, Forward will
        // not.
        pre.jump.ReplaceBinding(pre.jump.Bindings[0], new KeyBindingSource(Key.J));
        pre.forward.ReplaceBinding(pre.forward.Bindings[0], new KeyBindingSource(Key.UpArrow));
        pre.SaveBindings();
        pre.Destroy();
        SettingsStore.SetString("Keybind-Jump", "Space");
        SettingsStore.Save();

        // A restart: what the migration sees now comes from the file and not from the objects
        // above.
        EngineReset.ResetAll(StorePath);
        Run();
        var k = PlayerActions.keyboardBindings;
        // The old value wins over the stored J for Jump, while Forward keeps Up Arrow because no
        // old value names it.
        Assert.Equal("Space", Printed(k.jump));
        Assert.Equal("Up Arrow", Printed(k.forward));
        Assert.Equal("true", SettingsStore.GetString("Migrated2"));
        var back = PlayerActions.CreateWithKeyboardBindings();   // reads the stored text
        Assert.Equal(k.Save(), back.Save());
        Assert.Equal(24, back.Actions.Count);
        Assert.Equal(new[] { "[Migrater]: Found old version saves. Migrating now...", "[Migrator]: Migrated" }, Lines());

        // On the next start the marker stops the migration before it looks at the old value, which
        // is still there.
        EngineReset.ResetAll(StorePath);
        Run();
        Assert.Equal(new[] { "[Migrater]: Migrated already." }, Lines());
        Assert.Equal("Space", Printed(PlayerActions.keyboardBindings.jump));
    }

    [Fact]
    public void The_testing_sample_migrates_every_key_but_the_mouse_button()
    {
        // SetupForTesting writes a sample of old values, so the test needs no store of its own.
        Run(m => m.SetupForTesting = true);
        var k = PlayerActions.keyboardBindings;
        // The sample has Mouse1 for ResetEdit, which is no key. That action keeps its default, the
        // right mouse button, and the others are still migrated.
        var expected = new (PlayerAction action, string name)[]
        {
            (k.forward, "W"), (k.backward, "S"), (k.left, "A"), (k.right, "D"), (k.jump, "Space"), (k.wall, "Num 1"), (k.floor, "Num 2"),
            (k.ramp, "Num 3"), (k.roof, "Num 4"), (k.edit, "G"), (k.trap, "Num 5"), (k.pickaxe, "Q"), (k.resetEdit, "RightButton"),
        };
        foreach (var (action, name) in expected) Assert.Equal(name, Printed(action));
        Assert.Equal(new[]
        {
            "[Migrater]: Found old version saves. Migrating now...",
            "warning: Couldn't find appropriate Key for KeyCode: Mouse1",
            "[Migrator]: Migrated",
        }, Lines());
        Assert.Equal("true", SettingsStore.GetString("Migrated2"));
        Assert.Equal("Q", SettingsStore.GetString("Keybind-PickAxe"));   // old values stay
    }

    [Fact]
    public void An_old_shift_becomes_either_shift()
    {
        SettingsStore.SetString("Keybind-Jump", "LeftShift");
        Run();
        var b = Assert.IsType<KeyBindingSource>(PlayerActions.keyboardBindings.jump.Bindings[0]);
        // The old value named the left key, but the new binding holds the general Shift key, so
        // the right one works too.
        Assert.Equal(Key.Shift, b.Control.GetInclude(0));
        RawInput.Next.keys[(int)Key.RightShift] = true;
        FrameLoop.RunFrame(1f / 60f);
        Assert.True(PlayerActions.keyboardBindings.jump.IsPressed);
    }

    [Fact]
    public void Without_old_values_nothing_changes_at_every_start()
    {
        for (int i = 0; i < 2; i++)
        {
            EngineReset.ResetAll(StorePath);
            Run();
            Assert.Equal(new[] { "[Migrater]: Didn't find old version saves." }, Lines());
            // No marker is written when nothing was found, so the second start runs the same check
            // and logs the same line.
            Assert.Empty(SettingsStore.Keys);
        }
        Assert.False(File.Exists(StorePath));
        Assert.True(PlayerActions.SetsCreated); // the migration is the first user of the sets, migrating or not
    }

    [Theory]
    [InlineData("migrated")]
    [InlineData("no old values")]
    [InlineData("old values")]
    public void The_migration_makes_and_reads_the_sets_when_it_wakes_whatever_it_finds(string store)
    {
        if (store == "migrated") SettingsStore.SetString("Migrated2", "true");
        if (store == "old values") SettingsStore.SetString("Keybind-Forward", "UpArrow");
        SettingsStore.SetString("KeyboardKeybinds", KeyboardTextWithJumpOn(Key.J));
        // Building the text above has used PlayerActions, so the sets and their registrations are
        // dropped here. The four counted below can then come from the migration alone.
        PlayerActions.ResetSets();
        InputSystem.Reset();

        // No frame follows: making and reading the sets has to happen while the component wakes.
        new GameObject("Migrate").AddComponent<KeybindsMigrate>();

        Assert.True(PlayerActions.SetsCreated);
        Assert.Equal(4, InputSystem.Sets.Count);
        // The store is read now: a later change of the stored text does not reach the sets.
        SettingsStore.SetString("KeyboardKeybinds", KeyboardTextWithJumpOn(Key.K));
        // If the sets were read on first use, which would be here, Jump would be K.
        Assert.Equal(new KeyBindingSource(Key.J), Assert.Single(PlayerActions.keyboardBindings.jump.UnfilteredBindings));
    }

    [Fact]
    public void Clearing_the_store_at_start_comes_before_the_check()
    {
        SettingsStore.SetString("Keybind-Jump", "J");
        SettingsStore.SetString("sensitivityX", "3");
        Run(m => { m.SetupForTesting = true; m.DeletePlayerPrefsAtStart = true; });
        // Both flags are set and yet nothing is found, so neither the sample nor the value stored
        // above outlives the clearing. Unrelated settings such as sensitivityX go with it.
        Assert.Equal(new[] { "[Migrater]: Didn't find old version saves." }, Lines());
        Assert.Empty(SettingsStore.Keys);
    }

    [Fact]
    public void A_store_cleared_at_start_gives_the_sets_their_defaults()
    {
        SettingsStore.SetString("KeyboardKeybinds", KeyboardTextWithJumpOn(Key.J));
        PlayerActions.ResetSets();
        var go = new GameObject("Migrate");
        go.SetActive(false);
        go.AddComponent<KeybindsMigrate>().DeletePlayerPrefsAtStart = true;
        go.SetActive(true);

        Assert.True(PlayerActions.SetsCreated);
        // Space shows that the store was cleared before the sets were read; in the other order
        // Jump would still be J.
        Assert.Equal(new KeyBindingSource(Key.Space), Assert.Single(PlayerActions.keyboardBindings.jump.UnfilteredBindings));
        Assert.Empty(SettingsStore.Keys);
    }

    [Fact]
    public void Deleting_the_old_save_type_keeps_the_new_set_and_the_marker()
    {
        Run(m => { m.SetupForTesting = true; m.DeleteOldSaveType = true; });
        // The old values are gone, but the marker has to stay, or the next start would check
        // again.
        Assert.Equal(new[] { "KeyboardKeybinds", "Migrated2" }, SettingsStore.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("true", SettingsStore.GetString("Migrated2"));
    }

    [Fact]
    public void A_headless_run_over_a_prepared_store_migrates_and_saves()
    {
        // The store file as the old version left it: the values the testing sample writes.
        var old = new JsonObject { ["Migrated2"] = new JsonObject { ["string"] = "false" } };
        // The file keeps each value as an object with a "string" field. The marker is present here
        // as "false", which must not count as migrated.
        foreach (var (n, v) in new[] { ("Forward", "W"), ("Backward", "S"), ("Left", "A"), ("Right", "D"), ("Jump", "Space"), ("Wall", "Alpha1"),
                     ("Floor", "Alpha2"), ("Ramp", "Alpha3"), ("Roof", "Alpha4"), ("Edit", "G"), ("ResetEdit", "Mouse1"), ("Trap", "Alpha5"), ("PickAxe", "Q") })
            old["Keybind-" + n] = new JsonObject { ["string"] = v };
        File.WriteAllText(StorePath, old.ToJsonString());

        EngineReset.ResetAll(StorePath);
        new GameObject("Migrate").AddComponent<KeybindsMigrate>();
        HeadlessHost.Run(ScriptRunner.Parse("frames 3"), null);

        // The file itself is read, as the test never calls Save: the host run has to write the
        // store.
        var stored = JsonNode.Parse(File.ReadAllText(StorePath))!.AsObject();
        Assert.Equal("true", (string?)stored["Migrated2"]!["string"]);
        var text = (string?)stored["KeyboardKeybinds"]!["string"];
        Assert.False(string.IsNullOrEmpty(text));
        var check = PlayerActions.CreateWithKeyboardBindings();
        // TryLoad gives null when the text was read without an error.
        Assert.Null(check.TryLoad(text));
        // Alpha1 in the old file has become the key printed as "Num 1".
        Assert.Equal("Num 1", Printed(check.wall));
        Assert.Equal("Q", Printed(check.pickaxe));
        Assert.Equal(new[]
        {
            "[Migrater]: Found old version saves. Migrating now...",
            "warning: Couldn't find appropriate Key for KeyCode: Mouse1",
            "[Migrator]: Migrated",
        }, Lines());
    }
}
