/*
 * Checks when KeybindsMigrate makes the four binding sets and which stored text they then hold.
 * The tests put keyboard text in the store, drop the sets, and add the component to a GameObject,
 * whose waking does the work.
 */
using Korvane.Game.Input;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;

namespace Korvane.Game.Tests.Input;

public class ReviewTests
{
    public ReviewTests() => EngineReset.ResetAll();

    /// <summary>
    /// Space is cleared first so that the given key is the only jump binding in the text, which the
    /// Single check relies on.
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

    [Theory]
    [InlineData("migrated")]
    [InlineData("no old values")]
    [InlineData("old values")]
    public void The_migration_makes_and_reads_the_sets_when_it_wakes_whatever_it_finds(string store)
    {
        if (store == "migrated") SettingsStore.SetString("Migrated2", "true");
        if (store == "old values") SettingsStore.SetString("Keybind-Forward", "UpArrow");
        SettingsStore.SetString("KeyboardKeybinds", KeyboardTextWithJumpOn(Key.J));
        PlayerActions.ResetSets();
        // Starts from an empty list, so the four sets counted below can only come from the
        // component.
        InputSystem.Reset();

        new GameObject("Migrate").AddComponent<KeybindsMigrate>();

        Assert.True(PlayerActions.SetsCreated);
        Assert.Equal(4, InputSystem.Sets.Count);
        // The store is read now: a later change of the stored text does not reach the sets.
        SettingsStore.SetString("KeyboardKeybinds", KeyboardTextWithJumpOn(Key.K));
        Assert.Equal(new KeyBindingSource(Key.J), Assert.Single(PlayerActions.keyboardBindings.jump.UnfilteredBindings));
    }

    [Fact]
    public void A_store_cleared_at_start_gives_the_sets_their_defaults()
    {
        SettingsStore.SetString("KeyboardKeybinds", KeyboardTextWithJumpOn(Key.J));
        PlayerActions.ResetSets();
        var go = new GameObject("Migrate");
        // Adding a component to an active object wakes it at once, before the flag could be set.
        // Kept inactive, it wakes at SetActive(true) with the flag in place.
        go.SetActive(false);
        go.AddComponent<KeybindsMigrate>().DeletePlayerPrefsAtStart = true;
        go.SetActive(true);

        Assert.True(PlayerActions.SetsCreated);
        Assert.Equal(new KeyBindingSource(Key.Space), Assert.Single(PlayerActions.keyboardBindings.jump.UnfilteredBindings));
        Assert.Empty(SettingsStore.Keys);
    }
}
