/*
 * Parses a line-based text script into a list of commands, then feeds them to the game as it runs.
 * Load reads a file and hands its text to Parse, which turns the lines into commands before any of
 * them executes, so a malformed line stops the script before its first frame. The host then calls
 * BeforeFrame ahead of a frame and AfterFrame behind it, and Finish once when no more frames will
 * come. Commands act by writing into RawInput.Next, by calling Hooks, or by calling Screen,
 * Snapshot and Application. The position in the list, the count of frames still to wait and the
 * controls due for release link these calls.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Ui;

using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

/// <summary>A script line that does not parse, or a script file that cannot be read.</summary>
public sealed class ScriptException : Exception
{
    /// <summary>Makes the error with its full message ("file:line: problem").</summary>
    public ScriptException(string message) : base(message) { }
}

/// <summary>Drives the game frame by frame from a text script; works in both hosts.</summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// The line is the 1-based number in the script text, kept so that errors and warnings raised
    /// while running can still point at it.
    /// </summary>
    private abstract record Command(int line);
    private sealed record Frames(int line, int count) : Command(line);
    private sealed record Press(int line, Control control, bool down) : Command(line);
    private sealed record Tap(int line, Control control) : Command(line);
    private sealed record MouseMove(int line, float dx, float dy) : Command(line);
    private sealed record Scroll(int line, float steps) : Command(line);
    /// <summary>
    /// The family is null for a disconnect; for a connect the parser fills it in, with Xbox when
    /// the script names none.
    /// </summary>
    private sealed record PadConnect(int line, PadFamily? family, bool connect) : Command(line);
    private sealed record PadStick(int line, bool left, float x, float y) : Command(line);
    private sealed record TouchCmd(int line, TouchPhase phase, int id, float x, float y) : Command(line);
    private sealed record PlayerCmd(int line, Vector3 pos, float? yaw) : Command(line);
    private sealed record LookCmd(int line, float pitch, float yaw) : Command(line);
    private sealed record Resize(int line, int w, int h) : Command(line);
    private sealed record Dump(int line, string path) : Command(line);
    private sealed record Shot(int line, string path) : Command(line);
    private sealed record Quit(int line) : Command(line);
    private sealed record PointerCmd(int line, float x, float y) : Command(line);
    private sealed record ClickCmd(int line, string label) : Command(line);
    private sealed record TypeCmd(int line, string text) : Command(line);
    private sealed record CopyCode(int line, string? path) : Command(line);
    private sealed record PasteCode(int line, string code) : Command(line);

    /// <summary>A control a script can press: a key, a mouse button or a controller control.</summary>
    public readonly record struct Control(char device, int code)
    {
        /// <summary>Writes the control held or released into the next frame's device state.</summary>
        public void Write(bool down)
        {
            // Fetched at each call instead of being stored in the control, so a press and its
            // later release each go to the state that is next at that moment.
            var s = RawInput.Next;
            switch (device)
            {
                case 'k': s.keys[code] = down; break;
                case 'm': s.mouseButtons[code] = down; break;
                // ParseControl marks controller controls with 'p', which lands here; scripts drive
                // the first pad slot.
                default: s.pads[0].SetControl((PadControl)code, down); break;
            }
        }
    }

    private readonly List<Command> commands;
    private readonly string fileName;
    /// <summary>
    /// Index of the first command not yet started. It moves on before the command executes, so a
    /// command that quits or throws is not run again.
    /// </summary>
    private int next;
    /// <summary>
    /// Frames that must still run before the next command may start; while it is above zero,
    /// BeforeFrame executes nothing.
    /// </summary>
    private int pendingFrames;
    /// <summary>
    /// Controls pressed by `tap` and `click`, waiting for AfterFrame to let them go. A plain
    /// `press` is not added, so it holds until the script releases it.
    /// </summary>
    private readonly List<Control> releaseAfterFrame = new();

    /// <summary>What the script's `player`, `look` and `screenshot` commands call; the program fills it from the scene and the host.</summary>
    public ScriptHooks Hooks { get; set; } = new();

    /// <summary>
    /// Private, so a runner comes from Parse and holds a list in which each line has already passed
    /// its checks.
    /// </summary>
    private ScriptRunner(string fileName, List<Command> commands) { this.fileName = fileName; this.commands = commands; }

    /// <summary>True once every command ran.</summary>
    public bool Finished => next >= commands.Count && pendingFrames == 0;

    /// <summary>Largest side a script may ask the screen for; the window host also keeps to what the display allows.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>Reads and parses a script file (at most 16 MB); every error names the file and line.</summary>
    public static ScriptRunner Load(string path)
    {
        string? text;
        var shown = Quote.Path(path);
        // The two not-found exceptions derive from IOException, so they are caught ahead of the
        // general handler; after it they would get its vaguer message.
        try { text = BoundedFile.ReadText(path); }
        catch (FileNotFoundException) { throw new ScriptException($"{shown}: script file not found"); }
        catch (DirectoryNotFoundException) { throw new ScriptException($"{shown}: script file not found"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"{shown}: cannot read script file: {Quote.Text(e.Message)}");
        }
        // A null text is how the bounded read reports a file over its limit, as opposed to an
        // empty file, which parses to a script without commands.
        if (text == null) throw new ScriptException($"{shown}: script file is larger than {BoundedFile.DefaultLimit / (1024 * 1024)} MB");
        // The raw path goes on, not the quoted one, because Parse quotes the name itself when it
        // builds a message.
        return Parse(text, path);
    }

    /// <summary>Parses script text; the name is used in error messages.</summary>
    public static ScriptRunner Parse(string text, string fileName = "<script>")
    {
        text = BoundedFile.SkipBom(text);
        var list = new List<Command>();
        // Splitting on the line feed alone leaves a carriage return at the end of Windows lines;
        // the whitespace split below drops it.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            // A '#' starts a comment wherever it stands, even inside the text of `click` or
            // `type`: `type a#b` types just "a".
            int hash = raw.IndexOf('#');
            if (hash >= 0) raw = raw[..hash];
            // A null separator means any whitespace, and empty pieces are removed, so indentation
            // and repeated spaces do not matter.
            var parts = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Blank and comment-only lines yield no command but still count in i, which keeps
            // reported line numbers equal to those in an editor.
            if (parts.Length == 0) continue;
            // ParseLine and its helpers throw FormatException with the bare problem; the file name
            // and line are put in front here, in one place.
            try { list.Add(ParseLine(parts, i + 1)); }
            catch (FormatException e) { throw new ScriptException($"{Quote.Path(fileName)}:{i + 1}: {e.Message}"); }
        }
        return new ScriptRunner(fileName, list);
    }

    /// <summary>
    /// Expects at least one word in p, which Parse ensures by skipping empty lines. Command words
    /// are compared exactly, so `Frames` is unknown.
    /// </summary>
    private static Command ParseLine(string[] p, int line)
    {
        string cmd = p[0];
        switch (cmd)
        {
            // Zero is accepted and waits for nothing: the following command then runs ahead of the
            // same frame.
            case "frames": Args(p, 1); return new Frames(line, NonNegInt(p[1]));
            case "press": Args(p, 1); return new Press(line, ParseControl(p[1]), true);
            case "release": Args(p, 1); return new Press(line, ParseControl(p[1]), false);
            case "tap": Args(p, 1); return new Tap(line, ParseControl(p[1]));
            case "mouse": Args(p, 2); return new MouseMove(line, Num(p[1]), Num(p[2]));
            case "scroll": Args(p, 1); return new Scroll(line, Num(p[1]));
            case "pad":
                if (p.Length >= 2 && p[1] == "connect")
                {
                    if (p.Length > 3) throw new FormatException("usage: pad connect [xbox|playstation]");
                    PadFamily fam = PadFamily.Xbox;
                    if (p.Length == 3)
                        fam = p[2] switch { "xbox" => PadFamily.Xbox, "playstation" => PadFamily.PlayStation, _ => throw new FormatException($"unknown controller family '{Quote.Text(p[2])}' (xbox or playstation)") };
                    return new PadConnect(line, fam, true);
                }
                // With extra words after `disconnect` this does not match, and the line falls
                // through to the usage error below.
                if (p.Length == 2 && p[1] == "disconnect") return new PadConnect(line, null, false);
                if (p.Length >= 2 && p[1] == "stick")
                {
                    if (p.Length != 5 || (p[2] != "left" && p[2] != "right")) throw new FormatException("usage: pad stick left|right X Y");
                    return new PadStick(line, p[2] == "left", Num(p[3]), Num(p[4]));
                }
                throw new FormatException("usage: pad connect [xbox|playstation] | pad disconnect | pad stick left|right X Y");
            case "touch":
                if (p.Length >= 2 && (p[1] == "down" || p[1] == "move"))
                {
                    if (p.Length != 5) throw new FormatException($"usage: touch {p[1]} ID X Y");
                    return new TouchCmd(line, p[1] == "down" ? TouchPhase.Began : TouchPhase.Moved, NonNegInt(p[2]), Num(p[3]), Num(p[4]));
                }
                if (p.Length >= 2 && p[1] == "up")
                {
                    if (p.Length != 3) throw new FormatException("usage: touch up ID");
                    // Lifting a finger takes no position, so the record carries 0, 0 in its place.
                    return new TouchCmd(line, TouchPhase.Ended, NonNegInt(p[2]), 0, 0);
                }
                throw new FormatException("usage: touch down|move ID X Y | touch up ID");
            case "player":
                if (p.Length != 4 && p.Length != 5) throw new FormatException("usage: player X Y Z [YAW]");
                // Without a yaw the value stays null instead of 0, so the hook can tell "not
                // given" from "face angle 0".
                return new PlayerCmd(line, new Vector3(Num(p[1]), Num(p[2]), Num(p[3])), p.Length == 5 ? Num(p[4]) : null);
            case "look": Args(p, 2); return new LookCmd(line, Num(p[1]), Num(p[2]));
            case "resize":
                Args(p, 2);
                // NonNegInt lets 0 through, hence the separate lower check: `resize 0 720` parses
                // as numbers and is refused below, while 16384 x 16384 is the largest size
                // accepted.
                int w = NonNegInt(p[1]), h = NonNegInt(p[2]);
                if (w < 1 || h < 1 || w > MaxScreenSide || h > MaxScreenSide)
                    throw new FormatException($"resize needs a positive width and height of at most {MaxScreenSide}, got {w} x {h}");
                return new Resize(line, w, h);
            case "dump": Args(p, 1); return new Dump(line, FilePath(p[1]));
            case "screenshot": Args(p, 1); return new Shot(line, FilePath(p[1]));
            case "quit": Args(p, 0); return new Quit(line);
            case "pointer": Args(p, 2); return new PointerCmd(line, Num(p[1]), Num(p[2]));
            case "click":
                if (p.Length < 2) throw new FormatException("usage: click TEXT (the label of a shown widget)");
                // The words are joined again with single spaces, so `click New   Game` looks for
                // the label "New Game"; a label with a double space cannot be matched this way.
                return new ClickCmd(line, string.Join(' ', p[1..]));
            case "type":
                if (p.Length < 2) throw new FormatException("usage: type TEXT");
                return new TypeCmd(line, string.Join(' ', p[1..]));
            case "copycode":
                if (p.Length > 2) throw new FormatException("usage: copycode [FILE]");
                return new CopyCode(line, p.Length == 2 ? FilePath(p[1]) : null);
            // The code must be a single word, since a space inside it would count as a second
            // argument.
            case "pastecode": Args(p, 1); return new PasteCode(line, p[1]);
            default: throw new FormatException($"unknown command '{Quote.Text(cmd)}'");
        }
    }

    private static void Args(string[] p, int n)
    {
        // The command word is p[0] and is not counted: `look 10` has length 2 and reports "takes 2
        // arguments, got 1".
        if (p.Length - 1 != n) throw new FormatException($"'{Quote.Text(p[0])}' takes {n} argument{(n == 1 ? "" : "s")}, got {p.Length - 1}");
    }

    // A replay keeps amounts, positions and angles up to 1e7 either way, so a script number beyond is refused here.
    private static float Num(string s)
    {
        // The invariant culture makes "1.5" mean the same on every machine. The finite check is
        // needed because float parsing accepts "NaN" and turns an input such as 1e50 into
        // infinity.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            throw new FormatException($"'{Quote.Text(s)}' is not a number");
        if (Math.Abs(f) > DeviceState.MaxValue) throw new FormatException($"'{Quote.Text(s)}' is out of range (at most 1e7 either way)");
        return f;
    }

    private static int NonNegInt(string s)
    {
        // A leading sign is allowed, so "+3" gives 3 while "-1" fails the range test. "1.5" and
        // numbers above int.MaxValue fail to parse and get the same message.
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
        throw new FormatException($"'{Quote.Text(s)}' is not a whole number of 0 or more");
    }

    // Paths a script writes to: a NUL byte fits no file system, so it is refused with the line instead of failing later.
    private static string FilePath(string s)
    {
        if (s.Contains('\0')) throw new FormatException($"path contains a NUL byte: '{Quote.Text(s)}'");
        return s;
    }

    /// <summary>Parses `key.NAME`, `mouse.left|right|middle` or `pad.NAME`.</summary>
    public static Control ParseControl(string s)
    {
        // Splits at the first dot. The test for zero or less covers both a missing dot (-1) and an
        // empty device name, as in ".A".
        int dot = s.IndexOf('.');
        if (dot <= 0) throw new FormatException($"'{Quote.Text(s)}' is not a control (key.NAME, mouse.left|right|middle or pad.NAME)");
        string dev = s[..dot], name = s[(dot + 1)..];
        switch (dev)
        {
            case "key":
                // Lets scripts write `key.Enter` for the key that is looked up as Return.
                if (name == "Enter") name = "Return";
                if (!KeyNames.TryParseCompact(name, out var k) || k == Key.None) throw new FormatException($"unknown key '{Quote.Text(name)}'");
                // Side-less modifiers press the left key.
                k = k switch { Key.Shift => Key.LeftShift, Key.Alt => Key.LeftAlt, Key.Command => Key.LeftCommand, Key.Control => Key.LeftControl, _ => k };
                return new Control('k', (int)k);
            case "mouse":
                // These numbers are the indexes Write uses in the mouseButtons array; -1 marks a
                // name that is not known.
                int b = name switch { "left" => 0, "right" => 1, "middle" => 2, _ => -1 };
                if (b < 0) throw new FormatException($"unknown mouse button '{Quote.Text(name)}' (left, right or middle)");
                return new Control('m', b);
            case "pad":
                // Enum parsing also accepts digits, so "pad.3" would pass without the integer
                // test. None and Count are refused too, although they are enum members. Case is
                // ignored here: "pad.NAME" and "pad.name" are equal.
                if (!Enum.TryParse<PadControl>(name, true, out var c) || c == PadControl.None || c == PadControl.Count || int.TryParse(name, out _))
                    throw new FormatException($"unknown controller control '{Quote.Text(name)}'");
                return new Control('p', (int)c);
            default:
                throw new FormatException($"'{Quote.Text(s)}' is not a control (key.NAME, mouse.left|right|middle or pad.NAME)");
        }
    }

    /// <summary>For a script that looks at a replay: refuses, naming the line, any command but `frames`, `dump`,
    /// `screenshot` and `quit`, since the replay alone drives the game. Once checked, the replay's end also ends the
    /// waits: the commands left after it run on the last frame.</summary>
    public void CheckReplayOnly()
    {
        // The whole list is checked before the flag below is set, so a refused script never enters
        // replay mode.
        foreach (var c in commands)
            if (c is not (Frames or Dump or Shot or Quit))
                throw new ScriptException($"{fileName}:{c.line}: during a replay a script may only use frames, dump, screenshot and quit");
        replayOnly = true;
    }

    /// <summary>
    /// Read by Finish, where it turns remaining waits into no-ops; BeforeFrame counts frames the
    /// same way with or without it.
    /// </summary>
    private bool replayOnly;

    /// <summary>Runs commands up to the next frame. False when the script has ended or quit: the host stops.</summary>
    public bool BeforeFrame()
    {
        // Commands run back to back until one sets a wait, so several presses can share a frame.
        // Example: `tap key.A` then `frames 2` gives three frames: one with the key down, then two
        // more, and the fourth call returns false.
        while (pendingFrames == 0)
        {
            // Reached once no wait is left, so a `frames 10` at the end of a script still gets its
            // ten frames before the host is told to stop.
            if (next >= commands.Count) return false;
            if (!Execute(commands[next++])) return false;
        }
        // Counts the frame that is about to run, so the value is already 0 during the last awaited
        // frame.
        pendingFrames--;
        return true;
    }

    /// <summary>After a frame: releases what `tap` pressed.</summary>
    public void AfterFrame()
    {
        // Goes into the next device state, so the frame just finished saw the control down and the
        // following one can see it up. The host must call this after each frame, or taps stay
        // held.
        foreach (var c in releaseAfterFrame) c.Write(false);
        // Without the clear, a later `press` of the same control would be released again after its
        // first frame.
        releaseAfterFrame.Clear();
    }

    /// <summary>Runs what is left after the last frame (a final dump after the last `frames`).</summary>
    public void Finish()
    {
        // The replay may end in the middle of a wait. Dropping the rest lets the loop below start;
        // in a normal run an unfinished wait keeps it from running at all.
        if (replayOnly) pendingFrames = 0;
        while (next < commands.Count && pendingFrames == 0)
        {
            // No frames follow the replay, so waits are passed over: with `dump a.json`, `frames
            // 10`, `dump b.json` left, both dumps are written from the last frame. This must come
            // before the next test, which would stop at `frames`.
            if (replayOnly && commands[next] is Frames) { next++; continue; }
            // These commands need a frame that will not come, so they end the run. The index stays
            // on them, which leaves Finished false.
            if (commands[next] is Frames or Tap or ClickCmd) break;
            if (!Execute(commands[next++])) break;
        }
    }

    /// <summary>
    /// Returns false for `quit` and true otherwise. It never blocks: a command that needs frames
    /// sets pendingFrames, and the callers stop on that.
    /// </summary>
    private bool Execute(Command c)
    {
        var s = RawInput.Next;
        switch (c)
        {
            // Can be assigned instead of added to, because both callers execute commands only
            // while the count is 0.
            case Frames f: pendingFrames = f.count; break;
            case Press p: p.control.Write(p.down); break;
            // The wait of one frame makes sure the game sees the control down before AfterFrame
            // releases it and the next command starts.
            case Tap t: t.control.Write(true); releaseAfterFrame.Add(t.control); pendingFrames = 1; break;
            // Added, not set, so movements with no wait between them combine: `mouse 3 0` and
            // `mouse 2 0` give a delta of 5, 0. Scroll steps below add up likewise.
            case MouseMove m: s.mouseDelta += new Vector2(m.dx, m.dy); break;
            case Scroll sc: s.scroll += sc.steps; break;
            case PadConnect pc:
            {
                var pad = s.pads[0];
                if (pc.connect)
                {
                    pad.connected = true;
                    pad.family = pc.family ?? PadFamily.Xbox;
                    pad.name = pad.family == PadFamily.PlayStation ? "DualSense Wireless Controller" : "Xbox Wireless Controller";
                }
                else
                {
                    // Buttons, sticks and triggers are put to rest along with the flag; otherwise
                    // a control held at disconnect would still read as held, also after a
                    // reconnect.
                    pad.connected = false;
                    Array.Clear(pad.buttons);
                    pad.leftStick = pad.rightStick = Vector2.Zero;
                    pad.leftTrigger = pad.rightTrigger = 0;
                }
                break;
            }
            case PadStick ps:
                // Sets the position rather than adding to it. In this class a stick goes back to
                // centre by `pad stick left 0 0` (or right), or by a disconnect.
                if (ps.left) s.pads[0].leftStick = new Vector2(ps.x, ps.y); else s.pads[0].rightStick = new Vector2(ps.x, ps.y);
                break;
            case TouchCmd tc: RawInput.WriteTouch(tc.id, new Vector2(tc.x, tc.y), tc.phase); break;
            case PlayerCmd pl:
                // A missing hook is a warning, not an error, so the same script can go on in a
                // host or scene that lacks this ability.
                if (Hooks.Teleport != null) Hooks.Teleport(pl.pos, pl.yaw);
                else Debug.LogWarning($"{Quote.Path(fileName)}:{pl.line}: 'player' needs a scene with a player; skipped");
                break;
            case LookCmd lk:
                if (Hooks.Look != null) Hooks.Look(lk.pitch, lk.yaw);
                else Debug.LogWarning($"{Quote.Path(fileName)}:{lk.line}: 'look' needs a scene with a camera; skipped");
                break;
            // Passes the current full-screen state back, so a resize changes the size alone.
            case Resize r: Screen.SetResolution(r.w, r.h, Screen.fullScreen); break;
            case Dump d:
                // The snapshot is built right here, between frames, so it shows the state after
                // the commands before it. A failed write is logged and the script continues.
                try { Snapshot.Write(d.path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Debug.LogError($"{Quote.Path(fileName)}:{d.line}: cannot write {Quote.Path(d.path)}: {Quote.Text(e.Message)}");
                }
                break;
            case Shot sh:
                // Checked before the hook, so a folder given as target is reported as an error
                // even where no screenshot can be taken. A relative path is resolved against the
                // current directory before the host receives it.
                if (FileKind.IsDiskOrFolder(Path.GetFullPath(sh.path)))
                    Debug.LogError($"{Quote.Path(fileName)}:{sh.line}: cannot write {Quote.Path(sh.path)}: a folder or a disk");
                else if (Hooks.Screenshot != null) Hooks.Screenshot(Path.GetFullPath(sh.path));
                else Debug.LogWarning($"{Quote.Path(fileName)}:{sh.line}: 'screenshot' needs the window host; skipped");
                break;
            // The false return stops BeforeFrame or Finish at once, so commands after `quit` are
            // not executed in that call.
            case Quit: Application.Quit(); return false;
            case PointerCmd pc: s.mousePosition = new Vector2(pc.x, pc.y); break;
            // Appended, so `type ab` and `type cd` without a wait between them reach the same
            // frame as "abcd".
            case TypeCmd tc: s.typed += tc.text; break;
            case CopyCode cc:
                if (Hooks.CopyCode != null) Hooks.CopyCode(cc.path);
                else Debug.LogWarning($"{Quote.Path(fileName)}:{cc.line}: 'copycode' needs a scene with a build; skipped");
                break;
            case PasteCode pc:
                if (Hooks.PasteCode != null) Hooks.PasteCode(pc.code);
                else Debug.LogWarning($"{Quote.Path(fileName)}:{pc.line}: 'pastecode' needs a scene with a build; skipped");
                break;
            case ClickCmd cc:
            {
                // Looked up when the command runs, so the widget may have appeared during earlier
                // frames. The label must match exactly, including case.
                var found = UiTree.UsableWidgets().FindAll(w => w.widget.Label == cc.label);
                // With no match, or with two or more, the script fails instead of warning: going
                // on without the click, or picking one of several widgets, would lead the later
                // commands astray.
                if (found.Count != 1)
                    throw new ScriptException($"{Quote.Path(fileName)}:{cc.line}: click: {(found.Count == 0 ? "no shown, usable widget" : $"{found.Count} shown widgets")} labelled \"{Quote.Text(cc.label)}\"");
                // Aims at the middle of the visible rectangle the UI tree returns with the widget,
                // and the pointer stays there afterwards.
                s.mousePosition = found[0].visible.center;
                var left = new Control('m', 0);
                left.Write(true);
                // The first AfterFrame lets the button go, which makes the second of the two
                // frames awaited below the one with it up.
                releaseAfterFrame.Add(left);
                // One frame with the button down, one with it up: the widget has its click before the next command.
                pendingFrames = 2;
                break;
            }
        }
        return true;
    }
}
