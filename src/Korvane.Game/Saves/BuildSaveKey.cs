using Korvane.Game.Builder;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Saves;

/// <summary>F5 saves the build. The key is fixed, like F3, and read from the raw keyboard, so no action set (nor its
/// stored text) changes.</summary>
public sealed class BuildSaveKey : Behaviour
{
    /// <summary>The fixed save key.</summary>
    public const Key SaveKey = Key.F5;

    /// <summary>The path of the last file saved this run, or null.</summary>
    public string? lastSaved;

    /// <inheritdoc />
    public override void Update()
    {
        if (!RawInput.Current.Key(SaveKey) || RawInput.Previous.Key(SaveKey)) return;
        var pb = PlayerBuilding.instance;
        if (!pb.Exists()) return;
        lastSaved = SavedBuilds.Save(pb!) ?? lastSaved;
    }
}
