/*
 * Drives actions through the same path as a running game: a test writes raw device state into
 * RawInput.Next, runs one frame, and reads the action's value or its pressed, held and released
 * flags. Edges depend on the previous frame, so the number and order of Frame calls are part of
 * what is tested. The last test feeds the same actions from a parsed script and compares a log
 * with one line per frame.
 */
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Input;

public class ActionTests
{
    /// <summary>
    /// Input state is static and xUnit builds a new instance for each test case, so the reset here
    /// keeps a held key or a connected pad from reaching the next case.
    /// </summary>
    public ActionTests() => EngineReset.ResetAll();

    /// <summary>
    /// Raw state written to RawInput.Next becomes visible to actions only after this step.
    /// </summary>
    private static void Frame() => FrameLoop.RunFrame(1f / 60f);

    /// <summary>
    /// Fills slot 0 only, and takes effect with the next Frame.
    /// </summary>
    private static void ConnectPad(PadFamily family = PadFamily.Xbox)
    {
        var p = RawInput.Next.pads[0];
        p.connected = true; p.family = family; p.name = family == PadFamily.Xbox ? "Xbox Wireless Controller" : "DualSense Wireless Controller";
    }

    [Fact]
    public void A_key_action_goes_through_pressed_held_and_released()
    {
        var set = new TestSet("Jump");
        set["Jump"].AddDefaultBinding(Key.Space);
        var jump = set["Jump"];
        var seen = new List<(bool pressed, bool held, bool released)>();
        // Up, down, down, up, up: the press edge falls on the second frame, the release edge on
        // the fourth, and the held flag is already false on the release frame.
        bool[] script = { false, true, true, false, false };
        foreach (var down in script)
        {
            RawInput.Next.keys[(int)Key.Space] = down;
            Frame();
            seen.Add((jump.WasPressed, jump.IsPressed, jump.WasReleased));
        }
        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Theory]
    [InlineData(Key.Shift, Key.LeftShift)]
    [InlineData(Key.Shift, Key.RightShift)]
    [InlineData(Key.Control, Key.RightControl)]
    [InlineData(Key.Alt, Key.LeftAlt)]
    [InlineData(Key.Command, Key.RightCommand)]
    public void A_sideless_modifier_answers_to_either_side(Key bound, Key pressed)
    {
        var set = new TestSet("Run");
        set["Run"].AddDefaultBinding(bound);
        RawInput.Next.keys[(int)pressed] = true;
        Frame();
        Assert.True(set["Run"].IsPressed);
    }

    [Fact]
    public void The_no_key_combination_and_an_excluded_key_never_press()
    {
        var set = new TestSet("None", "PlainA");
        set["None"].AddDefaultBinding(Key.None);
        // The combination needs A down and neither Control key down; the left one is enough to
        // block it.
        var combo = new KeyCombo(Key.A);
        combo.AddExclude(Key.Control);
        set["PlainA"].AddBinding(new KeyBindingSource(combo));
        RawInput.Next.keys[(int)Key.A] = true;
        RawInput.Next.keys[(int)Key.LeftControl] = true;
        Frame();
        Assert.False(set["None"].IsPressed);
        Assert.False(set["PlainA"].IsPressed);
        // A has been down all along, so the press edge comes from the combination becoming true,
        // not from the key going down.
        RawInput.Next.keys[(int)Key.LeftControl] = false;
        Frame();
        Assert.True(set["PlainA"].WasPressed);
    }

    /// <summary>
    /// The factor is 0.02 per pixel, so -3 gives -0.06. The 2000 pixel row gives 40, which would
    /// fail if the axis were cut to the range -1 to 1 as a stick's is.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0.2f, 0f)]
    [InlineData(-3f, 4f, -0.06f, 0.08f)]
    [InlineData(2000f, -900f, 40f, -18f)]
    public void Mouse_movement_gives_two_hundredths_per_pixel_unclamped(float dx, float dy, float x, float y)
    {
        var set = new TestSet("L", "R", "D", "U");
        set["L"].AddDefaultBinding(MouseControl.NegativeX);
        set["R"].AddDefaultBinding(MouseControl.PositiveX);
        set["D"].AddDefaultBinding(MouseControl.NegativeY);
        set["U"].AddDefaultBinding(MouseControl.PositiveY);
        var look = set.Axis("L", "R", "D", "U");
        RawInput.Next.mouseDelta = new Vector2(dx, dy);
        Frame();
        Assert.Equal(x, look.X, 4);
        Assert.Equal(y, look.Y, 4);
        // No new delta is written, so this frame must read zero: a movement counts for one frame
        // and is not held like a key.
        Frame();
        Assert.Equal(Vector2.Zero, look.Value);
    }

