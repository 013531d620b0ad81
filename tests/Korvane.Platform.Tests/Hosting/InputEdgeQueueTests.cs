using System.Text;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Hosting;

public class InputEdgeQueueTests
{
    // Events: "A+" / "A-" key A down / up, "M+" / "M-" the left button, "^" / "v" a wheel notch up / down,
    // "!" focus lost, ";" a frame passes. Frames: what each frame sees held ("A", "AB", "M", "-" for nothing),
    // with "^" / "v" for its wheel step; frames are taken until nothing is left.
    [Theory]
    [InlineData("A+ A-", "A|-")]                 // a tap between two frames: down, then up
    [InlineData("A+ A- A+ A-", "A|-|A|-")]       // a double tap: both
    [InlineData("A+ A- B+ B- A+ A-", "A|B|A|-")] // taps of different keys: one after the other, in order
    [InlineData("A+ B+ A- B-", "AB|-")]          // keys held together: together
    [InlineData("A+ A+ A- A-", "A|-")]           // repeats of a state change nothing
    [InlineData("A+;A- A+", "A|-|A")]            // a held key let go and pressed again before a frame
    [InlineData("M+ M- A+", "M|A")]              // a click, then a key: the key waits for the click's release
    [InlineData("^ ^ v", "^|^|v")]               // every notch is a frame's step, in order
    [InlineData("A+ A- ^ ^", "A^|^")]            // notches do not wait behind keys
    [InlineData("A+ M+;!", "AM|-")]              // focus lost: everything held goes up in the next frame
    [InlineData("A+;B+ B- ^ !", "A|-")]          // ... and what no frame has seen yet is dropped
    public void Frames_see_every_edge_in_order(string events, string frames)
    {
        var q = new InputEdgeQueue();
        var s = new DeviceState();
        var seen = new List<string>();
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            foreach (var part in e.Split(';'))
            {
                if (part != e.Split(';')[0]) seen.Add(Take(q, s));
                switch (part)
                {
                    case "": break;
                    case "!": q.ReleaseAll(); break;
                    case "^": q.Notch(1); break;
                    case "v": q.Notch(-1); break;
                    default:
                        bool down = part[1] == '+';
                        if (part[0] == 'M') q.MouseButton(0, down); else q.Key(part[0] == 'A' ? Key.A : Key.B, down);
                        break;
                }
            }
        do seen.Add(Take(q, s)); while (q.Pending > 0);
        Assert.Equal(frames, string.Join('|', seen));
    }

    private static string Take(InputEdgeQueue q, DeviceState s)
    {
        s.scroll = 0;
        q.TakeFrame(s);
        var b = new StringBuilder();
        if (s.keys[(int)Key.A]) b.Append('A');
        if (s.keys[(int)Key.B]) b.Append('B');
        if (s.mouseButtons[0]) b.Append('M');
        if (s.scroll > 0) b.Append('^'); else if (s.scroll < 0) b.Append('v');
        return b.Length == 0 ? "-" : b.ToString();
    }

    [Fact]
    public void Only_changes_are_written_so_what_a_script_holds_stays_held()
    {
        var q = new InputEdgeQueue();
        var s = new DeviceState();
        s.keys[(int)Key.W] = true;
        s.mouseButtons[1] = true;
        q.Key(Key.A, true); q.Key(Key.A, false); q.ReleaseAll();
        for (int i = 0; i < 3; i++) q.TakeFrame(s);
        Assert.True(s.keys[(int)Key.W]);
        Assert.True(s.mouseButtons[1]);
    }

    [Theory]
    [InlineData("AC01", Key.A)]
    [InlineData("AD01", Key.Q)]
    [InlineData("AB01", Key.Z)]
    [InlineData("AE01", Key.Num1)]
    [InlineData("AE10", Key.Num0)]
    [InlineData("AE12", Key.Equals)]
    [InlineData("AB10", Key.Slash)]
    [InlineData("FK12", Key.F12)]
    [InlineData("KP7", Key.Pad7)]
    [InlineData("LFSH", Key.LeftShift)]
    [InlineData("RGHT", Key.RightArrow)]
    public void Keymap_key_names_give_the_key_at_that_place(string name, Key key)
    {
        Assert.Equal(key, X11InputEvents.KeyOfName(name));
    }

    [Theory]
    [InlineData("AC13")]
    [InlineData("FK13")]
    [InlineData("I120")]
    public void Unknown_key_names_give_no_key(string name) => Assert.Equal(Key.None, X11InputEvents.KeyOfName(name));
}
