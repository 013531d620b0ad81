using Korvane.Platform.Core;
using Korvane.Platform.Input;

namespace Korvane.Platform.Replay;

/// <summary>Plays a checked replay back: before each frame it puts the recorded device state into
/// <see cref="RawInput.Next"/>, sets the recorded screen size, cursor capture and window focus, replays the recorded outside calls
/// and gives the recorded frame time, so the frame loop sees exactly what it saw when the run was recorded.</summary>
public sealed class ReplayPlayer
{
    private readonly ReplayCodec.FrameState state = new();
    private readonly List<ReplayEvent> events = new();
    private int nextExternal;

    /// <summary>The replay being played.</summary>
    public ReplayFile File { get; }
    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }
    /// <summary>Frames in the replay.</summary>
    public int Frames => File.FrameCount;
    /// <summary>True once every frame was played.</summary>
    public bool Ended => Frame >= Frames;
    /// <summary>Playback speed the window host applies (0.25, 1, 2 or 4).</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>The window host holds playback here; stepping still works.</summary>
    public bool Paused { get; set; }

    /// <summary>Called for each recorded outside call (teleport, look) before its frame.</summary>
    public Action<ReplayEvent>? OnEvent { get; set; }

    /// <summary>A player at the first frame.</summary>
    public ReplayPlayer(ReplayFile file) { File = file; }

    /// <summary>The recorded duration of a frame (0-based), without playing it.</summary>
    public float FrameTimeAt(int frame) => BitConverter.ToSingle(File.data, File.frameStarts[frame] + 1);

    /// <summary>Before a frame: writes the next recorded frame's state and calls; returns its recorded duration.
    /// Past the end it changes nothing and returns the host's time.</summary>
    public float Feed(float hostFrameTime)
    {
        if (Ended) return hostFrameTime;
        var r = new ReplayCodec.ByteReader(File.data, File.dataLength) { Position = File.frameStarts[Frame] };
        events.Clear();
        // The file was checked when it was loaded, so this read cannot fail.
        float dt = ReplayCodec.ReadFrame(r, state, events, null);
        Frame++;
        foreach (var e in events) OnEvent?.Invoke(e);
        RawInput.Next.CopyFrom(state.devices);
        Screen.SetSizeInternal(state.width, state.height);
        Cursor.lockState = state.cursor;
        Application.isFocused = state.focused;
        return dt;
    }

    /// <summary>The text the recorded run read from outside at this point of its sequence, if the keys agree; otherwise
    /// the run has gone out of step (a warning is logged) and null is returned.</summary>
    public string? External(string key, out bool found)
    {
        found = false;
        if (nextExternal >= File.Externals.Count)
        {
            Debug.LogWarning($"Replay out of step: the game read '{key}', which the recording does not hold.");
            return null;
        }
        var (k, v) = File.Externals[nextExternal];
        if (k != key)
        {
            Debug.LogWarning($"Replay out of step: the game read '{key}' where the recording read '{k}'.");
            return null;
        }
        nextExternal++;
        found = true;
        return v;
    }
}
