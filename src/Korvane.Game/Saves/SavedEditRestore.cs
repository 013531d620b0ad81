using Korvane.Game.Pieces;
using Korvane.Platform.Scene;

namespace Korvane.Game.Saves;

/// <summary>Puts a loaded piece's saved tiles back once the piece has collected them (its start hook runs first, as it
/// was added first), then removes itself.</summary>
public sealed class SavedEditRestore : Behaviour
{
    /// <summary>The saved piece whose tiles go back.</summary>
    public SavedPiece? piece;

    /// <inheritdoc />
    public override void Start()
    {
        var b = GetComponent<Building>();
        if (b != null && piece != null) SavedTiles.Restore(b, piece);
        Destroy(this);
    }
}
