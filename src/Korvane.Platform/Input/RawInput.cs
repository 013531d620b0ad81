using System.Numerics;

namespace Korvane.Platform.Input;

/// <summary>The raw state of every device for one frame. Hosts and the script write <see cref="RawInput.Next"/>;
/// the frame start moves it into <see cref="RawInput.Current"/> so edges come out the same for both.</summary>
public sealed class DeviceState
{
    /// <summary>Most controllers the engine tracks.</summary>
    public const int MaxPads = 4;
    /// <summary>Mouse buttons tracked: left, right, middle, then buttons 4 to 9.</summary>
    public const int MouseButtons = 9;
    /// <summary>Largest size of any amount (movement, wheel, position, stick) a frame takes.</summary>
    public const float MaxValue = 1e7f;
    /// <summary>Most fingers a frame takes.</summary>
    public const int MaxTouches = 64;
    /// <summary>Most text a frame takes, in UTF-8 bytes.</summary>
    public const int MaxTypedBytes = 1 << 16;
    /// <summary>Longest controller name kept, in UTF-8 bytes.</summary>
    public const int MaxPadNameBytes = 256;

    /// <summary>Held keys by key number; only sided codes are written, never 1 to 4.</summary>
    public readonly bool[] keys = new bool[KeyNames.Count];
    /// <summary>Held mouse buttons: 0 left, 1 right, 2 middle, 3.. buttons 4 to 9.</summary>
    public readonly bool[] mouseButtons = new bool[MouseButtons];
    /// <summary>Mouse movement this frame in pixels, x to the right, y upwards.</summary>
    public Vector2 mouseDelta;
    /// <summary>Wheel steps this frame, positive upwards.</summary>
    public float scroll;
    /// <summary>Pointer position in pixels, origin at the top left.</summary>
    public Vector2 mousePosition;
    /// <summary>Whether a mouse is present at all.</summary>
    public bool mousePresent = true;
    /// <summary>Up to four controllers.</summary>
    public readonly PadState[] pads = { new(), new(), new(), new() };
    /// <summary>Fingers on the screen.</summary>
    public readonly List<TouchPoint> touches = new();
    /// <summary>Text typed this frame (for text fields).</summary>
    public string typed = "";

    internal void CopyFrom(DeviceState o)
    {
        Array.Copy(o.keys, keys, keys.Length);
        Array.Copy(o.mouseButtons, mouseButtons, mouseButtons.Length);
        mouseDelta = o.mouseDelta; scroll = o.scroll; mousePosition = o.mousePosition; mousePresent = o.mousePresent;
        for (int i = 0; i < MaxPads; i++) pads[i].CopyFrom(o.pads[i]);
        touches.Clear(); touches.AddRange(o.touches);
        typed = o.typed;
    }

    /// <summary>Holds every value to what a frame takes (and a replay keeps): amounts within ±<see cref="MaxValue"/> (not a
    /// number: 0), at most <see cref="MaxTouches"/> fingers, <see cref="MaxTypedBytes"/> of typed text and
    /// <see cref="MaxPadNameBytes"/> of a controller's name. The frame start calls it before anything reads the state.</summary>
    public void Bound()
    {
        mouseDelta = Bound(mouseDelta);
        scroll = Bound(scroll);
        mousePosition = Bound(mousePosition);
        foreach (var p in pads)
        {
            p.leftStick = Bound(p.leftStick); p.rightStick = Bound(p.rightStick);
            p.leftTrigger = Bound(p.leftTrigger); p.rightTrigger = Bound(p.rightTrigger);
            p.name = Cut(p.name, MaxPadNameBytes);
        }
        if (touches.Count > MaxTouches) touches.RemoveRange(MaxTouches, touches.Count - MaxTouches);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (Bound(t.position) != t.position) touches[i] = t with { position = Bound(t.position) };
        }
        typed = Cut(typed, MaxTypedBytes);
    }

    private static float Bound(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, -MaxValue, MaxValue);
    private static Vector2 Bound(Vector2 v) => new(Bound(v.X), Bound(v.Y));

    // Text cut to a number of UTF-8 bytes, never inside a character.
    private static string Cut(string s, int maxBytes)
    {
        if (s.Length * 3 <= maxBytes || System.Text.Encoding.UTF8.GetByteCount(s) <= maxBytes) return s;
        int bytes = 0, i = 0;
        while (i < s.Length)
        {
            int step = char.IsSurrogatePair(s, i) ? 2 : 1;
            int size = step == 2 ? 4 : s[i] < 0x80 ? 1 : s[i] < 0x800 ? 2 : 3;
            if (bytes + size > maxBytes) break;
            bytes += size;
            i += step;
        }
        return s[..i];
    }

    /// <summary>True when a key is held; side-less modifiers answer to either side.</summary>
    public bool Key(Key k) => k switch
    {
        Input.Key.None => false,
        Input.Key.Shift => keys[(int)Input.Key.LeftShift] || keys[(int)Input.Key.RightShift],
        Input.Key.Alt => keys[(int)Input.Key.LeftAlt] || keys[(int)Input.Key.RightAlt],
        Input.Key.Command => keys[(int)Input.Key.LeftCommand] || keys[(int)Input.Key.RightCommand],
        Input.Key.Control => keys[(int)Input.Key.LeftControl] || keys[(int)Input.Key.RightControl],
        _ => (uint)k < KeyNames.Count && keys[(int)k],
    };
}

