/*
 * Plays the game in mobile mode with scripted fingers and checks the snapshots it dumps. Each test
 * starts with a probe run that reports where the controls are, then builds its real script from
 * those positions through Centre or Widget, so no screen coordinate is fixed in a test. Every Run
 * is a new start of the program that clears old dumps but keeps the settings file. The layout test
 * relies on that to show that a moved button is still in its new place after a restart.
 */
using System.Text.Json.Nodes;

namespace Korvane.Game.Tests.Launcher;

/// <summary>The game run as the executable runs it, headless under `--platform mobile`, driven by scripts that touch
/// the controls where the snapshot says they are.</summary>
public sealed class PhoneModeScriptTests : PhoneModeRun
{
    [Fact]
    public void A_finger_on_the_movement_stick_walks_the_character_and_the_game_stays_in_touch_mode()
    {
        var probe = Probe();
        Assert.Contains("Device Connected: Touch", Log(probe));
        Assert.DoesNotContain(Log(probe), l => l.Contains("KeyboardMouse"));
        // In these raw strings {"{dir}"} produces the literal {dir} that Run replaces later. The
        // finger lands on the stick's centre and is dragged 60 pixels up, since screen y grows
        // downwards. The small mouse movement is there to tempt the game out of touch mode, which
        // the log check at the end would reveal.
        var d = Run($"""
            player 200 0 200 0
            frames 5
            dump {"{dir}"}/before.json
            touch down 0 {Centre(probe, "MovementStick")}
            frames 1
            touch move 0 {Centre(probe, "MovementStick", 0, -60)}
            mouse 5 0
            frames 60
            dump {"{dir}"}/walking.json
            touch up 0
            frames 30
            dump {"{dir}"}/after.json
            """);
        var walked = Position(d["walking"]) - Position(d["before"]);
        // Pushing the stick straight up must walk along positive Z with almost no sideways drift.
        Assert.True(walked.Z > 3f, $"walked {walked}");
        Assert.True(MathF.Abs(walked.X) < 0.5f, $"walked {walked}");
        Assert.True((bool)Control(d["walking"], "MovementStick")["pressed"]!);
        // Stops once the finger lifts.
        var coasted = Position(d["after"]) - Position(d["walking"]);
        // The player may slide a little over the 30 frames after the finger lifts, but far less
        // than the distance walked while it was held.
        Assert.True(coasted.Length() < 1.5f, $"coasted {coasted}");
        Assert.DoesNotContain(d.Values.SelectMany(Log), l => l.Contains("KeyboardMouse"));
    }

    [Fact]
    public void A_tap_on_the_wall_button_selects_walls_and_a_second_tap_places_one()
    {
        var probe = Probe();
        string Tap(string name, string dump) => $"touch down 0 {Centre(probe, name)}\nframes 1\ntouch up 0\nframes 3\ndump {{dir}}/{dump}.json\n";
        // The floor button goes first so that the wall button has something to change. On a fresh
        // start a single wall tap already places a wall, as the edit test shows, and selecting
        // could not be told from placing.
        var d = Run("player 200 0 200 0\nframes 5\n" + Tap("TouchFloor", "floor") + Tap("TouchWall", "select") + Tap("TouchWall", "place"));
        Assert.Equal("Floor", (string)d["floor"]["building"]!["currentBuildingType"]!);
        Assert.Equal(0, d["floor"]["pieces"]!.AsArray().Count);
        Assert.Equal("Wall", (string)d["select"]["building"]!["currentBuildingType"]!);
        Assert.Equal(0, Pieces(d["select"]));
        Assert.Equal(1, Pieces(d["place"]));
    }

    [Fact]
    public void The_edit_button_opens_an_edit_of_the_wall_in_front_and_confirms_it()
    {
        var probe = Probe();
        string Tap(string name, string dump) => $"touch down 0 {Centre(probe, name)}\nframes 1\ntouch up 0\nframes 3\ndump {{dir}}/{dump}.json\n";
        // The wall has to be placed first, so that the edit button finds one in front of the
        // player. The same button then opens the edit and, on its second tap, confirms it.
        var d = Run("player 200 0 200 0\nframes 5\n" + Tap("TouchWall", "placed") + Tap("TouchEdit", "editing") + Tap("TouchEdit", "confirmed"));
        Assert.Equal(1, Pieces(d["placed"]));
        Assert.Equal("EDITING", (string)d["editing"]["building"]!["state"]!);
        Assert.Equal("BUILDING", (string)d["confirmed"]["building"]!["state"]!);
    }

