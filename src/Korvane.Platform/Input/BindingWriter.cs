using System.Buffers.Binary;

namespace Korvane.Platform.Input;

/// <summary>Little-endian writer over a reusable, growing buffer, for the stored binding text.</summary>
internal struct BindingWriter
{
    private byte[] buffer;
    private int length;

    public BindingWriter(byte[] buffer) { this.buffer = buffer; length = 0; }

    public readonly byte[] Buffer => buffer;
    public readonly int Length => length;

    private Span<byte> Take(int n)
    {
        if (length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
        var s = buffer.AsSpan(length, n);
        length += n;
        return s;
    }

    public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
    public void UInt16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void Int32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void UInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);

    /// <summary>A length in 7-bit groups, lowest first, the top bit set on all but the last byte.</summary>
    public void Length7Bit(int v)
    {
        uint u = (uint)v;
        while (u >= 0x80) { Take(1)[0] = (byte)(u | 0x80); u >>= 7; }
        Take(1)[0] = (byte)u;
    }
}
