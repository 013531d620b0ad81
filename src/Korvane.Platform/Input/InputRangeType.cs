namespace Korvane.Platform.Input;

/// <summary>The value range of a control of a controller whose layout is not known, by its stored number.</summary>
public enum InputRangeType
{
    /// <summary>No range.</summary>
    None = 0,
    /// <summary>Minus one to one.</summary>
    MinusOneToOne,
    /// <summary>One to minus one.</summary>
    OneToMinusOne,
    /// <summary>Zero to one.</summary>
    ZeroToOne,
    /// <summary>Zero to minus one.</summary>
    ZeroToMinusOne,
    /// <summary>One to zero.</summary>
    OneToZero,
    /// <summary>Minus one to zero.</summary>
    MinusOneToZero,
    /// <summary>Zero to negative infinity.</summary>
    ZeroToNegativeInfinity,
    /// <summary>Zero to positive infinity.</summary>
    ZeroToPositiveInfinity,
    /// <summary>Every value.</summary>
    Everything,
}
