using System.IO.Compression;
using Korvane.Platform.Core;
using Korvane.Platform.Input;

namespace Korvane.Platform.Replay;

/// <summary>Records a run as it reaches the frame loop: before each frame, the device state the frame will take, the
/// frame's duration, the screen size, cursor capture and window focus, written as changes against the frame before; besides these,
/// calls from outside the devices (teleport, look) and texts the game read from outside (files). The file is written
/// beside its final name and renamed when the run ends, so a finished replay is never half-written.</summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly Func<int, string> nameFor;
    private string path;
    private readonly string partPath;
    private int nameIndex;
    private readonly FileStream file;
    private readonly DeflateStream deflate;
    private readonly BinaryWriter w;
    private readonly ReplayCodec.FrameState last = new();
    private readonly MemoryStream pending = new();
    private readonly BinaryWriter pendingWriter;
    private bool failed, finished;

    /// <summary>Frames between two flushes of the records to the disk.</summary>
    public const int FlushEvery = 60;

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The file the replay ends up in.</summary>
    public string Path => path;

    private ReplayRecorder(Func<int, string> nameFor, ReplayHeader header)
    {
        this.nameFor = n => System.IO.Path.GetFullPath(nameFor(n));
        path = partPath = "";
        for (nameIndex = 1; ; nameIndex++)
        {
            path = this.nameFor(nameIndex);
            partPath = path + ".part";
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (nameIndex > MaxNames) throw new IOException($"no free name for {this.nameFor(1)}");
            if (File.Exists(path)) continue;
            // Made new, so a second game starting in the same second takes the next name instead of writing into this file.
            try { file = new FileStream(partPath, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1 << 16); break; }
            catch (IOException) when (nameIndex < MaxNames && (File.Exists(partPath) || new FileInfo(partPath).LinkTarget != null)) { }
        }
        deflate = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true);
        w = new BinaryWriter(deflate);
        pendingWriter = new BinaryWriter(pending);
        try { WriteHeader(header); }
        catch
        {
            // A full disk at the start: no half-made file is left for the next start to call damaged.
            try { file.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            try { File.Delete(partPath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        // The state before the first frame: nothing held, the default screen.
        last.width = 1280; last.height = 720;
    }

    private void WriteHeader(ReplayHeader header)
    {
        file.Write(BitConverter.GetBytes(ReplayCodec.Version));
        file.Write(ReplayCodec.Magic);
        w.Write(header.seed);
        w.Write(header.store.Count);
        foreach (var (key, value) in header.store)
        {
            w.Write(key);
            switch (value)
            {
                case int i: w.Write((byte)0); w.Write(i); break;
                case float f: w.Write((byte)1); w.Write(f); break;
                default: w.Write((byte)2); w.Write(value.ToString() ?? ""); break;
            }
        }
        w.Write(header.attachments.Count);
        foreach (var (key, value) in header.attachments) { w.Write(key); w.Write(value); }
        // The header reaches the disk at once, so even a session killed in its first second leaves a replay.
        w.Flush();
        deflate.Flush();
        file.Flush();
    }

    /// <summary>Names tried for one recording before it gives up.</summary>
    public const int MaxNames = 10_000;

    /// <summary>Starts recording into <paramref name="path"/>, or "NAME_2.kvr", "NAME_3.kvr", ... when that name is
    /// taken; null (with a logged message) when the file cannot be made.</summary>
    public static ReplayRecorder? Start(string path, ReplayHeader header) => Start(n => NumberedName(path, n), header);

    /// <summary>Starts recording into the first name of <paramref name="nameFor"/> (for 1, 2, 3, ...) that no file holds;
    /// null (with a logged message) when the file cannot be made.</summary>
    public static ReplayRecorder? Start(Func<int, string> nameFor, ReplayHeader header)
    {
        try { return new ReplayRecorder(nameFor, header); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"This session is not recorded: cannot write {nameFor(1)}: {e.Message}");
            return null;
        }
    }

    /// <summary>"NAME.kvr" for 1, then "NAME_2.kvr", "NAME_3.kvr", ...</summary>
    public static string NumberedName(string path, int n)
    {
        if (n == 1) return path;
        var ext = System.IO.Path.GetExtension(path);
        return path[..^ext.Length] + $"_{n}" + ext;
    }

    /// <summary>Notes a call from outside the devices; it is replayed before the next frame.</summary>
    public void Event(ReplayEventKind kind, params float[] values)
    {
        pendingWriter.Write(ReplayCodec.Event);
        pendingWriter.Write((byte)kind);
        pendingWriter.Write((byte)values.Length);
        foreach (var v in values) pendingWriter.Write(v);
    }

    /// <summary>Notes a text the game read from outside (a file); playback hands the same text back, in the same order.</summary>
    public void External(string key, string? value)
    {
        pendingWriter.Write(ReplayCodec.External);
        pendingWriter.Write(key);
        pendingWriter.Write(value != null);
        if (value != null) pendingWriter.Write(value);
    }

    /// <summary>Before a frame: records its duration and what the devices, screen and cursor hold now; returns the duration.</summary>
    public float Capture(float frameTime) => Capture(frameTime, RawInput.Next);

    /// <summary>Records a frame with a given device state (a recording made from inside a frame passes the frame's own).</summary>
    public float Capture(float frameTime, DeviceState devices)
    {
        if (failed || finished) return frameTime;
        // Longer than a replay keeps (a stall of the machine): the frame loop takes at most a third of a second anyway.
        frameTime = float.IsNaN(frameTime) ? 0 : Math.Clamp(frameTime, 0, ReplayCodec.MaxFrameTime);
        try
        {
            w.Write(ReplayCodec.Frame);
            w.Write(frameTime);
            ReplayCodec.WriteChanges(w, last, devices, Screen.width, Screen.height, Cursor.lockState, Application.isFocused);
            if (pending.Length > 0)
            {
                pendingWriter.Flush();
                w.Write(pending.GetBuffer(), 0, (int)pending.Length);
                pending.SetLength(0);
            }
            w.Write(ReplayCodec.End);
            Frames++;
            // Every second or so the records reach the disk, so a session that ends abruptly can be recovered.
            if (Frames % FlushEvery == 0)
            {
                w.Flush();
                deflate.Flush();
                file.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Debug.LogWarning($"Recording stopped: cannot write {partPath}: {e.Message}");
        }
        return frameTime;
    }

    /// <summary>Ends the file and gives it its name. Calls and reads after the last frame change nothing and are dropped.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        try
        {
            if (!failed)
            {
                w.Write(ReplayCodec.Finish);
                w.Write(Frames);
                w.Flush();
            }
            deflate.Dispose();
            file.Flush(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failed) Debug.LogWarning($"The replay {path} could not be finished: {e.Message}");
            failed = true;
        }
        // A full disk refuses the last bytes again as the file closes; what it holds is no replay then.
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failed = true; }
        try
        {
            if (failed) File.Delete(partPath);
            else MoveIntoPlace();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The replay {path} could not be finished: {e.Message}");
        }
    }

    // The rename never replaces a replay: a name another game took meanwhile moves this one on to the next.
    private void MoveIntoPlace()
    {
        for (string first = path; ; path = nameFor(++nameIndex))
        {
            if (Storage.AtomicFile.MoveNoReplace(partPath, path))
            {
                if (path != first) Debug.Log($"The replay {first} was taken meanwhile; this session's replay is {path}.");
                return;
            }
            if (nameIndex >= MaxNames) throw new IOException($"no free name for {first}");
        }
    }

    /// <inheritdoc />
    public void Dispose() => Finish();

    /// <summary>Lets go of the file without ending it, as a session that stops abruptly does (for tests).</summary>
    internal void Abandon()
    {
        finished = true;
        file.Dispose();
    }
}
