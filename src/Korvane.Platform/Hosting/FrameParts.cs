namespace Korvane.Platform.Hosting;

/// <summary>What a host plugs into <see cref="FrameLoop.RunFrame"/> besides the engine's own steps.</summary>
public sealed class FrameParts
{
    /// <summary>Draws the frame (the window host's renderers); null when headless.</summary>
    public Action? Render { get; init; }

    /// <summary>Extra work at the very end of a frame, after the store saved (observers such as tests).</summary>
    public Action? EndOfFrame { get; init; }
}
