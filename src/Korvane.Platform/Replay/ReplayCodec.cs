/*
 * Turns device, screen, cursor and focus state into compact change records and back. When
 * recording, ReplayRecorder writes a frame's mark and duration, WriteChanges adds what differs
 * from the remembered FrameState, and the recorder appends its queued event and external records
 * before the end tag. When reading, ReadFrame applies those records to a FrameState that the
 * caller keeps from frame to frame, so frames must be read in order from the first. ReplayFile
 * reads this way to check a whole file, and ReplayPlayer to play it. ByteReader checks lengths and
 * value ranges beneath both, and damage surfaces as a FormatException.
 */
using System.Numerics;
using System.Text;
using Korvane.Platform.Core;
using Korvane.Platform.Input;

namespace Korvane.Platform.Replay;

/// <summary>The record tags of a frame and the state a frame's records change. One frame is its mark
/// (<see cref="Frame"/>), its duration (a float) and records that each change one thing against the frame before,
/// ended by <see cref="End"/>; the file closes with <see cref="Finish"/> and the frame count.</summary>
internal static class ReplayCodec
{
    public const int Version = 1;
    /// <summary>
    /// Follows the four version bytes, so it sits at bytes 4 to 7, ahead of the compressed records.
    /// </summary>
    public static readonly byte[] Magic = "KVRP"u8.ToArray();

    /// <summary>
    /// These numbers are stored in files, so renumbering one changes the meaning of existing
    /// recordings. Down and up have separate tags, so the tag itself carries the new state and no
    /// value byte follows the index. Between frames ReplayFile peeks at one byte to tell Finish
    /// from another Frame.
    /// </summary>
    public const byte End = 0, KeyDown = 1, KeyUp = 2, MouseDown = 3, MouseUp = 4, MouseDelta = 5, Scroll = 6,
        MousePosition = 7, MousePresent = 8, PadInfo = 9, PadDown = 10, PadUp = 11, PadAxes = 12, Touches = 13,
        Typed = 14, ScreenSize = 15, CursorLock = 16, Event = 17, External = 18, Focus = 19, Frame = 0xFE, Finish = 0xFF;

    public const int MaxFrames = 10_000_000;
    /// <summary>
    /// In seconds. ReplayRecorder clamps to this before writing, because ReadFrame refuses a longer
    /// frame.
    /// </summary>
    public const float MaxFrameTime = 10f;
    public const float MaxValue = DeviceState.MaxValue;
    public const int MaxTouches = DeviceState.MaxTouches;
    public const int MaxScreen = 16384;
    public const int MaxTyped = DeviceState.MaxTypedBytes;
    public const int MaxPadName = DeviceState.MaxPadNameBytes;
    public const int MaxExternalKey = 1 << 16;

    /// <summary>What one frame's records change: the devices, the screen size, the cursor capture and the focus.</summary>
    public sealed class FrameState
    {
        /// <summary>
        /// The first frame is stored as a difference from these starting values, so recorder and
        /// reader must begin with the same ones. Changing a default here would alter what existing
        /// files play back wherever their first frame left that value out.
        /// </summary>
        public readonly DeviceState devices = new();
        public int width = 1280, height = 720;
        public CursorLockMode cursor = CursorLockMode.None;
        public bool focused = true;
    }

    // --- writing ---

