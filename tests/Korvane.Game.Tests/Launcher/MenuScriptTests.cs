/*
 * Plays the menus through Program.Main inside the test process and checks the JSON dumps that the
 * scripts write. Run writes a script into the temporary folder and returns the exit code, Ok fails
 * the test with the captured standard error when that code is not 0, and Dump parses a snapshot by
 * name, so it can only follow the run that wrote it. The settings file at Store stays between the
 * runs of one test, so a second Run acts as a restart of the program with the player's settings
 * kept.
 */
using System.Text.Json.Nodes;
using Korvane.Game.Input;
using Korvane.Platform.Hosting;
using Korvane.Platform.Storage;

namespace Korvane.Game.Tests.Launcher;

/// <summary>The menus played through the executable's headless scripted mode, as a player would.</summary>
public sealed class MenuScriptTests : ProgramRun
{    private string D(string name) => Path.Combine(dir, name + ".json");

    /// <summary>
    /// Replaces {dir} in the script with the temporary folder, so scripts can name dump files
    /// without knowing the path. The extra arguments go after the fixed ones, as with --play.
    /// </summary>
    private int Run(string script, params string[] extra)
    {
        // Main runs in this process, so the engine state of an earlier run has to be reset before
        // the next one starts.
        EngineReset.ResetAll();
        var file = Path.Combine(dir, "s.txt");
        File.WriteAllText(file, script.Replace("{dir}", dir));
        return Korvane.Program.Main(new[] { "--headless", "--script", file, "--store", Store, "--no-analytics" }.Concat(extra).ToArray());
    }

    private void Ok(int code) => Assert.True(code == 0, $"exit {code}: {err}");

    private JsonNode Dump(string name) => JsonNode.Parse(File.ReadAllText(D(name)))!;

    [Fact]
    public void The_first_frame_shows_the_prompt_a_click_on_it_resumes_and_escape_pauses()
    {
        // Each tap is followed by a frame before the dump, so the snapshot shows the menu after
        // the input was handled: a before the click, b after it, c after Escape.
        Ok(Run("frames 1\ndump {dir}/a.json\npointer 640 130\ntap mouse.left\nframes 1\ndump {dir}/b.json\ntap key.Escape\nframes 1\ndump {dir}/c.json\n"));
        var a = Dump("a")["menu"]!;
        Assert.Equal("Click to play", (string)a["prompt"]!);
        Assert.True((bool)a["paused"]!);
        Assert.Equal("Keyboard", (string)a["panel"]!);
        Assert.Contains(Dump("a")["ui"]!.AsArray(), w => (string)w!["label"]! == "Settings" && (string)w["kind"]! == "button");
        Assert.False((bool)Dump("b")["menu"]!["paused"]!);
        Assert.Empty(Dump("b")["ui"]!.AsArray());
        Assert.True((bool)Dump("c")["menu"]!["paused"]!);
    }

    [Fact]
    public void With_play_the_game_runs_from_the_first_frame()
    {
        Ok(Run("frames 1\ndump {dir}/a.json\n", "--play"));
        Assert.False((bool)Dump("a")["menu"]!["paused"]!);
        Assert.True((bool)Dump("a")["menu"]!["gameActive"]!);
    }

    /// <summary>
    /// Returns how far the camera turns for a mouse movement of 100 at the given sensitivity. On
    /// the way it checks the typed value in three places: the widget, the live settings and the
    /// settings file.
    /// </summary>
    private float TurnWith(string sensitivity)
    {
        // A value left by the previous call would be loaded at the start, so each measurement
        // begins without a settings file.
        if (File.Exists(Store)) File.Delete(Store);
        // The first literal is interpolated and needs {{dir}} to leave {dir} for Run to replace;
        // the second is a plain string and uses single braces.
        Ok(Run($"frames 2\nclick Settings\nclick Horizontal sensitivity\ntype {sensitivity}\ntap key.Enter\nframes 1\ndump {{dir}}/s.json\n" +
            "click Back\nclick Play\nframes 10\ndump {dir}/before.json\nmouse 100 0\nframes 1\ndump {dir}/after.json\n"));
        var ui = Dump("s")["ui"]!.AsArray();
        Assert.Contains(ui, w => (string)w!["label"]! == "Horizontal sensitivity" && (string?)w["value"] == sensitivity);
        Assert.Equal(double.Parse(sensitivity, System.Globalization.CultureInfo.InvariantCulture), (double)Dump("s")["settings"]!["sensitivityX"]!, 4);
        SettingsStore.Open(Store);
        Assert.Equal(float.Parse(sensitivity, System.Globalization.CultureInfo.InvariantCulture), SettingsStore.GetFloat("sensitivityX"));
        // Subtracting the yaw dumped just before the movement leaves only the turn made by it,
        // whatever direction the camera started in.
        return (float)(double)Dump("after")["camera"]!["mouseX"]! - (float)(double)Dump("before")["camera"]!["mouseX"]!;
    }

    [Fact]
    public void A_horizontal_sensitivity_typed_in_the_settings_is_stored_and_scales_the_turn()
    {
        float half = TurnWith("0.5");
        float quarter = TurnWith("0.25");
        // The ratio below means something only if the camera really turned, so a turn of 1 or less
        // fails first. A quarter turn of 5, for example, needs a half turn of 10.
        Assert.True(quarter > 1f, $"turned {quarter}");
        Assert.Equal(2f, half / quarter, 3);
    }

