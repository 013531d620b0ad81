using Korvane.Game.Scene;
using Korvane.Platform.Core;
using Korvane.Platform.Hosting;

namespace Korvane;

/// <summary>Assembles the game's frame in one place: builds the scene, gives the script what it may call, and runs
/// the chosen host. The engine's own steps are in <see cref="FrameLoop.RunFrame"/>; the window host adds its drawing.</summary>
internal static class GameHost
{
    /// <summary>Runs the game under the host the command line chose; returns the exit code.</summary>
    public static int Run(CommandLine o, ScriptRunner? script)
    {
        if (o.Headless)
        {
            Application.DryRunUrls = true;
            var hooks = SceneLoader.Load(o.Play);
            // Nothing draws headless, so a `screenshot` is skipped with a warning.
            if (script != null) script.Hooks = hooks;
            HeadlessHost.Run(script, o.Frames);
            return 0;
        }
        else
        {
            var hooks = SceneLoader.Load(o.Play);
            hooks.Screenshot = WindowHost.RequestScreenshot;
            if (script != null) script.Hooks = hooks;
            int code = WindowHost.Run(new WindowHostOptions
            {
                maxFrames = o.Frames,
                beforeFrame = script == null ? null : script.BeforeFrame,
                afterFrame = script == null ? null : script.AfterFrame,
                reportFocus = script == null,
            });
            // The window is gone: a screenshot left for after the last frame is skipped with a warning.
            hooks.Screenshot = null;
            script?.Finish();
            return code;
        }
    }
}
