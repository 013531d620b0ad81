using System.Buffers;
using System.Globalization;
using Korvane.Platform.Core;

namespace Korvane.Platform.Input;

// The stored text: Base64 of "BIND", a uint16 version, the action count, then each action's name and bindings.
public partial class PlayerActionSet
{
    /// <summary>The format version written.</summary>
    public const ushort DataFormatVersion = 2;

    private static byte[] writeBuffer = new byte[1024];
    private static readonly List<BindingSource> readScratch = new();

    /// <summary>The set as stored text: every current binding of every named action, in order.</summary>
    public string Save()
    {
        var w = new BindingWriter(writeBuffer);
        w.Bytes("BIND"u8);
        w.UInt16(DataFormatVersion);
        w.Int32(actions.Count);
        foreach (var a in actions)
        {
            w.Length7Bit(a.NameUtf8.Length);
            w.Bytes(a.NameUtf8);
            w.Int32(a.UnfilteredBindings.Count);
            foreach (var b in a.UnfilteredBindings) b.Write(ref w);
        }
        writeBuffer = w.Buffer;
        return Convert.ToBase64String(writeBuffer, 0, w.Length);
    }

    /// <summary>Reads stored text into the set. Each action the text names gets exactly the text's bindings; the others keep theirs.
    /// A bad text is logged as an error, never thrown; actions read before the fault keep what was read. False on an error.</summary>
    public bool Load(string? data)
    {
        var error = TryLoad(data);
        if (error == null) return true;
        Debug.LogError(error);
        return false;
    }

    /// <summary>Reads stored text like <see cref="Load"/> but returns the error text (null when it read cleanly) instead of logging it.</summary>
    public string? TryLoad(string? data)
    {
        data ??= "";
        int max = data.Length / 4 * 3 + 3;
        byte[] bytes = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            if (!Convert.TryFromBase64String(data, bytes, out int n)) return "Binding text is not valid Base64.";
            return Read(bytes.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private const string CutShort = "Binding text is cut short.";

    private string? Read(ReadOnlySpan<byte> data)
    {
        var r = new BindingReader(data);
        if (!r.Bytes(4, out var sig) || !sig.SequenceEqual("BIND"u8)) return "Unknown data format.";
        if (!r.UInt16(out ushort version)) return CutShort;
        if (version is not (1 or 2)) return "Unknown data format version: " + version.ToString(CultureInfo.InvariantCulture);
        if (!r.Int32(out int count)) return CutShort;
        if (count < 0) return "Binding text has a negative action count: " + count.ToString(CultureInfo.InvariantCulture);
        // Every record takes bytes, so a huge claimed count simply runs out of data.
        for (int i = 0; i < count; i++)
        {
            if (!r.Length7Bit(out int nameLength)) return r.Remaining == 0 ? CutShort : "Binding text has an invalid action name length.";
            if (!r.Bytes(nameLength, out var name)) return CutShort;
            if (!r.Int32(out int bindingCount)) return CutShort;
            if (bindingCount < 0) return "Binding text has a negative binding count: " + bindingCount.ToString(CultureInfo.InvariantCulture);
            if (bindingCount > r.Remaining / 4) return CutShort;
            readScratch.Clear();
            for (int j = 0; j < bindingCount; j++)
            {
                var error = ReadBinding(ref r, version, out var b);
                if (error != null) { readScratch.Clear(); return error; }
                if (b != null) readScratch.Add(b);
            }
            // An action's bindings change only once its whole record was read.
            var action = FindByUtf8(name);
            if (action != null)
            {
                action.ClearBindings();
                foreach (var b in readScratch) action.AddBinding(b);
            }
            readScratch.Clear();
        }
        return null;
    }

    private static string? ReadBinding(ref BindingReader r, ushort version, out BindingSource? binding)
    {
        binding = null;
        if (!r.Int32(out int kind)) return CutShort;
        switch (kind)
        {
            case 0: return null;
            case 1:
                if (!r.Int32(out int control)) return CutShort;
                binding = new DeviceBindingSource((PadControl)control);
                return null;
            case 2:
            {
                if (version is not (1 or 2)) return "Unknown data format version: " + version.ToString(CultureInfo.InvariantCulture);
                if (!r.Int32(out int inc) || !r.UInt64(out ulong incKeys)) return CutShort;
                int exc = 0; ulong excKeys = 0;
                if (version == 2 && (!r.Int32(out exc) || !r.UInt64(out excKeys))) return CutShort;
                if (inc < 0 || exc < 0) return "Binding text has a negative key count.";
                binding = new KeyBindingSource(KeyCombo.FromData(inc, incKeys, exc, excKeys));
                return null;
            }
            case 3:
                if (!r.Int32(out int mouse)) return CutShort;
                binding = new MouseBindingSource((MouseControl)mouse);
                return null;
            case 4:
                if (!r.Int32(out int raw) || !r.Int32(out int range)) return CutShort;
                binding = new UnknownDeviceBindingSource((PadControl)raw, (InputRangeType)range);
                return null;
            default:
                return "Don't know how to load BindingSourceType: " + kind.ToString(CultureInfo.InvariantCulture);
        }
    }

    private PlayerAction? FindByUtf8(ReadOnlySpan<byte> name)
    {
        foreach (var a in actions) if (a.NameUtf8.AsSpan().SequenceEqual(name)) return a;
        return null;
    }
}
