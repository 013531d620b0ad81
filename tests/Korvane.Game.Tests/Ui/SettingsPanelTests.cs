/*
 * Exercises the settings panel against the static PlayerBuilding values and the SettingsStore,
 * which both outlive a panel. Build wires a panel to fresh widgets and activates it, which loads
 * the stored values and shows them. The tests then type into a field or flip a toggle, call the
 * panel's matching operation by hand, and compare the live value, the stored value and the shown
 * text. Values a test wants loaded must be stored before Build.
 */
using System.Numerics;
using Korvane.Game.Builder;
using Korvane.Game.Ui;
using Korvane.Platform.Hosting;
using Korvane.Platform.Scene;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Ui;

/// <summary>The settings panel with its two toggles and three fields, on a canvas of its own.</summary>
public class SettingsPanelTests
{
    private SettingsPanel panel = null!;
    private InputField sx = null!, sy = null!, limit = null!;
    private Toggle invert = null!, fps = null!;

    /// <summary>
    /// xUnit makes a new instance for each test and each InlineData row, so every case starts from
    /// a reset engine and no row sees what another stored.
    /// </summary>
    public SettingsPanelTests() => EngineReset.ResetAll();

    private void Build()
    {
        var canvas = UiFactory.CreateCanvas("Menu");
        sx = WidgetFactory.CreateInputField(canvas.transform, "X", "X", Vector2.Zero, new Vector2(0, 0), new Vector2(100, 30));
        sy = WidgetFactory.CreateInputField(canvas.transform, "Y", "Y", Vector2.Zero, new Vector2(0, 40), new Vector2(100, 30));
        limit = WidgetFactory.CreateInputField(canvas.transform, "L", "L", Vector2.Zero, new Vector2(0, 80), new Vector2(100, 30));
        invert = WidgetFactory.CreateToggle(canvas.transform, "I", "I", Vector2.Zero, new Vector2(0, 120), new Vector2(100, 30));
        fps = WidgetFactory.CreateToggle(canvas.transform, "F", "F", Vector2.Zero, new Vector2(0, 160), new Vector2(100, 30));
        var go = new GameObject("Settings");
        // Activation makes the panel read the store and fill its widgets, so the object stays
        // inactive until all five references are assigned; added to an active object, the panel
        // would start with them null.
        go.SetActive(false);
        panel = go.AddComponent<SettingsPanel>();
        panel.sensitivityXInputField = sx; panel.sensitivityYInputField = sy; panel.fpsLimitInputField = limit;
        panel.invertYToggle = invert; panel.showFPSToggle = fps;
        go.SetActive(true);
        FrameLoop.RunFrame(1f / 60f);
    }

    [Fact]
    public void The_first_run_shows_the_defaults()
    {
        Build();
        Assert.Equal((0.28f, 0.28f, false, false, 60), (PlayerBuilding.SensitivityX, PlayerBuilding.SensitivityY, PlayerBuilding.InvertMouseY, PlayerBuilding.ShowFPS, PlayerBuilding.FpsLimit));
        Assert.Equal(("0.28", "0.28", "60"), (sx.text, sy.text, limit.text));
        Assert.False(invert.isOn);
        Assert.False(fps.isOn);
        // Showing defaults must not write them: the store stays unchanged until the player changes
        // something.
        Assert.False(SettingsStore.IsDirty);
    }

    /// <summary>
    /// Accepted text is parsed, stored and written back in its short form, so "0.50" becomes 0.5
    /// and shows as "0.5". Rejected text stays in the field as typed, while the value keeps its
    /// 0.28 default and no key is stored. The rows pin both edges: 2 passes and 2.01 fails, 0.01
    /// passes and 0 fails. "NaN" parses as a float, so it has to fail on the range and not on the
    /// parsing.
    /// </summary>
    [Theory]
    [InlineData("2", true, 2f, "2")]
    [InlineData("0.01", true, 0.01f, "0.01")]
    [InlineData("0.50", true, 0.5f, "0.5")]
    [InlineData("2.01", false, 0.28f, "2.01")]
    [InlineData("0", false, 0.28f, "0")]
    [InlineData("-1", false, 0.28f, "-1")]
    [InlineData("fast", false, 0.28f, "fast")]
    [InlineData("", false, 0.28f, "")]
    [InlineData("NaN", false, 0.28f, "NaN")]
    public void A_sensitivity_is_taken_only_within_the_inclusive_bounds(string typed, bool accepted, float value, string shown)
    {
        Build();
        sx.text = typed;
        panel.ChangeSensitivityX();
        sy.text = typed;
        panel.ChangeSensitivityY();
        Assert.Equal(value, PlayerBuilding.SensitivityX);
        Assert.Equal(value, PlayerBuilding.SensitivityY);
        Assert.Equal(shown, sx.text);
        Assert.Equal(accepted, SettingsStore.HasKey("sensitivityX"));
        Assert.Equal(accepted, SettingsStore.HasKey("sensitivityY"));
        if (accepted) Assert.Equal(value, SettingsStore.GetFloat("sensitivityX"));
    }