    [Fact]
    public void Holding_the_main_action_button_builds_every_tenth_of_a_second()
    {
        var probe = Probe();
        // The finger stays down while the view turns a quarter each time, so every new wall meets
        // a free slot. The second wall must be missing 3 frames after the first dump and present 8
        // frames after it, which brackets the repeat interval. Two more turns of 8 frames each
        // bring the count to 4.
        var d = Run($"""
            player 200 0 200 0
            look 0 0
            frames 5
            touch down 0 {Centre(probe, "TouchMainAction")}
            frames 1
            dump {"{dir}"}/first.json
            look 0 90
            frames 3
            dump {"{dir}"}/early.json
            frames 5
            dump {"{dir}"}/second.json
            look 0 180
            frames 8
            look 0 270
            frames 8
            dump {"{dir}"}/held.json
            touch up 0
            frames 1
            player 220 0 200 0
            frames 20
            dump {"{dir}"}/released.json
            """);
        Assert.Equal(1, Pieces(d["first"]));
        Assert.Equal(1, Pieces(d["early"]));
        Assert.Equal(2, Pieces(d["second"]));
        Assert.Equal(4, Pieces(d["held"]));
        // Released: a free slot in front of the player stays free.
        Assert.Equal(4, Pieces(d["released"]));
        // The preview is still active, so building was possible and the unchanged count comes from
        // the lifted finger.
        Assert.True((bool)d["released"]["building"]!["preview"]!["active"]!);
    }

    /// <summary>
    /// Gives the middle of the first widget with this label, reading the rectangle as x, y, width
    /// and height. A rectangle of 10, 20, 100, 40 gives "60 40".
    /// </summary>
    private static string Widget(JsonNode dump, string label)
    {
        var w = dump["ui"]!.AsArray().First(u => (string?)u!["label"] == label)!;
        var r = w["rect"]!.AsArray().Select(v => (float)v!).ToArray();
        return F(r[0] + r[2] / 2) + " " + F(r[1] + r[3] / 2);
    }

    /// <summary>
    /// Uses finger 9 so that menu taps stay distinct from finger 1, which does the dragging in the
    /// editor.
    /// </summary>
    private static string TapAt(string at) => $"touch down 9 {at}\nframes 1\ntouch up 9\nframes 2\n";

    [Fact]
    public void The_layout_editor_moves_the_jump_button_and_the_new_place_survives_a_restart()
    {
        var probe = Probe();
        var pause = Widget(probe, "II");
        // Each screen's widgets are known only once it is open, so every run repeats the taps
        // found so far and dumps one screen further.
        var menu = Run(TapAt(pause) + "dump {dir}/menu.json\n")["menu"];
        Assert.Equal("Main", (string?)menu["menu"]!["page"]);
        var layout = Widget(menu, "Touch Layout");
        var editor = Run(TapAt(pause) + TapAt(layout) + "dump {dir}/editor.json\n")["editor"];
        Assert.True((bool)editor["touch"]!["editor"]!["open"]!);
        Assert.Null((string?)editor["menu"]!["page"]);
        Assert.All(editor["touch"]!["controls"]!.AsArray(), c => Assert.False((bool)c!["visible"]!));
        var done = Widget(editor, "Done");

        // The drag is made in two moves with a frame between them, ending 100 pixels left and 40
        // up. The raw string has no final line break, so one is added before the next tap to keep
        // the commands apart.
        var d = Run(TapAt(pause) + TapAt(layout) + $"""
            touch down 1 {Centre(probe, "TouchJump")}
            frames 1
            dump {"{dir}"}/selected.json
            touch move 1 {Centre(probe, "TouchJump", -50, -20)}
            frames 1
            touch move 1 {Centre(probe, "TouchJump", -100, -40)}
            frames 1
            touch up 1
            frames 2
            """ + "\n" + TapAt(done) + "dump {dir}/closed.json\n");
        Assert.Equal("TouchJump", (string?)d["selected"]["touch"]!["editor"]!["selected"]);
        var closed = d["closed"];
        Assert.False((bool)closed["touch"]!["editor"]!["open"]!);
        // Back at the menu, still paused.
        Assert.Equal("Main", (string?)closed["menu"]!["page"]);
        Assert.True((bool)closed["menu"]!["paused"]!);
        var moved = Control(closed, "TouchJump")["offset"]!.AsArray().Select(v => (float)v!).ToArray();
        var before = Control(probe, "TouchJump")["offset"]!.AsArray().Select(v => (float)v!).ToArray();
        // 100 and 40 px on the 720 px side.
        Assert.Equal(before[0] - 100 / 7.2f, moved[0], 2);
        // The finger moved up, so its screen y fell while this offset grew: offsets count upwards.
        // 40 / 7.2 is about 5.56.
        Assert.Equal(before[1] + 40 / 7.2f, moved[1], 2);
        Assert.Equal(Centre(probe, "TouchJump", -100, -40), Centre(closed, "TouchJump"));

        // A tap on the menu's Play button goes back to the game.
        var play = Widget(closed, "Play");
        var resumed = Run(TapAt(pause) + TapAt(play) + "dump {dir}/resumed.json\n")["resumed"];
        Assert.False((bool)resumed["menu"]!["paused"]!);

        // This run never opens the editor, so the new position can only come from the settings
        // file. The wall button is compared too, to show that the other control kept its place.
        var restarted = Run("frames 3\ndump {dir}/restart.json\n")["restart"];
        Assert.Equal(Centre(closed, "TouchJump"), Centre(restarted, "TouchJump"));
        Assert.DoesNotContain(Log(restarted), l => l.Contains("Touch layout"));
        Assert.Equal(Centre(probe, "TouchWall"), Centre(restarted, "TouchWall"));
    }
}
