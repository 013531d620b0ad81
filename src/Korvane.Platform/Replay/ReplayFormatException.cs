namespace Korvane.Platform.Replay;

/// <summary>A replay file that cannot be read or is not a valid replay; the message names the file and the problem.</summary>
public sealed class ReplayFormatException : Exception
{
    /// <summary>Makes the error with its full message ("file: problem").</summary>
    public ReplayFormatException(string message) : base(message) { }
}
