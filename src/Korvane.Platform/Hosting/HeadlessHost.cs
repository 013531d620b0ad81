using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

/// <summary>The frame loop without a window or GL: a virtual 1280×720 screen and fixed 1/60 s frames, so runs repeat exactly.</summary>
public static class HeadlessHost
{
    /// <summary>The frame time every headless frame takes.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs frames until the script ends, the frame limit is reached or the game quits. Returns the frames run.
    /// Nothing draws; <paramref name="parts"/> may add work at the end of each frame.</summary>
    public static int Run(ScriptRunner? script, int? maxFrames, FrameParts? parts = null)
    {
        int frames = 0;
        while (!Application.quitRequested && (maxFrames == null || frames < maxFrames))
        {
            if (script != null && !script.BeforeFrame()) break;
            FrameLoop.RunFrame(FrameTime, parts);
            script?.AfterFrame();
            frames++;
        }
        script?.Finish();
        return frames;
    }
}
