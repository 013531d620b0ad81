using Korvane.Game.Builder;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;

namespace Korvane.Game.Saves;

/// <summary>F5 saves the build. The key is fixed, like F3, and read from the raw keyboard, so no action set (nor its
/// stored text) changes; the Controls settings may rebind it.</summary>
public sealed class BuildSaveKey : Behaviour
{
    /// <summary>The fixed save key's default.</summary>
    public const Key SaveKey = Key.F5;
    /// <summary>The fixed save key's name (F5 unless rebound).</summary>
    public const string KeyName = "saveBuild";

    static BuildSaveKey() => FixedKeys.Define(KeyName, SaveKey);

    /// <summary>The path of the last file saved this run, or null.</summary>
    public string? lastSaved;

    /// <inheritdoc />
    public override void Update()
    {
        if (!FixedKeys.WasPressed(KeyName)) return;
        var pb = PlayerBuilding.instance;
        if (!pb.Exists()) return;
        lastSaved = SavedBuilds.Save(pb!) ?? lastSaved;
    }
}
