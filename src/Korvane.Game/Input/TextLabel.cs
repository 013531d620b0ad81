using Korvane.Platform.Ui;

namespace Korvane.Game.Input;

/// <summary>A scene label seen through the small text interface of the device tracker.</summary>
public sealed class TextLabel : ITextLabel
{
    /// <summary>Wraps a label.</summary>
    public TextLabel(Text label) => this.label = label;

    /// <summary>The label.</summary>
    public Text label { get; }

    /// <inheritdoc />
    public string text { get => label.text; set => label.text = value; }
}
