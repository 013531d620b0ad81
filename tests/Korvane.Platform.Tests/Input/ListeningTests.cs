/*
 * Checks how an action picks up a new binding from live input. A test sets the listen options on
 * the set, starts listening on one action, writes raw input and runs frames, then looks at whether
 * listening ended and which bindings the action holds. Options go in before ListenForBinding, and
 * input follows it, because a press is noticed while a frame runs.
 */
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Input;

public class ListeningTests
{
    public ListeningTests() => EngineReset.ResetAll();

    private static void Frame() => FrameLoop.RunFrame(1f / 60f);

    /// <summary>
    /// Passes true for the press and false for the release, each followed by its own frame, so the
    /// same writer delegate serves both halves.
    /// </summary>
    private static void Tap(Action<DeviceState, bool> write)
    {
        write(RawInput.Next, true); Frame();
        write(RawInput.Next, false); Frame();
    }

    /// <summary>
    /// The names are the cases of the switch in Give, and each binding is what that input must turn
    /// into. A name without a case there would send no input and fail the test.
    /// </summary>
    public static TheoryData<string, BindingSource> Inputs() => new()
    {
        { "key", new KeyBindingSource(Key.K) },
        { "modifier", new KeyBindingSource(Key.LeftShift) },
        { "mouse", new MouseBindingSource(MouseControl.MiddleButton) },
        { "wheel", new MouseBindingSource(MouseControl.NegativeScrollWheel) },
        { "pad", new DeviceBindingSource(PadControl.LeftBumper) },
        { "stick", new DeviceBindingSource(PadControl.RightStickLeft) },
        { "menu", new DeviceBindingSource(PadControl.Share) },
    };

