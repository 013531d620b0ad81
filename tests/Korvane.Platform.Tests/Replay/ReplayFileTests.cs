/*
 * Records made-up device input through ReplayRecorder, loads the file with ReplayFile and plays it
 * back with ReplayPlayer, comparing the input state of each frame with a copy kept while
 * recording. A second group builds small files by hand, each with one fault, and expects Load to
 * refuse them with a message naming the path. The last tests cover a folder that cannot be written
 * and recovery of a recording that was never finished. In both recording and playback,
 * RawInput.Advance comes last in each frame, after Next has been read.
 */
using System.IO.Compression;
using System.Numerics;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Replay;

namespace Korvane.Platform.Tests.Replay;

/// <summary>The replay file: what a recording gives back frame for frame, and the files it refuses as a whole.</summary>
public class ReplayFileTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps tests and parallel runs out of each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests()
    {
        EngineReset.ResetAll();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // A file still held open can make the delete fail; that must not turn a passing test into
        // a failing one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds a new header on each call, so the test can compare the loaded values with ones the
    /// recorder never held. The store mixes a whole number, a fraction and text, so each kind has
    /// to survive the round trip.
    /// </summary>
    private static ReplayHeader Header() => new()
    {
        seed = 77,
        store = { new("fpsLimit", 144), new("sensitivityX", 0.3f), new("KeyboardKeybinds", "AAEC") },
        attachments = { ["platform"] = "Standalone" },
    };

    // A varied session: keys, buttons, movement, a controller, fingers, typing, a resize, the cursor, calls and reads.
    private static void Write(DeviceState s, int frame, Random rnd)
    {
        // The inputs repeat at different periods (40, 7, 13 and so on), so changes fall together
        // in varied combinations. State carries over between frames, so each field is set anew and
        // the touch list is cleared before use.
        s.keys[(int)Key.W] = frame % 40 < 20;
        s.keys[(int)Key.LeftShift] = frame % 7 == 0;
        s.mouseButtons[0] = frame % 13 < 2;
        // Every third frame has no movement, which covers frames without mouse motion. The random
        // numbers come from a fixed seed in the callers, so a failure can be repeated.
        s.mouseDelta = frame % 3 == 0 ? Vector2.Zero : new Vector2((float)rnd.NextDouble() * 30 - 15, (float)rnd.NextDouble() * 10);
        s.scroll = frame % 50 == 0 ? 1 : 0;
        s.mousePosition = new Vector2(640 + frame % 17, 360 - frame % 5);
        var pad = s.pads[1];
        pad.connected = frame >= 10;
        pad.name = pad.connected ? "Xbox Wireless Controller" : "";
        // Buttons and sticks change even before the pad connects at frame 10, so the values of an
        // unconnected pad must be played back too.
        pad.buttons[(int)PadControl.Action1] = frame % 9 == 0;
        pad.leftStick = new Vector2(MathF.Sin(frame * 0.1f), 0.5f);
        pad.rightTrigger = frame % 30 / 30f;
        s.touches.Clear();
        if (frame % 20 < 5) s.touches.Add(new TouchPoint(3, new Vector2(100 + frame, 200), frame % 20 == 0 ? TouchPhase.Began : TouchPhase.Moved));
        // The accented letter takes more than one byte in UTF-8, so text length and byte length
        // differ.
        s.typed = frame == 33 ? "hé" : "";
    }

    [Fact]
    public void A_recording_plays_back_the_same_device_state_frame_times_calls_and_reads_in_order()
    {
        var path = Path.Combine(dir, "a.kvr");
        var rec = ReplayRecorder.Start(path, Header())!;
        var rnd = new Random(3);
        var states = new List<DeviceState>();
        var times = new List<float>();
        for (int f = 0; f < 300; f++)
        {
            Write(RawInput.Next, f, rnd);
            if (f == 100) Screen.SetSizeInternal(800, 600);
            Cursor.lockState = f < 50 ? CursorLockMode.Locked : CursorLockMode.None;
            Application.isFocused = f % 100 < 90;
            // Calls and reads are noted before Capture closes the frame. With f counting from 0, f
            // == 7 is the eighth frame, which is why playback reports this event at frame 8.
            if (f == 7) rec.Event(ReplayEventKind.Teleport, 1, 2, 3, 90);
            if (f == 8) rec.External("build a.json", "{}");
            if (f == 9) rec.External("build b.json", null);
            float dt = 1f / 60f + (float)rnd.NextDouble() * 0.01f;
            // A frame time whose first byte looks like the closing mark.
            if (f == 5) dt = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(dt) | 0xFF);
            // Playback is compared with the time Capture returns, not the one passed in, since
            // that is the value the session would go on to use.
            times.Add(rec.Capture(dt));
            // Write changes the state object in place, so a kept reference could later show
            // another frame's input.
            var copy = new DeviceState();
            Copy(RawInput.Next, copy);
            states.Add(copy);
            RawInput.Advance();
        }
        rec.Finish();
        // Recording goes to a file ending in .part, which must be gone once Finish has put the
        // complete file under its real name.
        Assert.False(File.Exists(path + ".part"));

        var file = ReplayFile.Load(path);
        Assert.Equal(300, file.FrameCount);
        Assert.Equal(77, file.Header.seed);
        Assert.Equal(Header().store, file.Header.store);
        Assert.Equal("Standalone", file.Header.attachments["platform"]);
        Assert.Equal(new KeyValuePair<string, string?>[] { new("build a.json", "{}"), new("build b.json", null) }, file.Externals);

        // Clears what recording left in the input, screen and cursor, so matches below can only
        // come from the player.
        EngineReset.ResetAll();
        var player = new ReplayPlayer(file);
        var events = new List<(int, ReplayEvent)>();
        player.OnEvent = e => events.Add((player.Frame, e));
        for (int f = 0; f < 300; f++)
        {
            // Feed is given 0.5 but must return the recorded time, which here stays below 0.03.
            // Comparing bits instead of values demands an exact copy, with no rounding.
            Assert.Equal(BitConverter.SingleToInt32Bits(times[f]), BitConverter.SingleToInt32Bits(player.Feed(0.5f)));
            AssertSame(states[f], RawInput.Next, f);
            Assert.Equal(f < 100 ? (1280, 720) : (800, 600), (Screen.width, Screen.height));
            Assert.Equal(f < 50 ? CursorLockMode.Locked : CursorLockMode.None, Cursor.lockState);
            Assert.Equal(f % 100 < 90, Application.isFocused);
            RawInput.Advance();
        }
        Assert.True(player.Ended);
        Assert.Single(events);
        Assert.Equal(8, events[0].Item1); // the call before the eighth frame
        Assert.Equal(new[] { 1f, 2f, 3f, 90f }, events[0].Item2.values);
        // A null answer is ambiguous, because "build b.json" was recorded with null contents. The
        // found flag tells such a read from one that was never recorded.
        Assert.Equal("{}", player.External("build a.json", out bool found));
        Assert.True(found);
        Assert.Null(player.External("build c.json", out found));
        Assert.False(found);
    }

    /// <summary>
    /// Copies contents rather than references to arrays and pads, which would follow later frames.
    /// The touches are appended without clearing, so the target must be a new state.
    /// </summary>
    private static void Copy(DeviceState from, DeviceState to)
    {
        Array.Copy(from.keys, to.keys, to.keys.Length);
        Array.Copy(from.mouseButtons, to.mouseButtons, to.mouseButtons.Length);
        to.mouseDelta = from.mouseDelta; to.scroll = from.scroll; to.mousePosition = from.mousePosition; to.mousePresent = from.mousePresent;
        for (int i = 0; i < DeviceState.MaxPads; i++)
        {
            PadState a = from.pads[i], b = to.pads[i];
            b.connected = a.connected; b.family = a.family; b.name = a.name;
            Array.Copy(a.buttons, b.buttons, b.buttons.Length);
            b.leftStick = a.leftStick; b.rightStick = a.rightStick; b.leftTrigger = a.leftTrigger; b.rightTrigger = a.rightTrigger;
        }
        to.touches.AddRange(from.touches);
        to.typed = from.typed;
    }

    private static void AssertSame(DeviceState want, DeviceState got, int frame)
    {
        // Names the frame in the checks that compare whole arrays, where a plain true or false
        // would not tell which of the frames went wrong.
        string at = $"frame {frame}";
        Assert.True(want.keys.SequenceEqual(got.keys), at);
        Assert.True(want.mouseButtons.SequenceEqual(got.mouseButtons), at);
        Assert.Equal((want.mouseDelta, want.scroll, want.mousePosition, want.mousePresent), (got.mouseDelta, got.scroll, got.mousePosition, got.mousePresent));
        for (int i = 0; i < DeviceState.MaxPads; i++)
        {
            PadState a = want.pads[i], b = got.pads[i];
            Assert.Equal((a.connected, a.family, a.name, a.leftStick, a.rightStick, a.leftTrigger, a.rightTrigger), (b.connected, b.family, b.name, b.leftStick, b.rightStick, b.leftTrigger, b.rightTrigger));
            Assert.True(a.buttons.SequenceEqual(b.buttons), at);
        }
        Assert.Equal(want.touches, got.touches);
        Assert.Equal(want.typed, got.typed);
    }

    // --- bad files ---

    private static byte[] File8(int version, byte[] body, string magic = "KVRP")
    {
        // Lays out a file as four bytes of version, four of mark, then the deflated body. Version
        // and mark stay uncompressed, so either can be made wrong on its own.
        using var ms = new MemoryStream();
        ms.Write(BitConverter.GetBytes(version));
        ms.Write(System.Text.Encoding.ASCII.GetBytes(magic));
        // The deflate stream writes its last bytes only when disposed, so its block must end
        // before ToArray; leaveOpen keeps the memory stream usable after that.
        using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
        return ms.ToArray();
    }

    // seed, no stored values, no attachments, then the frames and the closing record.
    private static byte[] Body(Action<BinaryWriter> frames, int count)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Three four-byte integers: the seed 5, then two zero counts for the empty store and
        // attachments.
        w.Write(5); w.Write(0); w.Write(0);
        frames(w);
        // The closing record takes five bytes, a mark and the frame count. The count is passed in
        // separately so that a test can make it disagree with the frames written.
        w.Write((byte)0xFF); w.Write(count);
        return ms.ToArray();
    }

    /// <summary>
    /// A frame is its mark 0xFE, the frame time, any records, and a zero byte that ends it.
    /// </summary>
    private static void Frame(BinaryWriter w, float dt, params byte[] records) { w.Write((byte)0xFE); w.Write(dt); w.Write(records); w.Write((byte)0); }

    /// <summary>
    /// Two frames: the first holds record 1 for key 22, the second has no records.
    /// </summary>
    private static byte[] Good() => File8(1, Body(w => { Frame(w, 1f / 60f, 1, 22); Frame(w, 1f / 60f); }, 2));

    /// <summary>
    /// Each row gives a name, the file's bytes and a piece of text the error message must contain.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = Good();
        var damaged = (byte[])good.Clone();
        // Starting at index 9 leaves the version and mark whole, so the damage lies in the
        // compressed body and not in the leading fields.
        for (int i = 9; i < damaged.Length; i++) damaged[i] ^= 0x5A;
        var nanMouse = new List<byte> { 5 };
        nanMouse.AddRange(BitConverter.GetBytes(float.NaN)); nanMouse.AddRange(BitConverter.GetBytes(0f));
        // 1e30 is a finite float, so a check for NaN and infinity alone would let it through; the
        // reader must limit the size as well.
        var hugeMouse = new List<byte> { 5 };
        hugeMouse.AddRange(BitConverter.GetBytes(1e30f)); hugeMouse.AddRange(BitConverter.GetBytes(0f));
        // Most rows break one thing in an otherwise valid file. Cutting the last five bytes of a
        // body removes exactly the closing record, a count of 3 is paired with a single frame, and
        // record 15 followed by eight zero bytes gives a screen of 0x0.
        return new()
        {
            { "empty", Array.Empty<byte>(), "not a replay file" },
            { "text", System.Text.Encoding.ASCII.GetBytes("{\"version\":1}"), "not a replay file" },
            { "no mark", File8(1, Body(_ => { }, 0), "ABCD"), "no replay mark" },
            { "newer", File8(2, Body(_ => { }, 0)), "newer version" },
            { "version 0", File8(0, Body(_ => { }, 0)), "not a replay file (version 0)" },
            { "cut off", good[..(good.Length - 6)], "cut off" },
            { "no closing record", File8(1, Body(w => Frame(w, 0.016f), 1)[..^5]), "before its closing record" },
            { "damaged", damaged, "" },
            { "count", File8(1, Body(w => Frame(w, 0.016f), 3)), "counts 3 frames, the file holds 1" },
            { "nan frame time", File8(1, Body(w => Frame(w, float.NaN), 1)), "frame 1: frame time" },
            { "long frame", File8(1, Body(w => Frame(w, 1e9f), 1)), "frame 1: frame time" },
            { "nan mouse", File8(1, Body(w => Frame(w, 0.016f, nanMouse.ToArray()), 1)), "not a finite number" },
            { "huge mouse", File8(1, Body(w => Frame(w, 0.016f, hugeMouse.ToArray()), 1)), "not a finite number of sensible size" },
            { "unknown key", File8(1, Body(w => Frame(w, 0.016f, 1, 200), 1)), "key 200 does not exist" },
            { "unknown record", File8(1, Body(w => Frame(w, 0.016f, 99), 1)), "unknown record 99" },
            { "controller slot", File8(1, Body(w => Frame(w, 0.016f, 10, 9, 0, 0), 1)), "controller slot 9" },
            { "screen", File8(1, Body(w => Frame(w, 0.016f, 15, 0, 0, 0, 0, 0, 0, 0, 0), 1)), "screen size 0x0" },
            { "after close", File8(1, Body(_ => { }, 0).Concat(new byte[] { 1 }).ToArray()), "data after the closing record" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_replay_file_is_refused_as_a_whole_with_one_message_naming_it(string what, byte[] bytes, string problem)
    {
        var path = Path.Combine(dir, what + ".kvr");
        File.WriteAllBytes(path, bytes);
        // Assert.Throws accepts this exact type only, so a stream or decompression error that
        // escapes Load unwrapped fails the test.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void The_handmade_good_file_reads()
    {
        // Shows that the handmade layout matches what the reader expects. Without it, the bad
        // files could be refused for a mistake in the helpers instead of the fault they plant.
        var f = ReplayFile.Parse(Good(), "good.kvr");
        Assert.Equal(2, f.FrameCount);
        Assert.Equal(5, f.Header.seed);
    }

    [Fact]
    public void The_version_is_the_first_field_of_the_file()
    {
        var path = Path.Combine(dir, "v.kvr");
        // Finishing at once gives a valid recording with a header and no frames, enough to look at
        // the first eight bytes.
        ReplayRecorder.Start(path, Header())!.Finish();
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(ReplayFile.Version, BitConverter.ToInt32(bytes, 0));
        Assert.Equal("KVRP"u8.ToArray(), bytes[4..8]);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_a_warning_and_no_recording()
    {
        // A plain file stands where the folder should be, so nothing can be created beneath it,
        // whatever rights the user running the tests has.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "x");
        Assert.Null(ReplayRecorder.Start(Path.Combine(blocker, "a.kvr"), Header()));
        // Failing to record must not stop the session, so Start returns null and logs a warning
        // rather than throwing.
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Warning && l.text.StartsWith("This session is not recorded"));
    }

    [Fact]
    public void The_file_of_a_session_that_stopped_abruptly_is_recovered_up_to_its_last_flush()
    {
        var path = Path.Combine(dir, "c.kvr");
        var rec = ReplayRecorder.Start(path, Header())!;
        var rnd = new Random(9);
        var states = new List<DeviceState>();
        for (int f = 0; f < 150; f++)
        {
            Write(RawInput.Next, f, rnd);
            rec.Capture(1f / 60f);
            var copy = new DeviceState();
            Copy(RawInput.Next, copy);
            states.Add(copy);
            RawInput.Advance();
        }
        // Ends the recording without a closing record, leaving only the .part file, as a crash
        // would. Load must refuse that file, since only Recover accepts an unfinished one.
        rec.Abandon();
        Assert.False(File.Exists(path));
        Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path + ".part"));

        // Recover returns the number of frames it saved. Of the 150 recorded, two flushes of 60
        // reached the disk, so 120 come back and the last 30 are lost.
        Assert.Equal(2 * ReplayRecorder.FlushEvery, ReplayFile.Recover(path + ".part", path));
        var file = ReplayFile.Load(path);
        Assert.Equal(120, file.FrameCount);
        Assert.Equal(77, file.Header.seed);
        var player = new ReplayPlayer(file);
        for (int f = 0; f < 120; f++)
        {
            // The time passed in does not matter here, as playback takes its own from the file.
            player.Feed(0);
            AssertSame(states[f], RawInput.Next, f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_left_over_file_without_a_readable_header_cannot_be_recovered(int keep)
    {
        var path = Path.Combine(dir, "d.kvr");
        var good = Path.Combine(dir, "good.kvr");
        ReplayRecorder.Start(good, Header())!.Finish();
        // Keeping 0 bytes leaves an empty file; keeping 6 leaves the version whole but cuts the
        // mark after two of its four letters.
        File.WriteAllBytes(path + ".part", File.ReadAllBytes(good)[..keep]);
        Assert.Throws<ReplayFormatException>(() => ReplayFile.Recover(path + ".part", path));
        // A failed recovery must not leave a file under the real name, where it would pass for a
        // finished recording.
        Assert.False(File.Exists(path));
    }
}
