namespace Korvane.Game.Saves;

/// <summary>One file in the saved-builds folder, as the pause menu lists it.</summary>
public sealed class SavedBuildEntry
{
    /// <summary>Full path of the file.</summary>
    public string path = "";
    /// <summary>When the build was saved (UTC; the file's time when the file does not say).</summary>
    public DateTime saved;
    /// <summary>Pieces in the build; 0 when it cannot be read, -1 when its first bytes do not say (a file this game did not
    /// write; the size is shown instead).</summary>
    public int pieces;
    /// <summary>Size of the file in bytes.</summary>
    public long size;
    /// <summary>Why the file cannot be loaded, or null when it reads as a build.</summary>
    public string? problem;

    /// <summary>The file name without its folder.</summary>
    public string FileName => Path.GetFileName(path);
}
