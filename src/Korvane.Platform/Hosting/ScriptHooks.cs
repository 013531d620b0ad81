using System.Numerics;

namespace Korvane.Platform.Hosting;

/// <summary>What a script may call outside the device state: the scene supplies teleport and look, the window host the screenshot.</summary>
public sealed class ScriptHooks
{
    /// <summary>`player X Y Z [YAW]`: teleports the player (velocity cleared); absent: the command is skipped with a warning.</summary>
    public Action<Vector3, float?>? Teleport { get; set; }

    /// <summary>`look PITCH YAW`: sets the camera's look angles; absent: skipped with a warning.</summary>
    public Action<float, float>? Look { get; set; }

    /// <summary>`screenshot FILE` with an absolute path; absent (headless): skipped with a warning.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>`copycode [FILE]`: puts the build's code on the clipboard (and into FILE); absent: skipped with a warning.</summary>
    public Action<string?>? CopyCode { get; set; }

    /// <summary>`pastecode TEXT`: checks a build code and places it; absent: skipped with a warning.</summary>
    public Action<string>? PasteCode { get; set; }
}