    /// <summary>Writes the records that turn <paramref name="was"/> into <paramref name="now"/>, then copies now into was.</summary>
    public static void WriteChanges(BinaryWriter w, FrameState was, DeviceState now, int width, int height, CursorLockMode cursor, bool focused)
    {
        // The remembered state is only compared until the CopyFrom at the end; updating it earlier
        // would hide changes from the comparisons that follow.
        var a = was.devices;
        // The index is stored in one byte, so a key's position in the array is part of the file
        // format and must stay below 256.
        for (int k = 0; k < a.keys.Length; k++)
            if (a.keys[k] != now.keys[k]) { w.Write(now.keys[k] ? KeyDown : KeyUp); w.Write((byte)k); }
        for (int b = 0; b < a.mouseButtons.Length; b++)
            if (a.mouseButtons[b] != now.mouseButtons[b]) { w.Write(now.mouseButtons[b] ? MouseDown : MouseUp); w.Write((byte)b); }
        // The delta is compared like any held value, not written per frame. X movements of 3, 3
        // and 0 give a record, nothing, then a record of 0; the reader keeps 3 through the middle
        // frame because its state persists.
        if (a.mouseDelta != now.mouseDelta) { w.Write(MouseDelta); w.Write(now.mouseDelta.X); w.Write(now.mouseDelta.Y); }
        if (a.scroll != now.scroll) { w.Write(Scroll); w.Write(now.scroll); }
        if (a.mousePosition != now.mousePosition) { w.Write(MousePosition); w.Write(now.mousePosition.X); w.Write(now.mousePosition.Y); }
        if (a.mousePresent != now.mousePresent) { w.Write(MousePresent); w.Write(now.mousePresent); }
        for (int i = 0; i < DeviceState.MaxPads; i++)
        {
            PadState p = a.pads[i], q = now.pads[i];
            // A change to any one of the three writes all of them, since ReadPadInfo reads a fixed
            // layout.
            if (p.connected != q.connected || p.family != q.family || p.name != q.name)
            {
                w.Write(PadInfo); w.Write((byte)i); w.Write(q.connected); w.Write((byte)q.family); w.Write(q.name);
            }
            for (int c = 0; c < p.buttons.Length; c++)
                if (p.buttons[c] != q.buttons[c]) { w.Write(q.buttons[c] ? PadDown : PadUp); w.Write((byte)i); w.Write((ushort)c); }
            // Both sticks and both triggers travel together: two bytes of tag and slot plus six
            // floats, 26 bytes even if one axis moved.
            if (p.leftStick != q.leftStick || p.rightStick != q.rightStick || p.leftTrigger != q.leftTrigger || p.rightTrigger != q.rightTrigger)
            {
                w.Write(PadAxes); w.Write((byte)i);
                w.Write(q.leftStick.X); w.Write(q.leftStick.Y); w.Write(q.rightStick.X); w.Write(q.rightStick.Y);
                w.Write(q.leftTrigger); w.Write(q.rightTrigger);
            }
        }
        if (!SameTouches(a.touches, now.touches))
        {
            // Touches past the limit are left out, because ReadTouches refuses a larger count. The
            // list is written whole, not as differences per finger.
            int n = Math.Min(now.touches.Count, MaxTouches);
            w.Write(Touches); w.Write((byte)n);
            for (int t = 0; t < n; t++)
            {
                var tp = now.touches[t];
                w.Write(tp.fingerId); w.Write(tp.position.X); w.Write(tp.position.Y); w.Write((byte)tp.phase);
            }
        }
        if (a.typed != now.typed) { w.Write(Typed); w.Write(now.typed); }
        if (was.width != width || was.height != height) { w.Write(ScreenSize); w.Write(width); w.Write(height); }
        if (was.cursor != cursor) { w.Write(CursorLock); w.Write((byte)cursor); }
        if (was.focused != focused) { w.Write(Focus); w.Write(focused); }
        // The next call compares against this state, so it must end up equal to what a reader
        // holds after applying the records above.
        a.CopyFrom(now);
        was.width = width; was.height = height; was.cursor = cursor; was.focused = focused;
    }

