using Korvane.Platform.Rendering;

namespace Korvane.Game.Feedback;

/// <summary>The colour-vision modes and their palettes. "normal" is the game's own look; the others were chosen so that
/// every pair of meaning stays apart under simulated protanopia, deuteranopia and tritanopia, on sky and on ground,
/// lit and in shade (the test table measures it). The invalid preview is also crossed out by a mark, so it never
/// differs by colour alone.</summary>
public static class ColourModes
{
    /// <summary>The stored names of the modes, in the order the settings page cycles them.</summary>
    public static readonly string[] Names = { "normal", "redGreen", "blueYellow", "highContrast" };

    /// <summary>The names the settings page shows.</summary>
    public static readonly string[] Labels = { "Normal", "Red-green safe", "Blue-yellow safe", "High contrast" };

    private static readonly Color Placed = new(0.6f, 0.66f, 0.75f, 1f);
    private static readonly Color DarkMark = new(0.04f, 0.04f, 0.06f, 1f);

    /// <summary>The game's own colours.</summary>
    public static readonly ColourPalette Normal = new(
        previewValid: new(0.2f, 0.45f, 1f, 0.45f), previewInvalid: new(1f, 0.08f, 0.05f, 0.78f), placed: Placed,
        hit: new(1f, 0.55f, 0.1f, 1f), trapPossible: new(0.2f, 0.9f, 0.3f, 0.5f),
        tileOn: new(0.3f, 0.72f, 1f, 0.62f), tileOff: new(1f, 1f, 1f, 0.14f), tileError: new(1f, 0.22f, 0.16f, 0.72f),
        hudSelected: new(1f, 0.78f, 0.16f, 1f), hudUnselected: new(0.3f, 0.33f, 0.4f, 1f), invalidMark: DarkMark);

    /// <summary>Blue against amber: apart for protanopia and deuteranopia.</summary>
    public static readonly ColourPalette RedGreen = new(
        previewValid: new(0.11f, 0.29f, 0.99f, 0.52f), previewInvalid: new(1f, 0.77f, 0.07f, 0.87f), placed: Placed,
        hit: new(1f, 0.7f, 0.04f, 1f), trapPossible: new(0.28f, 0.99f, 0.94f, 0.83f),
        tileOn: new(0.04f, 0.43f, 0.8f, 0.74f), tileOff: new(0.81f, 0.82f, 0.98f, 0.26f), tileError: new(0.82f, 0.41f, 0.07f, 0.84f),
        hudSelected: new(0.98f, 0.82f, 0.02f, 1f), hudUnselected: new(0.18f, 0.23f, 0.26f, 1f), invalidMark: DarkMark);

    /// <summary>Cyan against crimson: apart for tritanopia.</summary>
    public static readonly ColourPalette BlueYellow = new(
        previewValid: new(0.13f, 0.92f, 0.99f, 0.5f), previewInvalid: new(0.88f, 0.01f, 0.05f, 0.86f), placed: Placed,
        hit: new(0.99f, 0.01f, 0.02f, 1f), trapPossible: new(0.17f, 0.99f, 0.35f, 0.82f),
        tileOn: new(0.14f, 0.49f, 0.48f, 0.69f), tileOff: new(0.92f, 0.92f, 0.9f, 0.15f), tileError: new(0.72f, 0.01f, 0.09f, 0.85f),
        hudSelected: new(0.97f, 0.01f, 0.03f, 1f), hudUnselected: new(0.26f, 0.29f, 0.36f, 1f), invalidMark: DarkMark);

    /// <summary>Light against dark, which every kind of colour vision keeps.</summary>
    public static readonly ColourPalette HighContrast = new(
        previewValid: new(1f, 1f, 1f, 0.57f), previewInvalid: new(0f, 0f, 0f, 0.92f), placed: Placed,
        hit: new(0.99f, 0.83f, 0.02f, 1f), trapPossible: new(0f, 0f, 0f, 0.85f),
        tileOn: new(0.94f, 0.87f, 0.95f, 0.8f), tileOff: new(0.12f, 0.12f, 0.11f, 0.12f), tileError: new(0.07f, 0.07f, 0.07f, 0.86f),
        hudSelected: new(0.99f, 1f, 1f, 1f), hudUnselected: new(0.09f, 0.1f, 0.1f, 1f), invalidMark: new(1f, 0.9f, 0.1f, 1f));

    /// <summary>The palette of a stored mode name; an unknown name gets the normal one.</summary>
    public static ColourPalette For(string mode) => mode switch
    {
        "redGreen" => RedGreen,
        "blueYellow" => BlueYellow,
        "highContrast" => HighContrast,
        _ => Normal,
    };
}
