using System.Text;

namespace Korvane.Platform.Core;

/// <summary>Reads a file of outside origin with a size limit, so a device (/dev/zero) or a runaway file cannot
/// fill the memory.</summary>
public static class BoundedFile
{
    /// <summary>Largest script or store file read: 16 MB.</summary>
    public const int DefaultLimit = 16 * 1024 * 1024;

    /// <summary>The file's text (UTF-8, a byte-order mark skipped as text readers do), or null when it holds more than
    /// <paramref name="maxBytes"/> bytes. IO errors pass on. Pipes may be read (a script can come from one).</summary>
    public static string? ReadText(string path, int maxBytes = DefaultLimit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var ms = new MemoryStream();
        int read;
        while ((read = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + read > maxBytes) return null;
            ms.Write(buffer, 0, read);
        }
        return Utf8(ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/> bytes, or null when it is larger. A
    /// device, pipe or folder is refused before it is opened (an IOException saying so): opening a pipe waits for a
    /// writer, and a device reports no length. The buffer is the file's size, so nothing is allocated beyond it.</summary>
    public static byte[]? ReadBytes(string path, long maxBytes)
    {
        if (FileKind.IsSpecial(path)) throw new IOException("not a regular file (a folder, a device or a pipe)");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        long length = fs.Length;
        if (length > maxBytes) return null;
        using var ms = new MemoryStream((int)length);
        var chunk = new byte[64 * 1024];
        int read;
        // A file that grows while it is read is still held to the limit.
        while ((read = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (ms.Length + read > maxBytes) return null;
            ms.Write(chunk, 0, read);
        }
        return ms.Length == ms.Capacity ? ms.GetBuffer() : ms.ToArray();
    }

    /// <summary>UTF-8 text with a leading byte-order mark skipped.</summary>
    public static string Utf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(SkipBom(bytes));

    /// <summary>The bytes after a leading UTF-8 byte-order mark, if there is one.</summary>
    public static ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Bom) ? bytes[3..] : bytes;

    /// <summary>Text with a leading byte-order mark (as a string holds it) skipped.</summary>
    public static string SkipBom(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];
}
