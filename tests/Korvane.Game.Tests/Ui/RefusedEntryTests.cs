/*
 * Builds a menu rig and plays the settings page through simulated clicks, typed text, key taps and
 * pad taps, then compares what a field shows with what the store and the running values hold. The
 * helpers taken from MenuRig are static and take no rig, so a test creates its MenuRig before
 * calling them. Enter is the shared path for typed entries: focus by click, text through RawInput,
 * commit by Return.
 */
using System.Globalization;
using Korvane.Game.Builder;
using Korvane.Platform.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;
using Korvane.Platform.Ui;
using static Korvane.Game.Tests.Ui.MenuRig;

namespace Korvane.Game.Tests.Ui;

/// <summary>The settings page's fields as a player uses them: a refused entry shows why and goes back to the stored
/// value once the player moves on; numbers read with either decimal separator; the limit is applied within its range.</summary>
public class RefusedEntryTests
{
    private static InputField Field(string label) => (InputField)Widget(label);

    // Clicks the field, types, and presses Enter.
    private static void Enter(InputField f, string typed)
    {
        Click(f.Label);
        Assert.True(f.isEditing);
        // The text goes in as raw input for the frames run here and is then cleared, so the frames
        // of the Return tap do not type it a second time.
        RawInput.Next.typed = typed; Frames(); RawInput.Next.typed = "";
        Tap(Key.Return);
    }

    /// <summary>
    /// The rows cover text that does not parse and numbers outside the range, such as 2.01 just
    /// above 2. The last column is the value held before the entry.
    /// </summary>
    [Theory]
    [InlineData("Horizontal sensitivity", "2.01", "Must be 0.01 to 2", "0.28")]
    [InlineData("Horizontal sensitivity", "abc", "Not a number", "0.28")]
    [InlineData("Vertical sensitivity", "0", "Must be 0.01 to 2", "0.28")]
    [InlineData("Frame-rate limit", "abc", "Not a whole number", "60")]
    [InlineData("Frame-rate limit", "100000", "Must be 30 to 1000", "60")]
    public void A_refused_entry_shows_red_with_a_reason_and_goes_back_to_the_stored_value_on_focus_loss(string label, string typed, string reason, string stored)
    {
        var r = new MenuRig();
        r.menu.pages.ShowSettings(); Frames();
        var f = Field(label);
        Enter(f, typed);
        Assert.Equal(typed, f.text);
        Assert.Equal(reason, f.refusal);
        Assert.True(f.refusedOutline!.activeInHierarchy);
        Assert.True(f.reasonLabel!.gameObject.activeInHierarchy);
        Assert.Equal(reason, f.reasonLabel.text);
        // A refusal writes nothing, so the store has no unsaved change even while the field still
        // shows the typed text.
        Assert.False(SettingsStore.IsDirty);

        Click("Show frame counter"); // the focus moves on
        Assert.Equal(stored, f.text);
        Assert.Null(f.refusal);
        Assert.False(f.refusedOutline.activeInHierarchy);
        // The reason outlives the refusal: the outline goes, but the line stays, with the kept
        // value added, until an entry is accepted.
        Assert.Equal($"{reason} (kept {stored})", f.reasonLabel.text);
        // A new edit that is taken clears the line.
        Enter(f, label.StartsWith("Frame") ? "144" : "0.5");
        Assert.Null(f.refusal);
        Assert.False(f.reasonLabel.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(",", ".", "0,5")] // a comma system with the point grouping digits: "0.5" must not read as 5
    [InlineData(",", ".", "0.5")]
    [InlineData(",", " ", "0.5")]
    [InlineData(".", ",", "0.5")]
    public void A_sensitivity_reads_with_the_players_separator_or_a_point(string separator, string group, string typed)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // InvariantCulture is read-only, so the separators can only be set on a clone.
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = separator;
            culture.NumberFormat.NumberGroupSeparator = group;
            CultureInfo.CurrentCulture = culture;
            var r = new MenuRig();
            r.menu.pages.ShowSettings(); Frames();
            var f = Field("Horizontal sensitivity");
            Enter(f, typed);
            Assert.Null(f.refusal);
            Assert.Equal(0.5f, PlayerBuilding.SensitivityX);
            Assert.Equal(0.5f, SettingsStore.GetFloat("sensitivityX"));
            // The field shows the value in the current culture: 0.5 typed on a comma system comes
            // back as 0,5.
            Assert.Equal(0.5f.ToString(CultureInfo.CurrentCulture), f.text);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData(2, 30)]
    [InlineData(5000, 1000)]
    [InlineData(144, 144)]
    public void A_stored_limit_loads_unchanged_but_is_applied_within_30_to_1000(int stored, int applied)
    {
        // The value has to be in the store before the menu is built for the load to see it.
        // FpsLimit then keeps 5000 as stored, and only targetFrameRate is brought down to 1000.
        var r = new MenuRig(beforeBuild: () => SettingsStore.SetInt("fpsLimit", stored));
        Assert.Equal(stored, PlayerBuilding.FpsLimit);
        Assert.Equal(applied, Application.targetFrameRate);
    }

    [Fact]
    public void The_pad_walks_every_field_and_toggle_in_order_and_steps_the_limit_within_its_range()
    {
        var r = new MenuRig();
        ConnectPad();
        r.menu.pages.ShowSettings(); Frames();
        var es = EventSystem.current!;
        TapPad(PadControl.DPadDown); // shows the focus on the page's first field
        // The first tap only brought up the focus, so four more taps complete the five labels.
        var order = new List<string> { es.selected!.Label };
        for (int i = 0; i < 4; i++) { TapPad(PadControl.DPadDown); order.Add(es.selected!.Label); }
        Assert.Equal(new[] { "Horizontal sensitivity", "Vertical sensitivity", "Invert vertical look", "Show frame counter", "Frame-rate limit" }, order);
        var f = Field("Frame-rate limit");
        TapPad(PadControl.Action1); // starts the edit
        Assert.True(f.isEditing);
        // From 60 to 30 takes three steps of ten, so the remaining taps press against the lower
        // bound. The right tap then gives 40, which shows that the value did not run on below 30.
        for (int i = 0; i < 5; i++) TapPad(PadControl.DPadLeft);
        Assert.Equal("30", f.text);
        TapPad(PadControl.DPadRight);
        TapPad(PadControl.Action1); // ends it
        Assert.Equal("40", f.text);
        Assert.Equal(40, PlayerBuilding.FpsLimit);
        Assert.Equal(40, SettingsStore.GetInt("fpsLimit"));
    }
}
