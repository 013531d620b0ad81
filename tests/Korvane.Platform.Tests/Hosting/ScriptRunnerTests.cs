/*
 * Plays small scripts and checks what comes of them: parse errors that name file and line, the
 * controls that names map to, and what the commands do to the engine. ScriptRunner.Parse makes the
 * script, and HeadlessHost.Run plays it to its end, a quit or a frame limit and returns the number
 * of frames. Input, time, screen, log and debug lines are static and are read after the run or
 * from an EndOfFrame callback, so both classes reset the engine in their constructors.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Hosting;

public class ScriptRunnerTests
{
    public ScriptRunnerTests() => EngineReset.ResetAll();

    [Theory]
    [InlineData("frames", 1, "'frames' takes 1 argument, got 0")]
    [InlineData("frames -3", 1, "'-3' is not a whole number")]
    [InlineData("# fine\n\njump 3", 3, "unknown command 'jump'")]
    [InlineData("press key.Banana", 1, "unknown key 'Banana'")]
    [InlineData("tap mouse.side", 1, "unknown mouse button 'side'")]
    [InlineData("press pad.Action99", 1, "unknown controller control 'Action99'")]
    [InlineData("press W", 1, "'W' is not a control")]
    [InlineData("mouse 1", 1, "'mouse' takes 2 arguments, got 1")]
    [InlineData("mouse 1,5 2", 1, "'1,5' is not a number")]
    [InlineData("pad connect nintendo", 1, "unknown controller family 'nintendo'")]
    [InlineData("pad stick middle 0 1", 1, "usage: pad stick")]
    [InlineData("touch down 0 10", 1, "usage: touch down ID X Y")]
    [InlineData("player 1 2", 1, "usage: player X Y Z [YAW]")]
    [InlineData("resize 0 720", 1, "positive width and height")]
    [InlineData("quit now", 1, "'quit' takes 0 arguments")]
    [InlineData("copycode a b", 1, "usage: copycode [FILE]")]
    [InlineData("pastecode", 1, "'pastecode' takes 1 argument, got 0")]
    [InlineData("pastecode KVB1.a b", 1, "'pastecode' takes 1 argument, got 2")]
    public void Lines_that_do_not_parse_name_the_file_and_line(string text, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(text, "s.txt"));
        Assert.StartsWith($"s.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_missing_script_file_is_named()
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Load("/nonexistent/k.txt"));
        Assert.Contains("/nonexistent/k.txt", e.Message);
        Assert.Contains("not found", e.Message);
    }

    [Theory]
    [InlineData("key.W", 'k', (int)Key.W)]
    [InlineData("key.Space", 'k', (int)Key.Space)]
    [InlineData("key.LeftShift", 'k', (int)Key.LeftShift)]
    [InlineData("key.Shift", 'k', (int)Key.LeftShift)]
    [InlineData("key.Num1", 'k', (int)Key.Num1)]
    [InlineData("key.Pad1", 'k', (int)Key.Pad1)]
    [InlineData("key.Escape", 'k', (int)Key.Escape)]
    [InlineData("key.QuestionMark", 'k', (int)Key.QuestionMark)]
    [InlineData("mouse.middle", 'm', 2)]
    [InlineData("pad.Action1", 'p', (int)PadControl.Action1)]
    [InlineData("pad.RightTrigger", 'p', (int)PadControl.RightTrigger)]
    [InlineData("pad.LeftStickButton", 'p', (int)PadControl.LeftStickButton)]
    public void Controls_use_the_printed_names_without_spaces(string text, char device, int code)
    {
        // What the code means depends on the device letter: a Key for 'k', a button index for 'm',
        // a PadControl for 'p'. 'key.Shift' is an alias that comes out as LeftShift.
        Assert.Equal(new ScriptRunner.Control(device, code), ScriptRunner.ParseControl(text));
    }

    /// <summary>
    /// Plays the text to its end without a window and returns one sample per frame, in frame order.
    /// </summary>
    private static List<(int frame, bool w, bool space, Vector2 mouse, float scroll)> Run(string text)
    {
        var s = ScriptRunner.Parse(text);
        var seen = new List<(int, bool, bool, Vector2, float)>();
        // Samples are taken as each frame ends because RawInput.Current changes from frame to
        // frame; a read after the run would see just the last state.
        var parts = new FrameParts
        {
            EndOfFrame = () => seen.Add((Time.frameCount, RawInput.Current.keys[(int)Key.W], RawInput.Current.keys[(int)Key.Space],
                RawInput.Current.mouseDelta, RawInput.Current.scroll)),
        };
        HeadlessHost.Run(s, null, parts);
        return seen;
    }

    [Fact]
    public void Press_holds_until_release_and_tap_lasts_one_frame()
    {
        var seen = Run("press key.W\nframes 2\nrelease key.W\nframes 1\ntap key.Space\nframes 1");
        // W is down in the two frames that follow the press and up from the third; the tap puts
        // Space down in the fourth alone.
        Assert.Equal(new[] { true, true, false, false, false }, seen.Select(s => s.w));
        Assert.Equal(new[] { false, false, false, true, false }, seen.Select(s => s.space));
    }

    [Fact]
    public void Mouse_and_scroll_last_one_frame_and_add_up()
    {
        var seen = Run("mouse 100 0\nmouse 5 -2\nscroll 1\nframes 2");
        // Both moves come before the first wait and are summed: 100 + 5 and 0 - 2. Nothing new
        // moves in the second frame, so it reads zero.
        Assert.Equal(new Vector2(105, -2), seen[0].mouse);
        Assert.Equal(1f, seen[0].scroll);
        Assert.Equal(Vector2.Zero, seen[1].mouse);
        Assert.Equal(0f, seen[1].scroll);
    }

    [Fact]
    public void Pads_touches_and_resize_reach_the_device_state()
    {
        // Commands between two waits show in the frame that follows, so the four waits give four
        // samples: touch down, moved, lifted and gone, with the pad disconnected before the last.
        var s = ScriptRunner.Parse("pad connect playstation\npad stick left 0.5 -1\npress pad.RightTrigger\ntouch down 3 100 200\nresize 800 600\nframes 1\ntouch move 3 110 200\nframes 1\ntouch up 3\nframes 1\npad disconnect\nframes 1");
        var phases = new List<TouchPhase?>();
        var pads = new List<(bool, PadFamily, Vector2, float)>();
        var parts = new FrameParts
        {
            EndOfFrame = () =>
            {
                var c = RawInput.Current;
                // The touch is found by its place in the list, not by its ID 3; null stands for an
                // empty list.
                phases.Add(c.touches.Count > 0 ? c.touches[0].phase : null);
                pads.Add((c.pads[0].connected, c.pads[0].family, c.pads[0].leftStick, c.pads[0].rightTrigger));
            },
        };
        HeadlessHost.Run(s, null, parts);
        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended, null }, phases);
        // Pressing the trigger like a button sets its axis fully, to 1.
        Assert.Equal((true, PadFamily.PlayStation, new Vector2(0.5f, -1), 1f), pads[0]);
        Assert.False(pads[3].Item1);
        Assert.Equal(800, Screen.width);
        Assert.Equal(600, Screen.height);
    }

    [Fact]
    public void Dump_after_thirty_frames_reports_frame_thirty()
    {
        var path = Path.Combine(Path.GetTempPath(), $"korvane-dump-{Guid.NewGuid():N}.json");
        Debug.Log("before");
        var frames = HeadlessHost.Run(ScriptRunner.Parse($"frames 30\ndump {path}\nframes 5"), null);
        Assert.Equal(35, frames);
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        File.Delete(path);
        Assert.Equal(30, (int)json["frame"]!);
        // 30 frames at 1/60 s make 0.5 s; the five frames after the dump must not show in it.
        Assert.Equal(0.5, (double)json["time"]!, 3);
        Assert.Equal(1280, (int)json["screen"]![0]!);
        Assert.Contains(json["log"]!.AsArray(), l => (string)l!["text"]! == "before");
    }

    [Fact]
    public void Frame_limit_and_quit_stop_the_host()
    {
        Assert.Equal(10, HeadlessHost.Run(ScriptRunner.Parse("frames 100"), 10));
        // Clears what the first run left, so the quit flag checked below can come from the second
        // script alone.
        EngineReset.ResetAll();
        Assert.Equal(3, HeadlessHost.Run(ScriptRunner.Parse("frames 3\nquit\nframes 50"), null));
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Game_hooks_are_called_or_warned_about()
    {
        // No Teleport hook is set here, so 'player' has nothing to move and must warn while the
        // run goes on.
        HeadlessHost.Run(ScriptRunner.Parse("player 1 2 3\nframes 1"), null);
        Assert.Contains(Debug.Lines, l => l.text.Contains("'player' needs a scene with a player"));
        (Vector3, float?)? got = null;
        var script = ScriptRunner.Parse("player 1 2 3 90\nframes 1");
        // The fourth number arrives as a nullable yaw; 'got' stays null if the hook is not called,
        // which fails the check.
        script.Hooks.Teleport = (p, y) => got = (p, y);
        HeadlessHost.Run(script, null);
        Assert.Equal((new Vector3(1, 2, 3), (float?)90f), got);
    }
}

/// <summary>
/// The debug view's flag and its lines are static and carry over from one Run to the next, which
/// these tests rely on.
/// </summary>
public class DebugViewTests
{
    public DebugViewTests() => EngineReset.ResetAll();

    [Fact]
    public void F3_toggles_the_debug_view_in_any_host_and_lines_expire()
    {
        Korvane.Platform.Rendering.DebugLines.Visible = false;
        Korvane.Platform.Rendering.DebugLines.Clear();
        HeadlessHost.Run(ScriptRunner.Parse("tap key.F3\nframes 1"), null);
        Assert.True(Korvane.Platform.Rendering.DebugLines.Visible);
        // The line lives 0.5 s, or 30 frames at 1/60 s: after 10 frames it is still there, after
        // 40 it is gone.
        Korvane.Platform.Rendering.DebugLines.DrawLine(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, Korvane.Platform.Rendering.Color.red, 0.5f);
        HeadlessHost.Run(ScriptRunner.Parse("frames 10"), null);
        Assert.Single(Korvane.Platform.Rendering.DebugLines.Lines);
        HeadlessHost.Run(ScriptRunner.Parse("frames 30\ntap key.F3\nframes 1"), null);
        Assert.Empty(Korvane.Platform.Rendering.DebugLines.Lines);
        Assert.False(Korvane.Platform.Rendering.DebugLines.Visible);
    }

    [Fact]
    public void A_scene_built_again_starts_with_the_debug_view_off_so_replayed_f3_presses_do_not_flip_it()
    {
        HeadlessHost.Run(ScriptRunner.Parse("tap key.F3\nframes 1"), null);
        Assert.True(Korvane.Platform.Rendering.DebugLines.Visible);
        EngineReset.ResetAll(); // what stepping a replay back does before it plays the recording again
        Assert.False(Korvane.Platform.Rendering.DebugLines.Visible);
        // The same script has to end in the same state; with the flag still on, this press would
        // turn the view off.
        HeadlessHost.Run(ScriptRunner.Parse("tap key.F3\nframes 1"), null);
        Assert.True(Korvane.Platform.Rendering.DebugLines.Visible);
    }
}