    /// <summary>
    /// Length is judged before value: "99999" has five characters and is clamped to 1000, while
    /// "100000" has six and is ignored, leaving 60. "-5" and "5" are both raised to 30. "60" is
    /// valid but equals the current limit, so nothing is stored, and "6.5" is no whole number.
    /// </summary>
    [Theory]
    [InlineData("99999", 1000, true)]
    [InlineData("100000", 60, false)]
    [InlineData("-5", 30, true)]
    [InlineData("5", 30, true)]
    [InlineData("144", 144, true)]
    [InlineData("60", 60, false)]
    [InlineData("", 60, false)]
    [InlineData("sixty", 60, false)]
    [InlineData("6.5", 60, false)]
    public void The_limit_is_clamped_to_30_to_1000_and_long_or_bad_text_is_ignored(string typed, int value, bool stored)
    {
        Build();
        limit.text = typed;
        panel.ChangeFpsLimit();
        Assert.Equal(value, PlayerBuilding.FpsLimit);
        Assert.Equal(stored, SettingsStore.HasKey("fpsLimit"));
        if (stored) Assert.Equal(value, SettingsStore.GetInt("fpsLimit"));
        Assert.Equal(typed, limit.text); // the limit's text is never rewritten
    }

    /// <summary>
    /// The clamp to 30 to 1000 applies to typed text only; 5 and 5000 in the store come through
    /// loading as they are.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5000, 5000)]
    [InlineData(144, 144)]
    public void A_stored_limit_is_loaded_and_shown_unchanged(int storedLimit, int loaded)
    {
        SettingsStore.SetInt("fpsLimit", storedLimit);
        Build();
        Assert.Equal(loaded, PlayerBuilding.FpsLimit);
        Assert.Equal(loaded.ToString(), limit.text);
    }

    [Fact]
    public void Stored_values_of_the_wrong_type_load_as_absent()
    {
        // Each entry keeps the type it was written with, and a read of another type gives the
        // default: the string "144" leaves the limit at 60, and the float 1 leaves invert off.
        SettingsStore.SetString("fpsLimit", "144");
        SettingsStore.SetString("sensitivityX", "0.9");
        SettingsStore.SetFloat("invertMouseY", 1f);
        SettingsStore.SetFloat("sensitivityY", 7f); // out of range: loaded as it is
        Build();
        Assert.Equal((60, 0.28f, false, 7f), (PlayerBuilding.FpsLimit, PlayerBuilding.SensitivityX, PlayerBuilding.InvertMouseY, PlayerBuilding.SensitivityY));
        Assert.Equal(("60", "0.28", "7"), (limit.text, sx.text, sy.text));
    }

    [Fact]
    public void The_toggles_set_and_store_one_or_zero_and_show_stored_values()
    {
        // Any non-zero number such as 3 loads as on, though the panel itself writes only 0 or 1.
        SettingsStore.SetInt("showFPS", 3);
        Build();
        Assert.True(fps.isOn);
        Assert.True(PlayerBuilding.ShowFPS);
        // Changing isOn here does not reach the panel, since Build binds no value events; the two
        // calls below stand in for them.
        fps.isOn = false;
        invert.isOn = true;
        // The scene binds the toggles' value events to the panel's operations.
        panel.ToggleShowFPS(fps.isOn);
        panel.ToggleInvertY(invert.isOn);
        Assert.Equal((0, 1), (SettingsStore.GetInt("showFPS"), SettingsStore.GetInt("invertMouseY")));
        Assert.True(PlayerBuilding.InvertMouseY);
    }

    [Fact]
    public void Each_activation_reloads_the_sensitivities_from_the_store()
    {
        Build();
        // With no sensitivityX key in the store, the next activation drops this 1.5 and goes back
        // to 0.28.
        PlayerBuilding.SensitivityX = 1.5f; // changed by other means, not stored
        SettingsStore.SetFloat("sensitivityY", 0.4f);
        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        Assert.Equal(0.28f, PlayerBuilding.SensitivityX);
        Assert.Equal(0.4f, PlayerBuilding.SensitivityY);
        Assert.Equal("0.4", sy.text);
    }
}
