namespace Korvane.Platform.Hosting;

/// <summary>What a host plugs into <see cref="FrameLoop.RunFrame"/> besides the engine's own steps.</summary>
public sealed class FrameParts
{
    /// <summary>Draws the frame (the window host's renderers); null when headless.</summary>
    public Action? Render { get; init; }

    /// <summary>Called first, with the host's frame time, before the frame takes the devices: a recorder notes what
    /// <see cref="Input.RawInput.Next"/> holds, a replay writes it. Returns the frame time to run.</summary>
    public Func<float, float>? Input { get; init; }

    /// <summary>Extra work at the very end of a frame, after the store saved (observers such as tests).</summary>
    public Action? EndOfFrame { get; init; }
}
