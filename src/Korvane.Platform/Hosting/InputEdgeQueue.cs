using Korvane.Platform.Input;

namespace Korvane.Platform.Hosting;

/// <summary>Presses and releases of keys and mouse buttons in the order they arrived, handed out so that no frame
/// misses one: a frame takes events in order until one would change a control it already changed, and that one
/// waits for the next frame. A tap whose press and release came between two frames is down in one frame and up
/// in the next; two taps of different keys between two frames are seen one after the other, in order.</summary>
internal sealed class InputEdgeQueue
{
    /// <summary>Control number of the first mouse button; keys use their key numbers below it.</summary>
    public const int MouseBase = KeyNames.Count;
    private const int ControlCount = MouseBase + DeviceState.MouseButtons;

    private readonly Queue<(int control, bool down)> pending = new();
    private readonly Queue<int> notches = new();
    private readonly bool[] queued = new bool[ControlCount]; // once everything pending is handed out
    private readonly bool[] given = new bool[ControlCount];  // as the frames have seen it
    private readonly int[] changedIn = new int[ControlCount];
    private int frame;

    /// <summary>Events waiting for a later frame (wheel notches included).</summary>
    public int Pending => pending.Count + notches.Count;

    /// <summary>True while the frames see a key held (a tap between two frames is held in one and up in the next).</summary>
    public bool Held(Key key) => given[(int)key];

    /// <summary>True while the frames see the left mouse button held.</summary>
    public bool LeftButtonHeld => given[MouseBase];

    /// <summary>A key went down or up. Repeats of the state it already has are dropped.</summary>
    public void Key(Key key, bool down) { if (key != Input.Key.None) Add((int)key, down); }

    /// <summary>A mouse button (0 left, 1 right, 2 middle, 3.. the others) went down or up.</summary>
    public void MouseButton(int button, bool down) { if ((uint)button < DeviceState.MouseButtons) Add(MouseBase + button, down); }

    /// <summary>One wheel notch, up for a positive direction. Each notch is one frame's wheel step, so a game that
    /// steps once per frame the wheel turns still counts every notch.</summary>
    public void Notch(int direction) { if (direction != 0) notches.Enqueue(Math.Sign(direction)); }

    private void Add(int control, bool down)
    {
        if (queued[control] == down) return;
        queued[control] = down;
        pending.Enqueue((control, down));
    }

    /// <summary>Focus was lost: what has not been handed out is dropped, and everything the frames see held goes up
    /// in the next frame.</summary>
    public void ReleaseAll()
    {
        pending.Clear();
        notches.Clear();
        for (int c = 0; c < ControlCount; c++)
        {
            queued[c] = false;
            if (given[c]) pending.Enqueue((c, false));
        }
    }

    /// <summary>Writes the next frame's share of the events into <paramref name="next"/> (mouse buttons only when
    /// <paramref name="mouseButtons"/>; the mouse-as-finger mode reads <see cref="LeftButtonHeld"/> instead).</summary>
    public void TakeFrame(DeviceState next, bool mouseButtons = true)
    {
        frame++;
        while (pending.Count > 0)
        {
            var (c, down) = pending.Peek();
            if (changedIn[c] == frame) break;
            pending.Dequeue();
            changedIn[c] = frame;
            given[c] = down;
            if (c < MouseBase) next.keys[c] = down;
            else if (mouseButtons) next.mouseButtons[c - MouseBase] = down;
        }
        if (notches.Count > 0) next.scroll += notches.Dequeue();
    }

    /// <summary>Forgets everything (a new window).</summary>
    public void Clear()
    {
        pending.Clear();
        notches.Clear();
        Array.Clear(queued); Array.Clear(given); Array.Clear(changedIn);
        frame = 0;
    }
}
