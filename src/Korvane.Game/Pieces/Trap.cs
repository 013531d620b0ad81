using Korvane.Platform.Scene;

namespace Korvane.Game.Pieces;

/// <summary>The root of a placed trap; its back plates go once its piece is damaged.</summary>
public sealed class Trap : Behaviour
{
    /// <summary>The trap's back plates.</summary>
    public GameObject[] backplates = Array.Empty<GameObject>();

    /// <summary>Hides every back plate.</summary>
    public void HideBackPlates()
    {
        foreach (var b in backplates) if (b.Exists()) b.SetActive(false);
    }
}
