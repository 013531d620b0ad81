using System.IO.Compression;
using Korvane.Platform.Core;

namespace Korvane.Platform.Replay;

/// <summary>A replay read from disk and checked whole: the header, the frames (kept as offsets into the inflated
/// records) and the outside texts in the order the run read them. The layout is documented in docs/replay-format.md.</summary>
public sealed class ReplayFile
{
    /// <summary>The version this game writes and the newest it reads.</summary>
    public const int Version = ReplayCodec.Version;
    /// <summary>Largest replay file read, in bytes.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;
    /// <summary>Largest inflated size, in bytes.</summary>
    public const int MaxInflatedBytes = 1 << 30;

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    // A byte-order mark that a text tool put in front of the version is skipped, as text readers skip it.
    private static byte[] WithoutBom(byte[] bytes) =>
        bytes.Length >= 11 && bytes.AsSpan(0, 3).SequenceEqual(Bom) && bytes.AsSpan(7, 4).SequenceEqual(ReplayCodec.Magic) ? bytes[3..] : bytes;

    internal byte[] data = Array.Empty<byte>();
    internal int dataLength;
    internal int[] frameStarts = Array.Empty<int>();

    /// <summary>Where the file was read from.</summary>
    public string Path { get; private set; } = "";
    /// <summary>What the run depended on.</summary>
    public ReplayHeader Header { get; private set; } = new();
    /// <summary>Number of recorded frames.</summary>
    public int FrameCount => frameStarts.Length;
    /// <summary>The outside texts, in the order the run read them.</summary>
    public IReadOnlyList<KeyValuePair<string, string?>> Externals { get; private set; } = Array.Empty<KeyValuePair<string, string?>>();
    /// <summary>Total recorded time in seconds.</summary>
    public double Duration { get; private set; }

    /// <summary>Reads and checks a replay file; throws <see cref="ReplayFormatException"/> naming the file and the problem.</summary>
    public static ReplayFile Load(string path)
    {
        if (!File.Exists(path)) throw new ReplayFormatException($"{path}: replay file not found");
        return Parse(ReadBytes(path), path);
    }

    // A regular file within the size limit (a device reports no length and a pipe blocks, so neither is opened).
    private static byte[] ReadBytes(string path)
    {
        try
        {
            return BoundedFile.ReadBytes(path, MaxFileBytes)
                ?? throw new ReplayFormatException($"{path}: file is too large for a replay (more than {MaxFileBytes} bytes)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: cannot read the replay file: {e.Message}");
        }
    }

    /// <summary>Checks a replay held in memory; the name goes into error messages.</summary>
    public static ReplayFile Parse(byte[] bytes, string name)
    {
        try { return ParseChecked(bytes, name); }
        catch (FormatException e) { throw new ReplayFormatException($"{name}: {e.Message}"); }
    }

    private static ReplayFile ParseChecked(byte[] bytes, string name) => ParseChecked(bytes, name, lenient: false, out _);

