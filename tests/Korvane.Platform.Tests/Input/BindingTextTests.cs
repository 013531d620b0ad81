using System.Text;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Input;

public class BindingTextTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the reset also runs between the rows of a
    /// theory. The log that the error test counts is static and would otherwise carry lines over.
    /// </summary>
    public BindingTextTests() => EngineReset.ResetAll();

    private static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// Joins the parts without separators or padding, so a part that is too short shifts or cuts
    /// what the reader sees next. The damaged texts depend on this.
    /// </summary>
    private static string Text(params byte[][] parts) => Convert.ToBase64String(parts.SelectMany(p => p).ToArray());

    /// <summary>
    /// Ten bytes: four ASCII letters, a two-byte version and a four-byte record count. The count is
    /// whatever the caller claims and is not checked against the records that follow, so a test can
    /// promise more than it delivers.
    /// </summary>
    private static byte[] Header(ushort version, int count) =>
        Encoding.ASCII.GetBytes("BIND").Concat(BitConverter.GetBytes(version)).Concat(BitConverter.GetBytes(count)).ToArray();

    /// <summary>
    /// Each array in bindings must hold one whole binding, because the count written is the number
    /// of arrays. With no arrays the record is a name followed by a count of zero.
    /// </summary>
    private static byte[] Record(string name, params byte[][] bindings)
    {
        var n = Encoding.UTF8.GetBytes(name);
        var l = new List<byte>();
        uint len = (uint)n.Length;
        // The name length goes out seven bits at a time, lowest first, with the high bit set while
        // more follow. For 200 the loop writes 0xC8 and leaves 1, which the next line adds as
        // 0x01.
        while (len >= 0x80) { l.Add((byte)(len | 0x80)); len >>= 7; }
        l.Add((byte)len);
        l.AddRange(n);
        l.AddRange(BitConverter.GetBytes(bindings.Length));
        foreach (var b in bindings) l.AddRange(b);
        return l.ToArray();
    }

    private static byte[] I(params int[] xs) => xs.SelectMany(BitConverter.GetBytes).ToArray();
    /// <summary>
    /// A version 2 key binding takes 28 bytes: type 2, an include count of 1, eight bytes of
    /// included keys, an exclude count of 0 and eight bytes of excluded keys. The cast to ulong
    /// puts the key code in the lowest byte, which is the first key slot.
    /// </summary>
    private static byte[] KeyV2(Key k) => I(2, 1).Concat(BitConverter.GetBytes((ulong)k)).Concat(I(0)).Concat(new byte[8]).ToArray();

    /// <summary>
    /// Pins the format itself, which a round trip cannot do: if writer and reader changed together,
    /// texts saved earlier would stop loading while the round trips still passed.
    /// </summary>
    [Fact]
    public void The_jump_record_is_written_byte_for_byte()
    {
        var set = new TestSet("Jump");
        set["Jump"].AddDefaultBinding(Key.Space);
        var data = Convert.FromBase64String(set.Save());
        // After the ten header bytes come the name length 4, "Jump", a binding count of 1, type 2,
        // an include count of 1, and 4C, which is 76, the code of Space in the key table below.
        var expected = Bytes("42 49 4E 44 02 00 01 00 00 00" +
            "04 4A 75 6D 70 01 00 00 00 02 00 00 00 01 00 00 00 4C 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00");
        Assert.Equal(expected, data);
    }

    [Fact]
    public void A_name_of_200_bytes_takes_a_two_byte_length_and_reads_back()
    {
        string name = new('n', 200);
        var set = new TestSet(name);
        set[name].AddDefaultBinding(MouseControl.MiddleButton);
        var data = Convert.FromBase64String(set.Save());
        // The header fills bytes 0 to 9, so the name length starts at byte 10 and the first letter
        // of the name follows at byte 12.
        Assert.Equal(new byte[] { 0xC8, 0x01, (byte)'n' }, data[10..13]);

        var other = new TestSet(name);
        Assert.True(other.Load(set.Save()));
        Assert.Equal(new MouseBindingSource(MouseControl.MiddleButton), Assert.Single(other[name].UnfilteredBindings));
    }

    [Fact]
    public void A_version_1_key_combination_has_only_included_keys_and_excludes_nothing()
    {
        // In version 1 a key binding stops after its eight bytes of included keys. The Fire record
        // behind it shows that the reader does not look for an exclude part: if it did, it would
        // swallow the start of that record. Left Shift sits in the lowest byte and Space in the
        // next, which gives the order of the printed name.
        var text = Text(Header(1, 2),
            Record("Jump", I(2, 2).Concat(BitConverter.GetBytes((ulong)Key.LeftShift | ((ulong)Key.Space << 8))).ToArray()),
            Record("Fire", I(3, (int)MouseControl.LeftButton)));
        var set = new TestSet("Jump", "Fire");
        Assert.True(set.Load(text));
        var k = Assert.IsType<KeyBindingSource>(Assert.Single(set["Jump"].UnfilteredBindings));
        Assert.Equal(2, k.Control.IncludeCount);
        Assert.Equal(0, k.Control.ExcludeCount);
        Assert.Equal("Left Shift Space", k.Name);
        Assert.Equal(new MouseBindingSource(MouseControl.LeftButton), Assert.Single(set["Fire"].UnfilteredBindings));
    }

    [Fact]
    public void Reading_replaces_named_actions_only_and_drops_unknown_names()
    {
        var set = new TestSet("A", "B");
        set["A"].AddDefaultBinding(Key.A);
        set["B"].AddDefaultBinding(Key.B);
        // Ghost is unknown to the set, yet its bindings must still be read through to reach A. Of
        // A's four bindings the one of type 0 adds nothing, so three remain. The last record has
        // an unknown name and no bindings.
        var text = Text(Header(2, 3),
            Record("Ghost", KeyV2(Key.G)),
            Record("A", KeyV2(Key.Q), I(0), I(1, (int)PadControl.Action3), I(4, 505, (int)InputRangeType.ZeroToOne)),
            Record("Unused"));
        Assert.True(set.Load(text));
        Assert.Equal(new BindingSource[] { new KeyBindingSource(Key.Q), new DeviceBindingSource(PadControl.Action3), new UnknownDeviceBindingSource((PadControl)505, InputRangeType.ZeroToOne) },
            set["A"].UnfilteredBindings);
        Assert.Equal(new KeyBindingSource(Key.B), Assert.Single(set["B"].UnfilteredBindings));
        // Loading changes the current bindings and leaves the defaults alone, so A can still go
        // back to its own key.
        Assert.Equal(new KeyBindingSource(Key.A), Assert.Single(set["A"].DefaultBindings));
    }

    /// <summary>
    /// Each row pairs a text with the exact error it must log. Most rows put a sound record for A
    /// first and break at B. The claimed sizes are part of the test: five length bytes ending in
    /// 0x7F overflow 32 bits and are invalid, while 80 80 80 80 04 is a legal 2^30 that exceeds the
    /// 40 bytes left, so it counts as cut short.
    /// </summary>
    public static TheoryData<string, string> BadTexts()
    {
        var ok = Record("A", KeyV2(Key.Q));
        var d = new TheoryData<string, string>
        {
            { "not base64 !!", "Binding text is not valid Base64." },
            { "", "Unknown data format." },
            { Text(Encoding.ASCII.GetBytes("BINX"), I(2, 1), ok), "Unknown data format." },
            { Text(Header(3, 1), ok), "Unknown data format version: 3" },
            { Text(Header(0, 1), ok), "Unknown data format version: 0" },
            { Text(Header(2, 2), ok, Record("B", I(7, 1))), "Don't know how to load BindingSourceType: 7" },
            { Text(Header(2, 2), ok, Record("B", I(-1))), "Don't know how to load BindingSourceType: -1" },
            { Text(Header(2, 2_000_000_000), ok), "Binding text is cut short." },
            { Text(Header(2, -5), ok), "Binding text has a negative action count: -5" },
            { Text(Header(2, 2), ok, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 1, 2 }), "Binding text has an invalid action name length." },
            { Text(Header(2, 2), ok, new byte[] { 0x80, 0x80, 0x80, 0x80, 0x04 }, new byte[40]), "Binding text is cut short." },
            { Text(Header(2, 2), ok, Record("B").Take(3).ToArray()), "Binding text is cut short." },
            { Text(Header(2, 2), ok, new byte[] { 1, (byte)'B' }, I(int.MaxValue), I(3, 1)), "Binding text is cut short." },
            { Text(Header(2, 2), ok, new byte[] { 1, (byte)'B' }, I(-3)), "Binding text has a negative binding count: -3" },
            { Text(Header(2, 2), ok, Record("B", I(2, -1, 0, 0, 0, 0, 0))), "Binding text has a negative key count." },
            { Text(Header(2, 2), ok, Record("B", I(2, 1, 0))), "Binding text is cut short." },
            { Text(Header(2, 2), ok, Record("B", I(4, 3))), "Binding text is cut short." },
        };
        return d;
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_bad_text_logs_one_error_keeps_what_was_read_and_never_throws(string text, string error)
    {
        var set = new TestSet("A", "B");
        set["A"].AddDefaultBinding(Key.A);
        set["B"].AddDefaultBinding(Key.B);
        Assert.False(set.Load(text));
        // The predicate picks out error lines, so log lines of other levels do not disturb the
        // count of one.
        Assert.Equal(error, Assert.Single(Debug.Lines, l => l.level == LogLevel.Error).text);
        // B is never read completely, so it keeps its binding; A keeps its binding or what the text gave it.
        Assert.Equal(new KeyBindingSource(Key.B), Assert.Single(set["B"].UnfilteredBindings));
        var a = Assert.Single(set["A"].UnfilteredBindings);
        Assert.True(a.Equals(new KeyBindingSource(Key.A)) || a.Equals(new KeyBindingSource(Key.Q)));
    }

    /// <summary>
    /// The stored count of 1000 is capped at the eight keys that fit in eight bytes. Those bytes
    /// are 01 to 08 from the lowest up, so the name lists key codes 1 to 8 in that order.
    /// </summary>
    [Fact]
    public void A_combination_claiming_more_than_eight_keys_keeps_eight()
    {
        var set = new TestSet("A");
        Assert.True(set.Load(Text(Header(2, 1), Record("A", I(2, 1000).Concat(BitConverter.GetBytes(0x0807060504030201UL)).Concat(I(0)).Concat(new byte[8]).ToArray()))));
        var k = (KeyBindingSource)set["A"].UnfilteredBindings[0];
        Assert.Equal(8, k.Control.IncludeCount);
        Assert.Equal("Shift Alt Command Control Left Shift Left Alt Left Command Left Control", k.Name);
    }

    /// <summary>
    /// The position in the array is the key code, so the order of the names is part of the saved
    /// format.
    /// </summary>
    public static TheoryData<int, string> KeyCodes()
    {
        var d = new TheoryData<int, string>();
        string[] printed =
        {
            "None", "Shift", "Alt", "Command", "Control", "Left Shift", "Left Alt", "Left Command", "Left Control", "Right Shift", "Right Alt",
            "Right Command", "Right Control", "Escape", "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9", "F10", "F11", "F12",
            "Num 0", "Num 1", "Num 2", "Num 3", "Num 4", "Num 5", "Num 6", "Num 7", "Num 8", "Num 9",
            "A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L", "M", "N", "O", "P", "Q", "R", "S", "T", "U", "V", "W", "X", "Y", "Z",
            "Backquote", "Minus", "Equals", "Backspace", "Tab", "Left Bracket", "Right Bracket", "Backslash", "Semicolon", "Quote", "Return",
            "Comma", "Period", "Slash", "Space", "Insert", "Delete", "Home", "End", "PageUp", "PageDown", "Left Arrow", "Right Arrow",
            "Up Arrow", "Down Arrow", "Pad 0", "Pad 1", "Pad 2", "Pad 3", "Pad 4", "Pad 5", "Pad 6", "Pad 7", "Pad 8", "Pad 9", "Numlock",
            "Pad Divide", "Pad Multiply", "Pad Minus", "Pad Plus", "Pad Enter", "Pad Period", "Clear", "Pad Equals", "F13", "F14", "F15",
            "Alt Graphic", "Caps Lock", "Exclamation", "Tilde", "At", "Hash", "Dollar", "Percent", "Caret", "Ampersand", "Asterisk",
            "Left Paren", "Right Paren", "Underscore", "Plus", "LeftBrace", "RightBrace", "Pipe", "Colon", "Double Quote", "Less Than",
            "Greater Than", "Question Mark",
        };
        // A lost or extra name would shift the codes of those behind it. The count catches that
        // here, before it shows up as many failing rows.
        Assert.Equal(132, printed.Length);
        for (int i = 0; i < printed.Length; i++) d.Add(i, printed[i]);
        return d;
    }

    [Theory]
    [MemberData(nameof(KeyCodes))]
    public void Every_key_round_trips_with_its_printed_name(int code, string printed)
    {
        RoundTrip(new KeyBindingSource((Key)code), printed);
    }

    [Theory]
    [InlineData(0, "None")] [InlineData(1, "LeftButton")] [InlineData(2, "RightButton")] [InlineData(3, "MiddleButton")]
    [InlineData(4, "NegativeX")] [InlineData(5, "PositiveX")] [InlineData(6, "NegativeY")] [InlineData(7, "PositiveY")]
    [InlineData(8, "PositiveScrollWheel")] [InlineData(9, "NegativeScrollWheel")] [InlineData(10, "Button4")] [InlineData(11, "Button5")]
    [InlineData(12, "Button6")] [InlineData(13, "Button7")] [InlineData(14, "Button8")] [InlineData(15, "Button9")]
    public void Every_mouse_control_round_trips_with_its_printed_name(int code, string printed)
    {
        RoundTrip(new MouseBindingSource((MouseControl)code), printed);
    }

    /// <summary>
    /// Controller codes come in blocks with gaps between them, so each block names its first code
    /// instead of relying on one running index.
    /// </summary>
    public static TheoryData<int, string> PadCodes()
    {
        var d = new TheoryData<int, string>();
        void Run(int first, params string[] names) { for (int i = 0; i < names.Length; i++) d.Add(first + i, names[i]); }
        Run(0, "None", "LeftStickUp", "LeftStickDown", "LeftStickLeft", "LeftStickRight", "LeftStickButton", "RightStickUp", "RightStickDown",
            "RightStickLeft", "RightStickRight", "RightStickButton", "DPadUp", "DPadDown", "DPadLeft", "DPadRight", "LeftTrigger", "RightTrigger",
            "LeftBumper", "RightBumper");
        // Carries on from RightBumper at 18: Action1 is 19 and Action12 is 30.
        for (int i = 1; i <= 12; i++) d.Add(18 + i, "Action" + i);
        Run(100, "Back", "Start", "Select", "System", "Options", "Pause", "Menu", "Share", "Home", "View", "Power", "Capture", "Plus", "Minus");
        Run(150, "PedalLeft", "PedalRight", "PedalMiddle", "GearUp", "GearDown");
        Run(200, "Pitch", "Roll", "Yaw", "ThrottleUp", "ThrottleDown", "ThrottleLeft", "ThrottleRight", "POVUp", "POVDown", "POVLeft", "POVRight");
        Run(250, "TiltX", "TiltY", "TiltZ", "ScrollWheel", "TouchPadTap", "TouchPadButton", "TouchPadXAxis", "TouchPadYAxis", "LeftSL", "LeftSR", "RightSL", "RightSR");
        Run(300, "Command", "LeftStickX", "LeftStickY", "RightStickX", "RightStickY", "DPadX", "DPadY");
        for (int i = 0; i < 20; i++) { d.Add(400 + i, "Analog" + i); d.Add(500 + i, "Button" + i); }
        // 520 comes straight after Button19 at 519 and must survive saving like the others.
        d.Add(520, "Count");
        return d;
    }

    [Theory]
    [MemberData(nameof(PadCodes))]
    public void Every_controller_control_round_trips_with_its_standard_name(int code, string printed)
    {
        RoundTrip(new DeviceBindingSource((PadControl)code), printed);
    }

    /// <summary>
    /// The second set starts without bindings, so the single one found there can only have come
    /// from the text. The name is checked on the binding that was read back, not on the one passed
    /// in.
    /// </summary>
    private static void RoundTrip(BindingSource b, string printed)
    {
        var set = new TestSet("X");
        set["X"].AddBinding(b);
        var back = new TestSet("X");
        Assert.True(back.Load(set.Save()));
        var read = Assert.Single(back["X"].UnfilteredBindings);
        Assert.Equal(b, read);
        Assert.Equal(printed, read.Name);
    }
}