    [Fact]
    public void Wheel_and_mouse_buttons_reach_their_actions()
    {
        var set = new TestSet("Next", "Prev", "Fire", "Aim");
        set["Next"].AddDefaultBinding(MouseControl.PositiveScrollWheel);
        set["Prev"].AddDefaultBinding(MouseControl.NegativeScrollWheel);
        set["Fire"].AddDefaultBinding(MouseControl.LeftButton);
        set["Aim"].AddDefaultBinding(MouseControl.RightButton);
        RawInput.Next.scroll = 1;
        // Index 1 is the right button, so Aim fires and Fire stays up.
        RawInput.Next.mouseButtons[1] = true;
        Frame();
        Assert.True(set["Next"].WasPressed);
        Assert.False(set["Prev"].IsPressed);
        Assert.False(set["Fire"].IsPressed);
        Assert.True(set["Aim"].WasPressed);
        // The sign picks the action and the size does not matter for the press: Prev goes down
        // while Next, having lost its input, is released in the same frame.
        RawInput.Next.scroll = -2;
        Frame();
        Assert.True(set["Prev"].WasPressed);
        Assert.True(set["Next"].WasReleased);
    }

    /// <summary>
    /// The dead zone works on the length of the stick vector: (0.12, 0.12) has length of about 0.17
    /// and reads zero. A linear rescale from 0.2 to 0.9 would fit the third row, as (0.55 - 0.2) /
    /// 0.7 is 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]          // inside the dead zone
    [InlineData(0.12f, 0.12f, 0f, 0f)]       // each axis small, length still inside
    [InlineData(0.55f, 0f, 0.5f, 0f)]        // rescaled from the dead zone up
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]     // full length keeps its direction
    [InlineData(0f, -1f, 0f, -1f)]
    public void Controller_sticks_get_a_radial_dead_zone(float sx, float sy, float x, float y)
    {
        var set = new TestSet("L", "R", "D", "U");
        set["L"].AddDefaultBinding(PadControl.LeftStickLeft);
        set["R"].AddDefaultBinding(PadControl.LeftStickRight);
        set["D"].AddDefaultBinding(PadControl.LeftStickDown);
        set["U"].AddDefaultBinding(PadControl.LeftStickUp);
        var move = set.Axis("L", "R", "D", "U");
        ConnectPad();
        RawInput.Next.pads[0].leftStick = new Vector2(sx, sy);
        Frame();
        Assert.Equal(x, move.X, 3);
        Assert.Equal(y, move.Y, 3);
    }

    /// <summary>
    /// The pad is a PlayStation one, yet View and Minus count too, so Command does not depend on
    /// which buttons the family has.
    /// </summary>
    [Theory]
    [InlineData(PadControl.Back)]
    [InlineData(PadControl.Options)]
    [InlineData(PadControl.Menu)]
    [InlineData(PadControl.View)]
    [InlineData(PadControl.Minus)]
    public void The_command_control_is_any_menu_button(PadControl button)
    {
        var set = new TestSet("Pause");
        set["Pause"].AddDefaultBinding(PadControl.Command);
        ConnectPad(PadFamily.PlayStation);
        RawInput.Next.pads[0].SetControl(button, true);
        Frame();
        Assert.True(set["Pause"].WasPressed);
    }

    [Fact]
    public void Controller_bindings_read_nothing_without_a_controller_and_triggers_are_analog()
    {
        var set = new TestSet("Fire");
        set["Fire"].AddDefaultBinding(PadControl.RightTrigger);
        // The trigger is fully pulled but the slot is not connected, so the value must be ignored.
        RawInput.Next.pads[0].rightTrigger = 1;
        Frame();
        Assert.False(set["Fire"].IsPressed);
        ConnectPad();
        // A light pull shows in Value without counting as a press; the press point lies somewhere
        // between 0.3 and 0.8, so the later pull gives a fresh edge.
        RawInput.Next.pads[0].rightTrigger = 0.3f;
        Frame();
        Assert.Equal(0.3f, set["Fire"].Value, 4);
        Assert.False(set["Fire"].IsPressed);
        RawInput.Next.pads[0].rightTrigger = 0.8f;
        Frame();
        Assert.True(set["Fire"].WasPressed);
    }

    [Fact]
    public void Script_commands_reach_actions_exactly_as_devices_do()
    {
        var set = new TestSet("Forward", "Fire", "Jump", "Crouch");
        set["Forward"].AddDefaultBinding(Key.W);
        set["Fire"].AddDefaultBinding(MouseControl.LeftButton);
        set["Jump"].AddDefaultBinding(PadControl.Action1);
        set["Crouch"].AddDefaultBinding(Key.Shift);
        var log = new List<string>();
        // Fire logs its press edge while the other three log the held state, which is why Fire is
        // true in frame 1 only.
        var parts = new FrameParts { EndOfFrame = () => log.Add($"{Time.frameCount}:{set["Forward"].IsPressed},{set["Fire"].WasPressed},{set["Jump"].IsPressed},{set["Crouch"].IsPressed}") };
        // The tap uses up a frame of its own, so frame 1 sees only W and the mouse button. The pad
        // and shift lines after it first show in frame 2, and the releases in frame 3. LeftShift
        // is not released, so Crouch stays true.
        var script = ScriptRunner.Parse("""
            press key.W
            tap mouse.left
            pad connect playstation
            press pad.Action1
            press key.LeftShift
            frames 1
            release key.W
            release pad.Action1
            frames 1
            """);
        HeadlessHost.Run(script, null, parts);
        Assert.Equal(new[] { "1:True,True,False,False", "2:True,False,True,True", "3:False,False,False,True" }, log);
    }
}
