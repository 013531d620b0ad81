namespace Korvane.Game.Saves;

/// <summary>A build file that cannot be read or is not a valid build; the message names the file and the problem.</summary>
public sealed class BuildFileException : Exception
{
    /// <summary>Makes the error with its full message ("file: problem").</summary>
    public BuildFileException(string message) : base(message) { }
}
