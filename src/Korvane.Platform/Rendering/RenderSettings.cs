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

    /// <summary>The readable look: a fill light from the side away from the sun, thin outlines on every flat face and
    /// the ground grid. Off, the world is lit by the sun and ambient alone (the look the render benchmark compares with).</summary>
    public static bool enhancedLook { get; set; } = true;

    /// <summary>Default fill light: weak and a little cool.</summary>
    public static readonly Color DefaultFill = new(0.2f, 0.21f, 0.24f, 1f);
    /// <summary>Colour of the fill light, which shines from the side away from the sun so that faces the sun misses still differ.</summary>
    public static Color fillLight { get; set; } = DefaultFill;

    /// <summary>How much a face's outline darkens it, 0 to 1.</summary>
    public static float outlineStrength { get; set; } = 0.45f;

    /// <summary>The layer whose upward faces show grid lines, or -1 for none.</summary>
    public static int gridLayer { get; set; } = -1;
    /// <summary>Distance between grid lines, in world units.</summary>
    public static float gridSpacing { get; set; } = 5f;
    /// <summary>Where the lines lie: at this offset plus whole multiples of the spacing, on x and on z.</summary>
    public static float gridOffset { get; set; }
    /// <summary>How much a grid line darkens the ground, 0 to 1.</summary>
    public static float gridStrength { get; set; } = 0.22f;
    /// <summary>Distance from the camera at which the grid has faded out.</summary>
    public static float gridFadeDistance { get; set; } = 90f;

    /// <summary>Back to the defaults.</summary>
    public static void Reset()
    {
        ambientLight = DefaultAmbient; skyColor = DefaultSky; enhancedLook = true; fillLight = DefaultFill; outlineStrength = 0.45f;
        gridLayer = -1; gridSpacing = 5f; gridOffset = 0f; gridStrength = 0.22f; gridFadeDistance = 90f;
        RenderLook.Reset();
        VisualItems.Reset();
    }
}
