using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>The menu's line for a controller player, naming the buttons as the controller in hand prints them
/// ("A: confirm, B: back" or "Cross: confirm, Circle: back").</summary>
public sealed class ControllerHint : Behaviour
{
    /// <summary>The label written.</summary>
    public Text? label;

    private PadFamily? shown;

    /// <summary>The hint for a controller family.</summary>
    public static string For(PadFamily family) =>
        $"D-pad: choose an entry, {PadLabels.Label(family, PadControl.Action1)}: confirm, {PadLabels.Label(family, PadControl.Action2)}: back";

    /// <inheritdoc />
    public override void Update()
    {
        if (label == null) return;
        var family = InputManager.ActiveController?.Family ?? PadFamily.Xbox;
        if (shown == family && label.text.Length > 0) return;
        shown = family;
        label.text = For(family);
    }
}
