using Korvane.Platform.Core;

namespace Korvane.Platform.Hosting;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowHostOptions
{
    /// <summary>Window width in pixels at start.</summary>
    public int width = 1280;
    /// <summary>Window height in pixels at start.</summary>
    public int height = 720;
    /// <summary>Window title.</summary>
    public string title = "Korvane";
    /// <summary>A PNG shown as the window's icon (title bar, task switcher), or null for the system's default.</summary>
    public string? iconFile;
    /// <summary>Multisampled anti-aliasing of the scene.</summary>
    public bool msaa = true;
    /// <summary>Samples per pixel when <see cref="msaa"/> is on. Two smooth the edges at a fraction of four's cost
    /// under a software renderer (measured: about 0.9 of the plain frame rate against 0.5 for four).</summary>
    public int msaaSamples = 2;
    /// <summary>Hold multisampling off while frames are slower than 1/30 s (see the window host).</summary>
    public bool msaaAdaptive = true;
    /// <summary>Wait for the display's refresh (off for benchmarks and tests).</summary>
    public bool vsync = true;
    /// <summary>Stop after this many frames, or run until closed.</summary>
    public int? maxFrames;
    /// <summary>The game hears of focus changes: losing the focus frees a captured cursor and clears
    /// <see cref="Application.isFocused"/>. Off for scripted runs, which must not depend on where the pointer or the
    /// focus happens to be (real input from other windows is ignored either way).</summary>
    public bool reportFocus = true;
    /// <summary>Work run on a worker thread while the window system opens the window (the game builds its scene
    /// there), waited for before anything else is set up: it must not touch the window, the drawing or the audio
    /// device. What it throws comes out of <see cref="WindowHost.Run"/> as if thrown there.</summary>
    public Action? whileOpening;
    /// <summary>Called before each frame (the script runner); returning false stops the host.</summary>
    public Func<bool>? beforeFrame;
    /// <summary>Called after each frame.</summary>
    public Action? afterFrame;
    /// <summary>Called before each frame takes the devices (a recorder); see <see cref="FrameParts.Input"/>.</summary>
    public Func<float, float>? frameInput;
    /// <summary>Plays this replay instead of reading the devices: Space pauses, Left/Right step while paused, 1 to 4
    /// set the speed, and a bar shows the progress.</summary>
    public Replay.ReplayPlayer? playback;
    /// <summary>Called when a played replay has no frames left; returning false stops the host (a script that is done).</summary>
    public Func<bool>? playbackEnded;
    /// <summary>Builds the game's scene again and returns a player at the replay's first frame (stepping back), or
    /// null when it cannot.</summary>
    public Func<Replay.ReplayPlayer?>? playbackRewind;
}
