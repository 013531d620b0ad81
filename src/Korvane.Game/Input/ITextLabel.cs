namespace Korvane.Game.Input;

/// <summary>A text label of the scene.</summary>
public interface ITextLabel
{
    /// <summary>The text shown.</summary>
    string text { get; set; }
}
