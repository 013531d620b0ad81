using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane;

/// <summary>Starts the window host with the game's scene.</summary>
internal static class WindowLauncher
{
    /// <summary>Runs the window host; returns the exit code.</summary>
    public static int Run(ScriptRunner? script, int? frames)
    {
        Korvane.Game.Scene.SceneLoader.Load();
        int code = WindowHost.Run(new WindowHostOptions
        {
            maxFrames = frames,
            beforeFrame = script == null ? null : script.BeforeFrame,
            afterFrame = script == null ? null : script.AfterFrame,
            focusFreesCursor = script == null,
        });
        script?.Finish();
        return code;
    }
}
