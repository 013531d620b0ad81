using Korvane.Platform.Core;

namespace Korvane.Platform.Rendering;

/// <summary>Scene-wide look: ambient light and the sky colour behind everything.</summary>
public static class RenderSettings
{
    /// <summary>Default ambient light.</summary>
    public static readonly Color DefaultAmbient = new(0.42f, 0.44f, 0.5f, 1f);
    /// <summary>Default sky colour.</summary>
    public static readonly Color DefaultSky = new(0.53f, 0.74f, 0.93f, 1f);

    /// <summary>Light every surface gets regardless of the sun; faces turned up get a little more than faces turned down.</summary>
    public static Color ambientLight { get; set; } = DefaultAmbient;

    /// <summary>The colour the screen is cleared to, unless the camera sets its own background.</summary>
    public static Color skyColor { get; set; } = DefaultSky;

    /// <summary>Back to the defaults.</summary>
    public static void Reset() { ambientLight = DefaultAmbient; skyColor = DefaultSky; }
}
