/*
 * Checks the four binding sets behind PlayerActions: their defaults, their saved text, how stored
 * text feeds them, rebinding by listening, and what a frame of input costs. The sets, the settings
 * store, the log and RawInput are static, so the tests reset the engine first and touch a set only
 * after storing the text it should load. Input goes into RawInput.Next and takes effect when a
 * frame runs. Results are read from the bindings, from the action values, or from saved text that
 * Records parses byte by byte.
 */
using System.Buffers.Binary;
using System.Text;
using Korvane.Game.Input;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;

namespace Korvane.Game.Tests.Input;

public class PlayerActionsTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this reset runs before every one of them
    /// and clears what the last case left in static state.
    /// </summary>
    public PlayerActionsTests() => EngineReset.ResetAll();

    /// <summary>
    /// Writes to RawInput.Next do nothing for the actions until a frame runs, so tests set the
    /// input first and then call this.
    /// </summary>
    private static void Frame() => FrameLoop.RunFrame(1f / 60f);

    /// <summary>
    /// The 24 action names in the order the sets hold them. Both the live sets and the records in
    /// saved text are compared with it, so a moved or added action fails here.
    /// </summary>
    private static readonly string[] Order =
    {
        "MainAction", "Pause", "LookUp", "LookDown", "LookLeft", "LookRight", "Forward", "Backward", "Left", "Right", "Jump", "Place",
        "NextBuilding", "PreviousBuilding", "ToggleBuilding", "Pickaxe", "Wall", "Floor", "Ramp", "Roof", "Trap", "Edit", "ResetEdit", "Rotate",
    };

    /// <summary>
    /// The prefix keeps sources with equal names apart: a key called None gives "K:None" and a pad
    /// control called None gives "P:None". Sources that are neither key nor mouse fall into the
    /// "P:" arm.
    /// </summary>
    private static string Describe(BindingSource b) => b.Type switch
    {
        BindingSourceType.KeyBindingSource => "K:",
        BindingSourceType.MouseBindingSource => "M:",
        _ => "P:",
    } + b.GetName(null);

    /// <summary>
    /// Reads UnfilteredBindings because Bindings leaves out the None pad control. An action with no
    /// binding prints as "Place=", while one bound to None prints as "Place=P:None", so the two
    /// cases stay distinct.
    /// </summary>
    private static string Summary(PlayerActionSet s) =>
        string.Join(";", s.Actions.Select(a => a.Name + "=" + string.Join(",", a.UnfilteredBindings.Select(Describe))));

    /// <summary>
    /// An unrecognised name falls through to the combat set. The first read of any of these
    /// properties also creates all four sets, so text must be in the store before this is called.
    /// </summary>
    private static PlayerActions SetNamed(string which) => which switch
    {
        "keyboard" => PlayerActions.keyboardBindings,
        "controller" => PlayerActions.controllerBindings,
        "builder" => PlayerActions.builderProScheme,
        _ => PlayerActions.combatProScheme,
    };

    /// <summary>
    /// Ends with a semicolon because more actions are appended to it, whereas the tail has none,
    /// since string.Join puts no separator after the last action.
    /// </summary>
    private const string ControllerCommon =
        "MainAction=P:RightTrigger;Pause=P:Command;LookUp=P:RightStickUp;LookDown=P:RightStickDown;LookLeft=P:RightStickLeft;" +
        "LookRight=P:RightStickRight;Forward=P:LeftStickUp;Backward=P:LeftStickDown;Left=P:LeftStickLeft;Right=P:LeftStickRight;Jump=P:Action1;";
    private const string ControllerTail = "Trap=P:Action3;Edit=P:Action2;ResetEdit=P:RightStickButton;Rotate=P:RightStickButton";

    /// <summary>
    /// Compares a set made from an empty store with its full expected summary. Only the None pad
    /// control is hidden from Bindings: the builder set's Place has one unfiltered binding and none
    /// listed, but the keyboard's ToggleBuilding on key None still counts as one.
    /// </summary>
    [Theory]
    [InlineData("keyboard", "KeyboardKeybinds",
        "MainAction=M:LeftButton;Pause=K:Escape;LookUp=M:PositiveY;LookDown=M:NegativeY;LookLeft=M:NegativeX;LookRight=M:PositiveX;" +
        "Forward=K:W;Backward=K:S;Left=K:A;Right=K:D;Jump=K:Space;Place=;NextBuilding=M:PositiveScrollWheel;PreviousBuilding=M:NegativeScrollWheel;" +
        "ToggleBuilding=K:None;Pickaxe=K:F;Wall=K:Z;Floor=K:X;Ramp=K:C;Roof=K:V;Trap=K:Y;Edit=K:G;ResetEdit=M:RightButton;Rotate=K:R")]
    [InlineData("controller", "ControllerKeybinds", ControllerCommon +
        "Place=;NextBuilding=;PreviousBuilding=;ToggleBuilding=P:Action2;Pickaxe=P:Action4;Wall=;Floor=;Ramp=;Roof=;" + ControllerTail)]
    [InlineData("builder", "BuilderControllerKeybinds", ControllerCommon +
        "Place=P:None;NextBuilding=P:None;PreviousBuilding=P:None;ToggleBuilding=P:Action2;Pickaxe=P:Action4;" +
        "Wall=P:RightTrigger;Floor=P:RightBumper;Ramp=P:LeftTrigger;Roof=P:LeftBumper;" + ControllerTail)]
    [InlineData("combat", "CombatControllerKeybinds", ControllerCommon +
        "Place=P:RightTrigger;NextBuilding=P:RightBumper;PreviousBuilding=P:LeftBumper;ToggleBuilding=P:Action2;Pickaxe=P:Action4;" +
        "Wall=P:None;Floor=P:None;Ramp=P:None;Roof=P:None;" + ControllerTail)]
    public void A_first_run_gives_each_set_exactly_its_defaults(string which, string saveName, string expected)
    {
        var s = SetNamed(which);
        Assert.Equal(saveName, s.saveName);
        Assert.Equal(Order, s.Actions.Select(a => a.Name));
        Assert.Equal(expected, Summary(s));
        foreach (var a in s.Actions) Assert.Equal(a.DefaultBindings, a.UnfilteredBindings);
        // A default to the "None" control is stored but not listed.
        foreach (var a in new[] { s.place, s.toggleBuilding })
            Assert.Equal(a.UnfilteredBindings.Count(b => b.Type != BindingSourceType.DeviceBindingSource || ((DeviceBindingSource)b).Control != PadControl.None), a.Bindings.Count);
        // Making a set from its defaults must not write to the store, or a first run would look
        // like one with saved bindings.
        Assert.False(SettingsStore.HasKey(saveName));
    }

    [Fact]
    public void The_sets_are_made_together_on_first_use_and_live_on()
    {
        // Holds only because the constructor's reset drops the sets and nothing has read one
        // since.
        Assert.False(PlayerActions.SetsCreated);
        var c = PlayerActions.combatProScheme;
        Assert.True(PlayerActions.SetsCreated);
        Assert.Equal(4, InputSystem.Sets.Count);
        Assert.Same(c, PlayerActions.combatProScheme);
        // The combat set was asked for first, yet the keyboard set is at index 0, so registration
        // order does not depend on which property is read first.
        Assert.Same(PlayerActions.keyboardBindings, InputSystem.Sets[0]);
    }

    [Fact]
    public void Movement_and_looking_are_built_from_their_four_actions()
    {
        var k = PlayerActions.keyboardBindings;
        RawInput.Next.keys[(int)Key.D] = true;
        RawInput.Next.keys[(int)Key.S] = true;
        RawInput.Next.mouseDelta = new(-50, 25);
        Frame();
        // D gives +1 on X and S gives -1 on Y. The vector is not normalised, so a diagonal is
        // longer than 1.
        Assert.Equal(new System.Numerics.Vector2(1, -1), k.Movement.Value);
        // The mouse moved -50 and 25 units and the result is -1 and 0.5, which is one fiftieth of
        // the movement on both axes.
        Assert.Equal(-1f, k.Looking.X, 4);
        Assert.Equal(0.5f, k.Looking.Y, 4);
    }

    /// <summary>
    /// Keeps only the first binding of an action. With a count of 0, both firstKind and firstValue
    /// are -1.
    /// </summary>
    private readonly record struct Rec(string name, int count, int firstKind, long firstValue);

    /// <summary>
    /// Parses saved text without using the game's own reader, so a change to the written layout
    /// shows up here. After base64 come four ASCII letters, a 16-bit number that must be 2, a
    /// 32-bit record count, and the records from offset 10, all little-endian.
    /// </summary>
    private static List<Rec> Records(string text)
    {
        var d = Convert.FromBase64String(text);
        Assert.Equal("BIND", Encoding.ASCII.GetString(d, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(4)));
        int n = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(6));
        int p = 10;
        var list = new List<Rec>();
        // Reads four bytes and moves the shared position p, so the order of the calls below is the
        // layout itself.
        int I() { int v = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(p)); p += 4; return v; }
        for (int i = 0; i < n; i++)
        {
            // The name length is a single byte and counts UTF-8 bytes, not characters.
            int len = d[p++];
            string name = Encoding.UTF8.GetString(d, p, len); p += len;
            int count = I();
            int firstKind = -1; long firstValue = -1;
            for (int j = 0; j < count; j++)
            {
                int kind = I();
                long v;
                // A kind 2 binding takes 24 bytes after its kind: 4 skipped, 8 for the value, then
                // 4 and 8 skipped. The other kinds take 4 bytes, so a wrong branch would shift
                // everything read after it.
                if (kind == 2) { I(); v = (long)BinaryPrimitives.ReadUInt64LittleEndian(d.AsSpan(p)); p += 8; I(); p += 8; }
                else v = I();
                // Later bindings are still read in full, because p has to pass them to reach the
                // next record.
                if (j == 0) { firstKind = kind; firstValue = v; }
            }
            list.Add(new Rec(name, count, firstKind, firstValue));
        }
        // Leftover bytes mean that a width above no longer matches what the writer produces.
        Assert.Equal(d.Length, p);
        return list;
    }

    [Fact]
    public void First_run_texts_hold_every_action_with_the_none_defaults()
    {
        var kb = Records(PlayerActions.keyboardBindings.Save());
        Assert.Equal(Order, kb.Select(r => r.name));
        // An action without bindings still gets a record, here with count 0, while
        // ToggleBuilding's None key is written as a real binding of value 0.
        Assert.Equal(new Rec("Place", 0, -1, -1), kb.Single(r => r.name == "Place"));
        Assert.Equal(new Rec("ToggleBuilding", 1, 2, 0), kb.Single(r => r.name == "ToggleBuilding"));
        Assert.Equal(new Rec("Jump", 1, 2, 76), kb.Single(r => r.name == "Jump"));

        // The None pad control is stored as well, as kind 1 with value 0, although Bindings does
        // not list it.
        var builder = Records(PlayerActions.builderProScheme.Save());
        foreach (var n in new[] { "Place", "NextBuilding", "PreviousBuilding" })
            Assert.Equal(new Rec(n, 1, 1, 0), builder.Single(r => r.name == n));
    }

    /// <summary>
    /// Lets the caller change a scratch controller set and returns its text. Nothing is stored
    /// here, and the scratch set is destroyed once its text is taken so that it does not linger
    /// beside the sets under test.
    /// </summary>
    private static string ControllerText(Action<PlayerActions> bind)
    {
        // A stored controller text holds all 24 actions, as the controller set writes it.
        var s = PlayerActions.CreateWithControllerBindings();
        bind(s);
        var text = s.Save();
        s.Destroy();
        return text;
    }

    [Fact]
    public void The_controller_text_feeds_the_schemes_but_never_the_six_scheme_actions()
    {
        // Stored before any of the four sets is read, since they load their text when they are
        // made.
        SettingsStore.SetString("ControllerKeybinds", ControllerText(s =>
        {
            // AddBinding appends, so without clearing first the default Action1 would stay beside
            // Action2 and the Single checks would fail.
            s.jump.ClearBindings();
            s.jump.AddBinding(new DeviceBindingSource(PadControl.Action2));
            s.wall.AddBinding(new DeviceBindingSource(PadControl.DPadUp));
            s.nextBuilding.AddBinding(new DeviceBindingSource(PadControl.DPadRight));
        }));
        foreach (var s in new[] { PlayerActions.controllerBindings, PlayerActions.builderProScheme, PlayerActions.combatProScheme })
            Assert.Equal(new DeviceBindingSource(PadControl.Action2), Assert.Single(s.jump.UnfilteredBindings));
        // The text holds DPadUp for wall and DPadRight for nextBuilding, yet neither arrives: the
        // controller set stays empty there, and the schemes keep their own RightTrigger, None and
        // RightBumper.
        Assert.Empty(PlayerActions.controllerBindings.wall.UnfilteredBindings);
        Assert.Empty(PlayerActions.controllerBindings.nextBuilding.UnfilteredBindings);
        Assert.Equal(new DeviceBindingSource(PadControl.RightTrigger), Assert.Single(PlayerActions.builderProScheme.wall.UnfilteredBindings));
        Assert.Equal(new DeviceBindingSource(PadControl.None), Assert.Single(PlayerActions.combatProScheme.wall.UnfilteredBindings));
        Assert.Equal(new DeviceBindingSource(PadControl.RightBumper), Assert.Single(PlayerActions.combatProScheme.nextBuilding.UnfilteredBindings));
        // Unmentioned actions keep the controller defaults.
        Assert.Equal(new DeviceBindingSource(PadControl.Action4), Assert.Single(PlayerActions.builderProScheme.pickaxe.UnfilteredBindings));
    }

    [Fact]
    public void Once_a_scheme_text_is_saved_the_controller_text_no_longer_reaches_it()
    {
        // Gives the builder scheme a text of its own, with all 24 actions and jump still on
        // Action1.
        PlayerActions.builderProScheme.SaveBindings();
        Assert.Equal(24, Records(SettingsStore.GetString("BuilderControllerKeybinds")).Count);
        SettingsStore.SetString("ControllerKeybinds", ControllerText(s => s.jump.ReplaceBinding(s.jump.Bindings[0], new DeviceBindingSource(PadControl.Action4))));
        // The sets are already in memory from the save above. Dropping them makes the next read
        // load the store again, where controller and combat pick up Action4 and builder reads its
        // own text.
        PlayerActions.ResetSets();
        Assert.Equal(new DeviceBindingSource(PadControl.Action4), Assert.Single(PlayerActions.controllerBindings.jump.UnfilteredBindings));
        Assert.Equal(new DeviceBindingSource(PadControl.Action4), Assert.Single(PlayerActions.combatProScheme.jump.UnfilteredBindings));
        Assert.Equal(new DeviceBindingSource(PadControl.Action1), Assert.Single(PlayerActions.builderProScheme.jump.UnfilteredBindings));
    }

    [Fact]
    public void A_bad_stored_text_keeps_the_defaults_and_stays_in_the_store()
    {
        // The text is refused with one logged error instead of an exception, and W for forward
        // shows that the defaults survive.
        SettingsStore.SetString("KeyboardKeybinds", "QklOWA==");
        var k = PlayerActions.keyboardBindings;
        Assert.Contains(Debug.Lines, l => l.level == Korvane.Platform.Core.LogLevel.Error && l.text == "Unknown data format.");
        Assert.Equal(new KeyBindingSource(Key.W), Assert.Single(k.forward.UnfilteredBindings));
        // A frame is run so that anything which saves during an update would have had its chance
        // to overwrite the stored text.
        Frame();
        Assert.Equal("QklOWA==", SettingsStore.GetString("KeyboardKeybinds"));
    }

    /// <summary>
    /// Press and release need a frame each. If both were set before one frame, only the released
    /// state would be seen.
    /// </summary>
    private static void TapKey(Key key)
    {
        RawInput.Next.keys[(int)key] = true; Frame();
        RawInput.Next.keys[(int)key] = false; Frame();
    }

    [Fact]
    public void Rebinding_wall_to_the_pickaxe_key_leaves_both_on_it_and_stores_the_set()
    {
        var k = PlayerActions.keyboardBindings;
        bool refreshed = false;
        // A static callback, so it is put back to null in the finally block; otherwise a failed
        // assertion would leave it in place for later tests.
        PlayerActions.RefreshRebindingRow = () => refreshed = true;
        try
        {
            k.wall.ListenForBinding();
            TapKey(Key.F);
        }
        finally { PlayerActions.RefreshRebindingRow = null; }
        Assert.False(k.IsListeningForBinding);
        Assert.True(refreshed);
        // Wall loses its default Z, and pickaxe keeps F: binding a key that is already in use does
        // not take it from the other action.
        Assert.Equal(new KeyBindingSource(Key.F), Assert.Single(k.wall.UnfilteredBindings));
        Assert.Equal(new KeyBindingSource(Key.F), Assert.Single(k.pickaxe.UnfilteredBindings));
        Assert.True(Debug.Contains("Binding added... Keyboard: F"));
        // No save is called here, so finding the text in the store shows that a completed rebind
        // saves the whole set itself.
        var stored = Records(SettingsStore.GetString("KeyboardKeybinds"));
        Assert.Equal((long)Key.F, stored.Single(r => r.name == "Wall").firstValue);
        Assert.Equal((long)Key.F, stored.Single(r => r.name == "Pickaxe").firstValue);
        // TapKey left F released, so this frame is a fresh press, and both actions must report it
        // together.
        RawInput.Next.keys[(int)Key.F] = true; Frame();
        Assert.True(k.wall.WasPressed && k.pickaxe.WasPressed);
    }

    [Fact]
    public void Escape_is_refused_on_the_keyboard_set_and_listening_goes_on()
    {
        var k = PlayerActions.keyboardBindings;
        k.jump.ListenForBinding();
        TapKey(Key.Escape);
        // A refused key neither ends the listening nor changes the Space default, and nothing is
        // saved for it.
        Assert.True(k.jump.IsListeningForBinding);
        Assert.Equal(new KeyBindingSource(Key.Space), Assert.Single(k.jump.UnfilteredBindings));
        Assert.False(SettingsStore.HasKey("KeyboardKeybinds"));
        // The mouse right button is heard by the keyboard set and replaces the first listed binding.
        RawInput.Next.mouseButtons[1] = true; Frame();
        Assert.Equal(new MouseBindingSource(MouseControl.RightButton), Assert.Single(k.jump.UnfilteredBindings));
        Assert.True(Debug.Contains("Binding added... Mouse: RightButton"));
    }

    [Theory]
    [InlineData("controller")]
    [InlineData("builder")]
    [InlineData("combat")]
    public void Options_is_refused_on_the_controller_sets_and_the_next_button_binds(string which)
    {
        var s = SetNamed(which);
        var pad = RawInput.Next.pads[0];
        pad.connected = true; pad.family = PadFamily.PlayStation; pad.name = "DualSense Wireless Controller";
        // Lets the input system notice the connected pad before listening starts.
        Frame();
        s.place.ListenForBinding();
        pad.SetControl(PadControl.Options, true); Frame();
        pad.SetControl(PadControl.Options, false); Frame();
        // A key press must not end the listening either, because the controller sets take no
        // keyboard bindings.
        RawInput.Next.keys[(int)Key.K] = true; Frame();
        Assert.True(s.place.IsListeningForBinding);
        pad.SetControl(PadControl.Action3, true); Frame();
        Assert.False(s.place.IsListeningForBinding);
        Assert.True(Debug.Contains("Binding added... DualSense Wireless Controller: Square"));
        // A new binding replaces the first listed one. Combat lists RightTrigger, so it is
        // replaced; builder holds only the unlisted None, so Action3 is added after it; the plain
        // controller set starts empty.
        var expected = which == "combat"
            ? new BindingSource[] { new DeviceBindingSource(PadControl.Action3) }                                      // replaced RightTrigger
            : which == "builder"
                ? new BindingSource[] { new DeviceBindingSource(PadControl.None), new DeviceBindingSource(PadControl.Action3) } // None is not listed
                : new BindingSource[] { new DeviceBindingSource(PadControl.Action3) };
        Assert.Equal(expected, s.place.UnfilteredBindings);
        Assert.True(SettingsStore.HasKey(s.saveName));
        // No frame has run since the binding was made, so the press that made it already counts as
        // holding the action.
        Assert.True(s.place.IsPressed);
    }
}

