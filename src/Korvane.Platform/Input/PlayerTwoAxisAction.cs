using System.Numerics;

namespace Korvane.Platform.Input;

/// <summary>Two axes made of four actions: x is positive minus negative, y likewise. Sticks arrive dead-zoned, mouse movement unchanged.</summary>
public sealed class PlayerTwoAxisAction
{
    /// <summary>The action that pushes x below zero.</summary>
    public PlayerAction NegativeX { get; }
    /// <summary>The action that pushes x above zero.</summary>
    public PlayerAction PositiveX { get; }
    /// <summary>The action that pushes y below zero.</summary>
    public PlayerAction NegativeY { get; }
    /// <summary>The action that pushes y above zero.</summary>
    public PlayerAction PositiveY { get; }

    internal PlayerTwoAxisAction(PlayerAction negativeX, PlayerAction positiveX, PlayerAction negativeY, PlayerAction positiveY)
    {
        NegativeX = negativeX; PositiveX = positiveX; NegativeY = negativeY; PositiveY = positiveY;
    }

    /// <summary>This frame's x.</summary>
    public float X => PositiveX.Value - NegativeX.Value;
    /// <summary>This frame's y.</summary>
    public float Y => PositiveY.Value - NegativeY.Value;
    /// <summary>This frame's (x, y).</summary>
    public Vector2 Value => new(X, Y);
}
