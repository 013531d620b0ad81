using System.Diagnostics;
using System.Runtime.InteropServices;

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
                if (MoveNoReplace(tmp, target)) return target;
            }
            throw new IOException($"no free name for {first}");
        }
        catch { Discard(tmp); throw; }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(string from, string to);

    [DllImport("libc", EntryPoint = "unlink", SetLastError = true)]
    private static extern int Unlink(string path);

    private const int EEXIST = 17;

    /// <summary>Renames a file to a name no file holds; false when the name is taken, even by a file another process makes
    /// at the same moment. .NET's own move without overwriting looks first and then renames, which two games can both
    /// pass; a hard link fails on an existing name in one step, so that is how the name is taken where there are links.</summary>
    public static bool MoveNoReplace(string from, string to)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (Link(from, to) == 0)
                {
                    Unlink(from);
                    return true;
                }
                if (Marshal.GetLastPInvokeError() == EEXIST) return false;
                // A file system without hard links: the look-then-rename below is the best there is.
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try
        {
            File.Move(from, to, false);
            return true;
        }
        catch (IOException) when (File.Exists(to) || new FileInfo(to).LinkTarget != null) { return false; }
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