/// <summary>
/// Guards against garbage made by the input update on each frame. It stands apart from the class
/// above and has no resetting constructor, so the test resets the engine itself.
/// </summary>
public class InputFrameCostTests
{
    [Fact]
    public void A_frame_of_the_four_sets_allocates_nothing()
    {
        EngineReset.ResetAll();
        // Reading one set creates all four; without it the update would have no sets to work on.
        _ = PlayerActions.keyboardBindings;
        var pad = RawInput.Next.pads[0];
        pad.connected = true; pad.name = "Pad";
        RawInput.Next.keys[(int)Key.W] = true;
        void Frames()
        {
            for (int i = 0; i < 200; i++)
            {
                // The remainders keep mouse, stick and button changing between frames, so code
                // that runs only on a change is measured too.
                RawInput.Next.mouseDelta = new System.Numerics.Vector2(i % 7, -3);
                pad.leftStick = new System.Numerics.Vector2(i % 2, 0.5f);
                pad.SetControl(PadControl.Action1, i % 3 == 0);
                // Advances the input and updates the sets directly instead of running a whole
                // frame, so that other systems' allocations stay out of the figure.
                RawInput.Advance();
                InputSystem.Update();
            }
        }
        // The same frames once first, so first-time work (JIT, lazy tables) is not counted.
        Frames();
        // Counts this thread only, so work on other threads cannot disturb it. Even one 24-byte
        // object per frame would add 4,800 bytes over 200 frames, far above the limit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        // 200 frames: any per-frame garbage adds up to well over a kilobyte; a one-off runtime allocation does not.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1024, $"200 frames allocated {allocated} bytes");
        // Shows that the measured frames really processed input, since an update that did nothing
        // would also allocate nothing.
        Assert.True(PlayerActions.keyboardBindings.forward.IsPressed);
    }
}