    /// <summary>
    /// Accepts either the jumping flag or a second velocity component above 1 as a jump.
    /// </summary>
    private static bool Jumped(JsonNode d) => (bool)d["player"]!["jumping"]! || (double)d["player"]!["velocity"]![1]! > 1;

    [Fact]
    public void Jump_rebound_to_K_jumps_on_K_survives_a_restart_and_the_reset_puts_space_back()
    {
        // The first dump falls between the click on Jump and the tap of K, while the menu waits
        // for a key; that tap then becomes the binding instead of a jump.
        Ok(Run("frames 2\nclick Key Bindings\nclick Jump\nframes 1\ndump {dir}/listen.json\ntap key.K\nframes 1\ndump {dir}/bound.json\n" +
            "click Back\nclick Play\nframes 30\ntap key.K\nframes 2\ndump {dir}/jump.json\n"));
        Assert.Equal("Jump", (string?)Dump("listen")["menu"]!["rebinding"]);
        Assert.Null((string?)Dump("bound")["menu"]!["rebinding"]);
        Assert.True(Jumped(Dump("jump")));

        // No menu step binds K in this run, so the binding has to come from the settings file.
        // Space is tried first and 40 frames pass before K, because a jump from K could otherwise
        // still be under way when Space is judged.
        Ok(Run("frames 30\ntap key.Space\nframes 2\ndump {dir}/space.json\nframes 40\ntap key.K\nframes 2\ndump {dir}/k.json\n", "--play"));
        Assert.Equal("K", PlayerActions.keyboardBindings.jump.Bindings[0].Name);
        var stored = new PlayerActions();
        // TryLoad returns null when the stored text loads, so a non-null result fails here before
        // the binding is compared.
        Assert.Null(stored.TryLoad(SettingsStore.GetString("KeyboardKeybinds")));
        Assert.Equal("K", stored.jump.Bindings[0].Name);
        Assert.False(Jumped(Dump("space")));
        Assert.True(Jumped(Dump("k")));

        // The settings file still holds K when this run starts, and the reset takes effect through
        // a second click, on Confirm Reset.
        Ok(Run("frames 2\nclick Key Bindings\nclick Reset to defaults\nclick Confirm Reset\nclick Back\nclick Play\nframes 30\ntap key.Space\nframes 2\ndump {dir}/reset.json\n"));
        Assert.True(Jumped(Dump("reset")));
        Assert.Equal("Space", PlayerActions.keyboardBindings.jump.Bindings[0].Name);
    }

    [Fact]
    public void A_controller_alone_resumes_changes_a_sensitivity_rebinds_jump_and_plays()
    {
        // Adds a frame after each tap, so Tap("DPadDown", 2) is two separate presses and moves the
        // focus twice.
        string Tap(string c, int n = 1) => string.Concat(Enumerable.Repeat($"tap pad.{c}\nframes 1\n", n));
        // The numbers of DPad presses follow the order of the widgets on each page: two down to
        // Settings, eight down to Jump in the key bindings. Adding or moving a widget above these
        // changes the counts.
        var script = "pad connect xbox\nframes 2\n" + Tap("Action3") + "dump {dir}/resumed.json\n" +
            Tap("Menu") + "dump {dir}/paused.json\n" +
            Tap("DPadDown", 2) + Tap("Action1") + "dump {dir}/onsettings.json\n" +
            Tap("Action1") + Tap("DPadRight") + Tap("Action1") + "dump {dir}/changed.json\n" +
            Tap("Action2") + Tap("DPadDown", 2) + Tap("Action1") + Tap("DPadDown", 8) + Tap("Action1") + "dump {dir}/listening.json\n" +
            Tap("LeftStickButton") + "dump {dir}/bound.json\n" +
            Tap("Action2") + Tap("Action2") + Tap("Action3") + "frames 20\n" + Tap("LeftStickButton") + "dump {dir}/jump.json\n";
        Ok(Run(script));
        Assert.False((bool)Dump("resumed")["menu"]!["paused"]!);
        Assert.Equal("Controller", (string)Dump("resumed")["menu"]!["panel"]!);
        Assert.True((bool)Dump("paused")["menu"]!["paused"]!);
        var settings = Dump("onsettings")["ui"]!.AsArray();
        Assert.Contains(settings, w => (string)w!["label"]! == "Horizontal sensitivity" && (bool)w["focused"]!);
        // The value after a single DPadRight between two presses of Action1, starting without a
        // settings file.
        Assert.Equal(0.33, (double)Dump("changed")["settings"]!["sensitivityX"]!, 4);
        Assert.Equal("Jump", (string?)Dump("listening")["menu"]!["rebinding"]);
        Assert.Null((string?)Dump("bound")["menu"]!["rebinding"]);
        Assert.Equal("LeftStickButton", PlayerActions.controllerBindings.jump.UnfilteredBindings[0].GetName(null));
        Assert.False((bool)Dump("jump")["menu"]!["paused"]!);
        Assert.True(Jumped(Dump("jump")));
    }

    /// <summary>
    /// The second label does exist, but on the Key Bindings page, so the click fails because the
    /// widget is not shown at that moment.
    /// </summary>
    [Theory]
    [InlineData("click Nowhere", "click: no shown, usable widget labelled \"Nowhere\"")]
    [InlineData("click Jump", "click: no shown, usable widget labelled \"Jump\"")]
    public void A_click_on_a_label_that_is_not_shown_stops_with_exit_code_2(string line, string message)
    {
        Assert.Equal(2, Run($"frames 2\n{line}\nframes 1\n"));
        Assert.Contains(message, err.ToString());
    }
}
