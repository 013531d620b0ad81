using Korvane.Game.Builder;
using Korvane.Game.Feedback;
using Korvane.Platform.Core;
using Korvane.Platform.Replay;
using Korvane.Platform.Ui;

namespace Korvane.Game.Saves;

/// <summary>What the Saved Builds page and the script do with build codes: copy the build out, read a code in and
/// check it whole against the scene, and place it. Each outcome is told in a notice.</summary>
public static class BuildCodeActions
{
    /// <summary>The name a pasted build goes by in messages.</summary>
    public const string Name = "build code";

    /// <summary>Puts the code of the placed pieces on the clipboard and returns it.</summary>
    public static string Copy(PlayerBuilding pb)
    {
        var build = BuildCapture.Capture(pb);
        var code = BuildCode.Encode(build);
        Clipboard.text = code;
        int n = build.pieces.Count;
        Notices.Post($"Build code copied: {n:#,##0} piece{(n == 1 ? "" : "s")}, {code.Length:#,##0} characters.");
        return code;
    }

    /// <summary>The clipboard's text, as the recording holds it when a replay plays.</summary>
    public static string ReadClipboard() => ReplaySession.ReadExternal("clipboard", () => Clipboard.text) ?? "";

    /// <summary>Reads a code and checks it against the scene's templates; null, with the problem told in a notice,
    /// when it cannot be placed. Nothing in the scene changes.</summary>
    public static SavedBuild? Read(string text, PlayerBuilding pb, out string? problem)
    {
        try
        {
            var build = BuildCode.Decode(text);
            BuildLoader.Check(build, pb, Name);
            problem = null;
            return build;
        }
        catch (BuildFileException e)
        {
            problem = e.Message;
            Notices.Post(problem);
            Debug.LogWarning($"Build code refused: {problem}");
            return null;
        }
    }

    /// <summary>Replaces the placed pieces with a checked build.</summary>
    public static void Place(SavedBuild build, PlayerBuilding pb)
    {
        var placed = BuildLoader.Replace(build, pb, Name);
        Notices.Post($"Build code pasted: {placed.Count:#,##0} piece{(placed.Count == 1 ? "" : "s")}.");
    }
}
