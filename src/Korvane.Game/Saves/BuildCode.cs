using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Korvane.Game.Saves;

/// <summary>A build as one line of text to share: "KVB" and the code's version, a dot, the build file compressed and
/// written in Base64URL, a dot, and a checksum of everything before it. Reading checks the whole code before anything
/// is returned; a code that is cut short, altered or newer than this game is refused with one message.</summary>
public static class BuildCode
{
    /// <summary>The code's own version; a newer one is refused.</summary>
    public const int Version = 1;
    /// <summary>What every code starts with, before its version.</summary>
    public const string Prefix = "KVB";
    /// <summary>Longest code read.</summary>
    public const int MaxLength = 4 * 1024 * 1024;
    /// <summary>Largest build file a code may unpack to.</summary>
    public const int MaxUnpacked = 64 * 1024 * 1024;
    /// <summary>Characters of the checksum.</summary>
    public const int ChecksumLength = 8;

    /// <summary>The code of a build.</summary>
    public static string Encode(SavedBuild build)
    {
        var json = Encoding.UTF8.GetBytes(BuildFile.ToText(build));
        using var packed = new MemoryStream();
        using (var b = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) b.Write(json);
        string head = $"{Prefix}{Version}.{Base64Url(packed.ToArray())}";
        return head + "." + Checksum(head);
    }

    /// <summary>Reads and checks a code as a build file is checked; throws <see cref="BuildFileException"/> with one
    /// message for the player.</summary>
    public static SavedBuild Decode(string? text)
    {
        var code = (text ?? "").Trim();
        if (code.Length > MaxLength) throw new BuildFileException("That build code is too long to be one.");
        if (!code.StartsWith(Prefix, StringComparison.Ordinal)) throw new BuildFileException("That is not a build code (it does not start with KVB).");
        int dot = code.IndexOf('.');
        if (dot < 0 || !int.TryParse(code.AsSpan(Prefix.Length, dot - Prefix.Length), System.Globalization.NumberStyles.None, null, out int version))
            throw new BuildFileException("That build code is cut short or damaged (no version).");
        if (version > Version) throw new BuildFileException($"That build code comes from a newer version of the game (code version {version}; this game reads up to {Version}).");
        if (version < 1) throw new BuildFileException("That build code is damaged (version 0).");
        int last = code.LastIndexOf('.');
        if (last == dot) throw new BuildFileException("That build code is cut short (its checksum is missing).");
        string head = code[..last], sum = code[(last + 1)..];
        if (sum.Length != ChecksumLength) throw new BuildFileException("That build code is cut short or damaged (its checksum is incomplete).");
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(sum), Encoding.ASCII.GetBytes(Checksum(head))))
            throw new BuildFileException("That build code was cut or changed: its checksum does not match.");
        byte[] packed;
        try { packed = FromBase64Url(code[(dot + 1)..last]); }
        catch (FormatException) { throw new BuildFileException("That build code is damaged (it holds characters a code never has)."); }
        var json = Unpack(packed);
        return BuildFile.Parse(json, "build code");
    }

    private static byte[] Unpack(byte[] packed)
    {
        try
        {
            using var b = new BrotliStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var o = new MemoryStream();
            var buffer = new byte[1 << 16];
            int n;
            while ((n = b.Read(buffer)) > 0)
            {
                if (o.Length + n > MaxUnpacked) throw new BuildFileException("That build code unpacks to more than a build can hold.");
                o.Write(buffer, 0, n);
            }
            return o.ToArray();
        }
        // The decoder reports bad data as any of these, depending on where the damage lies.
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            throw new BuildFileException("That build code is damaged (it does not unpack).");
        }
    }

    // Six bytes of SHA-256 in Base64URL: a changed or cut code is caught but for one chance in 2^48.
    private static string Checksum(string head) => Base64Url(SHA256.HashData(Encoding.UTF8.GetBytes(head)).AsSpan(0, 6).ToArray());

    /// <summary>Base64 with '-' and '_' for '+' and '/', without padding.</summary>
    public static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Reads <see cref="Base64Url"/> text; throws <see cref="FormatException"/> on any other character.</summary>
    public static byte[] FromBase64Url(string text)
    {
        foreach (char ch in text)
            if (!(ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_')) throw new FormatException("not Base64URL");
        if (text.Length % 4 == 1) throw new FormatException("not Base64URL");
        var s = text.Replace('-', '+').Replace('_', '/');
        s += new string('=', (4 - s.Length % 4) % 4);
        return Convert.FromBase64String(s);
    }
}