    // Lenient: for the file of a session that ended abruptly, take the frames up to the last complete one instead of
    // refusing the file; `end` is where they end in the inflated records.
    private static ReplayFile ParseChecked(byte[] bytes, string name, bool lenient, out int end)
    {
        bytes = WithoutBom(bytes);
        if (bytes.Length < 8) throw new FormatException("not a replay file (too short)");
        int version = BitConverter.ToInt32(bytes, 0);
        if (!bytes.AsSpan(4, 4).SequenceEqual(ReplayCodec.Magic)) throw new FormatException("not a replay file (no replay mark after the version)");
        if (version < 1) throw new FormatException($"not a replay file (version {version})");
        if (version > Version) throw new FormatException($"made by a newer version of the game (replay format {version}; this game reads up to {Version})");

        var f = new ReplayFile { Path = name };
        (f.data, f.dataLength) = Inflate(bytes, lenient);
        var r = new ReplayCodec.ByteReader(f.data, f.dataLength);
        var h = f.Header;
        h.seed = r.Int();
        int storeCount = Count(r, "stored settings");
        for (int i = 0; i < storeCount; i++)
        {
            // As long as the store file may be: whatever the store held at the start is recorded.
            string key = r.String(BoundedFile.DefaultLimit);
            object value = r.Byte() switch
            {
                0 => r.Int(),
                1 => r.Float(),
                2 => r.String(BoundedFile.DefaultLimit),
                var k => throw new FormatException($"stored setting '{key}' has an unknown kind {k}"),
            };
            h.store.Add(new(key, value));
        }
        int attachCount = Count(r, "attachments");
        for (int i = 0; i < attachCount; i++)
        {
            string key = r.String(1 << 16);
            h.attachments[key] = r.String(int.MaxValue);
        }

        var starts = new List<int>();
        var externals = new List<KeyValuePair<string, string?>>();
        var state = new ReplayCodec.FrameState();
        double duration = 0;
        end = r.Position;
        while (true)
        {
            if (lenient && (r.Remaining == 0 || f.data[r.Position] == ReplayCodec.Finish)) break;
            if (r.Remaining == 0) throw new FormatException("the file ends before its closing record (cut off?)");
            if (f.data[r.Position] == ReplayCodec.Finish)
            {
                r.Byte();
                int count = r.Int();
                if (count != starts.Count) throw new FormatException($"the closing record counts {count} frames, the file holds {starts.Count}");
                if (r.Remaining != 0) throw new FormatException("data after the closing record");
                break;
            }
            if (starts.Count >= ReplayCodec.MaxFrames) throw new FormatException($"more than {ReplayCodec.MaxFrames} frames");
            int at = r.Position;
            int readExternals = externals.Count;
            try { duration += ReplayCodec.ReadFrame(r, state, null, externals); }
            catch (FormatException e)
            {
                if (!lenient) throw new FormatException($"frame {starts.Count + 1}: {e.Message}");
                externals.RemoveRange(readExternals, externals.Count - readExternals);
                break;
            }
            starts.Add(at);
            end = r.Position;
        }
        f.frameStarts = starts.ToArray();
        f.Externals = externals;
        f.Duration = duration;
        return f;
    }

    private static int Count(ReplayCodec.ByteReader r, string what)
    {
        int n = r.Int();
        if (n < 0 || n > r.Remaining) throw new FormatException($"the count of {what} ({n}) is damaged");
        return n;
    }

    /// <summary>Turns the file a session left behind when it ended abruptly (`NAME.kvr.part`) into a replay of the frames
    /// it holds up to the last complete one, written to <paramref name="path"/>. Returns the frames kept; throws
    /// <see cref="ReplayFormatException"/> when not even the header can be read.</summary>
    public static int Recover(string partPath, string path) => Recover(partPath, path, out _);

    /// <summary>As <see cref="Recover(string, string)"/>; <paramref name="written"/> is the file made, which is the next
    /// free name ("NAME_2.kvr", ...) when <paramref name="path"/> is taken.</summary>
    public static int Recover(string partPath, string path, out string written)
    {
        var bytes = WithoutBom(ReadBytes(partPath));
        ReplayFile f;
        int end;
        try { f = ParseChecked(bytes, partPath, lenient: true, out end); }
        catch (FormatException e) { throw new ReplayFormatException($"{partPath}: {e.Message}"); }
        written = Storage.AtomicFile.WriteNew(n => ReplayRecorder.NumberedName(path, n), s =>
        {
            s.Write(bytes, 0, 8);
            using var z = new DeflateStream(s, CompressionLevel.Optimal, leaveOpen: true);
            z.Write(f.data, 0, end);
            z.WriteByte(ReplayCodec.Finish);
            z.Write(BitConverter.GetBytes(f.FrameCount));
        });
        return f.FrameCount;
    }

    private static (byte[], int) Inflate(byte[] bytes, bool lenient)
    {
        var buf = new byte[(int)Math.Clamp(bytes.Length * 4L, 1 << 16, MaxInflatedBytes)];
        int n = 0;
        try
        {
            using var input = new MemoryStream(bytes, 8, bytes.Length - 8);
            using var z = new DeflateStream(input, CompressionMode.Decompress);
            while (true)
            {
                if (n == buf.Length)
                {
                    if (buf.Length >= MaxInflatedBytes) throw new FormatException("the records are larger than a replay may be");
                    Array.Resize(ref buf, (int)Math.Min((long)buf.Length * 2, MaxInflatedBytes));
                }
                int got = z.Read(buf, n, buf.Length - n);
                if (got == 0) break;
                n += got;
            }
            return (buf, n);
        }
        catch (InvalidDataException e)
        {
            // A file cut off in the middle of a compressed block keeps what was inflated before it.
            if (lenient) return (buf, n);
            throw new FormatException($"the compressed records are damaged: {e.Message}");
        }
    }
}