    private static void Give(string input)
    {
        // The pad is connected and given a frame of its own first, so its arrival is over before
        // the input under test is written. This happens for key and mouse cases too.
        var p = RawInput.Next.pads[0];
        p.connected = true; p.family = PadFamily.PlayStation;
        Frame();
        switch (input)
        {
            case "key": Tap((s, d) => s.keys[(int)Key.K] = d); break;
            case "modifier": Tap((s, d) => s.keys[(int)Key.LeftShift] = d); break;
            case "mouse": Tap((s, d) => s.mouseButtons[2] = d); break;
            // The wheel has no held state to release, so one frame with a scroll of -1 is the
            // whole input.
            case "wheel": RawInput.Next.scroll = -1; Frame(); break;
            case "pad": Tap((s, d) => s.pads[0].SetControl(PadControl.LeftBumper, d)); break;
            case "stick": Tap((s, d) => s.pads[0].SetControl(PadControl.RightStickLeft, d)); break;
            case "menu": Tap((s, d) => s.pads[0].SetControl(PadControl.Share, d)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Listening_binds_the_first_input_that_goes_down(string input, BindingSource expected)
    {
        var set = new TestSet("A");
        // With room for one binding, the new one has to replace the default Z instead of joining
        // it. That is why a single binding is expected afterwards.
        set.ListenOptions = new BindingListenOptions
        {
            IncludeKeys = true, IncludeModifiersAsFirstClassKeys = true, IncludeMouseButtons = true, IncludeMouseScrollWheel = true,
            IncludeControllers = true, IncludeNonStandardControls = true, MaxAllowedBindings = 1,
        };
        var added = new List<BindingSource>();
        set.ListenOptions.OnBindingAdded += (a, b) => added.Add(b);
        set["A"].AddDefaultBinding(Key.Z);
        set["A"].ListenForBinding();
        Give(input);
        Assert.False(set.IsListeningForBinding);
        Assert.Equal(expected, Assert.Single(set["A"].UnfilteredBindings));
        Assert.Equal(expected, Assert.Single(added));
    }

    /// <summary>
    /// Just the option for the tested input is off while the other three stay on, so an input that
    /// was heard as some other kind would show up as a binding.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("mouse")]
    [InlineData("wheel")]
    [InlineData("pad")]
    public void Inputs_the_options_exclude_are_not_heard(string input)
    {
        var set = new TestSet("A");
        set.ListenOptions = new BindingListenOptions
        {
            IncludeKeys = input != "key", IncludeMouseButtons = input != "mouse", IncludeMouseScrollWheel = input != "wheel", IncludeControllers = input != "pad",
        };
        set["A"].ListenForBinding();
        Give(input);
        Assert.True(set["A"].IsListeningForBinding);
        Assert.Empty(set["A"].UnfilteredBindings);
    }

    [Fact]
    public void Without_first_class_modifiers_a_modifier_joins_the_next_key()
    {
        var set = new TestSet("A");
        set.ListenOptions = new BindingListenOptions { IncludeKeys = true };
        set["A"].ListenForBinding();
        // Right Control stays down while S is pressed. Alone it must not end the listening, and
        // the result names it as plain Control, without its side.
        RawInput.Next.keys[(int)Key.RightControl] = true; Frame();
        Assert.True(set.IsListeningForBinding);
        RawInput.Next.keys[(int)Key.S] = true; Frame();
        var b = Assert.Single(set["A"].UnfilteredBindings);
        Assert.Equal("Control S", b.Name);
    }

    [Fact]
    public void A_handler_that_refuses_keeps_listening_and_one_that_accepts_ends_it()
    {
        var set = new TestSet("A");
        var offered = new List<BindingSource>();
        // The handler stores the key itself before returning true. One binding at the end shows
        // that the key was not stored a second time, and the list of offers shows that Escape was
        // offered once although its tap lasted two frames.
        set.ListenOptions = new BindingListenOptions
        {
            IncludeKeys = true,
            OnBindingFound = (a, b) => { offered.Add(b); if (b.Equals(new KeyBindingSource(Key.Escape))) return false; a.AddBinding(b); return true; },
        };
        set["A"].ListenForBinding();
        Tap((s, d) => s.keys[(int)Key.Escape] = d);
        Assert.True(set["A"].IsListeningForBinding);
        Tap((s, d) => s.keys[(int)Key.E] = d);
        Assert.False(set["A"].IsListeningForBinding);
        Assert.Equal(new BindingSource[] { new KeyBindingSource(Key.Escape), new KeyBindingSource(Key.E) }, offered);
        Assert.Equal(new KeyBindingSource(Key.E), Assert.Single(set["A"].UnfilteredBindings));
    }

    /// <summary>
    /// F is already bound on both A and B when A hears it again. With no option set, the copy on B
    /// causes a rejection. Unsetting duplicates clears B and leaves A with two bindings. Allowing
    /// duplicates leaves B alone, unless redundant bindings are rejected, in which case A's own F
    /// is the reason.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "rejected DuplicateBindingOnActionSet")]
    [InlineData(false, true, false, "moved")]
    [InlineData(true, false, false, "both")]
    [InlineData(true, false, true, "rejected DuplicateBindingOnAction")]
    public void The_library_applies_the_duplicate_options_when_no_handler_installs(bool allowDuplicates, bool unset, bool rejectRedundant, string outcome)
    {
        var set = new TestSet("A", "B");
        string? rejected = null;
        // Two bindings are allowed so that the limit does not hide the result: A's default F and
        // the new one both fit.
        set.ListenOptions = new BindingListenOptions
        {
            IncludeKeys = true, AllowDuplicateBindingsPerSet = allowDuplicates, UnsetDuplicateBindingsOnSet = unset,
            RejectRedundantBindings = rejectRedundant, MaxAllowedBindings = 2,
            OnBindingRejected = (a, b, why) => rejected = why.ToString(),
        };
        set["A"].AddDefaultBinding(Key.F);
        set["B"].AddDefaultBinding(Key.F);
        set["A"].ListenForBinding();
        Tap((s, d) => s.keys[(int)Key.F] = d);
        switch (outcome)
        {
            case "moved":
                Assert.Equal(2, set["A"].UnfilteredBindings.Count);
                Assert.Empty(set["B"].UnfilteredBindings);
                break;
            case "both":
                Assert.Equal(2, set["A"].UnfilteredBindings.Count);
                Assert.Single(set["B"].UnfilteredBindings);
                break;
            default:
                Assert.Equal(outcome, "rejected " + rejected);
                // A rejection does not end the listening, so the player can try another key.
                Assert.True(set["A"].IsListeningForBinding);
                break;
        }
    }
}
