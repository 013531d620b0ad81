namespace Korvane.Platform.Storage;

/// <summary>Writes a file so that it is never seen half-written: into a temporary file beside it, flushed to disk, then
/// renamed over the target. A failure leaves the old file (if any) as it was and removes the temporary one.</summary>
public static class AtomicFile
{
    /// <summary>Writes the file through <paramref name="write"/>; IO and permission errors are thrown to the caller.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + $".tmp-{Environment.ProcessId}";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(true);
            }
            File.Move(tmp, full, true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
