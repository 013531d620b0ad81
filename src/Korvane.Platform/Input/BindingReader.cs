using System.Buffers.Binary;

namespace Korvane.Platform.Input;

/// <summary>Bounds-checked little-endian reader; every read fails cleanly instead of running past the end.</summary>
internal ref struct BindingReader
{
    private readonly ReadOnlySpan<byte> data;
    private int pos;

    public BindingReader(ReadOnlySpan<byte> data) { this.data = data; pos = 0; }

    public readonly int Remaining => data.Length - pos;

    public bool Bytes(int n, out ReadOnlySpan<byte> b)
    {
        if (n < 0 || n > Remaining) { b = default; return false; }
        b = data.Slice(pos, n);
        pos += n;
        return true;
    }

    public bool UInt16(out ushort v)
    {
        if (Remaining < 2) { v = 0; return false; }
        v = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(pos)); pos += 2; return true;
    }

    public bool Int32(out int v)
    {
        if (Remaining < 4) { v = 0; return false; }
        v = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos)); pos += 4; return true;
    }

    public bool UInt64(out ulong v)
    {
        if (Remaining < 8) { v = 0; return false; }
        v = BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(pos)); pos += 8; return true;
    }

    /// <summary>A 7-bit-group length of at most five bytes; false when cut short or not a length of 0 to int.MaxValue.</summary>
    public bool Length7Bit(out int v)
    {
        uint result = 0;
        v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (Remaining < 1) return false;
            byte b = data[pos++];
            if (shift == 28 && b > 0x07) return false;
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) { v = (int)result; return true; }
        }
        return false;
    }
}
