/*
 * Records input, stored values and outside reads to files in a temporary folder, then loads them
 * and compares what playback gives with what the recording run saw. A recorder captures frames and
 * writes its file on Finish; the loaded file feeds a player, either directly or through the static
 * ReplaySession. Input and session state are static, so they are reset around each test, and
 * between recording and playback where live state could leak in. Other tests cover file names, a
 * byte-order mark and paths that are not regular files.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Replay;
using Debug = Korvane.Platform.Core.Debug;

namespace Korvane.Platform.Tests.Replay;

/// <summary>What the recorder writes, the player reads; replay files that are not regular files, carry a byte-order mark
/// or share a name; and playback that reads nothing but the replay.</summary>
public sealed class ReplayBoundsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder and the
    /// fixed file names below cannot collide.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvane-rbounds-" + Guid.NewGuid().ToString("N"));

    public ReplayBoundsTests()
    {
        EngineReset.ResetAll();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // The tests leave a player or recorder in the static session, which would otherwise go on
        // serving the next test.
        ReplaySession.Reset();
        EngineReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // Values beyond what a replay keeps, as a script or a host can write them.
    public static TheoryData<string> Oversized() => new() { "mouse", "scroll", "pointer", "stick", "typed", "touches", "padname" };

    /// <summary>
    /// The touches case goes through RawInput and ignores the state passed in, so callers must pass
    /// RawInput.Next for all cases to land in the same frame.
    /// </summary>
    private static void Write(DeviceState s, string what)
    {
        switch (what)
        {
            case "mouse": s.mouseDelta = new Vector2(3e7f, -float.MaxValue); break;
            case "scroll": s.scroll = 2e7f; break;
            case "pointer": s.mousePosition = new Vector2(1e8f, 5); break;
            case "stick": s.pads[0].connected = true; s.pads[0].leftStick = new Vector2(1e9f, float.NaN); s.pads[0].rightTrigger = 5e7f; break;
            // é takes two bytes in UTF-8, so 40,000 characters are 80,000 bytes; the limit is
            // counted in bytes, not characters.
            case "typed": s.typed = new string('é', 40_000); break;
            case "touches": for (int i = 0; i < 70; i++) RawInput.WriteTouch(i, new Vector2(i, 2e7f), TouchPhase.Began); break;
            case "padname": s.pads[1].connected = true; s.pads[1].name = new string('x', 300); break;
        }
    }

    [Theory]
    [MemberData(nameof(Oversized))]
    public void Input_beyond_the_replay_limits_is_bounded_before_the_frame_and_plays_back_as_the_frame_saw_it(string what)
    {
        var path = Path.Combine(dir, "a.kvr");
        var rec = ReplayRecorder.Start(path, new ReplayHeader { seed = 1 })!;
        // The recorder's Capture runs as the frame's input step, so limits it applies are already
        // in force when Current is read after RunFrame.
        var parts = new FrameParts { Input = rec.Capture };
        var seen = new List<DeviceState>();
        for (int f = 0; f < 4; f++)
        {
            // Only frame 1 gets the large values; the frames around it show whether anything
            // spills over or shifts.
            if (f == 1) Write(RawInput.Next, what);
            FrameLoop.RunFrame(1f / 60f, parts);
            var copy = new DeviceState();
            // Current changes as frames run, so each frame's state is copied to be compared later.
            copy.CopyFrom(RawInput.Current);
            seen.Add(copy);
        }
        rec.Finish();
        var file = ReplayFile.Load(path);
        Assert.Equal(4, file.FrameCount);

        // Clears the recording run's input so that a match can only come from the replay.
        RawInput.Reset();
        var player = new ReplayPlayer(file);
        for (int f = 0; f < 4; f++)
        {
            // Feed has to come before Advance, which makes the fed frame the current one.
            player.Feed(1f / 60f);
            RawInput.Advance();
            var a = seen[f];
            var b = RawInput.Current;
            Assert.Equal(a.mouseDelta, b.mouseDelta);
            Assert.Equal(a.scroll, b.scroll);
            Assert.Equal(a.mousePosition, b.mousePosition);
            Assert.Equal(a.typed, b.typed);
            Assert.Equal(a.touches, b.touches);
            for (int p = 0; p < DeviceState.MaxPads; p++)
            {
                Assert.Equal(a.pads[p].leftStick, b.pads[p].leftStick);
                Assert.Equal(a.pads[p].rightTrigger, b.pads[p].rightTrigger);
                Assert.Equal(a.pads[p].name, b.pads[p].name);
            }
        }
        var frame1 = seen[1];
        // Recording and playback could agree on values that were never bounded, so the limits are
        // checked separately.
        Assert.True(Math.Abs(frame1.mouseDelta.X) <= DeviceState.MaxValue && Math.Abs(frame1.mousePosition.X) <= DeviceState.MaxValue);
        Assert.True(frame1.touches.Count <= DeviceState.MaxTouches);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(frame1.typed) <= DeviceState.MaxTypedBytes);
    }

    [Fact]
    public void A_stored_key_or_value_as_long_as_the_store_allows_is_read_back()
    {
        var path = Path.Combine(dir, "a.kvr");
        // The key is longer than a 16-bit length can count, and the value is 8.5 million
        // characters.
        string key = new('k', 70_000), value = new('v', 17_000_000 / 2);
        var rec = ReplayRecorder.Start(path, new ReplayHeader { seed = 1, store = { new(key, value) } })!;
        rec.Capture(0.1f);
        rec.Finish();
        var header = ReplayFile.Load(path).Header;
        Assert.Equal(key, header.store[0].Key);
        Assert.Equal(value, header.store[0].Value);
    }

    [Fact]
    public void A_frame_longer_than_a_replay_keeps_is_recorded_at_the_longest()
    {
        var path = Path.Combine(dir, "a.kvr");
        var rec = ReplayRecorder.Start(path, new ReplayHeader())!;
        // Capture returns the frame time to use, so the running frame and the replay both get 10
        // seconds for the 25 passed in.
        Assert.Equal(10f, rec.Capture(25f));
        rec.Finish();
        Assert.Equal(10f, new ReplayPlayer(ReplayFile.Load(path)).FrameTimeAt(0));
    }

    [Fact]
    public void A_replay_with_a_byte_order_mark_in_front_loads()
    {
        var path = Path.Combine(dir, "a.kvr");
        var rec = ReplayRecorder.Start(path, new ReplayHeader { seed = 9 })!;
        rec.Capture(0.1f);
        rec.Finish();
        // EF BB BF is the UTF-8 byte-order mark, put before the otherwise unchanged file.
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(File.ReadAllBytes(path)).ToArray());
        var f = ReplayFile.Load(path);
        Assert.Equal(9, f.Header.seed);
        Assert.Equal(1, f.FrameCount);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    [InlineData("link-to-zero")]
    public void A_device_a_pipe_or_a_link_to_one_is_refused_at_once_without_reading(string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Names with a leading slash are used as they stand; the others are created in the test's
        // folder before loading.
        string path = name.StartsWith('/') ? name : Path.Combine(dir, name + ".kvr");
        if (name == "fifo") using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
        if (name == "link-to-zero") File.CreateSymbolicLink(path, "/dev/zero");
        // Opening a pipe with no writer, or reading an endless device, may never return. Running
        // the load as a task turns that into a failure after ten seconds instead of a hung test
        // run.
        var load = Task.Run(() => Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path)));
        Assert.True(load.Wait(10_000), "reading the replay blocked");
        Assert.Contains("not a regular file", load.Result.Message);
        var recover = Task.Run(() => Assert.Throws<ReplayFormatException>(() => ReplayFile.Recover(path, Path.Combine(dir, "out.kvr"))));
        Assert.True(recover.Wait(10_000), "recovering the replay blocked");
    }

    [Fact]
    public void Two_recordings_started_on_one_name_get_two_files_and_neither_replaces_the_other()
    {
        var path = Path.Combine(dir, "same.kvr");
        var a = ReplayRecorder.Start(path, new ReplayHeader { seed = 1 })!;
        var b = ReplayRecorder.Start(path, new ReplayHeader { seed = 2 })!;
        // The names differ while both recordings are still open, before either has finished.
        Assert.NotEqual(a.Path, b.Path);
        a.Capture(0.1f);
        b.Capture(0.1f); b.Capture(0.1f);
        b.Finish();
        // Another game took the first name meanwhile: the finished recording moves on instead of replacing it.
        File.WriteAllText(path, "another game's");
        // The text file now holds the first name and the other recording the second, so this one
        // ends up at number 3.
        a.Finish();
        Assert.Equal("another game's", File.ReadAllText(path));
        Assert.Equal(ReplayRecorder.NumberedName(path, 3), a.Path);
        var files = new[] { a.Path, b.Path }.Select(ReplayFile.Load).ToList();
        Assert.Equal((1, 1), (files[0].Header.seed, files[0].FrameCount));
        Assert.Equal((2, 2), (files[1].Header.seed, files[1].FrameCount));
        // Finishing both recordings must leave no partial file behind.
        Assert.Empty(Directory.GetFiles(dir, "*.part"));
    }

    [Fact]
    public void Playback_hands_back_only_what_was_recorded_and_never_reads()
    {
        var path = Path.Combine(dir, "a.kvr");
        var rec = ReplayRecorder.Start(path, new ReplayHeader())!;
        // Recorded directly on the recorder, without a session, under the name playback must ask
        // for.
        rec.External("saved builds", "[]");
        rec.Capture(0.1f);
        rec.Finish();
        ReplaySession.Player = new ReplayPlayer(ReplayFile.Load(path));
        int reads = 0;
        Assert.Equal("[]", ReplaySession.ReadExternal("saved builds", () => { reads++; return "real"; }));
        // Out of step, or a name the recording does not hold: nothing is read from disk.
        Assert.Null(ReplaySession.ReadExternal("build /etc/passwd", () => { reads++; return File.ReadAllText("/etc/passwd"); }));
        // The single recorded answer was already handed out above, so asking again gives null
        // rather than calling the reader.
        Assert.Null(ReplaySession.ReadExternal("saved builds", () => { reads++; return "real"; }));
        Assert.Equal(0, reads);
    }

    [Fact]
    public void A_read_inside_another_is_recorded_once_as_the_outer_read_so_playback_stays_in_step()
    {
        var path = Path.Combine(dir, "a.kvr");
        var rec = ReplayRecorder.Start(path, new ReplayHeader())!;
        ReplaySession.Recorder = rec;
        // The inner call runs while the outer one is still reading. Were both recorded, playback
        // would find a second clipboard entry where the next call asks for saved builds.
        Assert.Equal("KVB1.x", ReplaySession.ReadExternal("clipboard", () => ReplaySession.ReadExternal("clipboard", () => "KVB1.x")));
        Assert.Equal("[]", ReplaySession.ReadExternal("saved builds", () => "[]"));
        rec.Capture(0.1f);
        rec.Finish();
        // Drops the recorder before the player is set, so the reads below are answered by playback
        // alone.
        ReplaySession.Reset();
        ReplaySession.Player = new ReplayPlayer(ReplayFile.Load(path));
        Assert.Equal("KVB1.x", ReplaySession.ReadExternal("clipboard", () => "viewer's"));
        Assert.Equal("[]", ReplaySession.ReadExternal("saved builds", () => "real"));
        // A mismatch is reported in the log, so the log is checked as well as the returned values.
        Assert.DoesNotContain(Debug.Lines, l => l.text.Contains("out of step"));
    }
}
