namespace Korvane.Game.Character;

/// <summary>Scale factors of the look input.</summary>
public static class InputConstants
{
    private const float MOUSE_SENSITIVITY_BASE_MODIFIER = 11.4192f;

    /// <summary>Multiplies every look value after the player's sensitivity.</summary>
    public const float MOUSE_SENSITIVITY_MODIFIER = MOUSE_SENSITIVITY_BASE_MODIFIER;
}
