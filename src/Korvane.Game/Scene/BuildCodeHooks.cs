using Korvane.Game.Builder;
using Korvane.Game.Saves;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane.Game.Scene;

/// <summary>The script's `copycode [FILE]` and `pastecode TEXT`, on the same path as the Saved Builds page's buttons.</summary>
public static class BuildCodeHooks
{
    /// <summary>Fills the two commands for the scene's building controller.</summary>
    public static void Register(ScriptHooks hooks, PlayerBuilding pb)
    {
        hooks.CopyCode = file =>
        {
            var code = BuildCodeActions.Copy(pb);
            if (file == null) return;
            try { File.WriteAllText(file, code); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Debug.LogError($"copycode: cannot write {Quote.Path(file)}: {Quote.Text(e.Message)}");
            }
        };
        // The page asks before replacing; a script has said what it wants already.
        hooks.PasteCode = text =>
        {
            var build = BuildCodeActions.Read(text, pb, out _);
            if (build != null) BuildCodeActions.Place(build, pb);
        };
    }
}
