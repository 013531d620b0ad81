namespace Korvane.Platform.Replay;

/// <summary>The run's recorder or player, for the few places outside the frame loop that must know: what the game
/// reads from files goes through <see cref="ReadExternal"/>, and a replay must not write the player's files.</summary>
public static class ReplaySession
{
    /// <summary>The recorder of this run, or null.</summary>
    public static ReplayRecorder? Recorder { get; set; }
    /// <summary>The player of this run, or null.</summary>
    public static ReplayPlayer? Player { get; set; }
    /// <summary>True while a replay plays: the game reads from the recording and writes no files of the player's.</summary>
    public static bool IsPlaying => Player != null;

    /// <summary>Reads a text from outside the run (a file, the clipboard): recorded while recording, taken from the
    /// recording while playing, else just read. Playback never reads: a text the recording does not hold at this point
    /// (the run went out of step, or the replay was made to name another file) is null, as a file that is not there.</summary>
    public static string? ReadExternal(string key, Func<string?> read)
    {
        if (Player != null) return Player.External(key, out _);
        // A read inside another (the build code page reads the clipboard, which goes through here too) is part of the
        // outer one: only the outer text is recorded, since playback hands that back without reading.
        if (reading) return read();
        string? value;
        reading = true;
        try { value = read(); }
        finally { reading = false; }
        Recorder?.External(key, value);
        return value;
    }

    private static bool reading;

    /// <summary>Forgets the recorder and player (they are not closed); for tests and resets.</summary>
    public static void Reset() { Recorder = null; Player = null; reading = false; }
}