    /// <summary>
    /// Compares position by position, so the same touches in another order count as a change.
    /// </summary>
    private static bool SameTouches(List<TouchPoint> a, List<TouchPoint> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    // --- reading ---

    /// <summary>Reads one frame's records from <paramref name="r"/> into <paramref name="s"/>; events go to <paramref name="events"/>
    /// and outside reads to <paramref name="externals"/> (either may be null). Returns the frame's duration.
    /// Throws <see cref="FormatException"/> on anything that is not a valid record.</summary>
    public static float ReadFrame(ByteReader r, FrameState s, List<ReplayEvent>? events, List<KeyValuePair<string, string?>>? externals)
    {
        // If a later check throws, the state and the lists may already hold part of this frame.
        // ReplayFile's lenient reading therefore stops there and removes the externals the broken
        // frame added.
        if (r.Byte() != Frame) throw new FormatException("a frame does not start with its mark");
        float dt = r.Float();
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // too.
        if (!(dt >= 0 && dt <= MaxFrameTime)) throw new FormatException($"frame time {dt} is out of range (0 to {MaxFrameTime} s)");
        var d = s.devices;
        // Per-frame amounts count only in the frame that carries them.
        while (true)
        {
            // The loop ends at the End tag or by an exception; running out of bytes throws here,
            // so a frame without its end cannot loop forever.
            byte tag = r.Byte();
            switch (tag)
            {
                case End: return dt;
                case KeyDown or KeyUp: ReadKey(r, d, tag == KeyDown); break;
                case MouseDown or MouseUp: ReadMouseButton(r, d, tag == MouseDown); break;
                // C# evaluates arguments left to right, so X is read before Y, matching the order
                // in WriteChanges.
                case MouseDelta: d.mouseDelta = new Vector2(r.Value(), r.Value()); break;
                case Scroll: d.scroll = r.Value(); break;
                case MousePosition: d.mousePosition = new Vector2(r.Value(), r.Value()); break;
                case MousePresent: d.mousePresent = r.Bool(); break;
                case PadInfo: ReadPadInfo(r, d); break;
                case PadDown or PadUp: ReadPadButton(r, d, tag == PadDown); break;
                case PadAxes: ReadPadAxes(r, d); break;
                case Touches: ReadTouches(r, d); break;
                case Typed: d.typed = r.String(MaxTyped); break;
                case ScreenSize: ReadScreenSize(r, s); break;
                case CursorLock: ReadCursorLock(r, s); break;
                case Focus: s.focused = r.Bool(); break;
                case Event: ReadEvent(r, events); break;
                case External: ReadExternal(r, externals); break;
                // A Frame or Finish tag also lands here, which catches a frame whose End is
                // missing.
                default: throw new FormatException($"unknown record {tag}");
            }
        }
    }

    private static void ReadKey(ByteReader r, DeviceState d, bool down)
    {
        int k = r.Byte();
        // The index comes from an unsigned byte, so only the upper bound needs a check.
        if (k >= d.keys.Length) throw new FormatException($"key {k} does not exist");
        d.keys[k] = down;
    }

    private static void ReadMouseButton(ByteReader r, DeviceState d, bool down)
    {
        int b = r.Byte();
        if (b >= d.mouseButtons.Length) throw new FormatException($"mouse button {b} does not exist");
        d.mouseButtons[b] = down;
    }

    private static void ReadPadInfo(ByteReader r, DeviceState d)
    {
        var p = d.pads[r.Pad()];
        p.connected = r.Bool();
        int fam = r.Byte();
        if (!Enum.IsDefined((PadFamily)fam)) throw new FormatException($"controller family {fam} does not exist");
        p.family = (PadFamily)fam;
        p.name = r.String(MaxPadName);
    }

    private static void ReadPadButton(ByteReader r, DeviceState d, bool down)
    {
        var p = d.pads[r.Pad()];
        int c = r.UShort();
        if (c >= p.buttons.Length) throw new FormatException($"controller control {c} does not exist");
        p.buttons[c] = down;
    }

    private static void ReadPadAxes(ByteReader r, DeviceState d)
    {
        var p = d.pads[r.Pad()];
        p.leftStick = new Vector2(r.Value(), r.Value());
        p.rightStick = new Vector2(r.Value(), r.Value());
        p.leftTrigger = r.Value();
        p.rightTrigger = r.Value();
    }

    private static void ReadTouches(ByteReader r, DeviceState d)
    {
        int n = r.Byte();
        if (n > MaxTouches) throw new FormatException($"{n} touches is more than {MaxTouches}");
        // The record replaces the whole list, so a count of 0 means that no finger is left.
        d.touches.Clear();
        for (int t = 0; t < n; t++)
        {
            int id = r.Int();
            var pos = new Vector2(r.Value(), r.Value());
            int ph = r.Byte();
            if (!Enum.IsDefined((TouchPhase)ph)) throw new FormatException($"touch phase {ph} does not exist");
            d.touches.Add(new TouchPoint(id, pos, (TouchPhase)ph));
        }
    }

    private static void ReadScreenSize(ByteReader r, FrameState s)
    {
        int w = r.Int(), h = r.Int();
        if (w < 1 || h < 1 || w > MaxScreen || h > MaxScreen) throw new FormatException($"screen size {w}x{h} is out of range");
        s.width = w; s.height = h;
    }

    private static void ReadCursorLock(ByteReader r, FrameState s)
    {
        int c = r.Byte();
        if (!Enum.IsDefined((CursorLockMode)c)) throw new FormatException($"cursor mode {c} does not exist");
        s.cursor = (CursorLockMode)c;
    }

    private static void ReadEvent(ByteReader r, List<ReplayEvent>? events)
    {
        int kind = r.Byte();
        if (!Enum.IsDefined((ReplayEventKind)kind)) throw new FormatException($"event kind {kind} does not exist");
        int n = r.Byte();
        if (n > 8) throw new FormatException($"an event with {n} values");
        var values = new float[n];
        // The values are read even when no list is given, because the reader must move past them
        // to reach the next tag.
        for (int i = 0; i < n; i++) values[i] = r.Value();
        events?.Add(new ReplayEvent((ReplayEventKind)kind, values));
    }

    private static void ReadExternal(ByteReader r, List<KeyValuePair<string, string?>>? externals)
    {
        var key = r.String(MaxExternalKey);
        // The flag keeps a null result apart from a text. The value has no limit of its own, but
        // Take still refuses a length beyond the bytes left.
        string? value = r.Bool() ? r.String(int.MaxValue) : null;
        externals?.Add(new(key, value));
    }

    /// <summary>Bounds-checked little-endian reading over the inflated bytes; running past the end is a cut-off file.</summary>
    public sealed class ByteReader
    {
        private readonly byte[] data;
        /// <summary>
        /// The number of valid bytes, which can be less than the array's size because ReplayFile
        /// inflates into a buffer with spare room.
        /// </summary>
        private readonly int length;
        /// <summary>
        /// Settable so that ReplayPlayer can start directly at a frame's stored offset.
        /// </summary>
        public int Position;

        public ByteReader(byte[] data, int length) { this.data = data; this.length = length; }

        public int Remaining => length - Position;

        private ReadOnlySpan<byte> Take(int n)
        {
            // Comparing with the bytes left avoids computing Position + n, which could overflow
            // for a huge n. Position has not moved when this throws.
            if (n < 0 || n > length - Position) throw new FormatException("the file ends in the middle of a record (cut off?)");
            var s = new ReadOnlySpan<byte>(data, Position, n);
            Position += n;
            return s;
        }

        public byte Byte() => Take(1)[0];
        public bool Bool()
        {
            byte b = Byte();
            return b switch { 0 => false, 1 => true, _ => throw new FormatException($"{b} is not a true/false byte") };
        }
        public ushort UShort() => BitConverter.ToUInt16(Take(2));
        public int Int() => BitConverter.ToInt32(Take(4));
        public float Float() => BitConverter.ToSingle(Take(4));

        /// <summary>A float that must be finite and of sensible size.</summary>
        public float Value()
        {
            float f = Float();
            // The finite check is needed for NaN, which would pass the size comparison.
            if (!float.IsFinite(f) || Math.Abs(f) > MaxValue) throw new FormatException($"value {f} is not a finite number of sensible size");
            return f;
        }

        public int Pad()
        {
            int i = Byte();
            if (i >= DeviceState.MaxPads) throw new FormatException($"controller slot {i} does not exist");
            return i;
        }

        /// <summary>A string as BinaryWriter writes it: a 7-bit encoded byte length, then UTF-8.</summary>
        public string String(int maxBytes)
        {
            // Each byte gives seven bits, lowest first, and its high bit says that more follow.
            // For 0xAC 0x02 the first byte gives 44 and the second 2 << 7 = 256, so the length is
            // 300.
            int len = 0, shift = 0;
            while (true)
            {
                // Allows five bytes, at shifts 0, 7, 14, 21 and 28, which is enough for a 32-bit
                // length.
                if (shift > 28) throw new FormatException("a text length is damaged");
                byte b = Byte();
                len |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
                shift += 7;
            }
            // The fifth byte can reach the sign bit (8 << 28 is negative as an int), hence the
            // test below zero. The limit counts UTF-8 bytes, not characters.
            if (len < 0 || len > maxBytes) throw new FormatException($"a text of {len} bytes is too long here");
            return Encoding.UTF8.GetString(Take(len));
        }
    }
}