/// <summary>One controller's raw state.</summary>
public sealed class PadState
{
    /// <summary>A controller is plugged into this slot.</summary>
    public bool connected;
    /// <summary>Which labels the controller uses.</summary>
    public PadFamily family;
    /// <summary>The controller's own name.</summary>
    public string name = "";
    /// <summary>Held digital controls by standard number (sticks' buttons, d-pad, bumpers, face and menu buttons).</summary>
    public readonly bool[] buttons = new bool[(int)PadControl.Count + 1];
    /// <summary>Left stick, x right and y up, each -1 to 1.</summary>
    public Vector2 leftStick;
    /// <summary>Right stick, x right and y up, each -1 to 1.</summary>
    public Vector2 rightStick;
    /// <summary>Left trigger, 0 to 1.</summary>
    public float leftTrigger;
    /// <summary>Right trigger, 0 to 1.</summary>
    public float rightTrigger;

    internal void CopyFrom(PadState o)
    {
        connected = o.connected; family = o.family; name = o.name;
        Array.Copy(o.buttons, buttons, buttons.Length);
        leftStick = o.leftStick; rightStick = o.rightStick; leftTrigger = o.leftTrigger; rightTrigger = o.rightTrigger;
    }

    /// <summary>Sets a control held or released: triggers go to 1 or 0, stick directions deflect the stick fully.</summary>
    public void SetControl(PadControl c, bool down)
    {
        float v = down ? 1f : 0f;
        switch (c)
        {
            case PadControl.LeftTrigger: leftTrigger = v; break;
            case PadControl.RightTrigger: rightTrigger = v; break;
            case PadControl.LeftStickUp: leftStick.Y = down ? 1 : 0; break;
            case PadControl.LeftStickDown: leftStick.Y = down ? -1 : 0; break;
            case PadControl.LeftStickLeft: leftStick.X = down ? -1 : 0; break;
            case PadControl.LeftStickRight: leftStick.X = down ? 1 : 0; break;
            case PadControl.RightStickUp: rightStick.Y = down ? 1 : 0; break;
            case PadControl.RightStickDown: rightStick.Y = down ? -1 : 0; break;
            case PadControl.RightStickLeft: rightStick.X = down ? -1 : 0; break;
            case PadControl.RightStickRight: rightStick.X = down ? 1 : 0; break;
            default:
                if ((uint)c < buttons.Length) buttons[(int)c] = down;
                break;
        }
    }
}

/// <summary>Where a finger is in its life.</summary>
public enum TouchPhase
{
    /// <summary>Put down this frame.</summary>
    Began,
    /// <summary>Moved this frame.</summary>
    Moved,
    /// <summary>Held without moving.</summary>
    Stationary,
    /// <summary>Lifted this frame.</summary>
    Ended,
    /// <summary>Taken away by the system.</summary>
    Canceled,
}

/// <summary>One finger: id, position in pixels (origin top left) and phase.</summary>
public record struct TouchPoint(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>The raw device states: what the hosts and the script wrote, and the frame's current and previous views.</summary>
public static class RawInput
{
    /// <summary>What writers set for the next frame. Movement and wheel add up until the frame takes them.</summary>
    public static DeviceState Next { get; private set; } = new();
    /// <summary>This frame's state.</summary>
    public static DeviceState Current { get; private set; } = new();
    /// <summary>Last frame's state.</summary>
    public static DeviceState Previous { get; private set; } = new();

    /// <summary>Frame start: last frame becomes previous, what was written becomes current; per-frame deltas reset.</summary>
    public static void Advance()
    {
        (Previous, Current) = (Current, Previous);
        Current.CopyFrom(Next);
        Next.mouseDelta = Vector2.Zero;
        Next.scroll = 0;
        Next.typed = "";
        // Fingers that ended are gone next frame; fingers that began or moved are stationary unless moved again.
        for (int i = Next.touches.Count - 1; i >= 0; i--)
        {
            var t = Next.touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) Next.touches.RemoveAt(i);
            else Next.touches[i] = t with { phase = TouchPhase.Stationary };
        }
    }

    /// <summary>Clears every state, for tests and scene rebuilds.</summary>
    public static void Reset()
    {
        Next = new DeviceState(); Current = new DeviceState(); Previous = new DeviceState();
    }

    /// <summary>Script and host helper: a finger goes down, moves or lifts in the next frame.</summary>
    public static void WriteTouch(int id, Vector2 pos, TouchPhase phase)
    {
        var list = Next.touches;
        int idx = list.FindIndex(t => t.fingerId == id);
        if (phase == TouchPhase.Began)
        {
            if (idx >= 0) list[idx] = new TouchPoint(id, pos, TouchPhase.Began);
            else list.Add(new TouchPoint(id, pos, TouchPhase.Began));
        }
        else if (idx >= 0)
        {
            var p = list[idx];
            // A finger put down and moved before any frame saw it still begins.
            var ph = p.phase == TouchPhase.Began && phase == TouchPhase.Moved ? TouchPhase.Began : phase;
            list[idx] = new TouchPoint(id, phase == TouchPhase.Ended ? p.position : pos, ph);
            if (phase == TouchPhase.Ended) list[idx] = new TouchPoint(id, pos == default ? p.position : pos, TouchPhase.Ended);
        }
    }
}
