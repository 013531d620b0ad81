using System.Diagnostics;

namespace Korvane.Platform.Storage;

/// <summary>Writes a file so that it is never seen half-written: into a temporary file beside it, flushed to disk, then
/// renamed over the target. A failure leaves the old file (if any) as it was and removes the temporary one. The
/// temporary file is made new (a name planted there, a symbolic link included, is never followed).</summary>
public static class AtomicFile
{
    /// <summary>What comes between a file's name and the process id in its temporary file's name.</summary>
    public const string TempMark = ".tmp-";

    /// <summary>Writes the file through <paramref name="write"/>; IO and permission errors are thrown to the caller.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var tmp = WriteTemp(full, write);
        try { File.Move(tmp, full, true); }
        catch { Discard(tmp); throw; }
    }

    /// <summary>Writes a new file under the first of the names <paramref name="nameFor"/> gives (for 1, 2, 3, ...) that
    /// is free when the file is renamed into place; an existing file, even one another game made a moment ago, is never
    /// replaced. Returns the path. IO and permission errors are thrown to the caller.</summary>
    public static string WriteNew(Func<int, string> nameFor, Action<Stream> write, int tries = 10_000)
    {
        string first = Path.GetFullPath(nameFor(1));
        int n = 1;
        // Skip the names taken already, so the temporary file is named after the one it most likely gets.
        while (File.Exists(first) && n < tries) first = Path.GetFullPath(nameFor(++n));
        var tmp = WriteTemp(first, write);
        try
        {
            for (; n <= tries; n++)
            {
                var target = n == 1 ? first : Path.GetFullPath(nameFor(n));
                try
                {
                    // Without overwriting, the rename is a link and an unlink: it fails when the name exists.
                    File.Move(tmp, target, false);
                    return target;
                }
                catch (IOException) when (File.Exists(target) || new FileInfo(target).LinkTarget != null) { }
            }
            throw new IOException($"no free name for {first}");
        }
        catch { Discard(tmp); throw; }
    }

    private static string WriteTemp(string full, Action<Stream> write)
    {
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + TempMark + Environment.ProcessId;
        // Only a killed earlier run of this process id can have left this name; a link there is removed, not followed.
        if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null) File.Delete(tmp);
        bool created = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                write(fs);
                fs.Flush(true);
            }
            return tmp;
        }
        catch
        {
            if (created) Discard(tmp);
            throw;
        }
    }

    private static void Discard(string tmp)
    {
        try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Removes the temporary files that games no longer running left in a folder (a kill during a save, a full
    /// disk) and returns how many went; those of a running game stay. Links are removed, never followed.</summary>
    public static int RemoveStale(string folder)
    {
        int removed = 0;
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + TempMark + "*") : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var f in files)
        {
            int at = f.LastIndexOf(TempMark, StringComparison.Ordinal);
            if (!int.TryParse(f.AsSpan(at + TempMark.Length), out int pid) || pid <= 0) continue;
            if (pid != Environment.ProcessId && IsRunning(pid)) continue;
            try { File.Delete(f); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }
}
