using Korvane.Game.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Pieces;

/// <summary>One hint of the edit panel: the name of the key bound to an action, then what it does ("edit",
/// "confirm", "reset"); the name is read again each time the hint shows, so a new binding shows at once.</summary>
public sealed class EditHint : Behaviour
{
    /// <summary>The label that shows the hint.</summary>
    public Text? label;
    /// <summary>What the key does.</summary>
    public string verb = "";
    /// <summary>True for the reset hint, false for the edit and confirm hints (both on the edit action).</summary>
    public bool reset;

    /// <inheritdoc />
    public override void OnEnable()
    {
        if (label == null) return;
        var device = InputDeviceManager.ActiveDeviceType();
        if (device == DeviceType.Touch)
        {
            // A finger has the Edit button for both edit and confirm, and nothing for a reset: the hint says the
            // word on the button, or nothing at all, never a key.
            bool shown = !reset;
            label.text = shown ? char.ToUpperInvariant(verb[0]) + verb[1..] : "";
            if (gameObject.GetComponent<Image>() is { } back) back.enabled = shown;
            return;
        }
        if (gameObject.GetComponent<Image>() is { } plate) plate.enabled = true;
        bool pad = device == DeviceType.Controller;
        var set = pad ? PlayerActions.controllerBindings : PlayerActions.keyboardBindings;
        var action = reset ? set.resetEdit : set.edit;
        var b = action.Bindings;
        label.text = b.Count > 0 ? $"{b[0].Name}  {verb}" : verb;
    }
}
