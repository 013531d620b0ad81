using Korvane.Game.Input;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ui;

/// <summary>The binding shown on a slot of the piece bar: the keyboard key, or the controller control (its picture, or
/// its short name such as "RT"). It follows rebinding and the chosen scheme and family.</summary>
public sealed class SlotKeyLabel : Behaviour
{
    /// <summary>The action the slot selects.</summary>
    public string actionName = "";
    /// <summary>Shows the controller's binding instead of the keyboard's.</summary>
    public bool forController;
    /// <summary>The text.</summary>
    public Text? label;
    /// <summary>The picture, used when one fits (controller only).</summary>
    public Image? picture;

    private BindingSource? shown;
    private bool shownFamily, shownScheme, shownAny;

    /// <summary>The binding the slot shows now: the set's first listed binding, or null.</summary>
    public BindingSource? CurrentBinding()
    {
        PlayerActions set;
        if (!forController) set = PlayerActions.keyboardBindings;
        else
        {
            var plain = PlayerActions.controllerBindings.GetPlayerActionByName(actionName);
            bool builder = ChangeBuildingMode.Instance is not { } m || !m.Exists() || m.builderMode;
            set = plain != null && plain.Bindings.Count > 0 ? PlayerActions.controllerBindings : builder ? PlayerActions.builderProScheme : PlayerActions.combatProScheme;
        }
        var action = set.GetPlayerActionByName(actionName);
        return action != null && action.Bindings.Count > 0 ? action.Bindings[0] : null;
    }

    /// <inheritdoc />
    public override void Update()
    {
        var b = CurrentBinding();
        var m = InputDeviceManager.Instance;
        bool family = m.Exists() && m!.playstationDevice;
        bool scheme = ChangeBuildingMode.Instance is not { } c || !c.Exists() || c.builderMode;
        if (shownAny && ReferenceEquals(b, shown) && family == shownFamily && scheme == shownScheme) return;
        shown = b; shownFamily = family; shownScheme = scheme; shownAny = true;
        Refresh(b, m);
    }

    private void Refresh(BindingSource? b, InputDeviceManager? m)
    {
        string name = b?.Name ?? "";
        if (name == "None") name = "";
        Glyph? glyph = null;
        if (forController && m.Exists() && name.Length > 0)
            foreach (var g in m!.playstationDevice ? m.playStationSprites : m.xBoxSprites)
                if (g is Glyph gl && gl.name == name) { glyph = gl; break; }
        if (picture != null)
        {
            picture.enabled = glyph != null;
            if (glyph != null) picture.texture = glyph.texture;
        }
        if (label != null)
        {
            label.enabled = glyph == null;
            label.text = forController ? Keybind.ShortControllerName(name) : name.StartsWith("Num ", StringComparison.Ordinal) ? name[4..] : name;
        }
    }
}
