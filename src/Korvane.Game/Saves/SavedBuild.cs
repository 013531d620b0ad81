namespace Korvane.Game.Saves;

/// <summary>A whole saved build: when it was saved and its pieces in scene order.</summary>
public sealed class SavedBuild
{
    /// <summary>When the build was saved (UTC).</summary>
    public DateTime saved;
    /// <summary>The pieces, in the order the scene lists them.</summary>
    public List<SavedPiece> pieces = new();
}
