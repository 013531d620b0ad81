using System.Text;

namespace Korvane.Platform.Core;

/// <summary>Reads a text file of outside origin with a size limit, so a device (/dev/zero) or a runaway file cannot
/// fill the memory.</summary>
public static class BoundedFile
{
    /// <summary>Largest script or store file read: 16 MB.</summary>
    public const int DefaultLimit = 16 * 1024 * 1024;

    /// <summary>The file's text (UTF-8), or null when it holds more than <paramref name="maxBytes"/> bytes. IO errors pass on.</summary>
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
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
